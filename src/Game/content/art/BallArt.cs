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
/// covers half of the ball. The number (or the special's symbol) is drawn four times, each as a flat
/// picture seen straight on from outside the ball: facing the front (u = 0.25, v = 0.5), the back
/// (u = 0.75), the top pole and the bottom pole, each turned to read upright from the board's camera
/// (see <see cref="MarkViews"/>). Each copy is sized so that it stays within
/// <see cref="MarkReachDegrees"/> of its centre, inside the half of the ball a camera looking at that
/// side or pole sees, so no number wraps out of view. The digits are cut from DejaVu Sans Bold's
/// outlines (the stroke font stands in without it). The renderer's sphere mesh must map its texture
/// this way.</summary>
public static class BallArt
{
    public const int TextureWidth = 256;
    public const int TextureHeight = 128;
    public const int IconSize = 128;
    public const float FrontU = 0.25f;
    public const float BackU = 0.75f;
    /// <summary>No part of a mark (badge included) lies farther than this from its copy's centre.</summary>
    public const float MarkReachDegrees = 56f;
    /// <summary>The digits lie within this of their copy's centre.</summary>
    public const float InkReachDegrees = 44f;

    // Each copy seen straight on, never mirrored. The player's camera looks down the board toward -z,
    // so the copy on top reads upright with its bottom toward +z, and each other copy is upright when a
    // roll about x (toward or away from the camera) brings it to the top: the back one (+z) at once as
    // it faces the camera, the front one (-z) drawn the other way up, the bottom one like the top.
    static readonly (Vector3 centre, Vector3 right, Vector3 down)[] MarkViews =
    {
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY),
        (Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitZ),
    };
    /// <summary>Where the four copies face, in the ball's own space (x right, y up, z away from the front).</summary>
    public static readonly IReadOnlyList<Vector3> MarkCentres = Array.ConvertAll(MarkViews, v => v.centre);

    /// <summary>The direction from the ball's centre through the middle of a texel.</summary>
    public static Vector3 TexelDirection(float x, float y)
    {
        float phi = (x / TextureWidth - FrontU) * MathF.PI * 2f, theta = y / TextureHeight * MathF.PI;
        return new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Cos(phi));
    }

    // A special stone's effect; every special lies at or below the split, every number above it.
    public const int SplitValue = 0;
    public const int BoostValue = -1;
    public const int ReturnValue = -10;

    public static readonly IReadOnlyList<int> NumberValues = Enumerable.Range(0, 12).Select(i => 1 << i).ToArray();
    public static readonly IReadOnlyList<int> SpecialValues = new[] { SplitValue, BoostValue, ReturnValue };
    public static readonly IReadOnlyList<int> AllValues = NumberValues.Concat(SpecialValues).ToArray();

    // Every two colours lie at least 30 apart in CIELAB (the 1976 distance, sRGB under D65), so a ball
    // whose number is hidden is still told by its colour.
    static readonly Dictionary<int, Color> baseColors = new()
    {
        [1] = Palette.Hex("#9FB3C8"),
        [2] = Palette.Hex("#3E9BE0"),
        [4] = Palette.Hex("#22C1B0"),
        [8] = Palette.Hex("#45B34C"),
        [16] = Palette.Hex("#AEE23C"),
        [32] = Palette.Hex("#FFE936"),
        [64] = Palette.Hex("#FB9443"),
        [128] = Palette.Hex("#EC5646"),
        [256] = Palette.Hex("#E23E82"),
        [512] = Palette.Hex("#C24ACF"),
        [1024] = Palette.Hex("#5F55D6"),
        [2048] = Palette.Hex("#C9A11E"),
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
        foreach (var (centre, right, down) in MarkViews)
            DrawSideMark(new Decal(c, centre, right, down), value);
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
        DrawIconMark(c, value, centre, IconSize / 128f * 1.2f);
        return c.ToTexture(Name(value) + "_Icon");
    }

    /// <summary>One copy of the mark on a decal: design units are <see cref="Decal.Radius"/> to the ball's
    /// radius, centred on <see cref="Decal.Centre"/>.</summary>
    static void DrawSideMark(Decal d, int value)
    {
        const float R = Decal.Radius;
        var centre = Decal.Centre;
        if (value <= SplitValue)
        {
            float br = 0.5f * R;
            d.Fill(Shapes.Circle(centre, br + 0.06f * R), Palette.Lighter(BaseColor(value), 0.25f));
            d.Fill(Shapes.Circle(centre, br), badge);
            Symbols.DrawSpecial(d, value, centre, br / 40f * 0.9f, TextColor(value));
            return;
        }
        string text = value.ToString(CultureInfo.InvariantCulture);
        // Cap height and the widest the digits may run, in ball radii.
        float h = (text.Length switch { 1 => 0.62f, 2 => 0.56f, 3 => 0.5f, _ => 0.44f }) * R;
        float maxW = 1.18f * R;
        var digits = NumberShape.Create(text, centre, h, maxW);
        float pad = 0.14f * R, ring = 0.05f * R;
        float halfH = digits.Height / 2f + pad;
        float halfW = MathF.Max(digits.Width / 2f + pad, halfH);
        d.Fill(Shapes.RoundRect(centre, new Vector2(halfW + ring, halfH + ring), halfH + ring), Palette.Lighter(BaseColor(value), 0.3f));
        d.Fill(Shapes.RoundRect(centre, new Vector2(halfW, halfH), halfH), badge);
        digits.Draw(d, TextColor(value));
    }

    /// <summary>The icon's number at a centre, light ink with a dark outline straight on the ball colour,
    /// or its symbol on a light disc.</summary>
    static void DrawIconMark(ICanvas c, int value, Vector2 centre, float scale)
    {
        if (value <= SplitValue)
        {
            float br = 40f * scale;
            c.Fill(Shapes.Circle(centre, br * 0.95f), badge);
            Symbols.DrawSpecial(c, value, centre, scale * 0.72f, TextColor(value));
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
        if (w > IconSize * 0.8f) { float k = IconSize * 0.8f / w; h *= k; stroke *= k; }
        StrokeFont.Draw(c, text, centre, h, stroke + 7f * scale, Palette.Darker(BaseColor(value), 0.35f), squeeze);
        StrokeFont.Draw(c, text, centre, h, stroke, Color.White, squeeze);
    }

    /// <summary>Draws on the ball texture as on a flat design square held against the ball and seen
    /// straight on from outside: a texel shows the design point under it (the texel's direction across
    /// the view's right and down axes, <see cref="Radius"/> design pixels to the ball's radius). Texels
    /// on the far half, and beyond <see cref="MarkReachDegrees"/> from the centre, take nothing.</summary>
    sealed class Decal(PixelCanvas target, Vector3 centre, Vector3 right, Vector3 down) : ICanvas
    {
        public static readonly Vector2 Centre = new(64, 64);
        /// <summary>One design pixel is about one texel at the copy's centre.</summary>
        public const float Radius = TextureHeight / MathF.PI;
        static readonly float reach = MathF.Cos(MarkReachDegrees * Maths.Deg2Rad);

        public void Fill(Shape shape, Func<Vector2, Color> paint, Vector4? bounds = null)
        {
            // Texels looked at: those within the reach of the centre.
            float span = MarkReachDegrees / 180f * TextureHeight + 2f;
            Vector4 texels;
            if (MathF.Abs(centre.Y) > 0.5f)
                texels = centre.Y > 0 ? new Vector4(0, 0, TextureWidth, span) : new Vector4(0, TextureHeight - span, TextureWidth, TextureHeight);
            else
            {
                float cu = (centre.Z < 0 ? FrontU : BackU) * TextureWidth;
                texels = new Vector4(cu - span, TextureHeight / 2f - span, cu + span, TextureHeight / 2f + span);
            }
            // Design distances are never longer than the texel distances they stand for (the view only
            // shrinks the sphere), so the canvas's edge smoothing and tile skipping stay sound.
            target.Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
            {
                var dir = TexelDirection(p.X, p.Y);
                return Vector3.Dot(dir, centre) < reach ? 1e4f : shape(ToDesign(dir));
            }, p => paint(ToDesign(TexelDirection(p.X, p.Y))), texels);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Vector2 ToDesign(Vector3 dir) => Centre + new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, down)) * Radius;
    }

    /// <summary>A number as one filled shape: DejaVu Sans Bold's digit outlines (even-odd), scaled to a
    /// cap height and squeezed to a width; the stroke font when the font is missing.</summary>
    sealed class NumberShape
    {
        public float Width, Height;
        Shape? shape;
        Vector4 box;
        string text = "";
        Vector2 centre;

        public static NumberShape Create(string text, Vector2 centre, float capHeight, float maxWidth)
        {
            var font = OutlineGlyphs.Font();
            var outlines = font == null ? null : text.Select(ch => font.Get(ch, 6)).ToList();
            if (outlines == null || outlines.Any(o => o == null))
            {
                float squeeze = MathF.Min(1f, maxWidth / MathF.Max(1f, StrokeFont.MeasureWidth(text, capHeight)));
                return new NumberShape { text = text, centre = centre, Height = capHeight, Width = StrokeFont.MeasureWidth(text, capHeight, squeeze) };
            }
            var cap = font!.Get('0', 6)!.Contours.SelectMany(c => c).Max(p => p.Y);
            float k = capHeight / cap;
            float advance = outlines.Sum(o => o!.Advance) * k;
            float sx = MathF.Min(1f, maxWidth / advance);
            // Segments in design pixels, y down, centred.
            var segs = new List<(Vector2 a, Vector2 b)>();
            float pen = -advance * sx / 2;
            foreach (var o in outlines)
            {
                foreach (var contour in o!.Contours)
                    for (int i = 0; i < contour.Length; i++)
                    {
                        Vector2 P(Vector2 q) => centre + new Vector2(pen + q.X * k * sx, capHeight / 2 - q.Y * k);
                        segs.Add((P(contour[i]), P(contour[(i + 1) % contour.Length])));
                    }
                pen += o.Advance * k * sx;
            }
            var all = segs.SelectMany(s => new[] { s.a, s.b }).ToArray();
            var box = new Vector4(all.Min(p => p.X), all.Min(p => p.Y), all.Max(p => p.X), all.Max(p => p.Y));
            var arr = segs.ToArray();
            Shape shape = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
            {
                // Far from the digits, the distance to their box is a safe underestimate.
                float ox = MathF.Max(MathF.Max(box.X - p.X, p.X - box.Z), 0f), oy = MathF.Max(MathF.Max(box.Y - p.Y, p.Y - box.W), 0f);
                if (ox > 2f || oy > 2f) return MathF.Sqrt(ox * ox + oy * oy);
                float d2 = float.MaxValue;
                bool inside = false;
                foreach (var (a, b) in arr)
                {
                    d2 = MathF.Min(d2, Shapes.SegmentDistanceSquared(p, a, b));
                    if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
                }
                float d = MathF.Sqrt(d2);
                return inside ? -d : d;
            };
            return new NumberShape { shape = shape, box = box, Width = box.Z - box.X, Height = box.W - box.Y, text = text, centre = centre };
        }

        public void Draw(ICanvas c, Color colour)
        {
            if (shape != null) c.Fill(shape, colour, box);
            else
            {
                float squeeze = Width / MathF.Max(1f, StrokeFont.MeasureWidth(text, Height));
                StrokeFont.Draw(c, text, centre, Height, 0.16f * Height, colour, squeeze);
            }
        }
    }
}
