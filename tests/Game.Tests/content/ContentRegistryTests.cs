/*
 * Checks that the game's ball, stick, interface and sound assets can be loaded through Resources
 * by path. The constructor registers all content before each test body runs, and Dispose then
 * takes the services host down. Tests load an asset by path and compare it with what BallArt, Sfx,
 * UiArt or StickArt hands out directly, often by reference, so a second copy of the same asset
 * fails. The stick tests also measure the models' geometry and compare their colours.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;

namespace Tolva.Game.Tests;

public sealed class ContentRegistryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test shares a host. Field initialisers run
    /// before the constructor body, so the host exists by the time content is registered.
    /// </summary>
    readonly ServicesHost services = new();
    HeadlessHost host => services.Host;

    public ContentRegistryTests() => ContentRegistry.RegisterAll();

    public void Dispose() => services.Dispose();

    [Fact]
    public void Every_ball_value_loads_its_material()
    {
        // The powers of two up to 2048, then 0, -1 and -10. The sign goes into the path as well,
        // as in "Ball_-10".
        foreach (var v in new[] { 1, 2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048, 0, -1, -10 })
        {
            var m = Resources.Load<Material>("3rd/Ball/Ball_" + v);
            Assert.NotNull(m);
            Assert.Equal("Ball_" + v, m.Name);
            // Compared by reference: a material holding its own redrawn copy of the texture would
            // fail.
            Assert.Same(BallArt.Texture(v), m.Texture);
            Assert.True(m.Lit);
            Assert.NotNull(Resources.Load<Sprite>("Vesk/Images/Ball/Ball_" + v));
        }
        // 4096 is the next power of two, so this fails if the registry accepts any number after
        // "Ball_".
        Assert.False(Resources.Exists("3rd/Ball/Ball_4096"));
    }

    [Fact]
    public void The_sprites_the_game_asks_for_by_name_exist()
    {
        string[] paths =
        {
            "Vesk/Images/Btn/Btn_SoundOn", "Vesk/Images/Btn/Btn_SoundOff", "Vesk/Images/Btn/Btn_MusicOff",
            "Vesk/Images/Btn/Btn_WatchAd0", "Vesk/Images/Btn/Btn_CoinContinue", "Vesk/Images/Btn/Btn_Done",
            "Vesk/Images/Btn/Btn_Arcade", "Vesk/Images/Btn/SpeedFast", "Vesk/Images/Btn/SpeedNormal",
            "Vesk/Images/Ui/Button_Green", "Vesk/Images/Ui/Panel", "Vesk/Images/Ui/BarBack", "Vesk/Images/Ui/SliderHandle",
        };
        // The path is the failure message, so a missing sprite is named.
        foreach (var p in paths) Assert.True(Resources.Load<Sprite>(p) != null, p);
        // One placeholder registered under both names would pass the loop above but fail here.
        Assert.NotSame(Resources.Load<Sprite>("Vesk/Images/Btn/SpeedFast"), Resources.Load<Sprite>("Vesk/Images/Btn/SpeedNormal"));
    }

    [Fact]
    public void Interface_templates_have_the_parts_the_game_looks_up()
    {
        var load = Resources.Load<GameObject>("Vesk/Prefabs/LoadScreenImage");
        Assert.NotNull(load?.GetComponent<Image>());
        // The cast is a check too: a template with a plain Transform throws here.
        var rt = (RectTransform)load!.Transform;
        Assert.Equal((Vector2.Zero, Vector2.One), (rt.AnchorMin, rt.AnchorMax));

        var window = UiPrefabs.MessageWindowTemplate();
        // The title and the button carry Text components as well, so the message must come first
        // in the search order.
        Assert.Equal("Message", window.GetComponentInChildren<Text>(true)!.GameObject.Name);
        Assert.NotNull(window.Transform.Find("TitleBg")?.Find("Title")?.GameObject.GetComponent<Text>());
        var button = window.Transform.Find("Button");
        Assert.NotNull(button?.GameObject.GetComponent<Button>());
        Assert.NotNull(button!.Find("Text")?.GameObject.GetComponent<Text>());
    }

    [Fact]
    public void Every_sound_slot_loads_its_clip()
    {
        // The path ends in the slot's enum name, so renaming a slot also moves its sound.
        foreach (var slot in Sfx.Slots)
            Assert.Same(Sfx.Clip(slot), Resources.Load<AudioClip>("Sounds/" + slot));
    }

    [Fact]
    public void Stick_models_point_along_z_with_the_tip_at_the_origin()
    {
        // Id -1 picks the random stick's prefab and 0 to 24 the numbered ones, 26 models in all.
        // Stick_25 must then load as null.
        for (int id = -1; id < 25; id++)
        {
            string path = id < 0 ? "Vesk/Prefabs/StickRandom" : "3rd/Stick/Stick_" + id;
            var stick = Resources.Load<GameObject>(path);
            Assert.True(stick != null, path);
            Assert.True(stick.IsTemplate);
            var model = stick.Transform.GetChild(0);
            Assert.Equal("Model", model.GameObject.Name);
            // Both start at the opposite extreme, so the first renderer replaces them whatever its
            // position.
            float front = float.MinValue, back = float.MaxValue;
            foreach (var r in stick.GetComponentsInChildren<MeshRenderer>(true))
            {
                Assert.Equal(MeshKind.Cylinder, r.Mesh.Kind);
                var t = r.Transform;
                // The cylinder's axis (local y, half height 1) in the stick's frame.
                var a = stick.Transform.InverseTransformPoint(t.TransformPoint(Vector3.UnitY));
                var b = stick.Transform.InverseTransformPoint(t.TransformPoint(-Vector3.UnitY));
                // With x and y near zero at both ends, a section can be neither shifted off the
                // stick's z axis nor tilted against it.
                Assert.True(MathF.Abs(a.X) < 1e-3f && MathF.Abs(a.Y) < 1e-3f && MathF.Abs(b.X) < 1e-3f && MathF.Abs(b.Y) < 1e-3f, $"{path}: {t.GameObject.Name} is off axis");
                front = MathF.Max(front, MathF.Max(a.Z, b.Z));
                back = MathF.Min(back, MathF.Min(a.Z, b.Z));
            }
            // The foremost end lies at z = 0 and the rearmost at minus the stick's length, so the
            // whole model reaches backwards from the origin.
            Assert.Equal(0f, front, 3);
            Assert.Equal(-StickArt.Length, back, 2);
        }
        Assert.Null(Resources.Load<GameObject>("3rd/Stick/Stick_25"));
    }

    [Fact]
    public void A_stick_copy_and_a_model_built_under_a_live_object_are_live()
    {
        // The holder is an ordinary live object. Models placed under it must not keep the template
        // state that the loaded prefabs have, or they would stay inactive in the scene.
        var holder = new GameObject("Holder");
        var model = StickArt.BuildModel(3, holder.Transform);
        Assert.False(model.IsTemplate);
        Assert.True(model.ActiveInHierarchy);
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("3rd/Stick/Stick_7")!, holder.Transform);
        Assert.True(copy.ActiveInHierarchy);
        // A model has one renderer for each part of its stick, so the counts must agree.
        Assert.Equal(copy.GetComponentsInChildren<MeshRenderer>().Count, StickArt.Parts(7).Count);
        host.Frames(2);
    }

    [Fact]
    public async Task Warming_up_on_a_worker_shares_the_same_assets_with_the_main_thread()
    {
        // Not awaited yet, so the calls below can overlap with the worker's.
        var warm = ContentRegistry.WarmUpAsync();
        // ToList fetches the textures now. Left lazy, the query would run only after the warm-up
        // and compare the final state with itself.
        var seen = BallArt.AllValues.Select(BallArt.Texture).ToList();
        var clip = Sfx.Clip(SoundSlot.LevelMusic);
        await warm;
        Assert.Equal(seen, BallArt.AllValues.Select(BallArt.Texture));
        Assert.Same(clip, Sfx.Clip(SoundSlot.LevelMusic));
        Assert.Same(UiArt.Icon(UiIcon.Coin), Resources.Load<Sprite>("Vesk/Images/Btn/Btn_Coin"));
    }

    [Fact]
    public void Stick_looks_differ_and_their_sections_add_up()
    {
        // Ids start at -1, so the colour at index i belongs to stick i - 1, as the failure message
        // below reckons.
        var forearms = new List<Color>();
        for (int id = -1; id < StickArt.StickCount; id++)
        {
            var parts = StickArt.Parts(id);
            Assert.Equal(StickArt.Length, parts.Sum(p => p.Length), 3);
            // The lower diameter bound has a tenth of slack, the upper bound none.
            Assert.All(parts, p => Assert.True(p.Length > 0 && p.D0 >= StickArt.TipDiameter * 0.9f && p.D1 <= StickArt.ButtDiameter, $"{id}: {p}"));
            // Thin at the tip, thick at the butt.
            Assert.True(parts[^1].D0 > 2 * parts[0].D1, $"{id} does not taper");
            forearms.Add(StickArt.Style(id).Forearm);
        }
        // Starting j at i + 1 compares each pair once and no stick with itself. Only red, green
        // and blue count; alpha is ignored.
        for (int i = 0; i < forearms.Count; i++)
            for (int j = i + 1; j < forearms.Count; j++)
                Assert.True(Vector3.Distance(new(forearms[i].R, forearms[i].G, forearms[i].B), new(forearms[j].R, forearms[j].G, forearms[j].B)) > 0.05f,
                    $"sticks {i - 1} and {j - 1} share a colour");
        // StickCount is one past the last valid id.
        Assert.Throws<ArgumentOutOfRangeException>(() => StickArt.Style(StickArt.StickCount));
    }
}
