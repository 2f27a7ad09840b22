using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tolva.Engine.Desktop;

/// <summary>GPU copies of engine textures and meshes, made on first use and again when the engine
/// object's version changes. Entries not drawn for a while are unloaded (and made again if needed),
/// so textures the game dropped do not pile up. Main thread only.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    sealed class TexEntry { public Texture2D Tex; public int Version; public int Width, Height; public int LastUsed; }
    sealed class MeshEntry { public Raylib_cs.Mesh Mesh; public int Version; public int LastUsed; }

    readonly Dictionary<Texture, TexEntry> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture, TexEntry> mipmapped = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<MeshKind, Raylib_cs.Mesh> primitives = new();
    readonly int sphereRings, sphereSlices;
    int frame;
    public const int EvictAfterFrames = 600;
    /// <summary>The sphere mesh is this much larger than its ball (radius 0.5), so its facets enclose the
    /// true sphere with half a pixel to spare; the shader trims it back to the ball's outline.</summary>
    public const float SphereOversize = 1.05f;

    public GpuCache(int sphereRings, int sphereSlices)
    {
        this.sphereRings = sphereRings;
        this.sphereSlices = sphereSlices;
    }

    public int TextureCount => textures.Count + mipmapped.Count;
    public int MeshCount => meshes.Count;

    /// <summary>Once a frame: drops entries unused for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        Rlgl.DrawRenderBatchActive();
        foreach (var set in new[] { textures, mipmapped })
            foreach (var (k, e) in set.ToArray())
                if (k.IsDestroyed || frame - e.LastUsed > EvictAfterFrames) { Raylib.UnloadTexture(e.Tex); set.Remove(k); }
        foreach (var (k, e) in meshes.ToArray())
            if (frame - e.LastUsed > EvictAfterFrames) { Raylib.UnloadMesh(e.Mesh); meshes.Remove(k); }
    }

    /// <summary>The GPU copy of a texture. Meshes ask for <paramref name="mipmaps"/>, so balls far away
    /// stay smooth; the user interface draws its sprites without, so sliced borders stay crisp.</summary>
    public Texture2D Get(Texture t, bool mipmaps = false)
    {
        var set = mipmaps ? mipmapped : textures;
        if (t.IsDestroyed)
        {
            // A destroyed texture draws as nothing, and its copy goes at once.
            if (set.Remove(t, out var gone))
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadTexture(gone.Tex);
            }
            return ClearTexture();
        }
        if (set.TryGetValue(t, out var e))
        {
            e.LastUsed = frame;
            if (e.Version != t.Version)
            {
                Rlgl.DrawRenderBatchActive();
                if (e.Width == t.Width && e.Height == t.Height && t.Pixels.Length > 0)
                {
                    fixed (byte* p = t.Pixels) Raylib.UpdateTexture(e.Tex, p);
                    if (e.Tex.Mipmaps > 1) Raylib.GenTextureMipmaps(ref e.Tex);
                }
                else
                {
                    Raylib.UnloadTexture(e.Tex);
                    e.Tex = Upload(t, mipmaps);
                    e.Width = t.Width; e.Height = t.Height;
                }
                e.Version = t.Version;
            }
            return e.Tex;
        }
        e = new TexEntry { Tex = Upload(t, mipmaps), Version = t.Version, Width = t.Width, Height = t.Height, LastUsed = frame };
        set[t] = e;
        return e.Tex;
    }

    /// <summary>Mipmaps with trilinear and anisotropic filtering, so small balls keep readable numbers.</summary>
    static void Smooth(ref Texture2D tex)
    {
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureFilter(tex, TextureFilter.Anisotropic8X);
    }

    static readonly byte[] OnePixel = { 255, 255, 255, 255 };
    static readonly Texture ClearPixel = new("Clear", 1, 1);
    Texture2D? clear;

    Texture2D ClearTexture() => clear ??= Upload(ClearPixel, false);

    static Texture2D Upload(Texture t, bool mipmaps)
    {
        // An empty picture would hand raylib no pixels at all; it draws as one white pixel instead.
        bool empty = t.Width <= 0 || t.Height <= 0 || t.Pixels.Length < t.Width * t.Height * 4;
        fixed (byte* p = empty ? OnePixel : t.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = empty ? 1 : t.Width,
                Height = empty ? 1 : t.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(img);
            if (mipmaps) Smooth(ref tex);
            else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }

    Raylib_cs.Mesh? coarse;

    /// <summary>A sphere of half the rings and slices, for balls only a few pixels across. Its facets still
    /// enclose the true sphere within the same oversize (their nearest point lies at cos² of a quarter
    /// step, 0.96 of the radius, times 1.05).</summary>
    public Raylib_cs.Mesh CoarseSphere => coarse ??= Welded(Raylib.GenMeshSphere(0.5f * SphereOversize, Math.Max(8, sphereRings / 2), Math.Max(16, sphereSlices / 2)));

    Raylib_cs.Mesh? tiny;

    /// <summary>A sphere of 6 rings and 12 slices, for balls a few pixels across (a tenth of the vertices of
    /// the coarse one). Drawn larger, so its facets still enclose the true sphere (their nearest point lies
    /// at cos² 15°, 0.93 of the radius, times 1.1).</summary>
    public Raylib_cs.Mesh TinySphere => tiny ??= Welded(Raylib.GenMeshSphere(0.5f * TinySphereOversize, 6, 12));
    public const float TinySphereOversize = 1.1f;

    /// <summary>The GPU mesh, or null when the mesh has nothing to draw.</summary>
    public Raylib_cs.Mesh? Get(Mesh m)
    {
        if (m.Kind != MeshKind.Custom)
        {
            if (!primitives.TryGetValue(m.Kind, out var pm))
            {
                pm = Welded(m.Kind switch
                {
                    MeshKind.Sphere => Raylib.GenMeshSphere(0.5f * SphereOversize, sphereRings, sphereSlices),
                    MeshKind.Box => Raylib.GenMeshCube(1f, 1f, 1f),
                    MeshKind.Cylinder => Raylib.GenMeshCylinder(0.5f, 2f, sphereSlices),
                    _ => Raylib.GenMeshPlane(1f, 1f, 1, 1),
                });
                primitives[m.Kind] = pm;
            }
            return pm;
        }
        if (meshes.TryGetValue(m, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == m.Version) return e.Mesh.VertexCount > 0 ? e.Mesh : null;
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadMesh(e.Mesh);
            meshes.Remove(m);
        }
        if (m.Vertices.Length == 0 || m.Triangles.Length < 3) return null;
        var gm = Build(m);
        meshes[m] = new MeshEntry { Mesh = gm, Version = m.Version, LastUsed = frame };
        return gm;
    }

    /// <summary>The same triangles with each vertex stored once. raylib's generated shapes repeat a vertex
    /// for every triangle that uses it (a sphere of 16 rings and 32 slices has 3,072 for 561 points), and
    /// the software rasteriser shades every one; drawn with indices it shades each point about once. The
    /// picture does not change: every triangle keeps its corners, their order and their attributes.</summary>
    internal static Raylib_cs.Mesh Welded(Raylib_cs.Mesh m)
    {
        if (m.Indices != null || m.VertexCount == 0 || m.Vertices == null || m.Normals == null || m.TexCoords == null) return m;
        var at = new Dictionary<(Vector3 p, Vector3 n, Vector2 uv), ushort>();
        var order = new List<int>();
        var index = new ushort[m.VertexCount];
        for (int i = 0; i < m.VertexCount; i++)
        {
            var key = (new Vector3(m.Vertices[i * 3], m.Vertices[i * 3 + 1], m.Vertices[i * 3 + 2]),
                new Vector3(m.Normals[i * 3], m.Normals[i * 3 + 1], m.Normals[i * 3 + 2]),
                new Vector2(m.TexCoords[i * 2], m.TexCoords[i * 2 + 1]));
            if (!at.TryGetValue(key, out var k))
            {
                if (order.Count > ushort.MaxValue) return m;
                k = (ushort)order.Count;
                at[key] = k;
                order.Add(i);
            }
            index[i] = k;
        }
        int n = order.Count;
        var w = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = m.VertexCount / 3 };
        w.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        w.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        w.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        for (int j = 0; j < n; j++)
        {
            int i = order[j];
            for (int c = 0; c < 3; c++) { w.Vertices[j * 3 + c] = m.Vertices[i * 3 + c]; w.Normals[j * 3 + c] = m.Normals[i * 3 + c]; }
            w.TexCoords[j * 2] = m.TexCoords[i * 2]; w.TexCoords[j * 2 + 1] = m.TexCoords[i * 2 + 1];
        }
        w.Indices = (ushort*)Raylib.MemAlloc((uint)(w.TriangleCount * 3 * sizeof(ushort)));
        for (int i = 0; i < w.TriangleCount * 3; i++) w.Indices[i] = index[i];
        Raylib.UploadMesh(ref w, false);
        Raylib.UnloadMesh(m);
        return w;
    }

    /// <summary>Copies a mesh built in code into raylib's layout. The engine's world has z pointing into
    /// the screen and raylib's out of it, so z is mirrored; meshes with more vertices than 16-bit
    /// indices reach are drawn without indices.</summary>
    static Raylib_cs.Mesh Build(Mesh m)
    {
        int tris = m.Triangles.Length / 3;
        bool indexed = m.Vertices.Length <= ushort.MaxValue;
        int vcount = indexed ? m.Vertices.Length : tris * 3;
        var normals = m.Normals.Length == m.Vertices.Length ? m.Normals : ComputeNormals(m);
        var mesh = new Raylib_cs.Mesh { VertexCount = vcount, TriangleCount = tris };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vcount * 2 * sizeof(float)));
        for (int i = 0; i < vcount; i++)
        {
            int src = indexed ? i : Clamp(m.Triangles[i], m.Vertices.Length);
            var v = m.Vertices[src];
            var n = normals[src];
            var uv = src < m.Uvs.Length ? m.Uvs[src] : Vector2.Zero;
            mesh.Vertices[i * 3] = v.X; mesh.Vertices[i * 3 + 1] = v.Y; mesh.Vertices[i * 3 + 2] = -v.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = -n.Z;
            // Engine texture coordinates have v up from the bottom row; raylib's from the top.
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = 1f - uv.Y;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(tris * 3 * sizeof(ushort)));
            for (int i = 0; i < tris * 3; i++) mesh.Indices[i] = (ushort)Clamp(m.Triangles[i], m.Vertices.Length);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    static int Clamp(int i, int n) => (uint)i < (uint)n ? i : 0;

    static Vector3[] ComputeNormals(Mesh m)
    {
        var n = new Vector3[m.Vertices.Length];
        for (int i = 0; i + 2 < m.Triangles.Length; i += 3)
        {
            int a = Clamp(m.Triangles[i], n.Length), b = Clamp(m.Triangles[i + 1], n.Length), c = Clamp(m.Triangles[i + 2], n.Length);
            var f = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>Unloads everything made from engine objects (primitives stay until disposal).</summary>
    public void Clear()
    {
        Rlgl.DrawRenderBatchActive();
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Tex);
        foreach (var e in mipmapped.Values) Raylib.UnloadTexture(e.Tex);
        foreach (var e in meshes.Values) Raylib.UnloadMesh(e.Mesh);
        textures.Clear();
        mipmapped.Clear();
        meshes.Clear();
    }

    public void Dispose()
    {
        Clear();
        foreach (var m in primitives.Values) Raylib.UnloadMesh(m);
        primitives.Clear();
        if (coarse is { } cs) Raylib.UnloadMesh(cs);
        coarse = null;
        if (tiny is { } ts) Raylib.UnloadMesh(ts);
        tiny = null;
        if (clear is { } c) Raylib.UnloadTexture(c);
        clear = null;
    }
}
