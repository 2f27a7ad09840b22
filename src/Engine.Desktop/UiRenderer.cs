using System.Numerics;
using Raylib_cs;

namespace Tolva.Engine.Desktop;

/// <summary>Where a user-interface object lies: a map from its rectangle's own units (origin at the
/// rectangle's lower left corner) to canvas units (origin at the lower left of the screen, y up,
/// 1024 wide), and the rectangle's size.</summary>
internal readonly record struct UiPlacement(Matrix3x2 ToCanvas, Vector2 Size)
{
    public Vector2 Corner(float fx, float fy) => Vector2.Transform(new Vector2(fx * Size.X, fy * Size.Y), ToCanvas);
    public Vector2 Map(Vector2 local) => Vector2.Transform(local, ToCanvas);
    public float Scale => MathF.Sqrt(ToCanvas.M11 * ToCanvas.M11 + ToCanvas.M12 * ToCanvas.M12);
    public float AngleDegrees => MathF.Atan2(ToCanvas.M12, ToCanvas.M11) * Maths.Rad2Deg;

    /// <summary>A rectangle's placement from the engine's canvas geometry (anchors, pivots, scales and
    /// rotations up to the root canvas).</summary>
    public static UiPlacement Of(RectTransform rt)
    {
        var (min, size) = rt.Rect;
        var m = rt.LocalToCanvasMatrix;
        var flat = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        return new UiPlacement(Matrix3x2.CreateTranslation(min) * flat, size);
    }
}

/// <summary>Draws canvases over the 3-D picture in the user interface's draw order: lower sort orders
/// first, each canvas's objects in sibling order (parents before children), so later siblings and
/// higher canvases draw on top. Masks clip with the scissor box; a button tints its target graphic.</summary>
internal sealed class UiRenderer
{
    readonly FontLibrary fonts;
    readonly GpuCache cache;
    readonly Dictionary<Graphic, Color> tints = new(ReferenceEqualityComparer.Instance);
    (Vector2 min, Vector2 max)? clip;
    readonly List<(string, string?)> runs = new();
    float k, screenH;
    int originX, originY;
    const int DrawQuads = 0x0007, DrawTriangles = 0x0004;

    public UiRenderer(FontLibrary fonts, GpuCache cache)
    {
        this.fonts = fonts;
        this.cache = cache;
    }

