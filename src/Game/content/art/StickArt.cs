using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Content;

/// <summary>Colours of one cue stick's parts.</summary>
public readonly record struct StickStyle(Color Shaft, Color Forearm, Color Wrap, Color Accent, Color Tip, float Shine);

/// <summary>The cue stick models, built from lit cylinders.
///
/// Layout of a model: the root object (named "Stick_" + id) has one child "Model" holding the parts.
/// The tip is at the root's origin and the stick points along the root's +z axis (the shot direction);
/// its body runs back along −z for <see cref="Length"/> units. "Model" sits at the middle of the stick
/// (z = −Length / 2), so a spin given to the first child turns the stick about its own centre.
/// Sizes are in board units, where a ball of scale 6 is 6 units across.</summary>
public static class StickArt
{
    /// <summary>Stick skins 0 … StickCount − 1 exist; a negative id is the random choice.</summary>
    public const int StickCount = 25;
    public const float Length = 40f;
    public const float TipDiameter = 0.62f;
    public const float ButtDiameter = 1.3f;
    public const string ModelChildName = "Model";

    static readonly Color ferrule = Palette.Hex("#F4F1EA");
    static readonly Color cap = Palette.Hex("#1E1E24");
    static readonly Color[] woods = { Palette.Hex("#E9CC9C"), Palette.Hex("#DDBA86"), Palette.Hex("#F0DCB4") };
    static readonly Color[] metals = { Palette.Hex("#E3B341"), Palette.Hex("#C9CED6"), Palette.Hex("#C97C4A") };

    public static bool Exists(int id) => id < StickCount;

    public static string Name(int id) => id < 0 ? "StickRandom" : "Stick_" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The colours of a stick. Stick 0 is the classic: maple shaft, dark wood, black wrap;
    /// the others walk the colour wheel by the golden angle so neighbours differ clearly; from 15 on
    /// they get metal fittings and a glossier finish.</summary>
    public static StickStyle Style(int id)
    {
        if (id < 0)
            return new StickStyle(woods[2], Palette.Hex("#7A4FD8"), Palette.Hex("#2A2A33"), metals[0], Palette.Hex("#3C7FD0"), 0.6f);
        if (!Exists(id)) throw new ArgumentOutOfRangeException(nameof(id), id, "no such stick");
        if (id == 0)
            return new StickStyle(woods[0], Palette.Hex("#5B2E1B"), Palette.Hex("#1F1F24"), Palette.Hex("#F2EEE6"), Palette.Hex("#3C7FD0"), 0.3f);
        float hue = (id * 137.508f) % 360f;
        bool premium = id >= 15;
        var forearm = FromHsv(hue, premium ? 0.75f : 0.62f, premium ? 0.62f : 0.78f);
        var wrap = id % 3 == 0 ? Palette.Hex("#1F1F24") : FromHsv((hue + 180f) % 360f, 0.45f, 0.35f);
        var accent = premium ? metals[id % metals.Length] : (id % 2 == 0 ? Palette.Hex("#F2EEE6") : FromHsv((hue + 40f) % 360f, 0.5f, 0.95f));
        var shaft = id % 5 == 4 ? Palette.Lighter(forearm, 0.7f) : woods[id % woods.Length];
        var tip = id % 4 == 1 ? Palette.Hex("#2E9E5B") : Palette.Hex("#3C7FD0");
        return new StickStyle(shaft, forearm, wrap, accent, tip, premium ? 0.7f : 0.3f);
    }

    /// <summary>A template of the stick's model (see the class notes for its layout).</summary>
    public static GameObject CreateTemplate(int id)
    {
        var root = GameObject.CreateTemplate(Name(id));
        BuildModel(id, root.Transform);
        return root;
    }

    /// <summary>Adds the "Model" child with the stick's parts under <paramref name="parent"/>, whose origin
    /// becomes the tip. Works under templates and under live objects alike.</summary>
    public static GameObject BuildModel(int id, Transform parent)
    {
        var style = Style(id);
        var model = Child(ModelChildName, parent);
        model.Transform.LocalPosition = new Vector3(0, 0, -Length / 2f);

        var parts = Parts(id, style);
        float z = 0f;
        foreach (var (name, length, d0, d1, colour, shine) in parts)
        {
            var piece = Child(name, model.Transform);
            float mid = z - length / 2f;
            piece.Transform.LocalPosition = new Vector3(0, 0, mid + Length / 2f);
            // The unit cylinder stands on y with height 2; turn it onto z.
            piece.Transform.LocalRotation = Maths.FromEuler(90f, 0f, 0f);
            float d = (d0 + d1) / 2f;
            piece.Transform.LocalScale = new Vector3(d, length / 2f, d);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Cylinder;
            r.SharedMaterial = new Material { Name = Name(id) + "_" + name, Color = colour, Lit = true, Specular = shine };
            z -= length;
        }
        return model;
    }

    /// <summary>One turned section of a stick, listed from the tip backwards: its length, its diameters
    /// at the tip end and the butt end, colour and shine.</summary>
    public readonly record struct StickPart(string Name, float Length, float D0, float D1, Color Colour, float Shine);

