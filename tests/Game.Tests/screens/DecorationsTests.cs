/*
 * Tests the decorative components one at a time in an EffectsHost, without the game's own scenes:
 * waves, spinners, the tapped icon, sticker pages and kept backgrounds. Each test builds its
 * objects in code, advances a chosen number of frames and compares the result with values worked
 * out by hand. Those sums rest on a frame lasting 0.1 seconds, so a different step in the host
 * would break the expected offsets, angles and state times. Grid and Water supply the mesh and
 * wave object shared by the first three tests.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class DecorationsTests
{
    const int Precision = 4;

    /// <summary>
    /// One corner is raised to 0.5, so the rest height takes part in the wave formula and the sheet
    /// is not flat to begin with.
    /// </summary>
    static Mesh Grid()
    {
        var m = new Mesh(MeshKind.Custom)
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0.5f, 1) },
            Triangles = new[] { 0, 2, 1, 1, 2, 3 },
        };
        m.RecalculateNormals();
        return m;
    }

    /// <summary>
    /// The object stays inactive until the caller's settings are applied, so the component first
    /// runs with them in place. One frame has already passed on return, and callers must count it.
    /// </summary>
    static WaveGen Water(EffectsHost h, Mesh shared, Action<WaveGen> set)
    {
        var go = new GameObject("Water");
        go.SetActive(false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = shared;
        r.SharedMaterial = new Material();
        var w = go.AddComponent<WaveGen>();
        set(w);
        go.SetActive(true);
        h.Frames(1);
        return w;
    }

    [Fact]
    public void The_wave_moves_only_the_height_of_its_own_copy_of_the_mesh()
    {
        using var h = new EffectsHost();
        var shared = Grid();
        // A clone is needed because the test later compares the shared array with its state before
        // the wave ran; holding the same array would compare it with itself.
        var rest = (Vector3[])shared.Vertices.Clone();
        var w = Water(h, shared, w => { w.waveHeight = 0.3f; w.waveSpeed = 2f; w.noiseStrength = 0.5f; w.noiseWalk = 1.5f; });
        h.Frames(4);
        float t = Time.GameTime;
        var v = w.AnimatedMesh!.Vertices;
        Assert.Equal(rest, shared.Vertices);
        for (int i = 0; i < v.Length; i++)
        {
            var b = rest[i];
            // Rest height plus a sine swell plus noise. The coordinate sum shifts the phase from
            // vertex to vertex, and the noise is sampled at a slowly drifting point. For the
            // vertex at the origin this comes to sin(2t) * 0.3 + Perlin(1.5, sin(0.1t)) * 0.5.
            float y = b.Y + MathF.Sin(t * 2f + b.X + b.Y + b.Z) * 0.3f + Noise.Perlin(b.X + 1.5f, b.Y + MathF.Sin(t * 0.1f)) * 0.5f;
            Assert.Equal(new Vector3(b.X, y, b.Z), v[i]);
        }
        Assert.NotEqual(shared.Normals, w.AnimatedMesh.Normals);
        w.ResetShape();
        Assert.Equal(rest, w.AnimatedMesh.Vertices);
        // The further frames show that the reset also stops the wave; otherwise the next frame
        // would move the vertices again.
        h.Frames(2);
        Assert.Equal(rest, w.AnimatedMesh.Vertices);
    }

    [Fact]
    public void A_flat_wave_still_scrolls_and_a_period_folds_only_its_own_axis()
    {
        using var h = new EffectsHost();
        var shared = Grid();
        var w = Water(h, shared, w =>
        {
            // A period of 1 folds u back into 0 to 1, while the period of 0 leaves v growing
            // without a fold. Camera following is off so that only time moves the texture.
            w.waveHeight = 0f; w.scrollTexture = true; w.scrollSpeed = new Vector2(0.35f, 0.5f); w.wrapPeriod = new Vector2(1, 0);
            w.followCamera = false;
        });
        var us = new List<float>();
        // At 0.35 per second u gains 0.035 a frame, so it passes 1 at the 29th frame and carries
        // on from 0.015. Forty samples therefore catch both ends of the range.
        for (int i = 0; i < 40; i++) { h.Frames(1); us.Add(w.AnimatedMaterial!.TextureOffset.X); }
        Assert.Equal(shared.Vertices, w.AnimatedMesh!.Vertices);
        Assert.All(us, u => Assert.InRange(u, 0f, 1f));
        Assert.True(us.Max() > 0.8f && us.Min() < 0.2f, "u wraps around");
        // The count is 41 because Water ran one frame before the loop: 41 * 0.1 * 0.5 = 2.05, well
        // past 1 and not folded.
        Assert.Equal(41 * 0.1f * 0.5f, w.AnimatedMaterial!.TextureOffset.Y, 3);
    }

    [Fact]
    public void The_texture_moves_against_the_camera_per_unit_of_scale_and_does_not_jump_after_a_pause()
    {
        using var h = new EffectsHost();
        var w = Water(h, Grid(), w =>
        {
            w.waveHeight = 0f; w.scrollTexture = true; w.cameraFactor = 1.5f; w.cameraAxes = new[] { 0, 2 };
            w.Transform.LocalScale = new Vector3(4, 0, 8);
        });
        var cam = h.Camera.Transform;
        cam.Position += new Vector3(2, 5, 4);
        h.Frames(1);
        // Each offset is minus the camera's move times 1.5, divided by the scale on that axis: -2
        // * 1.5 / 4 and -4 * 1.5 / 8 both give -0.75. The move of 5 along Y must not count, as
        // axis 1 is not listed, and its scale of 0 must not be divided by.
        Assert.Equal(new Vector2(-0.75f, -0.75f), w.AnimatedMaterial!.TextureOffset);

        // The camera moves while the animation is off. If that distance were applied on resuming,
        // u would jump by 40 * 1.5 / 4 = 15.
        w.animateMesh = false;
        cam.Position += new Vector3(40, 0, 0);
        h.Frames(2);
        w.animateMesh = true;
        h.Frames(1);
        Assert.Equal(new Vector2(-0.75f, -0.75f), w.AnimatedMaterial.TextureOffset);
    }

    [Fact]
    public void A_spinner_turns_about_its_own_axis_at_its_speed_or_at_one_drawn_between_two()
    {
        using var h = new EffectsHost();
        var fixedGo = new GameObject("Planet");
        // Tilted by 90 degrees so that the object's own Y axis differs from the world's; a spin
        // about the wrong one would then fail.
        fixedGo.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var spin = fixedGo.AddComponent<RotateHomeObj>();
        spin.spinSpeed = new Vector3(0, 30, 0);
        var drawn = Enumerable.Range(0, 4).Select(i =>
        {
            var r = new GameObject("Star" + i).AddComponent<RotateHomeObj>();
            r.spinSpeed = new Vector3(0, 30, 0);
            r.spinSpeedMax = new Vector3(0, 90, 0);
            return r;
        }).ToList();
        h.Frames(1);
        var start = fixedGo.Transform.LocalRotation;
        h.Frames(10);
        // Ten frames make one second, hence 30 degrees. Multiplying on the right of the start
        // rotation applies the turn in the object's own axes.
        var expected = start * Maths.FromEuler(new Vector3(0, 30, 0));
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is what must be 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, fixedGo.Transform.LocalRotation)), Precision);
        Assert.Equal(new Vector3(0, 30, 0), spin.spinSpeed);
        Assert.All(drawn, r => Assert.InRange(r.spinSpeed.Y, 30f, 90f));
        // Four spinners share the same limits, so at least two different speeds show that each
        // draws its own.
        Assert.True(drawn.Select(r => r.spinSpeed.Y).Distinct().Count() > 1);
    }

    [Fact]
    public void Taps_step_through_the_states_and_the_key_two_replays_the_current_one()
    {
        using var h = new EffectsHost();
        var model = new GameObject("Icon");
        var animator = model.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            States = { new AnimatorState { Name = "Idle" }, new AnimatorState { Name = "Jump" }, new AnimatorState { Name = "Spin" } },
        };
        var icon = new GameObject("IconController").AddComponent<IconController>();
        icon.target = model;
        icon.stateNames = new[] { "Idle", "Jump", "Spin" };
        var script = h.Host.Backend.Script;
        var seen = new List<(int index, string state, float time)>();
        // Queues one input, runs the frame that consumes it and records the outcome, so seen holds
        // one entry per step.
        void Step(Action<InputState> input)
        {
            script.Enqueue(input);
            h.Frames(1);
            seen.Add((icon.StateIndex, animator.CurrentState, animator.StateTime));
        }
        // A tap takes two frames, pressed and then released; without the release the next press
        // would not be a new one.
        void Tap() { Step(s => s.PointerHeld = true); Step(s => s.PointerHeld = false); }
        h.Frames(3);
        Step(s => s.SetKey(Key.Digit2, true)); // before the first tap: nothing to replay
        Step(s => s.SetKey(Key.Digit2, false));
        Assert.Equal(-1, icon.StateIndex);
        var states = new List<int>();
        // Starting from -1, four taps over three states give 0, 1, 2 and back to 0.
        for (int i = 0; i < 4; i++) { Tap(); states.Add(icon.StateIndex); }
        Assert.Equal(new[] { 0, 1, 2, 0 }, states);
        Assert.Equal("Idle", animator.CurrentState);
        Tap();
        Assert.Equal("Jump", animator.CurrentState);
        // Lets Jump run for about half a second, so that a restart shows up as a state time
        // falling from above 0.4 to below 0.2.
        h.Frames(5);
        Assert.True(animator.StateTime > 0.4f);
        Step(s => s.SetKey(Key.Digit2, true));
        Assert.Equal((1, "Jump"), (seen[^1].index, seen[^1].state));
        Assert.True(seen[^1].time < 0.2f, "the state starts again");
    }

    [Fact]
    public void Each_sticker_page_shows_three_models_in_three_columns_with_one_animation_each()
    {
        using var h = new EffectsHost();
        for (int i = 0; i < 96; i++)
        {
            // The loop variable is shared by the lambdas, which run later; without this copy they
            // would all see 96.
            int n = i;
            Resources.Register(AppleStickerController.StickerPath(n), () =>
            {
                var t = GameObject.CreateTemplate("Sticker" + n);
                t.Transform.LocalScale = new Vector3(50, 50, 50);
                return t;
            });
        }
        var root = GameObject.CreateUI("StickerView", h.Canvas);
        var content = GameObject.CreateUI("Content", root.Transform);
        var view = root.AddComponent<TolvaPanelMaker>();
        view.panelRoot = root;
        view.content = content;
        view.itemsPerPage = 5; // not three: the pages still hold three models each
        view.pageHeight = 1000f;
        view.pageTemplate = GameObject.CreateTemplate("StickerPage", true);
        var stickers = root.AddComponent<AppleStickerController>();
        stickers.panelMaker = view;
        stickers.slotTemplate = GameObject.CreateTemplate("Slot", true);
        var controllers = new[] { new AnimatorController { Name = "Wave" }, new AnimatorController { Name = "Hop" }, new AnimatorController { Name = "Turn" } };
        stickers.animatorControllers = controllers;
        h.Frames(3); // the list view fills each page a frame after making it
        // With models numbered 0 to 95 in threes, the last group starts at 93. Stepping by
        // itemsPerPage, which is 5, would not land there.
        Assert.Equal(93, view.lastItem);
        var page0 = view.pages[0];
        var slots = page0.Transform.Children.Where(c => c.GameObject.Name.StartsWith("Slot")).ToList();
        Assert.Equal(9, slots.Count);
        // Rows are 333 apart, about a third of the page height of 1000.
        var expectedY = new[] { 850f, 517f, 184f };
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                // Slots are laid out row by row, so row 1, column 2 is slot 5. The row picks the
                // sticker and the column picks the animator controller.
                var slot = slots[r * 3 + c];
                Assert.Equal(new Vector3(new[] { -300f, 0f, 300f }[c], expectedY[r], 0), slot.LocalPosition);
                var model = slot.GetChild(0);
                Assert.Equal("Sticker" + r, model.GameObject.Name.Replace("(Clone)", ""));
                Assert.Equal(new Vector3(50, 50, 50), model.LocalScale);
                Assert.Same(controllers[c], model.GameObject.GetComponent<Animator>()!.Controller);
            }

        var page = GameObject.CreateUI("Page1", h.Canvas);
        // Page 1 starts at sticker 1 * 3 = 3. Each model fills a whole row, so Distinct reduces
        // the nine names to three.
        stickers.FillStickerPage(1, new GameObject?[] { page });
        var names = page.Transform.Children.Select(s => s.GetChild(0).GameObject.Name.Replace("(Clone)", "")).Distinct().ToArray();
        Assert.Equal(new[] { "Sticker3", "Sticker4", "Sticker5" }, names);
    }

    [Fact]
    public void A_background_object_survives_loads_once_per_name()
    {
        using var h = new EffectsHost();
        static void Backdrop(string name) => new GameObject(name).AddComponent<BgStarManager>();
        SceneManager.Register("First", _ => Backdrop("Stars"));
        // Repeats a name already kept from the first scene and adds a new one, so one load covers
        // both the rejected duplicate and the accepted newcomer.
        SceneManager.Register("Second", _ => { Backdrop("Stars"); Backdrop("Clouds"); });
        h.Host.Runtime.LoadSceneNow("First");
        h.Frames(1);
        var first = BgStarManager.instance!;
        h.Host.Runtime.LoadSceneNow("Second");
        h.Frames(1);
        // A second load of the same scene shows that Clouds, too, is kept only once.
        h.Host.Runtime.LoadSceneNow("Second");
        h.Frames(1);
        var alive = GlobalHelper.keptObjects.Where(o => o.Alive()).Select(o => o.Name).ToArray();
        Assert.Equal(new[] { "Stars", "Clouds" }, alive);
        Assert.Same(first, BgStarManager.instance);
        Assert.Equal(0, Count("Stars")); // the kept ones live outside the scene, the scene's own copies are gone
        Assert.Equal(0, Count("Clouds"));

        // With the first object gone, the instance must pass to the surviving one instead of
        // pointing at a destroyed object.
        EngineObject.Destroy(first.GameObject);
        h.Frames(2);
        Assert.Equal("Clouds", BgStarManager.instance!.Name);
    }

    /// <summary>
    /// Looks only at the active scene's roots, so objects kept across loads are not counted.
    /// </summary>
    static int Count(string name) =>
        SceneManager.ActiveScene.RootObjects.Count(g => g.Name == name && !g.IsDestroyed);
}
