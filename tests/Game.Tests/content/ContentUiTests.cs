/*
 * Checks the interface art from UiArt by reading the pixels of its textures, without starting an
 * engine host. Sliced sprites must survive stretching, icons must have distinct silhouettes, round
 * art must fill its texture, and button colours must be far enough apart. The tests walk the
 * UiColor and UiIcon enums, so a new value is covered without editing them.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;

namespace Tolva.Game.Tests;

public class ContentUiTests
{
    /// <summary>
    /// Pairs each stretchable sprite with a name for the failure messages. A new sliced sprite
    /// outside the colour loops has to be added here to be checked.
    /// </summary>
    static IEnumerable<(string name, Sprite sprite)> Sliced()
    {
        foreach (var c in Enum.GetValues<UiColor>()) yield return ("Button_" + c, UiArt.Button(c));
        foreach (var c in Enum.GetValues<UiColor>()) yield return ("BarFill_" + c, UiArt.BarFill(c));
        yield return ("Panel", UiArt.Panel());
        yield return ("PanelDark", UiArt.PanelDark());
        yield return ("BarBack", UiArt.BarBackground());
        yield return ("SliderTrack", UiArt.SliderTrack());
    }

    [Fact]
    public void Sliced_sprites_stretch_cleanly()
    {
        foreach (var (name, s) in Sliced())
        {
            var t = s.Texture;
            var b = s.Border; // left, bottom, right, top
            Assert.True(b.X > 0 && b.Y > 0 && b.Z > 0 && b.W > 0, name);
            // The width test is strict because some middle must remain to stretch; without it the
            // column loop below would check nothing. Top and bottom may use up the full height: at
            // 10 pixels, borders of 5 and 5 pass vertically but fail horizontally.
            Assert.True(b.X + b.Z < t.Width && b.Y + b.W <= t.Height, $"{name}: border {b} does not fit {t.Width}x{t.Height}");
            // Stretching repeats the middle columns: every row must be uniform across them.
            for (int y = 0; y < t.Height; y++)
            {
                var first = t.GetPixel((int)b.X, y);
                for (int x = (int)b.X; x < t.Width - (int)b.Z; x++)
                    Assert.True(Near(first, t.GetPixel(x, y)), $"{name}: row {y} changes at x {x}");
            }
            // The corners are rounded: the very corner pixel is see-through, the middle is not.
            Assert.True(t.GetPixel(0, 0).A < 0.1f, name);
            // Half opacity is enough, so a translucent panel passes.
            Assert.True(t.GetPixel(t.Width / 2, t.Height / 2).A > 0.5f, name);
        }
    }

    /// <summary>
    /// One step of a byte channel is about 0.0039, so two steps of difference pass and three fail.
    /// </summary>
    static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && MathF.Abs(a.A - b.A) < 0.01f;

    [Fact]
    public void Icons_are_drawn_and_tell_apart()
    {
        var icons = Enum.GetValues<UiIcon>();
        var masks = new Dictionary<UiIcon, bool[]>();
        foreach (var icon in icons)
        {
            var t = UiArt.Icon(icon).Texture;
            Assert.Equal((128, 128), (t.Width, t.Height));
            var m = new bool[t.Width * t.Height];
            // Pixels holds four values per pixel with alpha last, so i * 4 + 3 is the alpha of
            // pixel i. The cut at 200 leaves faint edge pixels out of the mask.
            for (int i = 0; i < m.Length; i++) m[i] = t.Pixels[i * 4 + 3] > 200;
            int solid = m.Count(x => x);
            // Of 16384 pixels, 600 to 8192 must be solid, which rules out a nearly blank icon and
            // one that is mostly filled.
            Assert.InRange(solid, 600, 128 * 128 / 2);
            Assert.Equal(0, t.GetPixel(0, 0).A);
            masks[icon] = m;
        }
        // The b > a filter takes each pair once. Masks hold shape only, so two icons that differ
        // just in colour fail.
        foreach (var a in icons)
            foreach (var b in icons.Where(b => b > a))
                Assert.True(masks[a].Zip(masks[b]).Count(p => p.First != p.Second) > 300, $"{a} and {b} look alike");
    }

    [Fact]
    public void Round_buttons_and_slider_handle_are_discs()
    {
        foreach (var s in Enum.GetValues<UiColor>().Select(UiArt.RoundButton).Append(UiArt.SliderHandle()))
        {
            var t = s.Texture;
            Assert.True(t.GetPixel(0, 0).A < 0.05f && t.GetPixel(t.Width - 1, 0).A < 0.05f);
            Assert.True(t.GetPixel(t.Width / 2, t.Height / 2).A > 0.99f);
            // A disc drawn too small would pass the corner and centre checks but not this one, six
            // pixels from the edge.
            Assert.True(t.GetPixel(t.Width / 2, 6).A > 0.9f, "the disc reaches near the top edge");
        }
    }

    [Fact]
    public void Button_colours_differ()
    {
        // Samples one pixel per button. The index in this list is cast back to UiColor in the
        // message, which relies on the enum counting up from 0 without gaps.
        var colours = Enum.GetValues<UiColor>().Select(c => UiArt.Button(c).Texture.GetPixel(48, 48)).ToList();
        for (int i = 0; i < colours.Count; i++)
            for (int j = i + 1; j < colours.Count; j++)
                Assert.True(Vector3.Distance(new(colours[i].R, colours[i].G, colours[i].B), new(colours[j].R, colours[j].G, colours[j].B)) > 0.15f,
                    $"{(UiColor)i} and {(UiColor)j} look alike");
    }
}