    /// <summary>The sections of a stick from the tip backwards; their lengths add up to <see cref="Length"/>.</summary>
    public static List<StickPart> Parts(int id) => Parts(id, Style(id));

    static List<StickPart> Parts(int id, StickStyle style)
    {
        var parts = new List<StickPart>
        {
            new("Tip", 0.35f, TipDiameter * 0.96f, TipDiameter, style.Tip, 0.05f),
            new("Ferrule", 1.1f, TipDiameter, TipDiameter * 1.02f, ferrule, 0.5f),
        };
        const int shaftPieces = 4;
        float shaftLength = Length * 0.55f;
        float jointD = ButtDiameter * 0.78f;
        for (int i = 0; i < shaftPieces; i++)
        {
            float a = TipDiameter * 1.02f + (jointD - TipDiameter * 1.02f) * i / shaftPieces;
            float b = TipDiameter * 1.02f + (jointD - TipDiameter * 1.02f) * (i + 1) / shaftPieces;
            parts.Add(new("Shaft" + i, shaftLength / shaftPieces, a, b, style.Shaft, 0.35f));
        }
        float rest = Length - 0.35f - 1.1f - shaftLength;
        var stripes = id < 0 ? RainbowStripes() : null;
        parts.Add(new("Joint", 0.45f, jointD, jointD, style.Accent, style.Shine));
        if (stripes == null)
        {
            parts.Add(new("Forearm", rest * 0.42f, jointD, ButtDiameter * 0.9f, style.Forearm, style.Shine));
        }
        else
        {
            for (int i = 0; i < stripes.Length; i++)
            {
                float a = jointD + (ButtDiameter * 0.9f - jointD) * i / stripes.Length;
                float b = jointD + (ButtDiameter * 0.9f - jointD) * (i + 1) / stripes.Length;
                parts.Add(new("Forearm" + i, rest * 0.42f / stripes.Length, a, b, stripes[i], style.Shine));
            }
        }
        parts.Add(new("Ring", 0.3f, ButtDiameter * 0.92f, ButtDiameter * 0.92f, style.Accent, style.Shine));
        parts.Add(new("Wrap", rest * 0.3f, ButtDiameter * 0.9f, ButtDiameter * 0.93f, style.Wrap, 0.1f));
        parts.Add(new("Sleeve", rest * 0.28f - 1.8f, ButtDiameter * 0.94f, ButtDiameter, style.Forearm, style.Shine));
        parts.Add(new("ButtRing", 0.25f, ButtDiameter, ButtDiameter, style.Accent, style.Shine));
        parts.Add(new("Butt", 0.8f, ButtDiameter, ButtDiameter * 0.98f, cap, 0.2f));

        return parts;
    }

    /// <summary>A side view of the stick for the interface: 512 × 48, tip to the right.</summary>
    public static Sprite Icon(int id)
    {
        lock (icons)
        {
            if (icons.TryGetValue(id, out var cached)) return cached;
            const int w = 512, h = 48;
            var c = new PixelCanvas(w, h);
            float k = (w - 16) / Length;
            float x = w - 8f;
            float mid = h / 2f;
            foreach (var part in Parts(id))
            {
                float x0 = x - part.Length * k;
                // Overlap neighbours by a little so their anti-aliased ends leave no seam.
                float xs = x + 0.6f;
                float r0 = part.D0 * k / 2f, r1 = part.D1 * k / 2f;
                var shape = Shapes.Polygon(new[] { new Vector2(xs, mid - r0), new Vector2(xs, mid + r0), new Vector2(x0, mid + r1), new Vector2(x0, mid - r1) });
                var colour = part.Colour;
                float rr = MathF.Max(r0, r1);
                c.Fill(shape, p =>
                {
                    // Light from above: a bright line a third of the way down, darker toward the bottom.
                    float t = (p.Y - (mid - rr)) / (2f * rr);
                    float shade = 1.15f - 0.55f * MathF.Abs(t - 0.3f) * 1.6f;
                    return new Color(MathF.Min(1, colour.R * shade), MathF.Min(1, colour.G * shade), MathF.Min(1, colour.B * shade));
                }, new Vector4(x0, mid - rr, xs, mid + rr));
                x = x0;
            }
            var sprite = new Sprite(c.ToTexture(Name(id) + "_Icon"));
            icons[id] = sprite;
            return sprite;
        }
    }

    static readonly Dictionary<int, Sprite> icons = new();

    static GameObject Child(string name, Transform parent)
    {
        var go = GameObject.CreateTemplate(name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    static Color[] RainbowStripes() => Enumerable.Range(0, 6).Select(i => FromHsv(i * 60f, 0.7f, 0.9f)).ToArray();

    public static Color FromHsv(float h, float s, float v)
    {
        h = ((h % 360f) + 360f) % 360f / 60f;
        float c = v * s, x = c * (1 - MathF.Abs(h % 2 - 1)), m = v - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
