using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;

namespace Tolva.Game.Screens;

/// <summary>A 3-D character model: the character it shows and its box size.</summary>
public sealed class TolvaPrefabFontChar : Component
{
    public char character = ' ';
    /// <summary>x width, y height, z depth; a component of 0 or below takes the font's default.</summary>
    public Vector3 size;
    /// <summary>Written by the font: <see cref="size"/> with the defaults filled in.</summary>
    public Vector3 dataSize;
    public TolvaPrefabFontChar? glyphTemplate;
    public MeshRenderer? mainRenderer;
    public MeshRenderer[] extraRenderers = Array.Empty<MeshRenderer>();
    public bool useFontMaterial = true;
    public bool materialOnExtras = true;

    /// <summary>Makes each model's template a character of a font: the character and box go on the
    /// template, which is its own copy source.</summary>
    public static TolvaPrefabFontChar[] FromModels(IEnumerable<GlyphModel> models) =>
        models.Select(m =>
        {
            var g = m.template.AddComponent<TolvaPrefabFontChar>();
            g.character = m.character;
            g.size = m.size;
            g.glyphTemplate = g;
            g.mainRenderer = m.mainRenderer;
            return g;
        }).ToArray();
}

/// <summary>Shows a text as a row of 3-D character models, rebuilt whenever <see cref="text"/> changes:
/// one copy per character left to right, the row fitted per axis into <see cref="maxSize"/> and shifted
/// for its alignment.</summary>
public sealed class TolvaPrefabFont : Component
{
    public const string ContainerName = "TolvaPrefabFonts";

    public TolvaPrefabFontChar?[]? glyphs;
    public string text = "";
    readonly List<TolvaPrefabFontChar> builtGlyphs = new();
    public char fallbackChar = ' ';
    public Vector3 defaultGlyphSize = Vector3.One;
    public Material? material;
    /// <summary>0 center, 1 left, 2 right.</summary>
    public int alignment;
    public float spacing;
    public Vector3 maxSize;
    public Vector3 textScale = Vector3.One;
    /// <summary>Unscaled size of the last built row (an output).</summary>
    public Vector3 dataSize = Vector3.One;
    readonly Dictionary<char, TolvaPrefabFontChar> glyphMap = new();
    string builtText = "";

    public IReadOnlyList<TolvaPrefabFontChar> BuiltGlyphs => builtGlyphs;
    /// <summary>The row object of the last build.</summary>
    public Transform? Container { get; private set; }

    protected override void Awake()
    {
        BuildCharMap();
        if (glyphs != null) SetText(text, false);
    }

    protected override void Update()
    {
        if (builtText != text) SetText(text, false);
    }

    public void BuildCharMap()
    {
        if (glyphs == null) return;
        glyphMap.Clear();
        foreach (var entry in glyphs)
        {
            if (entry == null) continue;
            var s = entry.size;
            entry.dataSize = new Vector3(
                s.X > 0f ? s.X : defaultGlyphSize.X,
                s.Y > 0f ? s.Y : defaultGlyphSize.Y,
                s.Z > 0f ? s.Z : defaultGlyphSize.Z);
            glyphMap[entry.character] = entry;
        }
    }

    public void SetText(string newText, bool force)
    {
        if (glyphMap.Count == 0) BuildCharMap();
        newText ??= "";
        if (newText == text && text == builtText && !force) return;
        builtText = text = newText;
        var scale = textScale;
        var z = Vector3.Zero;

        var self = Transform;
        for (int i = self.ChildCount - 1; i >= 0; i--) Destroy(self.GetChild(i).GameObject);
        builtGlyphs.Clear();

        var container = new GameObject(ContainerName) { Layer = GameObject.Layer };
        container.Transform.SetParent(self, false);
        container.Transform.LocalPosition = Vector3.Zero;
        container.Transform.LocalRotation = Quaternion.Identity;
        container.Transform.LocalScale = Vector3.One;
        Container = container.Transform;

        float pen = 0f;
        for (int i = 0; i < newText.Length; i++)
        {
            char c = newText[i];
            char key = glyphMap.ContainsKey(c) ? c : fallbackChar;
            if (!glyphMap.TryGetValue(key, out var entry))
            {
                Log.Info("can't find char! mId " + key + " data : " + newText);
                continue;
            }
            // An entry without a template of its own is copied itself.
            var source = entry.glyphTemplate.Alive() ? entry.glyphTemplate! : entry;
            var copyObj = Instantiate(source.GameObject, container.Transform);
            copyObj.Layer = container.Layer;
            foreach (var child in copyObj.Transform.Children) child.GameObject.Layer = container.Layer;
            var copy = copyObj.GetComponent<TolvaPrefabFontChar>()!;
            float w = entry.dataSize.X;
            copyObj.Transform.LocalPosition = new Vector3(pen + w / 2f, 0f, 0f);
            ApplyMaterial(copy);
            builtGlyphs.Add(copy);
            z.Y = MathF.Max(z.Y, copy.dataSize.Y);
            z.Z = MathF.Max(z.Z, copy.dataSize.Z);
            z.X += copy.dataSize.X + (i >= 1 ? spacing : 0f);
            pen += w + spacing;
        }

        if (maxSize.X > 0f && z.X * textScale.X > maxSize.X) scale.X = maxSize.X / z.X;
        if (maxSize.Y > 0f && z.Y * textScale.Y > maxSize.Y) scale.Y = maxSize.Y / z.Y;
        if (maxSize.Z > 0f && z.Z * textScale.Z > maxSize.Z) scale.Z = maxSize.Z / z.Z;
        container.Transform.LocalScale = scale;
        float shift = alignment switch { 0 => -z.X * scale.X * 0.5f, 2 => -z.X * scale.X, _ => 0f };
        container.Transform.LocalPosition = new Vector3(shift, 0f, 0f);
        dataSize = z;
    }

    public void ApplyMaterial(TolvaPrefabFontChar glyph)
    {
        if (glyph.mainRenderer != null && glyph.useFontMaterial && material != null) SetGlyphMaterial(glyph, material);
    }

    public static void SetGlyphMaterial(TolvaPrefabFontChar glyph, Material mat)
    {
        if (glyph.mainRenderer != null) glyph.mainRenderer.SharedMaterial = mat;
        if (!glyph.materialOnExtras) return;
        foreach (var r in glyph.extraRenderers)
            if (r != null) r.SharedMaterial = mat;
    }
}
