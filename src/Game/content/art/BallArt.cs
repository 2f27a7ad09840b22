using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tolva.Engine;

namespace Tolva.Game.Content;

/// <summary>The looks of the numbered balls (1 … 2048) and the special stones (0 split, -1 boost,
/// -10 return to the spawn point).
///
/// Texture layout: <see cref="TextureWidth"/> × <see cref="TextureHeight"/>, row 0 at the top. u (x)
/// runs once around the ball, v (y) from one pole (top row) to the other, so each half of the width
/// covers half of the ball. The number (or the special's symbol) is drawn twice, upright in v, centred
/// at u = 0.25 and u = 0.75 and at v = 0.5, so one copy faces the viewer whichever way the ball is
/// turned about its pole axis. A smaller copy (<see cref="PoleScale"/>) sits on each pole, drawn as if
/// on a flat disc seen from outside with the front (u = 0.25) toward the viewer, so a ball seen from
/// above reads too. The renderer's sphere mesh must map its texture this way.</summary>
public static class BallArt
{
    public const int TextureWidth = 256;
    public const int TextureHeight = 128;
    public const int IconSize = 128;
    public const float FrontU = 0.25f;
    public const float BackU = 0.75f;
    /// <summary>Size of the copies on the poles relative to the ones on the equator.</summary>
    public const float PoleScale = 0.36f;

    public const int SplitValue = 0;
    public const int BoostValue = -1;
    public const int ReturnValue = -10;

    public static readonly IReadOnlyList<int> NumberValues = Enumerable.Range(0, 12).Select(i => 1 << i).ToArray();
    public static readonly IReadOnlyList<int> SpecialValues = new[] { SplitValue, BoostValue, ReturnValue };
    public static readonly IReadOnlyList<int> AllValues = NumberValues.Concat(SpecialValues).ToArray();

    static readonly Dictionary<int, Color> baseColors = new()
    {
        [1] = Palette.Hex("#9FB3C8"),
        [2] = Palette.Hex("#3E9BE0"),
        [4] = Palette.Hex("#22C1B0"),
        [8] = Palette.Hex("#4FBF4A"),
        [16] = Palette.Hex("#A6D13A"),
        [32] = Palette.Hex("#F4E04D"),
        [64] = Palette.Hex("#F59A3A"),
        [128] = Palette.Hex("#EC5646"),
        [256] = Palette.Hex("#E23E82"),
        [512] = Palette.Hex("#B84ECF"),
        [1024] = Palette.Hex("#6F5BE3"),
        [2048] = Palette.Hex("#D4A21E"),
        [SplitValue] = Palette.Hex("#3B2F5C"),
        [BoostValue] = Palette.Hex("#4A2A1C"),
        [ReturnValue] = Palette.Hex("#1D4843"),
    };

    static readonly Dictionary<int, Color> symbolColors = new()
    {
        [SplitValue] = Palette.Hex("#9B59D6"),
        [BoostValue] = Palette.Hex("#F39C12"),
        [ReturnValue] = Palette.Hex("#17B897"),
    };

    static readonly Color badge = Palette.Hex("#FBF8F1");
    static readonly Color ink = Palette.Hex("#1C1B24");

    static readonly object gate = new();
    static readonly Dictionary<int, Texture> textures = new();
    static readonly Dictionary<int, Sprite> icons = new();

    public static bool IsKnown(int value) => baseColors.ContainsKey(value);

    /// <summary>The ball's main colour.</summary>
    public static Color BaseColor(int value) => baseColors.TryGetValue(value, out var c) ? c : throw Unknown(value);

    /// <summary>The colour of the number (or symbol) on the ball.</summary>
    public static Color TextColor(int value) =>
        symbolColors.TryGetValue(value, out var s) ? s : Color.Lerp(BaseColor(value), ink, 0.72f);

    /// <summary>The ball's texture, made on first use and shared afterwards.</summary>
    public static Texture Texture(int value)
    {
        lock (gate)
        {
            if (!textures.TryGetValue(value, out var t)) textures[value] = t = MakeTexture(value);
            return t;
        }
    }

    /// <summary>A flat picture of the ball for the user interface (<see cref="IconSize"/> square).</summary>
    public static Sprite Icon(int value)
    {
        lock (gate)
        {
            if (!icons.TryGetValue(value, out var s)) icons[value] = s = new Sprite(MakeIcon(value));
            return s;
        }
    }

    /// <summary>A lit material with the ball's texture, named "Ball_" + value.</summary>
    public static Material CreateMaterial(int value) => new()
    {
        Name = Name(value),
        Texture = Texture(value),
        Color = Color.White,
        Lit = true,
        Specular = value == 2048 ? 0.8f : 0.45f,
    };

    public static string Name(int value) => "Ball_" + value.ToString(CultureInfo.InvariantCulture);

    static ArgumentOutOfRangeException Unknown(int value) =>
        new(nameof(value), value, "no ball look for this value");

