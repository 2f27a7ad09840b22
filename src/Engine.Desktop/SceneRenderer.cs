using System.Numerics;
using Raylib_cs;

namespace Tolva.Engine.Desktop;

/// <summary>Draws the 3-D part of a frame for each camera: mesh renderers with the lighting shader,
/// then transparent ones back to front, then particle bursts.
/// The engine's world is left-handed (z into the screen) and raylib's right-handed, so every position
/// and matrix goes through a mirror of z on the way; the picture is not mirrored.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    readonly GpuCache cache;
    Raylib_cs.Material material;
    /// <summary>The lighting shader built once per way of mapping the texture, so a flat surface does not
    /// pay for the sphere's mapping and rim on every pixel: the software rasteriser runs both sides of a
    /// branch on a uniform.</summary>
    readonly LitProgram flat = new(0), round = new(1), coin = new(2);
    LitProgram cur;
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);
    static readonly Matrix4x4 CylinderOffset = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, -1, 0));

    readonly List<(MeshRenderer r, Matrix4x4 model, float dist)> opaque = new(), spheres = new(), transparent = new();
    /// <summary>Trims spheres to their true outline with a soft edge (see the lighting shader).</summary>
    public bool SmoothSphereRims = true;
    static readonly Comparison<(MeshRenderer r, Matrix4x4 model, float dist)> FarFirst = (a, b) => b.dist.CompareTo(a.dist), NearFirst = (a, b) => a.dist.CompareTo(b.dist);
    static readonly Matrix4x4 SphereUndo = Matrix4x4.CreateScale(1f / GpuCache.SphereOversize);
    readonly List<ParticleBurst> bursts = new();
    readonly List<(BlobShadow s, Matrix4x4 world, Matrix4x4 parent)> shadows = new();
    Texture2D blob, softDot;
    readonly List<(Component c, Matrix4x4 world, float dist)> flats = new();
    readonly FontLibrary fonts;
    readonly List<(string, string?)> runs = new();
    public int DrawCalls { get; private set; }

    public SceneRenderer(GpuCache cache, FontLibrary fonts)
    {
        this.cache = cache;
        this.fonts = fonts;
        cur = flat;
        material = Raylib.LoadMaterialDefault();
        blob = RadialTexture(64, r => MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 1.6f), dark: true);
        softDot = RadialTexture(32, r => { float k = Math.Clamp(1f - r, 0f, 1f); return k * k * (3 - 2 * k); }, dark: false);
    }

    /// <summary>A round texture whose alpha falls from the middle outward (r from 0 at the centre to 1 at
    /// the edge), black or white.</summary>
    static Texture2D RadialTexture(int size, Func<float, float> alpha, bool dark)
    {
        var img = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        byte v = dark ? (byte)0 : (byte)255;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                byte a = (byte)Math.Clamp((int)MathF.Round(alpha(MathF.Sqrt(dx * dx + dy * dy)) * 255f), 0, 255);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(v, v, v, a));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine local-to-world matrix (row vectors) as a raylib model matrix (column vectors)
    /// acting on z-mirrored mesh coordinates.</summary>
    public static Matrix4x4 ModelToRl(Matrix4x4 engineWorld) => Mirror * Matrix4x4.Transpose(engineWorld) * Mirror;

    /// <summary>Draws every camera in depth order; after each, the runtime's after-render calls.</summary>
    public void Draw(Runtime rt, int width, int height) => Draw(rt, width, height, new(0, 0, 1, 1));

    /// <summary>Draws the cameras' pictures for a game area of <paramref name="width"/> × <paramref name="height"/>
    /// into a viewport that covers <paramref name="view"/> of it (game-area units, 0…1 the area itself, y
    /// up): a wider view shows more of the same scene around the area, which stays as it would be alone.</summary>
    public void Draw(Runtime rt, int width, int height, System.Drawing.RectangleF view)
    {
        this.view = view;
        DrawCalls = 0;
        var cams = CameraRegistry.ActiveCameras(rt);
        if (cams.Count == 0) Raylib.ClearBackground(Raylib_cs.Color.Black);
        bool first = true;
        foreach (var go in cams)
        {
            var cam = go.GetComponent<Camera>();
            if (cam == null) continue;
            if (first || cam.ClearFlags == CameraClearFlags.SolidColor) Raylib.ClearBackground(ToRl(cam.ClearColor));
            else if (cam.ClearFlags == CameraClearFlags.DepthOnly) ClearDepth();
            first = false;
            try { DrawCamera(rt, cam, width, height); }
            catch (Exception e) { DrawFailures.Report(e, go.Name); }
            rt.CameraRendered(go);
        }
        cache.EndFrame();
    }

    static void ClearDepth()
    {
        // glClear honours the colour mask, so this clears depth only.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    void DrawCamera(Runtime rt, Camera cam, int width, int height)
    {
        var ct = cam.Transform;
        var eye = ToRl(ct.Position);
        var fwd = ToRl(ct.Forward);
        var up = ToRl(ct.Up);
        var rlCam = new Camera3D(eye, eye + fwd, up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(rlCam);
        try { DrawScene(rt, cam, ct, eye, fwd, up, width, height); }
        finally { Raylib.EndMode3D(); }
    }

    System.Drawing.RectangleF view = new(0, 0, 1, 1);

    void DrawScene(Runtime rt, Camera cam, Transform ct, Vector3 eye, Vector3 fwd, Vector3 up, int width, int height)
    {
        float aspect = height <= 0 ? 1f : width / (float)height;
        float near = Math.Max(1e-4f, cam.Near), far = Math.Max(cam.Near + 1e-3f, cam.Far);
        // The game area's frustum, cut to the part of the plane the viewport covers.
        float top = near * MathF.Tan(cam.FieldOfView * Maths.Deg2Rad / 2f), right = top * aspect;
        Rlgl.SetMatrixProjection(Raymath.MatrixFrustum(
            -right + 2 * right * view.Left, -right + 2 * right * view.Right,
            -top + 2 * top * view.Top, -top + 2 * top * view.Bottom, near, far));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, eye + fwd, up));

        SetLight(rt, eye);
        eyeRl = eye;
        pixelsPerUnit = height / (2f * MathF.Tan(0.5f * cam.FieldOfView * Maths.Deg2Rad));
        Collect(rt, cam);
        foreach (var (r, model, _) in opaque) SafeDraw(r, model);
        if (shadows.Count > 0) DrawShadows();
        if (spheres.Count > 0)
        {
            // Soft rims: far to near, so a rim's edge blends over whatever lies behind it. Hard edges:
            // near to far, so hidden parts fail the depth test before they are shaded.
            if (SmoothSphereRims) spheres.Sort(FarFirst);
            else spheres.Sort(NearFirst);
            foreach (var (r, model, _) in spheres) SafeDraw(r, model);
        }
        if (transparent.Count > 0)
        {
            transparent.Sort(FarFirst);
            foreach (var (r, model, _) in transparent) SafeDraw(r, model);
        }
        if (flats.Count > 0) DrawFlats();
        if (bursts.Count > 0) DrawBursts(ct);
    }

    void SetLight(Runtime rt, Vector3 eye)
    {
        var light = FindLight(rt);
        Vector3 toLight, color, ambient;
        if (light != null)
        {
            toLight = ToRl(-light.Transform.Forward);
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }
        else
        {
            toLight = Vector3.Normalize(ToRl(new Vector3(-0.3f, 1f, -0.5f)));
            color = new Vector3(0.8f);
            ambient = new Vector3(0.35f, 0.35f, 0.4f);
        }
        lit = (toLight, color, ambient, eye);
        lightVersion++;
    }

    static Light? FindLight(Runtime rt)
    {
        foreach (var scene in rt.Scenes.LoadedScenes)
            foreach (var root in scene.roots)
            {
                var l = root.GetComponentInChildren<Light>();
                if (l != null && l.IsActiveAndEnabled) return l;
            }
        return null;
    }

    void Collect(Runtime rt, Camera cam)
    {
        opaque.Clear(); spheres.Clear(); transparent.Clear(); shadows.Clear(); bursts.Clear(); flats.Clear();
        occluders.Clear();
        var camPos = cam.Transform.Position;
        foreach (var scene in rt.Scenes.LoadedScenes)
            foreach (var root in scene.roots) Walk(root, Matrix4x4.Identity, false, cam.CullingMask, camPos);
        if (occluders.Count > 0)
        {
            occlusionEye = camPos;
            spheres.RemoveAll(hidden ??= s => HiddenBelowOccluder(s.model, occlusionEye));
        }
    }

    // Kept, so leaving hidden balls out allocates nothing per frame.
    Vector3 occlusionEye;
    Predicate<(MeshRenderer r, Matrix4x4 model, float dist)>? hidden;

    // Opaque surfaces that cover their footprint, in their own frame: the inverse of their world matrix
    // and their bounds there.
    readonly List<(Matrix4x4 toLocal, Vector3 min, Vector3 max)> occluders = new();

    void AddOccluder(Mesh mesh, Matrix4x4 world)
    {
        Vector3 min, max;
        // A plane is drawn one-sided: mirrored, the side a camera above sees is culled.
        if (mesh.Kind == MeshKind.Plane)
        {
            if (world.GetDeterminant() <= 0) return;
            min = new Vector3(-0.5f, 0f, -0.5f);
            max = new Vector3(0.5f, 0f, 0.5f);
        }
        else if (mesh.Kind == MeshKind.Custom && mesh.CoversFootprint && mesh.Vertices.Length >= 3)
        {
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            foreach (var v in mesh.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        }
        else return;
        if (Matrix4x4.Invert(world, out var toLocal)) occluders.Add((toLocal, min, max));
    }

    /// <summary>True when an opaque surface drawn before it hides the whole ball from the eye, so its
    /// every pixel would fail the depth test: the ball lies below the surface's lowest point, the eye
    /// above its highest, and every line from the eye to the ball's box crosses the surface's height
    /// range within its footprint (a surface over all of its footprint must then be met on the way).</summary>
    bool HiddenBelowOccluder(Matrix4x4 rlModel, Vector3 eye)
    {
        var centre = new Vector3(rlModel.M14, rlModel.M24, -rlModel.M34);
        float scale = MathF.Max(new Vector3(rlModel.M11, rlModel.M21, rlModel.M31).Length(),
            MathF.Max(new Vector3(rlModel.M12, rlModel.M22, rlModel.M32).Length(), new Vector3(rlModel.M13, rlModel.M23, rlModel.M33).Length()));
        // Every sphere mesh lies within 1.1 of the ball's radius.
        float radius = 0.55f * scale;
        foreach (var (toLocal, min, max) in occluders)
        {
            var e = Vector3.Transform(eye, toLocal);
            if (e.Y <= max.Y) continue;
            var c = Vector3.Transform(centre, toLocal);
            // The ball's box in the surface's frame (a sphere becomes an ellipsoid there).
            var half = radius * new Vector3(
                new Vector3(toLocal.M11, toLocal.M21, toLocal.M31).Length(),
                new Vector3(toLocal.M12, toLocal.M22, toLocal.M32).Length(),
                new Vector3(toLocal.M13, toLocal.M23, toLocal.M33).Length());
            if (c.Y + half.Y >= min.Y) continue;
            bool hidden = true;
            for (int k = 0; k < 8 && hidden; k++)
            {
                var p = c + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
                hidden = CrossesWithin(e, p, max.Y, min, max) && CrossesWithin(e, p, min.Y, min, max);
            }
            if (hidden) return true;
        }
        return false;
    }

    /// <summary>Whether the line from e (above) to p (below) crosses the height y inside the footprint.</summary>
    static bool CrossesWithin(Vector3 e, Vector3 p, float y, Vector3 min, Vector3 max)
    {
        float t = (e.Y - y) / (e.Y - p.Y);
        var q = e + (p - e) * t;
        return q.X > min.X && q.X < max.X && q.Z > min.Z && q.Z < max.Z;
    }

    void Walk(GameObject go, Matrix4x4 parentWorld, bool inCanvas, int mask, Vector3 camPos)
    {
        if (go.destroyed || !go.activeSelf) return;
        var world = go.Transform.LocalMatrix * parentWorld;
        inCanvas |= go.GetComponent<Canvas>() != null;
        if (!inCanvas && (mask & (1 << (go.Layer & 31))) != 0)
        {
            foreach (var c in go.Components)
            {
                if (c.destroyed || !c.Enabled) continue;
                if (c is MeshRenderer r)
                {
                    var m = r.SharedMaterial;
                    var pos = new Vector3(world.M41, world.M42, world.M43);
                    var entry = (r, ModelToRl(world), Vector3.DistanceSquared(pos, camPos));
                    if (m.Color.A < 0.999f) transparent.Add(entry);
                    else if (r.Mesh.Kind == MeshKind.Sphere) spheres.Add(entry);
                    else
                    {
                        opaque.Add(entry);
                        AddOccluder(r.Mesh, world);
                    }
                }
                else if (c is ParticleBurst b && b.IsAlive) bursts.Add(b);
                else if (c is BlobShadow sh) shadows.Add((sh, world, parentWorld));
                else if (c is SpriteRenderer or TextMesh)
                    flats.Add((c, world, Vector3.DistanceSquared(new Vector3(world.M41, world.M42, world.M43), camPos)));
            }
        }
        foreach (var ch in go.Transform.children) Walk(ch.GameObject, world, inCanvas, mask, camPos);
    }

    void SafeDraw(MeshRenderer r, Matrix4x4 model)
    {
        try { DrawRenderer(r, model); }
        catch (Exception e) { DrawFailures.Report(e, r.Name); }
    }

    void DrawRenderer(MeshRenderer r, Matrix4x4 model)
    {
        var gm = cache.Get(r.Mesh);
        if (gm == null) return;
        var m = r.SharedMaterial;
        Use(r.Mesh.Kind switch { MeshKind.Sphere => round, MeshKind.Cylinder => coin, _ => flat });
        if (r.Mesh.Kind == MeshKind.Cylinder) model *= CylinderOffset;
        if (r.Mesh.Kind == MeshKind.Sphere)
        {
            model = SphereModel(model, out bool trimmed);
            // The shader trims a ball to its true outline and maps its texture from the direction, so a
            // ball a few pixels across looks the same on a coarser mesh, at a fraction of the vertices.
            if (trimmed)
            {
                float px = ScreenRadius(model);
                if (px < TinySpherePixels) gm = cache.TinySphere;
                else if (px < SmallSpherePixels) gm = cache.CoarseSphere;
            }
        }
        material.Maps[0].Color = ToRl(m.Color);
        material.Maps[0].Texture = m.Texture != null ? cache.Get(m.Texture, mipmaps: true) : DefaultTexture;
        SetInt(cur.Lit, m.Lit ? 1 : 0);
        SetFloat(cur.Specular, m.Specular);
        SetVec2(cur.UvOffset, m.TextureOffset);
        SetVec2(cur.UvScale, m.TextureScale);
        bool custom = r.Mesh.Kind == MeshKind.Custom;
        if (custom) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(gm.Value, material, model);
        if (custom) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>Sets the rim uniforms for a sphere drawn with this raylib model matrix and returns the
    /// matrix to draw its (oversized) mesh with. Only a round ball gets the trimmed rim; a squashed one
    /// is drawn at its own size with plain edges.</summary>
    Matrix4x4 SphereModel(Matrix4x4 model, out bool trim)
    {
        var ax = new Vector3(model.M11, model.M21, model.M31).Length();
        var ay = new Vector3(model.M12, model.M22, model.M32).Length();
        var az = new Vector3(model.M13, model.M23, model.M33).Length();
        trim = SmoothSphereRims && MathF.Abs(ax - ay) <= 0.01f * ax && MathF.Abs(ax - az) <= 0.01f * ax;
        SetInt(cur.Rim, trim ? 1 : 0);
        if (!trim) return model * Matrix4x4.Transpose(SphereUndo);
        SetVec3(cur.RimCentre, new Vector3(model.M14, model.M24, model.M34));
        SetFloat(cur.RimRadius, 0.5f * ax);
        return model;
    }

    /// <summary>Balls smaller than this radius on the screen are drawn with the coarse sphere.</summary>
    const float SmallSpherePixels = 12f;
    /// <summary>Balls smaller than this radius on the screen (the stars) are drawn with the tiny sphere.</summary>
    const float TinySpherePixels = 8f;
    Vector3 eyeRl;
    float pixelsPerUnit;

    /// <summary>A ball's radius in pixels on the screen, from its raylib model matrix (radius 0.5 a unit).</summary>
    float ScreenRadius(Matrix4x4 model)
    {
        float radius = 0.5f * new Vector3(model.M11, model.M21, model.M31).Length();
        float dist = Vector3.Distance(new Vector3(model.M14, model.M24, model.M34), eyeRl);
        return dist <= radius ? float.MaxValue : radius / MathF.Sqrt(dist * dist - radius * radius) * pixelsPerUnit;
    }

    static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    void DrawBursts(Transform camT)
    {
        var right = ToRl(camT.Right);
        var up = ToRl(camT.Up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var b in bursts)
        {
            if (b.Mesh != null) { DrawMeshParticles(b); continue; }
            uint texId = b.Round ? softDot.Id : Rlgl.GetTextureIdDefault();
            Rlgl.SetBlendMode(b.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Vector4 uv = new(0, 0, 1, 1);
            if (b.Sprite != null)
            {
                var t = cache.Get(b.Sprite.Texture);
                texId = t.Id;
                var sr = b.Sprite.Rect;
                uv = new Vector4(sr.X / t.Width, sr.Y / t.Height, (sr.X + sr.Z) / t.Width, (sr.Y + sr.W) / t.Height);
            }
            var ps = b.Particles;
            Rlgl.SetTexture(texId);
            Rlgl.Begin(DrawQuads);
            for (int i = 0; i < ps.Count; i++)
            {
                var p = ps[i];
                float s = b.SizeOf(p) * 0.5f;
                if (s <= 0) continue;
                var c = ToRl(b.ColorOf(p));
                var center = ToRl(b.WorldPositionOf(p));
                float a = p.Rotation * Maths.Deg2Rad;
                var rx = (right * MathF.Cos(a) + up * MathF.Sin(a)) * s;
                var ry = (up * MathF.Cos(a) - right * MathF.Sin(a)) * s;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex3f(center.X - rx.X - ry.X, center.Y - rx.Y - ry.Y, center.Z - rx.Z - ry.Z);
                Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex3f(center.X + rx.X - ry.X, center.Y + rx.Y - ry.Y, center.Z + rx.Z - ry.Z);
                Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex3f(center.X + rx.X + ry.X, center.Y + rx.Y + ry.Y, center.Z + rx.Z + ry.Z);
                Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex3f(center.X - rx.X + ry.X, center.Y - rx.Y + ry.Y, center.Z - rx.Z + ry.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Contact shadows: a soft dark disc on each one's ground plane, under the objects standing
    /// on it, tested against depth but leaving it alone.</summary>
    void DrawShadows()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(DrawQuads);
        foreach (var (sh, world, parent) in shadows)
        {
            if (!Matrix4x4.Invert(parent, out var toParent)) continue;
            var centre = new Vector3(world.M41, world.M42, world.M43);
            var local = Vector3.Transform(centre, toParent);
            float scale = new Vector3(world.M11, world.M12, world.M13).Length();
            var ground = Vector3.Transform(local with { Y = sh.GroundHeight }, parent);
            var ax = new Vector3(parent.M11, parent.M12, parent.M13);
            var az = new Vector3(parent.M31, parent.M32, parent.M33);
            var up = Vector3.Normalize(new Vector3(parent.M21, parent.M22, parent.M23));
            if (ax.LengthSquared() < 1e-12f || az.LengthSquared() < 1e-12f) continue;
            float r = 0.5f * sh.Size * scale;
            float rise = Vector3.Dot(centre - ground, up) - 0.5f * scale;
            float fade = Math.Clamp(1f - rise / MathF.Max(1e-4f, sh.FadeHeight * scale), 0f, 1f);
            float alpha = Math.Clamp(sh.Opacity, 0f, 1f) * fade;
            if (alpha <= 0.004f || r <= 0) continue;
            var x = Vector3.Normalize(ax) * r;
            var z = Vector3.Normalize(az) * r;
            // A hair above the ground, so the board does not hide it.
            var g = ground + up * (0.004f * scale);
            Rlgl.Color4ub(255, 255, 255, (byte)(alpha * 255));
            var p0 = ToRl(g - x - z); var p1 = ToRl(g + x - z); var p2 = ToRl(g + x + z); var p3 = ToRl(g - x + z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Sprites and texts placed in the world, back to front, unlit, after the meshes.</summary>
    void DrawFlats()
    {
        flats.Sort((a, b) => b.dist.CompareTo(a.dist));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var (c, world, _) in flats)
        {
            if (c is SpriteRenderer sr) DrawSprite(sr, world);
            else if (c is TextMesh tm) DrawTextMesh(tm, world);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A sprite is 100 of its pixels per world unit, in the object's x-y plane, about its pivot.</summary>
    void DrawSprite(SpriteRenderer sr, Matrix4x4 world)
    {
        if (sr.Sprite is not { } sp || sr.Color.A <= 0) return;
        var t = cache.Get(sp.Texture);
        float tw = Math.Max(1, sp.Texture.Width), th = Math.Max(1, sp.Texture.Height);
        float u0 = sp.Rect.X / tw, u1 = (sp.Rect.X + sp.Rect.Z) / tw, v0 = sp.Rect.Y / th, v1 = (sp.Rect.Y + sp.Rect.W) / th;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        float w = sp.Rect.Z / 100f, h = sp.Rect.W / 100f;
        float x0 = -sp.Pivot.X * w, y0 = -sp.Pivot.Y * h;
        WorldQuad(t.Id, world, new Vector4(x0, y0, x0 + w, y0 + h), new Vector4(u0, v0, u1, v1), ToRl(sr.Color));
    }

    /// <summary>A text in the object's x-y plane: each glyph a quad cut from the font's atlas.</summary>
    void DrawTextMesh(TextMesh tm, Matrix4x4 world)
    {
        if (string.IsNullOrEmpty(tm.Text) || tm.Color.A <= 0) return;
        const int Px = 64;
        float unit = tm.CharacterSize * tm.FontSize / Px; // world units per atlas pixel
        var lines = new List<List<TextRun>>();
        var cur = new List<TextRun>();
        foreach (var span in RichText.Parse(tm.Text, tm.FontSize, tm.Color))
        {
            var parts = span.Text.Replace("\r\n", "\n").Split('\n');
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0) { lines.Add(cur); cur = new List<TextRun>(); }
                if (parts[i].Length > 0) cur.Add(span with { Text = parts[i] });
            }
        }
        lines.Add(cur);
        float lineH = Px * 1.15f * tm.LineSpacing;
        var widths = lines.Select(l => l.Sum(s => fonts.MeasurePixels(s.Text, Px, tm.FontName, runs))).ToList();
        float blockW = widths.Count == 0 ? 0 : widths.Max(), blockH = lineH * lines.Count;
        int a = (int)tm.Anchor;
        float left = (a % 3) switch { 0 => 0, 1 => -blockW / 2, _ => -blockW };
        float top = (a / 3) switch { 0 => 0, 1 => blockH / 2, _ => blockH };
        for (int li = 0; li < lines.Count; li++)
        {
            float x = left + tm.Alignment switch
            {
                TextAlignment.Left => 0,
                TextAlignment.Center => (blockW - widths[li]) / 2,
                _ => blockW - widths[li],
            };
            float lineTop = top - li * lineH;
            foreach (var span in lines[li])
            {
                var tint = ToRl(span.Color);
                fonts.Runs(span.Text, tm.FontName, runs);
                foreach (var (run, file) in runs.ToArray())
                {
                    var font = fonts.Get(file, Px, run);
                    float k = Px / (float)Math.Max(1, font.BaseSize);
                    for (int i = 0; i < run.Length; i++)
                    {
                        int cp = run.ConvertToUtf32OrReplacement(ref i);
                        int gi = Raylib.GetGlyphIndex(font, cp);
                        var rec = font.Recs[gi];
                        var g = font.Glyphs[gi];
                        if (cp != ' ' && rec.Width > 0)
                        {
                            float gx = x + (g.OffsetX - font.GlyphPadding) * k, gy = lineTop - (g.OffsetY - font.GlyphPadding) * k;
                            float gw = (rec.Width + 2 * font.GlyphPadding) * k, gh = (rec.Height + 2 * font.GlyphPadding) * k;
                            float tw = font.Texture.Width, th = font.Texture.Height;
                            var uv = new Vector4((rec.X - font.GlyphPadding) / tw, (rec.Y - font.GlyphPadding) / th,
                                (rec.X + rec.Width + font.GlyphPadding) / tw, (rec.Y + rec.Height + font.GlyphPadding) / th);
                            WorldQuad(font.Texture.Id, world, new Vector4(gx * unit, (gy - gh) * unit, (gx + gw) * unit, gy * unit), uv, tint);
                        }
                        x += (g.AdvanceX == 0 ? rec.Width : g.AdvanceX) * k + FontLibrary.Spacing(file, Px);
                    }
                }
            }
        }
    }

    /// <summary>A textured quad in an object's local x-y plane (x0, y0, x1, y1), texture part (u0, v0 top, u1, v1 bottom).</summary>
    static void WorldQuad(uint tex, Matrix4x4 world, Vector4 box, Vector4 uv, Raylib_cs.Color c)
    {
        Vector3 P(float x, float y) => ToRl(Vector3.Transform(new Vector3(x, y, 0), world));
        var bl = P(box.X, box.Y); var br = P(box.Z, box.Y); var tr = P(box.Z, box.W); var tl = P(box.X, box.W);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawMeshParticles(ParticleBurst b)
    {
        var gm = cache.Get(b.Mesh!);
        if (gm == null) return;
        // Particle meshes take the texture flat, whatever their shape.
        Use(flat);
        SetInt(cur.Lit, 0);
        SetVec2(cur.UvOffset, Vector2.Zero);
        SetVec2(cur.UvScale, Vector2.One);
        material.Maps[0].Texture = b.Sprite != null ? cache.Get(b.Sprite.Texture) : DefaultTexture;
        foreach (var p in b.Particles)
        {
            float s = b.SizeOf(p);
            if (s <= 0) continue;
            var world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(p.Rotation * Maths.Deg2Rad) * Matrix4x4.CreateTranslation(b.WorldPositionOf(p));
            material.Maps[0].Color = ToRl(b.ColorOf(p));
            Raylib.DrawMesh(gm.Value, material, ModelToRl(world));
            DrawCalls++;
        }
    }

    const int DrawQuads = 0x0007;

    public static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    (Vector3 toLight, Vector3 color, Vector3 ambient, Vector3 eye) lit;
    int lightVersion;

    /// <summary>Makes the program current for the next draws (building it on its first use, so the first
    /// frame compiles only what it draws) and gives it this camera's light.</summary>
    void Use(LitProgram p)
    {
        cur = p;
        p.Build();
        material.Shader = p.Shader;
        if (p.LightVersion == lightVersion) return;
        p.LightVersion = lightVersion;
        SetVec3(p.LightDir, lit.toLight);
        SetVec3(p.LightColor, lit.color);
        SetVec3(p.Ambient, lit.ambient);
        SetVec3(p.ViewPos, lit.eye);
    }

    void SetInt(int loc, int v) { if (loc >= 0) Raylib.SetShaderValue(cur.Shader, loc, &v, ShaderUniformDataType.Int); }
    void SetFloat(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(cur.Shader, loc, &v, ShaderUniformDataType.Float); }
    void SetVec2(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(cur.Shader, loc, &v, ShaderUniformDataType.Vec2); }
    void SetVec3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(cur.Shader, loc, &v, ShaderUniformDataType.Vec3); }

    public void Dispose()
    {
        // The default material's maps are ours; the shader is unloaded separately.
        Raylib.MemFree(material.Maps);
        flat.Dispose();
        round.Dispose();
        coin.Dispose();
        Raylib.UnloadTexture(blob);
        Raylib.UnloadTexture(softDot);
    }
}

/// <summary>One build of the lighting shader for one texture mapping, with its uniforms' locations
/// (-1 where the build has folded a uniform into a constant).</summary>
internal sealed class LitProgram(int uvMode) : IDisposable
{
    public Shader Shader;
    public int LightDir, LightColor, Ambient, ViewPos, Specular, UvOffset, UvScale, Lit, Rim, RimCentre, RimRadius;
    public int LightVersion = -1;
    bool built;

    public void Build()
    {
        if (built) return;
        built = true;
        Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(uvMode));
        if (!Raylib.IsShaderValid(Shader)) Log.Error("the lighting shader did not compile; drawing unlit");
        LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(Shader, "ambient");
        ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        Specular = Raylib.GetShaderLocation(Shader, "specular");
        UvOffset = Raylib.GetShaderLocation(Shader, "uvOffset");
        UvScale = Raylib.GetShaderLocation(Shader, "uvScale");
        Lit = Raylib.GetShaderLocation(Shader, "lit");
        Rim = Raylib.GetShaderLocation(Shader, "rim");
        RimCentre = Raylib.GetShaderLocation(Shader, "rimCentre");
        RimRadius = Raylib.GetShaderLocation(Shader, "rimRadius");
    }

    public void Dispose()
    {
        if (built && Shader.Id != 0) Raylib.UnloadShader(Shader);
        Shader = default;
        built = false;
    }
}
