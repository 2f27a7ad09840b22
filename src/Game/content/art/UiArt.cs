/*
 * Paints the interface's sprites with vector shapes on small canvases. The public makers pass a
 * key and a drawing function to Cached, which runs the function on the first request and returns
 * the same sprite from then on. Icons take one more step: IconLayers lists coloured shapes from
 * back to front, and Icon paints a shared shadow and then the layers. Coordinates are pixels with
 * y down, and angles are degrees with 0 to the right and 90 down.
 */
using System.Numerics;
using Tolva.Engine;
using static Tolva.Game.Content.Shapes;

namespace Tolva.Game.Content;

public enum UiColor { Green, Blue, Orange, Red, Purple, Yellow, Grey, White }

/// <summary>Interface icons. Most are white with a soft shadow, so an image's colour tints them;
/// the coin, the stars and the lit hint bulb carry their own colours.</summary>
public enum UiIcon
{
    Coin, SoundOn, SoundOff, MusicOn, MusicOff, Home, Restart, Play, Pause, Back, Next, Hint, HintOff,
    Share, Leaderboard, Settings, Lock, Star, StarEmpty, Globe, Done, Close, Plus, WatchAd0, CoinContinue,
    Arcade, Help, Stick, Online, CloudUp, CloudDown, Info, Tutorial,
}

/// <summary>Generated interface sprites: 9-sliced buttons and panels (their <see cref="Sprite.Border"/>
/// set for sliced drawing), round buttons, bars, slider parts and icons. Made on first use, then shared.</summary>
public static class UiArt
{
    /// <summary>
    /// The icon shapes use literal coordinates for a 128-pixel box, so changing this size alone
    /// would leave them off centre.
    /// </summary>
    public const int IconSize = 128;
    public const int ButtonSize = 96;
    /// <summary>
    /// Must reach past the rounded corners, or slicing would stretch them: the button face starts 3
    /// pixels in and its radius is 24, so the curve ends at 27.
    /// </summary>
    public const float ButtonBorder = 34;
    public const int PanelSize = 128;
    /// <summary>
    /// The panel's corners end at 4 + 30 = 34 pixels, inside this border.
    /// </summary>
    public const float PanelBorder = 40;

    /// <summary>
    /// Guards the cache, so that two threads asking for the same sprite get one object.
    /// </summary>
    static readonly object gate = new();
    static readonly Dictionary<string, Sprite> cache = new();

    public static Color Tint(UiColor c) => c switch
    {
        UiColor.Green => Palette.Hex("#43B864"),
        UiColor.Blue => Palette.Hex("#3D8FE0"),
        UiColor.Orange => Palette.Hex("#F08A24"),
        UiColor.Red => Palette.Hex("#E5534B"),
        UiColor.Purple => Palette.Hex("#8E5BD8"),
        UiColor.Yellow => Palette.Hex("#F5C431"),
        UiColor.Grey => Palette.Hex("#8C96A6"),
        _ => Palette.Hex("#F7F5F0"),
    };

