using System.Numerics;

namespace Tolva.Engine;

/// <summary>An RGBA8 picture in memory, row 0 at the top. The window back end uploads it on first use.</summary>
public sealed class Texture
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width × height × 4 bytes, RGBA, rows from the top.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped when the pixels change, so the back end uploads them again.</summary>
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        Name = name; Width = width; Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
    }

    public void MarkChanged() => Version++;

    /// <summary>Set by <see cref="Destroy"/>: the back end drops its copy and draws the texture as nothing.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Releases the texture for good (its GPU copy goes at the back end's next frame).</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A part of a texture drawn in the user interface.</summary>
public sealed class Sprite
{
    public Texture Texture { get; }
    /// <summary>Pixel rectangle inside the texture (x, y from the top left, width, height).</summary>
    public Vector4 Rect { get; }
    public Vector2 Pivot { get; }
    /// <summary>Border in pixels (left, bottom, right, top) kept unscaled when drawn sliced.</summary>
    public Vector4 Border { get; init; }
    public string Name => Texture.Name;

    public Sprite(Texture texture, Vector4? rect = null, Vector2? pivot = null)
    {
        Texture = texture;
        Rect = rect ?? new Vector4(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }
}

/// <summary>Colour, texture and texture offset of a mesh. Renderers copy a shared material on first write.</summary>
public sealed class Material
{
    public string Name = "Material";
    public Color Color = Color.White;
    public Texture? Texture;
    public Vector2 TextureOffset;
    public Vector2 TextureScale = Vector2.One;
    /// <summary>Lit by the scene light (balls, board) or drawn flat (effects).</summary>
    public bool Lit = true;
    public float Specular = 0.25f;

    public Material Clone() => (Material)MemberwiseClone();
}

public enum MeshKind { Sphere, Box, Cylinder, Plane, Custom }

/// <summary>A mesh: one of the primitive shapes (unit sized) or vertices built in code.</summary>
public sealed class Mesh
{
    public MeshKind Kind { get; }
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    public int[] Triangles = Array.Empty<int>();
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }

    public Mesh(MeshKind kind) { Kind = kind; }

    /// <summary>A promise of the code that builds the mesh: its surface covers its whole x–z extent (every
    /// line along y through its bounds meets it), as a grid or a plane does. The renderer then leaves out
    /// the balls it hides from a camera above it.</summary>
    public bool CoversFootprint;

    public static readonly Mesh Sphere = new(MeshKind.Sphere);
    public static readonly Mesh Box = new(MeshKind.Box);
    public static readonly Mesh Cylinder = new(MeshKind.Cylinder);
    public static readonly Mesh Plane = new(MeshKind.Plane);

    public void MarkChanged() => Version++;

    Vector3[]? computedNormals;

    /// <summary>Recomputes smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        // The array this method made last time is rewritten in place: a mesh animated every frame
        // allocates nothing.
        Vector3[] n;
        if (ReferenceEquals(Normals, computedNormals) && Normals.Length == Vertices.Length)
        {
            n = Normals;
            Array.Clear(n);
        }
        else n = computedNormals = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var f = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        MarkChanged();
    }
}

/// <summary>Draws a mesh with a material at the object's transform. Unit primitives: the sphere has
/// diameter 1, the box and plane side 1 (the plane lies in x-z), the cylinder diameter 1 and height 2.
/// A sphere's texture wraps once around its y axis (x = 0.25 facing −z, x = 0.75 facing +z), row 0
/// at the top pole; a cylinder takes the same texture like a coin: each cap shows its pole out to
/// 45°, the side the band from 45° to 135°. Meshes built in code use their own coordinates (v up
/// from the bottom row).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh = Mesh.Sphere;
    Material shared = new();
    bool ownMaterial;

    /// <summary>The material shared with copies of this renderer's template.</summary>
    public Material SharedMaterial
    {
        get => shared;
        set { shared = value; ownMaterial = false; }
    }

    /// <summary>This renderer's own material; the first use copies the shared one.</summary>
    public Material Material
    {
        get
        {
            if (!ownMaterial) { shared = shared.Clone(); ownMaterial = true; }
            return shared;
        }
        set { shared = value; ownMaterial = true; }
    }

    protected override void OnCloned(Component original) => ownMaterial = false;
}

/// <summary>The scene's directional light.</summary>
public sealed class Light : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public Color Ambient = new(0.35f, 0.35f, 0.4f);
}