    /// <summary>Draws into a game area of <paramref name="width"/> × <paramref name="height"/> pixels whose
    /// lower left corner lies at (<paramref name="x"/>, <paramref name="y"/>) of the framebuffer (for the
    /// scissor box of masks).</summary>
    public void Draw(Runtime rt, int width, int height, int x = 0, int y = 0)
    {
        k = width / Canvas.ReferenceWidth;
        originX = x;
        originY = y;
        screenH = height;
        var canvases = rt.Ui.CanvasesInDrawOrder();
        if (canvases.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        tints.Clear();
        clip = null;
        try
        {
            foreach (var canvas in canvases) Walk(canvas.GameObject);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.EnableBackfaceCulling();
        }
    }

    void Walk(GameObject go)
    {
        if (go.destroyed || !go.activeSelf) return;
        if (go.Transform is RectTransform rt)
        {
            var place = UiPlacement.Of(rt);
            foreach (var c in go.Components)
                if (c is Button { TargetGraphic: { } target } b && b.IsActiveAndEnabled) tints[target] = b.CurrentTint;
            foreach (var c in go.Components)
            {
                if (c.destroyed || !c.Enabled) continue;
                try
                {
                    switch (c)
                    {
                        case Image img: SetClip(img); DrawImage(img, place, Mul(img.Color, TintOf(img))); break;
                        case Text txt: SetClip(txt); DrawText(txt, place, TintOf(txt)); break;
                        case InputField f when f.IsFocused && f.TextComponent is { } tc: SetClip(tc); DrawCaret(f, tc); break;
                        case ParticleBurst b when b.IsAlive: DrawBurst(b, place); break;
                    }
                }
                catch (Exception e) { DrawFailures.Report(e, go.Name); }
            }
        }
        foreach (var ch in go.Transform.children) Walk(ch.GameObject);
    }

    Color TintOf(Graphic g) => tints.TryGetValue(g, out var t) ? t : Color.White;

    static Color Mul(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Sets the scissor box to the masks above the graphic (the render texture's rows run
    /// bottom up, as canvas y does).</summary>
    void SetClip(Graphic g)
    {
        var want = UiSystem.ClipBounds(g);
        if (want == clip) return;
        Rlgl.DrawRenderBatchActive();
        clip = want;
        if (want is not { } b) { Rlgl.DisableScissorTest(); return; }
        int x0 = (int)MathF.Floor(b.min.X * k), y0 = (int)MathF.Floor(b.min.Y * k);
        int x1 = (int)MathF.Ceiling(b.max.X * k), y1 = (int)MathF.Ceiling(b.max.Y * k);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(originX + x0, originY + y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    Vector2 Px(Vector2 canvas) => new(canvas.X * k, screenH - canvas.Y * k);

    // ---- images ----

    void DrawImage(Image img, in UiPlacement place, Color color)
    {
        if (color.A <= 0f || place.Size.X == 0 || place.Size.Y == 0) return;
        uint tex = Rlgl.GetTextureIdDefault();
        Vector4 src = new(0, 0, 1, 1);  // sprite rectangle in texture fractions: u0, v0 (top), u1, v1
        Vector4 border = Vector4.Zero;
        Vector2 spriteSize = place.Size;
        if (img.Sprite is { } sp)
        {
            var t = cache.Get(sp.Texture);
            tex = t.Id;
            float tw = Math.Max(1, sp.Texture.Width), th = Math.Max(1, sp.Texture.Height);
            src = new Vector4(sp.Rect.X / tw, sp.Rect.Y / th, (sp.Rect.X + sp.Rect.Z) / tw, (sp.Rect.Y + sp.Rect.W) / th);
            border = sp.Border;
            spriteSize = new Vector2(sp.Rect.Z, sp.Rect.W);
        }
        var c = SceneRenderer.ToRl(color);
        var box = new Vector4(0, 0, place.Size.X, place.Size.Y); // x0, y0, x1, y1 in rect units
        if (img.PreserveAspect && img.Sprite != null && spriteSize.X > 0 && spriteSize.Y > 0 && img.Type != ImageType.Sliced)
        {
            float s = MathF.Min(place.Size.X / spriteSize.X, place.Size.Y / spriteSize.Y);
            var fit = spriteSize * s;
            var off = (place.Size - fit) / 2f;
            box = new Vector4(off.X, off.Y, off.X + fit.X, off.Y + fit.Y);
        }
        switch (img.Type)
        {
            case ImageType.Sliced when border != Vector4.Zero:
                DrawSliced(tex, src, border, spriteSize, place, c);
                break;
            case ImageType.Filled:
                DrawFilled(img, tex, src, box, place, c);
                break;
            default:
                Quad(tex, place, box, src, c);
                break;
        }
    }

    /// <summary>A rectangle (x0, y0, x1, y1 in rect units) with the texture part (u0, v0 top, u1, v1 bottom).</summary>
    void Quad(uint tex, in UiPlacement place, Vector4 box, Vector4 uv, Raylib_cs.Color c)
    {
        var bl = Px(place.Map(new Vector2(box.X, box.Y)));
        var br = Px(place.Map(new Vector2(box.Z, box.Y)));
        var tr = Px(place.Map(new Vector2(box.Z, box.W)));
        var tl = Px(place.Map(new Vector2(box.X, box.W)));
        EmitQuad(tex, tl, bl, br, tr, uv, c);
    }

    /// <summary>One textured quad from its four corners in window pixels (u0, v0 top, u1, v1 bottom).</summary>
    static void EmitQuad(uint tex, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector4 uv, Raylib_cs.Color c)
    {
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawSliced(uint tex, Vector4 src, Vector4 border, Vector2 spriteSize, in UiPlacement place, Raylib_cs.Color c)
    {
        // Border: left, bottom, right, top in sprite pixels (one pixel is one canvas unit).
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        float sx = l + r > place.Size.X ? place.Size.X / (l + r) : 1f;
        float sy = b + t > place.Size.Y ? place.Size.Y / (b + t) : 1f;
        float[] xs = { 0, l * sx, place.Size.X - r * sx, place.Size.X };
        float[] ys = { 0, b * sy, place.Size.Y - t * sy, place.Size.Y };
        float uw = src.Z - src.X, vh = src.W - src.Y;
        float[] us = { src.X, src.X + uw * (l / spriteSize.X), src.Z - uw * (r / spriteSize.X), src.Z };
        // v runs down the texture, y up the rectangle.
        float[] vs = { src.W, src.W - vh * (b / spriteSize.Y), src.Y + vh * (t / spriteSize.Y), src.Y };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xs[xi + 1] - xs[xi] <= 0 || ys[yi + 1] - ys[yi] <= 0) continue;
                Quad(tex, place, new Vector4(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]), new Vector4(us[xi], vs[yi + 1], us[xi + 1], vs[yi]), c);
            }
    }

    void DrawFilled(Image img, uint tex, Vector4 src, Vector4 box, in UiPlacement place, Raylib_cs.Color c)
    {
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var b = box with { Z = box.X + (box.Z - box.X) * fill };
                Quad(tex, place, b, src with { Z = src.X + (src.Z - src.X) * fill }, c);
                break;
            }
            case FillMethod.Vertical:
            {
                var b = box with { W = box.Y + (box.W - box.Y) * fill };
                Quad(tex, place, b, src with { Y = src.W - (src.W - src.Y) * fill }, c);
                break;
            }
            default:
                DrawRadial(tex, src, box, fill, place, c);
                break;
        }
    }

    /// <summary>A pie from the top, clockwise, covering <paramref name="fill"/> of the turn.</summary>
    void DrawRadial(uint tex, Vector4 src, Vector4 box, float fill, UiPlacement place, Raylib_cs.Color c)
    {
        const int Segments = 64; // a multiple of 8 puts a point on every corner
        int steps = Math.Max(1, (int)MathF.Ceiling(Segments * fill));
        var centre = new Vector2(0.5f, 0.5f);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawTriangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var prev = EdgePoint(0f);
        for (int i = 1; i <= steps; i++)
        {
            float a = MathF.Min(i / (float)Segments, fill) * MathF.Tau;
            var next = EdgePoint(a);
            // Clockwise in y-up space is counter-clockwise on the y-down screen; culling is off anyway.
            Vertex(centre); Vertex(next); Vertex(prev);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 f)
        {
            var local = new Vector2(box.X + (box.Z - box.X) * f.X, box.Y + (box.W - box.Y) * f.Y);
            var p = Px(place.Map(local));
            Rlgl.TexCoord2f(src.X + (src.Z - src.X) * f.X, src.W - (src.W - src.Y) * f.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }

        static Vector2 EdgePoint(float a)
        {
            var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
            float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return new Vector2(0.5f, 0.5f) + d * t;
        }
    }

    // ---- texts ----

    void DrawText(Text txt, in UiPlacement place, Color tint)
    {
        if (string.IsNullOrEmpty(txt.Content) || txt.Color.A * tint.A <= 0f) return;
        float scale = place.Scale;
        if (scale <= 1e-4f) return;
        float pxPerUnit = k * scale;
        var layout = txt.Layout();
        float h = place.Size.Y;
        float angle = -place.AngleDegrees;
        var dir = new Vector2(MathF.Cos(angle * Maths.Deg2Rad), MathF.Sin(angle * Maths.Deg2Rad));
        foreach (var line in layout.Lines)
        {
            foreach (var pr in line.Runs)
            {
                var run = pr.Run;
                int px = Math.Max(1, (int)MathF.Round(run.Size * pxPerUnit));
                // Mixed sizes share a baseline near 80 % of the line's height.
                float top = h - line.Top - (line.Height - run.Size) * 0.8f;
                var pos = Px(place.Map(new Vector2(line.X + pr.X, top)));
                var color = SceneRenderer.ToRl(Mul(run.Color, tint));
                fonts.Runs(run.Text, txt.FontName, runs);
                foreach (var (piece, file) in runs)
                {
                    var font = fonts.Get(file, px, piece);
                    float spacing = FontLibrary.Spacing(file, px);
                    if (angle == 0f) Raylib.DrawTextEx(font, piece, pos, px, spacing, color);
                    else Raylib.DrawTextPro(font, piece, pos, Vector2.Zero, angle, px, spacing, color);
                    pos += dir * Raylib.MeasureTextEx(font, piece, px, spacing).X;
                }
            }
        }
    }

    /// <summary>A blinking bar after the caret's character in a focused text field.</summary>
    void DrawCaret(InputField f, Text tc)
    {
        if (tc.Transform is not RectTransform rt || ((int)(Time.UnscaledTime * 2f) & 1) == 1) return;
        var place = UiPlacement.Of(rt);
        var layout = tc.Layout();
        var line = layout.Lines.Count > 0 ? layout.Lines[0] : null;
        string shown = tc.Content ?? "";
        int caret = Math.Clamp(f.CaretPosition, 0, shown.Length);
        float size = layout.FontSize > 0 ? layout.FontSize : tc.FontSize;
        float x = (line?.X ?? 0) + (caret == 0 ? 0 : Runtime.Current.Backend.TextMeasurer.Measure(shown[..caret], size, tc.FontName).X);
        if (line == null || line.Runs.Count == 0)
        {
            int col = (int)tc.Alignment % 3;
            x = col switch { 0 => 0, 1 => place.Size.X / 2, _ => place.Size.X };
        }
        float top = place.Size.Y - (line?.Top ?? (place.Size.Y - size) / 2);
        var white = Rlgl.GetTextureIdDefault();
        Quad(white, place, new Vector4(x, top - size, x + MathF.Max(2f, size * 0.06f), top), new Vector4(0, 0, 1, 1), SceneRenderer.ToRl(tc.Color));
    }

    // ---- particles in a canvas ----

    void DrawBurst(ParticleBurst b, in UiPlacement place)
    {
        uint tex = Rlgl.GetTextureIdDefault();
        Vector4 uv = new(0, 0, 1, 1);
        if (b.Sprite is { } sp)
        {
            var t = cache.Get(sp.Texture);
            tex = t.Id;
            float tw = Math.Max(1, sp.Texture.Width), th = Math.Max(1, sp.Texture.Height);
            uv = new Vector4(sp.Rect.X / tw, sp.Rect.Y / th, (sp.Rect.X + sp.Rect.Z) / tw, (sp.Rect.Y + sp.Rect.W) / th);
        }
        var pivot = b.Transform is RectTransform rt ? rt.Pivot * place.Size : place.Size * 0.5f;
        foreach (var p in b.Particles)
        {
            float s = b.SizeOf(p) * 0.5f;
            if (s <= 0) continue;
            var centre = pivot + new Vector2(p.Position.X, p.Position.Y);
            float a = p.Rotation * Maths.Deg2Rad;
            var rx = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s;
            var ry = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * s;
            var c = SceneRenderer.ToRl(b.ColorOf(p));
            var bl = Px(place.Map(centre - rx - ry)); var br = Px(place.Map(centre + rx - ry));
            var tr = Px(place.Map(centre + rx + ry)); var tl = Px(place.Map(centre - rx + ry));
            EmitQuad(tex, tl, bl, br, tr, uv, c);
        }
    }
}
