/*
 * Checks the timing and end values of the components that move, fade, scale and ghost a sprite as
 * it appears. Time is counted in frames of 0.1 s: the first frame after activation starts the
 * effect at t = 0, so n frames reach (n - 1) × 0.1 s. Most tests take an inactive rectangle from
 * EffectsHost, add the component, set its fields and only then activate it, because activation
 * already captures positions and scales. The screen height and the count of games since the last
 * advert are shared statics that some effects consult before playing.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Screens;
using Tolva.Game.Screens.ImageEffect;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class EntranceEffectsTests
{
    /// <summary>
    /// Decimal places compared, since summed frame times and eased values are not exact floats.
    /// </summary>
    const int Precision = 3;

    [Fact]
    public void A_slide_waits_for_the_screen_metrics_then_runs_from_a_side_with_its_delay()
    {
        // A height of zero stands for screen metrics not known yet. The move then stays pending
        // and leaves the rectangle where it was.
        using var h = new EffectsHost(refHeight: 0f);
        var rt = h.Rect("Title", new Vector2(5, 5));
        var move = rt.GameObject.AddComponent<ImageRectMove>();
        move.fromSide = 1; move.toPosition = new Vector3(0, 300, 0); move.duration = 1f; move.delay = 0.5f;
        rt.GameObject.SetActive(true);
        h.Frames(3);
        Assert.True(move.Pending);
        Assert.Equal(new Vector2(5, 5), rt.AnchoredPosition);

        GlobalGameHelper.refHeight = 1820f;
        // This frame starts the move and puts the rectangle at its start, one screen width to the
        // right, although the delay still runs. Four more frames reach 0.4 s, short of the 0.5 s
        // delay, and eleven more reach 1.5 s, which is delay plus duration.
        h.Frames(1);
        Assert.False(move.Pending);
        Assert.Equal(new Vector2(1024, 0), rt.AnchoredPosition);
        h.Frames(4); // inside the delay
        Assert.Equal(new Vector2(1024, 0), rt.AnchoredPosition);
        h.Frames(11);
        Assert.Equal(0f, rt.AnchoredPosition.X, Precision);
        Assert.Equal(300f, rt.AnchoredPosition.Y, Precision);
    }

    [Fact]
    public void A_captured_start_holds_even_when_the_scene_moves_the_rectangle_and_unknown_sides_give_zero()
    {
        using var h = new EffectsHost();
        var rt = h.Rect("Badge", new Vector2(40, -70));
        var move = rt.GameObject.AddComponent<ImageRectMove>();
        // A fromSide of -1 captures the rectangle's own position on activation and then becomes
        // -2. Side 7 is not a known side, so the target is zero.
        move.fromSide = -1; move.toSide = 7; move.duration = 0.5f; move.bounce = true;
        rt.GameObject.SetActive(true);
        Assert.Equal(-2, move.fromSide);
        Assert.Equal(new Vector3(40, -70, 0), move.fromPosition);
        rt.AnchoredPosition = new Vector2(999, 999); // moved before the first frame
        h.Frames(1);
        // The first frame writes the captured start back over the position set in between.
        Assert.Equal(new Vector2(40, -70), rt.AnchoredPosition);
        h.Frames(6);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
    }

    /// <summary>
    /// Mode 1 plays whatever the count is, and mode -1 plays only in the row where the count is -1.
    /// Modes 0 and 2 do not start by themselves.
    /// </summary>
    [Theory]
    [InlineData(1, -1, true)]
    [InlineData(1, 3, true)]
    [InlineData(-1, -1, true)]
    [InlineData(-1, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(2, -1, false)]
    public void The_play_mode_decides_whether_an_effect_plays_by_itself(int playMode, int gamesCounted, bool plays)
    {
        using var h = new EffectsHost();
        GlobalHelper.gamesSinceInterstitial = gamesCounted;
        var rt = h.Rect("Label", Vector2.Zero);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = new Color(1, 0, 0, 1);
        var fade = rt.GameObject.AddComponent<SpriteFade>();
        fade.alphaRange = new Vector2(0, 1); fade.duration = 1f; fade.playMode = playMode;
        var slide = rt.GameObject.AddComponent<ImageRectMove>();
        slide.fromPosition = new Vector3(-500, 0, 0); slide.duration = 1f; slide.playMode = playMode;
        rt.GameObject.SetActive(true);
        // Six frames reach t = 0.5 of a 1 s fade, where out-quad gives 1 - 0.5 × 0.5 = 0.75.
        h.Frames(6);
        if (plays)
        {
            Assert.Equal(0.75f, img.Color.A, Precision); // half way on the default ease (out-quad)
            Assert.Equal(1f, img.Color.R);
            Assert.NotEqual(0f, rt.AnchoredPosition.X);
        }
        else
        {
            // An effect that does not play must not apply its start values either: alpha stays 1
            // rather than 0, and the position stays zero rather than -500.
            Assert.Equal(1f, img.Color.A);
            Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
            Assert.False(Tween.IsTweening(img));
        }
    }

    [Fact]
    public void A_scale_in_then_slides_one_screen_right_on_an_interface_object_and_moves_locally_otherwise()
    {
        using var h = new EffectsHost();
        var rt = h.Rect("Stamp", new Vector2(10, 20));
        var ui = rt.GameObject.AddComponent<SpriteScaleFrom>();
        // With captureFromScale at 0 the given fromScale is used. The target scale is left to be
        // captured from the object, which is why the two objects grow to 1 and 2.
        ui.captureFromScale = 0; ui.fromScale = Vector3.Zero; ui.scaleTime = 0.5f; ui.moveSide = 1; ui.moveTime = 1f;
        var plain = new GameObject("Coin");
        plain.SetActive(false);
        plain.Transform.LocalScale = new Vector3(2, 2, 2);
        var world = plain.AddComponent<SpriteScaleFrom>();
        // The same moveSide as above, but without a rectangle the object goes to movePosition in
        // local space instead of one screen to the side.
        world.captureFromScale = 0; world.fromScale = Vector3.Zero; world.scaleTime = 0.5f; world.moveSide = 1;
        world.movePosition = new Vector3(0, 3, 0); world.moveTime = 1f;
        rt.GameObject.SetActive(true);
        plain.SetActive(true);
        Assert.Equal(Vector3.One, ui.toScale);
        Assert.Equal(0, ui.captureToScale);
        h.Frames(1);
        Assert.Equal(Vector3.Zero, rt.LocalScale);
        // At 0.5 s the scaling is done and the move has not yet shifted anything, as the two run
        // one after the other.
        h.Frames(5);
        Assert.Equal(Vector3.One, rt.LocalScale);
        Assert.Equal(new Vector3(2, 2, 2), plain.Transform.LocalScale);
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);
        // At 1.6 s the move, due to end at 0.5 + 1.0 s, is over. The target is absolute: the start
        // of (10, 20) is not added to it.
        h.Frames(11);
        Assert.Equal(1024f, rt.AnchoredPosition.X, Precision);
        Assert.Equal(0f, rt.AnchoredPosition.Y, Precision);
        Assert.Equal(3f, plain.Transform.LocalPosition.Y, Precision);
    }

    [Fact]
    public void Destroying_after_the_scale_still_waits_for_the_move_time_without_a_move()
    {
        using var h = new EffectsHost();
        var go = new GameObject("Pop");
        var s = go.AddComponent<SpriteScaleFrom>();
        // The object is active already, so these values count only because the effect first plays
        // on the next frame. Its life is the sum of all four times, 0.2 + 0.3 + 0.1 + 0.4 = 1.0 s,
        // even though no move is set.
        s.scaleTime = 0.3f; s.scaleDelay = 0.2f; s.moveTime = 0.4f; s.moveDelay = 0.1f; s.destroyAfter = true;
        h.Frames(9); // 0.9 s after the play (first frame) is still short of 1.0 s
        Assert.False(go.IsDestroyed);
        h.Frames(2);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// The rectangle comes back inactive so that a test can add and configure its SpriteShake
    /// first. Its scale of 2 and height of 100 show that ghost values are relative to the sprite.
    /// </summary>
    static (RectTransform rt, Image img) Sprite(EffectsHost h)
    {
        var rt = h.Rect("Logo", new Vector2(0, 100));
        rt.LocalScale = new Vector3(2, 2, 1);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        return (rt, img);
    }

    /// <summary>
    /// Copies share the sprite's name and parent, and only the missing SpriteShake tells them
    /// apart. The original must therefore carry that component before this is called.
    /// </summary>
    static List<GameObject> Ghosts(EffectsHost h) =>
        h.Canvas.Children.Select(c => c.GameObject).Where(g => g.Name == "Logo" && g.GetComponent<SpriteShake>() == null && !g.IsDestroyed).ToList();

    [Fact]
    public void Ghost_copies_fall_onto_the_sprite_in_waves_while_it_fades_in()
    {
        using var h = new EffectsHost();
        var (rt, img) = Sprite(h);
        rt.GameObject.AddComponent<SpriteShake>();
        rt.GameObject.SetActive(true);
        h.Frames(1); // plays; t = 0
        var ghosts = Ghosts(h);
        // Two waves of two copies, all made at the start. Each begins 16 above the sprite, at 100
        // + 16 = 116, and a tenth larger, at 2 × 1.1 = 2.2, with the sideways offset alternating
        // in sign.
        Assert.Equal(4, ghosts.Count);
        Assert.All(ghosts, g => Assert.Null(g.GetComponent<SpriteShake>()));
        var xs = ghosts.Select(g => g.Transform.LocalPosition.X).ToArray();
        Assert.Equal(new float[] { 10, -10, 10, -10 }, xs);
        Assert.All(ghosts, g => Assert.Equal(116f, g.Transform.LocalPosition.Y));
        Assert.All(ghosts, g => Assert.Equal(new Vector3(2.2f, 2.2f, 1.1f), g.Transform.LocalScale));
        Assert.Equal(0f, img.Color.A);

        h.Frames(12); // t = 1.2: wave 0 has faded in 0.3 × 1.2/1.5, wave 1 starts to fade
        var g0 = ghosts[0].GetComponent<Image>()!;
        var g2 = ghosts[2].GetComponent<Image>()!;
        Assert.Equal(0.24f, g0.Color.A, Precision);
        Assert.Equal(0.2f, g0.Color.R);
        Assert.Equal(0f, g2.Color.A, Precision);
        Assert.Equal(116f, ghosts[0].Transform.LocalPosition.Y, Precision);

        h.Frames(15); // t = 2.7: wave 0 has landed
        Assert.Equal(new Vector3(0, 100, 0), ghosts[0].Transform.LocalPosition);
        Assert.Equal(rt.LocalScale, ghosts[0].Transform.LocalScale);
        Assert.Equal(0.3f, g0.Color.A, Precision);
        // Only the first wave is gone by now. The second began 1.2 s later and so outlives it by
        // the same time.
        h.Frames(4); // t = 3.1
        Assert.True(ghosts[0].IsDestroyed && ghosts[1].IsDestroyed);
        Assert.False(ghosts[2].IsDestroyed);
        h.Frames(10); // t = 4.1
        Assert.Equal(1f, img.Color.A);
        h.Frames(5); // t = 4.6
        Assert.Empty(Ghosts(h));
    }

    [Theory]
    [InlineData(0f, 0f, 2, false, false)] // no offset: nothing at all
    [InlineData(10f, 16f, 0, false, true)] // no waves: only the fade-in
    public void Shake_without_offset_does_nothing_and_without_waves_only_fades(float ox, float oy, int waves, bool copies, bool fades)
    {
        using var h = new EffectsHost();
        var (rt, img) = Sprite(h);
        var s = rt.GameObject.AddComponent<SpriteShake>();
        s.ghostOffset = new Vector3(ox, oy, 0); s.waves = waves;
        rt.GameObject.SetActive(true);
        h.Frames(1);
        Assert.Equal(copies, Ghosts(h).Count > 0);
        // Alpha 0 on the first frame is the sign that the fade-in began, and an untouched 1 that
        // nothing played.
        Assert.Equal(fades ? 0f : 1f, img.Color.A);
    }

    [Fact]
    public void Three_copies_a_wave_get_their_own_random_sideways_offsets()
    {
        using var h = new EffectsHost();
        var (rt, _) = Sprite(h);
        var s = rt.GameObject.AddComponent<SpriteShake>();
        // With three copies a wave the sideways offset is drawn at random within plus or minus 50
        // instead of alternating between the two ends.
        s.ghostsPerWave = 3; s.waves = 1; s.ghostOffset = new Vector3(50, 16, 0);
        rt.GameObject.SetActive(true);
        h.Frames(1);
        var xs = Ghosts(h).Select(g => g.Transform.LocalPosition.X).ToArray();
        Assert.Equal(3, xs.Length);
        Assert.Equal(3, xs.Distinct().Count());
        Assert.All(xs, x => Assert.InRange(x, -50f, 50f));
    }

    [Theory]
    [InlineData(-1f, 0f, 0.8f, 0f)]   // from its own alpha to invisible
    [InlineData(0f, -1f, 0f, 0.8f)]   // fades in to its own alpha
    public void A_fade_takes_a_negative_end_from_the_graphic_and_fades_only_the_image(float x, float y, float start, float end)
    {
        using var h = new EffectsHost();
        var rt = h.Rect("Both", Vector2.Zero);
        var img = rt.GameObject.AddComponent<Image>();
        // Image and text get different alphas, so the checks show that the negative end is taken
        // from the image and that the text keeps its own 0.9.
        img.Color = new Color(1, 1, 1, 0.8f);
        var text = rt.GameObject.AddComponent<Text>();
        text.Color = new Color(1, 1, 1, 0.9f);
        var f = rt.GameObject.AddComponent<SpriteFade>();
        f.alphaRange = new Vector2(x, y); f.duration = 1f; f.delay = 0.3f; f.destroyAfter = true;
        rt.GameObject.SetActive(true);
        // The start alpha is applied on the first frame and held through the 0.3 s delay. Fourteen
        // frames in all reach 1.3 s, where the fade ends and the object is destroyed.
        h.Frames(1);
        Assert.Equal(start, img.Color.A, Precision);
        h.Frames(3);
        Assert.Equal(start, img.Color.A, Precision);
        h.Frames(10);
        Assert.Equal(end, img.Color.A, Precision);
        Assert.Equal(0.9f, text.Color.A);
        Assert.True(rt.GameObject.IsDestroyed);
    }
}