    /// <summary>
    /// Returns the sprite stored under the key, making it if absent. The key must name everything
    /// that changes the picture, such as the colour, or two variants would share one sprite. The
    /// lock is held while the sprite is drawn, so other requests wait. If drawing throws, nothing
    /// is stored and the next request tries again.
    /// </summary>
    static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var s)) cache[key] = s = make();
            return s;
        }
    }

    static Vector4 Even(float b) => new(b, b, b, b);

    /// <summary>A raised rounded-rectangle button face, 9-sliced.</summary>
    public static Sprite Button(UiColor colour) => Cached("Button_" + colour, () =>
    {
        var baseColor = Tint(colour);
        var c = new PixelCanvas(ButtonSize, ButtonSize);
        // The face sits 2 pixels above the middle and spans y = 4 to 88; the darker copy 5 pixels
        // lower ends at 93, so the lip still fits within 96.
        var centre = new Vector2(ButtonSize / 2f, ButtonSize / 2f - 2f);
        var half = new Vector2(ButtonSize / 2f - 3f, ButtonSize / 2f - 6f);
        const float radius = 24f;
        c.Fill(RoundRect(centre + new Vector2(0, 5f), half, radius), Palette.Darker(baseColor, 0.68f));
        Raised(c, RoundRect(centre, half, radius), baseColor, centre.Y - half.Y, centre.Y + half.Y);
        // Cutting away the same shape moved 3 pixels down leaves a thin sliver along the top edge,
        // which reads as a highlight.
        c.Fill(Subtract(RoundRect(centre, half - new Vector2(3f), radius - 3f), RoundRect(centre + new Vector2(0, 3f), half - new Vector2(3f), radius - 3f)),
            new Color(1, 1, 1, 0.35f));
        return new Sprite(c.ToTexture("Button_" + colour)) { Border = Even(ButtonBorder) };
    });

    /// <summary>A raised round button face.</summary>
    public static Sprite RoundButton(UiColor colour) => Cached("RoundButton_" + colour, () =>
    {
        var baseColor = Tint(colour);
        var c = new PixelCanvas(IconSize, IconSize);
        // Raised 3 pixels above the middle to make room for the lip: the face ends at 61 + 57 =
        // 118 and the lip at 123.
        var centre = new Vector2(64, 61);
        const float r = 57f;
        c.Fill(Circle(centre + new Vector2(0, 5f), r), Palette.Darker(baseColor, 0.68f));
        Raised(c, Circle(centre, r), baseColor, centre.Y - r, centre.Y + r);
        c.Fill(Subtract(Circle(centre, r - 3f), Circle(centre + new Vector2(0, 3f), r - 3f)), new Color(1, 1, 1, 0.35f));
        return new Sprite(c.ToTexture("RoundButton_" + colour));
    });

    /// <summary>
    /// Fills a body with a vertical gradient, lighter at top and darker at bottom. The caller
    /// passes the body's own limits, since a shape is not asked for its extent here.
    /// </summary>
    static void Raised(PixelCanvas c, Shape body, Color baseColor, float top, float bottom) =>
        c.Fill(body, p =>
        {
            // The divisor is held to at least 1, so a body of no height cannot cause a division by
            // zero.
            float t = Math.Clamp((p.Y - top) / MathF.Max(1f, bottom - top), 0f, 1f);
            return Color.Lerp(Palette.Lighter(baseColor, 0.22f), Palette.Darker(baseColor, 0.92f), t);
        });

    /// <summary>A light dialog panel with a thin rim, 9-sliced.</summary>
    public static Sprite Panel() => Cached("Panel", () =>
    {
        var c = new PixelCanvas(PanelSize, PanelSize);
        var centre = new Vector2(PanelSize / 2f);
        var half = new Vector2(PanelSize / 2f - 4f);
        c.Fill(RoundRect(centre + new Vector2(0, 3f), half, 30f), new Color(0, 0, 0, 0.22f));
        c.Fill(RoundRect(centre, half, 30f), Palette.Hex("#D9CFC0"));
        // Inset and radius both shrink by 3, which keeps the rim equally wide round the corners.
        c.Fill(RoundRect(centre, half - new Vector2(3f), 27f), Palette.Hex("#FFFDF8"));
        return new Sprite(c.ToTexture("Panel")) { Border = Even(PanelBorder) };
    });

    /// <summary>A dark see-through panel for overlays, 9-sliced.</summary>
    public static Sprite PanelDark() => Cached("PanelDark", () =>
    {
        var c = new PixelCanvas(PanelSize, PanelSize);
        var centre = new Vector2(PanelSize / 2f);
        c.Fill(RoundRect(centre, new Vector2(PanelSize / 2f - 2f), 30f), new Color(0.08f, 0.1f, 0.16f, 0.82f));
        // The difference of two shapes 2 pixels apart draws only the rim, so the see-through
        // middle is not brightened.
        c.Fill(Subtract(RoundRect(centre, new Vector2(PanelSize / 2f - 2f), 30f), RoundRect(centre, new Vector2(PanelSize / 2f - 4f), 28f)),
            new Color(1, 1, 1, 0.18f));
        return new Sprite(c.ToTexture("PanelDark")) { Border = Even(PanelBorder) };
    });

    /// <summary>The groove of a progress bar (64 × 32, stadium ends), 9-sliced.</summary>
    public static Sprite BarBackground() => Cached("BarBack", () =>
    {
        var c = new PixelCanvas(64, 32);
        // The radius equals half the height, which makes the ends half circles. They finish at x =
        // 1 + 15 = 16, where the side border lies.
        c.Fill(RoundRect(new Vector2(32, 16), new Vector2(31, 15), 15), new Color(0.05f, 0.07f, 0.12f, 0.55f));
        // The same shape moved 2 pixels down is cut away, leaving a dark sliver under the top edge
        // that makes the groove look sunken.
        c.Fill(Subtract(RoundRect(new Vector2(32, 16), new Vector2(31, 15), 15), RoundRect(new Vector2(32, 18), new Vector2(31, 15), 15)),
            new Color(0, 0, 0, 0.35f));
        return new Sprite(c.ToTexture("BarBack")) { Border = new Vector4(16, 15, 16, 15) };
    });

    /// <summary>The fill of a progress bar (64 × 32), for filled or sliced images.</summary>
    public static Sprite BarFill(UiColor colour) => Cached("BarFill_" + colour, () =>
    {
        var baseColor = Tint(colour);
        var c = new PixelCanvas(64, 32);
        var body = RoundRect(new Vector2(32, 16), new Vector2(29, 12), 12);
        // The body reaches 12 pixels either side of y = 16, hence the limits 4 and 28; change them
        // together with its half height.
        Raised(c, body, baseColor, 4, 28);
        c.Fill(RoundRect(new Vector2(32, 10), new Vector2(24, 3), 3), new Color(1, 1, 1, 0.35f));
        return new Sprite(c.ToTexture("BarFill_" + colour)) { Border = new Vector4(16, 15, 16, 15) };
    });

    public static Sprite SliderTrack() => Cached("SliderTrack", () =>
    {
        var c = new PixelCanvas(64, 24);
        c.Fill(RoundRect(new Vector2(32, 12), new Vector2(31, 9), 9), new Color(0.05f, 0.07f, 0.12f, 0.6f));
        c.Fill(RoundRect(new Vector2(32, 12), new Vector2(28, 6), 6), new Color(1, 1, 1, 0.25f));
        return new Sprite(c.ToTexture("SliderTrack")) { Border = new Vector4(12, 11, 12, 11) };
    });

    public static Sprite SliderHandle() => Cached("SliderHandle", () =>
    {
        var c = new PixelCanvas(64, 64);
        // Set 2 pixels high, so the shadow, 3 pixels lower, ends at y = 60 within the 64-pixel
        // canvas.
        var centre = new Vector2(32, 30);
        c.Fill(Circle(centre + new Vector2(0, 3), 27), new Color(0, 0, 0, 0.3f));
        c.Fill(Circle(centre, 27), Palette.Hex("#FFFFFF"));
        c.Fill(Ring(centre, 20, 6), Tint(UiColor.Orange));
        c.Fill(Circle(centre, 8), Tint(UiColor.Orange));
        return new Sprite(c.ToTexture("SliderHandle"));
    });

    /// <summary>A drifting cloud (256 × 128): white puffs on a flat base, shaded blue-grey underneath.</summary>
    public static Sprite Cloud() => Cached("Cloud", () =>
    {
        var c = new PixelCanvas(256, 128);
        // The puffs are merged before filling, so one gradient runs over the whole cloud and no
        // circle edges show inside it.
        var body = Union(
            RoundRect(V(128, 94), V(104, 22), 22),
            Circle(V(70, 80), 34), Circle(V(118, 58), 46), Circle(V(170, 66), 38), Circle(V(206, 86), 24));
        c.Fill(Offset(body, V(0, 4)), new Color(0.2f, 0.3f, 0.45f, 0.18f));
        c.Fill(body, p =>
        {
            // Runs from y = 40 to the flat base at 94 + 22 = 116. Squaring t keeps the upper part
            // white: halfway down, only a quarter of the shade is mixed in.
            float t = Math.Clamp((p.Y - 40f) / 76f, 0f, 1f);
            return Color.Lerp(Palette.Hex("#FFFFFF"), Palette.Hex("#D6E2EF"), t * t);
        });
        c.Fill(Intersect(body, Circle(V(108, 48), 26)), new Color(1, 1, 1, 0.7f));
        return new Sprite(c.ToTexture("Cloud"));
    });

    /// <summary>Where the pointing fingertip of <see cref="Finger"/> lies, as a pivot (0 … 1, y up).</summary>
    public static readonly Vector2 FingerTip = new(52f / 128f, 1f - 8f / 128f);

    /// <summary>A hand pointer (128 × 128): the index finger points up, the other fingers folded, with
    /// a dark outline so it reads on a light board as well as a dark one.</summary>
    public static Sprite Finger() => Cached("Finger", () =>
    {
        var c = new PixelCanvas(IconSize, IconSize);
        // The index finger's end is at (52, 20 − 12) = (52, 8), the point FingerTip gives as a
        // pivot. Move both together, or the hand will point beside its target.
        var hand = Union(
            Segment(V(52, 20), V(52, 70), 12),                       // index finger
            RoundRect(V(68, 92), V(28, 26), 14),                     // palm
            Segment(V(72, 64), V(72, 76), 11), Segment(V(88, 68), V(88, 80), 10), Segment(V(100, 74), V(100, 86), 8.5f),
            Segment(V(44, 90), V(30, 72), 9));                       // thumb
        // Grown by 5 and lowered by 4, the palm's shadow ends at 118 + 5 + 4 = 127, just inside
        // the canvas.
        c.Fill(Offset(Grow(hand, 5f), V(0, 4)), new Color(0, 0, 0, 0.3f));
        c.Fill(Grow(hand, 4f), Palette.Hex("#2A2F3A"));
        c.Fill(hand, p =>
        {
            float t = Math.Clamp((p.Y - 10f) / 110f, 0f, 1f);
            return Color.Lerp(Palette.Hex("#FFFFFF"), Palette.Hex("#E4E8EF"), t);
        });
        c.Fill(Segment(V(46, 26), V(46, 50), 2.5f), new Color(1, 1, 1, 0.9f));
        return new Sprite(c.ToTexture("Finger"));
    });

    /// <summary>The house advert's full-screen backdrop (128 × 256, stretched): deep blue, lighter behind
    /// the middle of the card, darker at the foot.</summary>
    public static Sprite AdBackdrop() => Cached("AdBackdrop", () =>
    {
        var c = new PixelCanvas(128, 256);
        c.Fill(Rect(0, 0, 128, 256), p =>
        {
            float t = Math.Clamp(p.Y / 256f, 0f, 1f);
            var baseColor = Color.Lerp(Palette.Hex("#2C4A8C"), Palette.Hex("#0E1630"), t);
            // Falls from 1 at the glow's centre to 0 at 90 pixels. At 45 pixels it is 0.5, and
            // after squaring the blend below is 0.25 × 0.6 = 0.15.
            float glow = MathF.Max(0f, 1f - Vector2.Distance(p, V(64, 92)) / 90f);
            return Color.Lerp(baseColor, Palette.Hex("#4F7BD1"), glow * glow * 0.6f);
        });
        return new Sprite(c.ToTexture("AdBackdrop"));
    });

    /// <summary>A full-screen veil (white, so the image's colour sets its tint and darkness), stretched:
    /// clear down to <paramref name="clearTo"/> of the height from the top, full from <paramref name="fullFrom"/>,
    /// with a smooth ramp between so no edge shows across the board.</summary>
    public static Sprite TopClearVeil(float clearTo, float fullFrom) => Cached($"TopClearVeil_{clearTo:F3}_{fullFrom:F3}", () =>
    {
        // The picture varies only with height, so 4 columns are enough. The cache key rounds both
        // limits to three decimals: 0.3001 and 0.3004 share the sprite made first.
        const int w = 4, h = 512;
        var c = new PixelCanvas(w, h);
        c.Fill(Rect(0, 0, w, h), p =>
        {
            // The lower bound on the divisor covers equal limits, which then give an almost hard
            // edge instead of a division by zero.
            float t = Math.Clamp((p.Y / h - clearTo) / MathF.Max(fullFrom - clearTo, 1e-4f), 0f, 1f);
            // This curve is level at both ends. With limits 0.25 and 0.75, half the height gives t
            // = 0.5 and an alpha of 0.5, while t = 0.25 gives about 0.16.
            return new Color(1, 1, 1, t * t * (3f - 2f * t));
        });
        return new Sprite(c.ToTexture("TopClearVeil"));
    });

    /// <summary>A plain white square for flat rectangles and tinted fills.</summary>
    public static Sprite White() => Cached("White", () =>
    {
        var c = new PixelCanvas(8, 8);
        c.Clear(Color.White);
        return new Sprite(c.ToTexture("White")) { Border = Even(2) };
    });

    public static Sprite Icon(UiIcon icon) => Cached("Icon_" + icon, () =>
    {
        var c = new PixelCanvas(IconSize, IconSize);
        var layers = IconLayers(icon);
        // One shadow for the union of the layers; separate shadows would add up where layers
        // overlap and fall on the layers beneath.
        var shadow = Union(layers.Select(l => l.shape).ToArray());
        c.Fill(Offset(Grow(shadow, 1.5f), new Vector2(0, 3f)), new Color(0, 0, 0, 0.28f));
        // List order is paint order, so later layers cover earlier ones.
        foreach (var (shape, colour) in layers) c.Fill(shape, colour);
        return new Sprite(c.ToTexture("Icon_" + icon));
    });

    static readonly Color W = Color.White;
    static readonly Color Gold = Palette.Hex("#F7C744");
    static readonly Color GoldDark = Palette.Hex("#C98A16");
    static readonly Vector2 C = new(64, 64);
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Returns an icon's shapes with their colours, back to front. White layers take the image's
    /// tint fully, while coloured ones are mixed with it. A new icon needs a case here, as an icon
    /// without one gets no layers.
    /// </summary>
    static List<(Shape shape, Color colour)> IconLayers(UiIcon icon)
    {
        var l = new List<(Shape, Color)>();
        switch (icon)
        {
            case UiIcon.Coin:
                AddCoin(l, C, 42);
                break;
            case UiIcon.SoundOn:
                // The arcs sweep from −50 to 50 degrees, on the right-hand side, where the
                // speaker's shape leaves room.
                l.Add((Union(Speaker(), Arc(V(62, 64), 16, -50, 50, 4.5f), Arc(V(62, 64), 32, -50, 50, 4.5f)), W));
                break;
            case UiIcon.SoundOff:
                l.Add((Union(Speaker(), Segment(V(80, 50), V(104, 78), 5f), Segment(V(104, 50), V(80, 78), 5f)), W));
                break;
            case UiIcon.MusicOn:
                l.Add((Note(), W));
                break;
            case UiIcon.MusicOff:
                // A wide slash is cut out of the note before the narrow one is added. The half
                // widths 11 and 5 leave a 6-pixel gap on each side, without which white on white
                // would not show.
                l.Add((Union(Subtract(Note(), Segment(V(22, 22), V(106, 106), 11f)), Segment(V(24, 24), V(104, 104), 5f)), W));
                break;
            case UiIcon.Home:
                // The door reaches y = 108, past the wall's foot at 106, so the opening has no
                // sill.
                l.Add((Subtract(Union(Polygon(new[] { V(64, 18), V(112, 62), V(100, 62), V(100, 106), V(28, 106), V(28, 62), V(16, 62) })),
                    RoundRect(V(64, 92), V(11, 16), 3)), W));
                break;
            case UiIcon.Restart:
                // Angles above 360 carry the arc on past the right: from 130 to 400 it sweeps 270
                // degrees and its head sits at 40, lower right.
                l.Add((Symbols.CircularArrow(C, 32, 130, 400, 6.5f, 24), W));
                break;
            case UiIcon.Play:
                l.Add((Grow(Polygon(new[] { V(46, 34), V(94, 64), V(46, 94) }), 5f), W));
                break;
            case UiIcon.Pause:
                l.Add((Union(RoundRect(V(46, 64), V(11, 32), 5), RoundRect(V(82, 64), V(11, 32), 5)), W));
                break;
            case UiIcon.Back:
                // The head's back is at x = 24 + 30 = 54 and the shaft starts at 50, so the two
                // overlap without a seam. Next is the same drawing mirrored, x becoming 128 − x.
                l.Add((Union(Segment(V(50, 64), V(100, 64), 8f), Grow(Symbols.Arrowhead(V(24, 64), V(-1, 0), 30, 26), 2f)), W));
                break;
            case UiIcon.Next:
                l.Add((Union(Segment(V(28, 64), V(78, 64), 8f), Grow(Symbols.Arrowhead(V(104, 64), V(1, 0), 30, 26), 2f)), W));
                break;
            case UiIcon.Hint:
                // Five rays from left over the top to right, leaving the underside free for the
                // base. For −90 the direction is (0, −1) and the ray runs from y = 14 up to y = 4.
                foreach (float a in new[] { 180f, -135f, -90f, -45f, 0f })
                {
                    var d = new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f));
                    l.Add((Segment(V(64, 54) + d * 40, V(64, 54) + d * 50, 4f), Palette.Hex("#FFE27A")));
                }
                l.Add((Bulb(), Palette.Hex("#FFD23F")));
                l.Add((BulbBase(), W));
                l.Add((Arc(V(64, 52), 16, -160, -100, 3.5f), new Color(1, 1, 1, 0.8f)));
                break;
            case UiIcon.HintOff:
                // Bulb and base are white here, so the tint reaches them, while the badge has its
                // own green.
                l.Add((Bulb(), W));
                l.Add((BulbBase(), W));
                l.Add((Circle(V(96, 96), 20), Tint(UiColor.Green)));
                l.Add((Union(Segment(V(86, 96), V(106, 96), 4f), Segment(V(96, 86), V(96, 106), 4f)), W));
                break;
            case UiIcon.Share:
                l.Add((Union(Circle(V(88, 34), 14), Circle(V(40, 64), 14), Circle(V(88, 94), 14),
                    Segment(V(88, 34), V(40, 64), 5f), Segment(V(40, 64), V(88, 94), 5f)), W));
                break;
            case UiIcon.Leaderboard:
                l.Add((Union(RoundRect(V(34, 80), V(13, 24), 3), RoundRect(V(64, 66), V(13, 38), 3), RoundRect(V(94, 88), V(13, 16), 3)), W));
                break;
            case UiIcon.Settings:
            {
                // One tooth at the top is turned about the centre in steps of 45 degrees. It
                // reaches down to y = 36 and the disc starts at 32, so they join. The hole is cut
                // last, after the union.
                var teeth = Enumerable.Range(0, 8).Select(i => Rotate(RoundRect(V(64, 24), V(9, 12), 3), C, i * 45f)).ToList();
                teeth.Add(Circle(C, 32));
                l.Add((Subtract(Union(teeth.ToArray()), Circle(C, 13)), W));
                break;
            }
            case UiIcon.Lock:
                // The keyhole is cut from the body alone. The shackle goes up the left, over the
                // top from 180 to 360 degrees and down the right, ending at y = 58, below the
                // body's top edge at 53, so no gap shows.
                l.Add((Union(Subtract(RoundRect(V(64, 80), V(34, 27), 8), Union(Circle(V(64, 76), 7), RoundRect(V(64, 86), V(3.5f, 10), 2))),
                    Polyline(new[] { V(44, 58) }.Concat(ArcPoints(V(64, 46), 20, 20, 180, 360)).Concat(new[] { V(84, 58) }).ToArray(), 6f)), W));
                break;
            case UiIcon.Star:
                // The larger dark star goes first, so that only its rim shows round the gold one.
                l.Add((Grow(Star(C, 42, 19), 3f), GoldDark));
                l.Add((Star(C, 42, 19), Gold));
                l.Add((Star(C + V(0, -3), 22, 10), Palette.Hex("#FFE08A")));
                break;
            case UiIcon.StarEmpty:
                // A band from 3 pixels outside to 4 inside the star's edge. Its outer edge matches
                // the filled star's rim, so swapping the two icons causes no jump.
                l.Add((Subtract(Grow(Star(C, 42, 19), 3f), Grow(Star(C, 42, 19), -4f)), W));
                break;
            case UiIcon.Globe:
            {
                var disc = Circle(C, 38);
                // The lines run beyond the disc on purpose; the intersection trims them to its
                // round edge. The meridian is a large ellipse less a smaller one.
                l.Add((Union(Ring(C, 38, 6), Intersect(disc, Union(
                    Subtract(Ellipse(C, 17, 38), Ellipse(C, 12, 33)),
                    Segment(V(64, 24), V(64, 104), 2.5f), Segment(V(24, 64), V(104, 64), 2.5f),
                    Segment(V(20, 44), V(108, 44), 2.5f), Segment(V(20, 84), V(108, 84), 2.5f)))), W));
                break;
            }
            case UiIcon.Done:
                l.Add((Polyline(new[] { V(30, 66), V(54, 90), V(100, 40) }, 9f), W));
                break;
            case UiIcon.Close:
                l.Add((Union(Segment(V(36, 36), V(92, 92), 9f), Segment(V(92, 36), V(36, 92), 9f)), W));
                break;
            case UiIcon.Plus:
                l.Add((Union(Segment(V(64, 28), V(64, 100), 9f), Segment(V(28, 64), V(100, 64), 9f)), W));
                break;
            case UiIcon.WatchAd0:
                // The play mark is a hole, so whatever lies behind the icon shows through it.
                l.Add((Union(Subtract(RoundRect(V(64, 58), V(46, 34), 10), Grow(Polygon(new[] { V(54, 42), V(80, 58), V(54, 74) }), 2f)),
                    RoundRect(V(64, 104), V(20, 4), 4), Segment(V(64, 92), V(64, 100), 4f)), W));
                break;
            case UiIcon.CoinContinue:
                // The coin is smaller and 8 pixels left of centre to make room for the badge at
                // lower right.
                AddCoin(l, V(56, 64), 38);
                l.Add((Circle(V(96, 94), 22), Tint(UiColor.Green)));
                l.Add((Grow(Polygon(new[] { V(90, 84), V(106, 94), V(90, 104) }), 2f), W));
                break;
            case UiIcon.Arcade:
            {
                var pts = new List<Vector2>();
                // Traces a figure of eight lying on its side. At t = 0 the point is (110, 64), at
                // a quarter turn it crosses the centre, and at half a turn it is (18, 64). The
                // last step, i = 96, returns to the start and closes the loop.
                for (int i = 0; i <= 96; i++)
                {
                    float t = i / 96f * MathF.PI * 2f;
                    float k = 1f + MathF.Sin(t) * MathF.Sin(t);
                    pts.Add(C + new Vector2(46f * MathF.Cos(t) / k, 46f * MathF.Sin(t) * MathF.Cos(t) / k));
                }
                l.Add((Polyline(pts, 7f), W));
                break;
            }
            case UiIcon.Help:
                // The arc goes from the left over the top to 40 degrees, and the two added points
                // draw the hook back to the middle and down. The stem ends at 87.5 and the dot
                // starts at 92.5, so they stay apart.
                l.Add((Union(Polyline(ArcPoints(V(64, 46), 20, 20, 180, 400).Concat(new[] { V(64, 74), V(64, 80) }).ToArray(), 7.5f),
                    Circle(V(64, 100), 7.5f)), W));
                break;
            case UiIcon.Info:
                l.Add((Union(Ring(C, 40, 6), Circle(V(64, 40), 7.5f), RoundRect(V(64, 78), V(6, 20), 4)), W));
                break;
            case UiIcon.Tutorial:
                // The question mark with a "play" badge: it replays the lesson in a level.
                l.Add((Offset(Union(Polyline(ArcPoints(V(64, 46), 20, 20, 180, 400).Concat(new[] { V(64, 74), V(64, 80) }).ToArray(), 7.5f),
                    Circle(V(64, 100), 7.5f)), V(-16, -4)), W));
                // The mark above is moved 16 pixels left and 4 up to make room for this badge.
                l.Add((Circle(V(94, 92), 24), Tint(UiColor.Green)));
                l.Add((Grow(Polygon(new[] { V(86, 80), V(106, 92), V(86, 104) }), 2f), W));
                break;
            case UiIcon.Stick:
                // A thick stroke over the rear of a thin one suggests the taper. The points lie on
                // x + y = 128, as does the ball's centre below, so the stick aims straight at it.
                l.Add((Union(Segment(V(30, 98), V(92, 36), 4f), Segment(V(24, 104), V(60, 68), 7f)), W));
                l.Add((Circle(V(104, 24), 12), W));
                break;
            case UiIcon.Online:
                // Each figure is a head over a circle cut off at its own centre line, which leaves
                // half a disc for the shoulders.
                l.Add((Union(Circle(V(44, 46), 15), Intersect(Circle(V(44, 100), 30), Rect(0, 0, 128, 100)),
                    Circle(V(86, 42), 13), Intersect(Circle(V(86, 92), 27), Rect(0, 0, 128, 92))), W));
                break;
            case UiIcon.CloudUp:
            case UiIcon.CloudDown:
            {
                var cloud = Union(Circle(V(48, 66), 22), Circle(V(72, 54), 28), Circle(V(94, 70), 18), RoundRect(V(64, 78), V(44, 14), 14));
                bool up = icon == UiIcon.CloudUp;
                // The shaft ends inside the head in both directions: upward it stops at 72 with
                // the head's back at 78, downward at 84 with the back at 82.
                var arrow = Union(Segment(V(64, up ? 96 : 58), V(64, up ? 72 : 84), 5f),
                    Symbols.Arrowhead(V(64, up ? 60 : 100), V(0, up ? -1 : 1), 18, 15));
                // Cutting a copy grown by 5 leaves a clear margin round the arrow, which is white
                // like the cloud and would vanish otherwise.
                l.Add((Subtract(cloud, Grow(arrow, 5f)), W));
                l.Add((arrow, W));
                break;
            }
        }
        return l;
    }

    /// <summary>
    /// Appends a coin's layers from back to front, so call it before adding anything that should
    /// lie on top.
    /// </summary>
    static void AddCoin(List<(Shape, Color)> l, Vector2 c, float r)
    {
        l.Add((Circle(c, r), GoldDark));
        // Raising the face 2 pixels and shrinking it by 4 leaves a rim of 2 pixels above and 6
        // below, which gives the coin thickness.
        l.Add((Circle(c + V(0, -2), r - 4), Gold));
        l.Add((Ring(c + V(0, -2), r * 0.66f, 3f), Palette.Hex("#E5A92A")));
        l.Add((RoundRect(c + V(0, -2), V(r * 0.12f, r * 0.36f), r * 0.12f), Palette.Hex("#E5A92A")));
        // From −150 to −110 degrees is the upper left, where the glint sits.
        l.Add((Arc(c + V(0, -2), r - 9, -150, -110, 2.5f), new Color(1, 1, 1, 0.7f)));
    }

    /// <summary>
    /// Stays within x = 20 to 60, leaving the right half for the waves or the cross. Both sound
    /// icons use it, so the speaker does not shift when they are swapped.
    /// </summary>
    static Shape Speaker() => Polygon(new[] { V(20, 50), V(38, 50), V(60, 30), V(60, 98), V(38, 78), V(20, 78) });

    static Shape Note() => Union(
        Rotate(Ellipse(V(44, 92), 14, 10), V(44, 92), -20), Rotate(Ellipse(V(88, 82), 14, 10), V(88, 82), -20),
        Segment(V(55, 90), V(55, 36), 4.5f), Segment(V(99, 80), V(99, 26), 4.5f),
        Polygon(new[] { V(51, 32), V(103, 20), V(103, 36), V(51, 48) }));

    /// <summary>
    /// The neck narrows from 36 to 24 pixels and starts at y = 72, inside the circle, so the parts
    /// merge. The rays and glint of the lit bulb are placed around this circle and must move with
    /// it.
    /// </summary>
    static Shape Bulb() => Union(Circle(V(64, 54), 30), Polygon(new[] { V(46, 72), V(82, 72), V(76, 90), V(52, 90) }));

    /// <summary>
    /// Kept apart from the bulb so it can have another colour; its first band starts at y = 92.5,
    /// just below the neck's end at 90.
    /// </summary>
    static Shape BulbBase() => Union(RoundRect(V(64, 96), V(13, 3.5f), 3.5f), RoundRect(V(64, 106), V(10, 3.5f), 3.5f));
}
