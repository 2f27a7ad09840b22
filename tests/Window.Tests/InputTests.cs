using System.Numerics;
using Tolva.Engine;

namespace Tolva.Window.Tests;

[Collection("Window")]
public class InputTests(WindowFixture fixture)
{
    sealed class PointerLog : Component
    {
        public readonly List<(Vector2 pos, bool down, bool held, bool up)> Frames = new();
        protected override void Update() =>
            Frames.Add((Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));
    }

    sealed class LastWords : Component
    {
        protected override void Update() => PlayerPrefs.SetInt("frames", Time.FrameCount);
        protected override void OnDestroy() => PlayerPrefs.SetString("bye", "saved");
    }

    [WindowFact]
    public void Frame_loop_ends_with_the_stored_settings_saved()
    {
        using var run = new WindowRun(fixture);
        new GameObject("Words").AddComponent<LastWords>();
        run.Backend.Run(run.Runtime, () => run.Runtime.FrameCount >= 5, closeWindow: false);
        var saved = new StoredSettings(run.Runtime.Settings.FilePath);
        Assert.Equal(5, saved.GetInt("frames"));
        Assert.Equal("saved", saved.GetString("bye"));
        Assert.False(Runtime.HasCurrent);
    }

    [WindowFact]
    public void Pointer_in_a_wide_window_maps_into_the_letterboxed_area()
    {
        using var run = new WindowRun(fixture);
        var b = run.Backend;
        try
        {
            b.SetWindowSize(1080, 960);
            for (int i = 0; i < 60 && b.Letterbox.WindowWidth != 1080; i++) run.Frames(1);
            Assert.Equal((270, 0, 540, 960), (b.Letterbox.X, b.Letterbox.Y, b.ScreenWidth, b.ScreenHeight));

            var log = new GameObject("Log").AddComponent<PointerLog>();
            b.InjectPointer(new Vector2(370, 910), held: true);
            run.Frames(2);
            b.InjectPointer(new Vector2(370 + 40, 910 - 30), held: false);
            run.Frames(1);
            Assert.Equal(new[]
            {
                (new Vector2(100, 50), true, true, false),
                (new Vector2(100, 50), false, true, false),
                (new Vector2(140, 80), false, false, true),
            }, log.Frames.TakeLast(3).ToArray());

            // The capture holds the game area only, not the bars.
            var path = Path.Combine(run.Dir, "wide.png");
            Assert.True(b.CaptureScreen(path));
            var img = Raylib_cs.Raylib.LoadImage(path);
            Assert.Equal((540, 960), (img.Width, img.Height));
            Raylib_cs.Raylib.UnloadImage(img);
        }
        finally
        {
            b.InjectPointer(null);
            b.SetWindowSize(540, 960);
            for (int i = 0; i < 60 && b.Letterbox.WindowWidth != 540; i++) run.Frames(1);
        }
        Assert.Equal((0, 540), (b.Letterbox.X, b.ScreenWidth));
    }
}