    static Texture MakeTexture(int value)
    {
        var baseColor = BaseColor(value);
        var c = new PixelCanvas(TextureWidth, TextureHeight);
        c.Clear(baseColor);
        if (value == 2048)
        {
            // A soft sheen band so the gold reads as metal under a single light.
            c.Fill(_ => -1f, p =>
            {
                float v = p.Y / TextureHeight;
                float glow = MathF.Exp(-MathF.Pow((v - 0.3f) / 0.12f, 2f));
                return Palette.Hex("#FFE9A0").WithAlpha(0.45f * glow);
            });
        }
        foreach (float u in new[] { FrontU, BackU })
            DrawMark(c, value, new Vector2(u * TextureWidth, TextureHeight * 0.5f), 1f, onBadge: true);
        // Smaller copies on both poles, for a camera that looks down on the board or a ball that rolls over.
        DrawMark(new PolarCap(c, north: true), value, PolarCap.Centre, PoleScale, onBadge: true);
        DrawMark(new PolarCap(c, north: false), value, PolarCap.Centre, PoleScale, onBadge: true);
        return c.ToTexture(Name(value));
    }

    static Texture MakeIcon(int value)
    {
        var baseColor = BaseColor(value);
        var c = new PixelCanvas(IconSize, IconSize);
        var centre = new Vector2(IconSize / 2f);
        float r = IconSize * 0.47f;
        var light = centre + new Vector2(-0.35f, -0.4f) * r;
        c.Fill(Shapes.Circle(centre + new Vector2(0, 2.5f), r), new Color(0, 0, 0, 0.25f));
        c.Fill(Shapes.Circle(centre, r), p =>
        {
            float t = Math.Clamp(Vector2.Distance(p, light) / (1.6f * r), 0f, 1f);
            return Color.Lerp(Palette.Lighter(baseColor, 0.35f), Palette.Darker(baseColor, 0.7f), t);
        });
        c.Fill(Shapes.Ellipse(light + new Vector2(4, 2), r * 0.28f, r * 0.18f), new Color(1, 1, 1, 0.35f));
        DrawMark(c, value, centre, IconSize / 128f * 1.2f, onBadge: false);
        return c.ToTexture(Name(value) + "_Icon");
    }

    /// <summary>The number or symbol at a centre. On a badge: dark ink on a light stadium; else light
    /// ink with a dark outline straight on the ball colour.</summary>
    static void DrawMark(ICanvas c, int value, Vector2 centre, float scale, bool onBadge)
    {
        if (value <= 0)
        {
            float br = 40f * scale;
            if (onBadge)
            {
                c.Fill(Shapes.Circle(centre, br + 3f * scale), Palette.Lighter(BaseColor(value), 0.25f));
                c.Fill(Shapes.Circle(centre, br), badge);
            }
            else c.Fill(Shapes.Circle(centre, br * 0.95f), badge);
            Symbols.DrawSpecial(c, value, centre, scale * (onBadge ? 0.9f : 0.72f), TextColor(value));
            return;
        }
        string text = value.ToString(CultureInfo.InvariantCulture);
        var (h, squeeze) = text.Length switch
        {
            1 => (58f, 1f),
            2 => (54f, 0.92f),
            3 => (44f, 0.8f),
            _ => (36f, 0.72f),
        };
        h *= scale;
        float stroke = 0.16f * h;
        float w = StrokeFont.MeasureWidth(text, h, squeeze);
        if (onBadge)
        {
            float pad = 11f * scale;
            float halfH = h / 2f + pad;
            float halfW = MathF.Max(w / 2f + pad, halfH);
            float ring = 3f * scale;
            c.Fill(Shapes.RoundRect(centre, new Vector2(halfW + ring, halfH + ring), halfH + ring), Palette.Lighter(BaseColor(value), 0.3f));
            c.Fill(Shapes.RoundRect(centre, new Vector2(halfW, halfH), halfH), badge);
            StrokeFont.Draw(c, text, centre, h, stroke, TextColor(value), squeeze);
        }
        else
        {
            if (w > IconSize * 0.8f) { float k = IconSize * 0.8f / w; h *= k; stroke *= k; }
            StrokeFont.Draw(c, text, centre, h, stroke + 7f * scale, Palette.Darker(BaseColor(value), 0.35f), squeeze);
            StrokeFont.Draw(c, text, centre, h, stroke, Color.White, squeeze);
        }
    }

    /// <summary>Draws on a polar cap of the ball texture as on a flat 128-pixel design square whose centre
    /// is the pole: the design distance from the centre is the angle from the pole (128 design pixels
    /// per half turn, as on the equator), the front meridian points to the design square's bottom.</summary>
    sealed class PolarCap(PixelCanvas target, bool north) : ICanvas
    {
        public static readonly Vector2 Centre = new(64, 64);
        const float CapRows = TextureHeight * 0.25f;

        public void Fill(Shape shape, Func<Vector2, Color> paint, Vector4? bounds = null)
        {
            var rows = north ? new Vector4(0, 0, TextureWidth, CapRows) : new Vector4(0, TextureHeight - CapRows, TextureWidth, TextureHeight);
            // One texel of v is one design pixel, so distances keep their scale (u is only squeezed, which
            // makes the estimate smaller, never larger).
            target.Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => shape(ToDesign(p)), p => paint(ToDesign(p)), rows);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Vector2 ToDesign(Vector2 p)
        {
            float u = p.X / TextureWidth, v = p.Y / TextureHeight;
            float r = (north ? v : 1f - v) * 128f;
            float phi = (u - FrontU) * MathF.PI * 2f;
            float side = north ? 1f : -1f;
            return Centre + new Vector2(side * r * MathF.Sin(phi), r * MathF.Cos(phi));
        }
    }
}
