using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Window.Tests;

/// <summary>The share button's capture in a real window: the picture lands in the data folder.</summary>
[Collection("Window")]
public class ShareCaptureTests(WindowFixture fixture)
{
    [WindowFact]
    public void A_share_request_saves_the_rendered_frame_and_shares_it()
    {
        using var run = new WindowRun(fixture);
        var opened = new List<string>();
        SceneManager.Register("Share", _ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>().ClearColor = Color.FromHex("#3C6E71");
            cam.AddComponent<ScreenShot>();
            GlobalServices.Build();
            // A see-through panel over the scene, as the game's dialogs and bars are.
            var canvas = Scenes.Canvas();
            Scenes.Image(canvas.Transform, new Color(1f, 1f, 1f, 0.4f), new System.Numerics.Vector2(512, 600), new System.Numerics.Vector2(600, 600));
        });
        run.Runtime.LoadSceneNow("Share");
        run.Frames(3);
        GlobalHelper.openFolder = f => { opened.Add(f); return true; };
        GlobalHelper.screenshotRequest = 1;
        run.Frames(3);

        var path = Path.Combine(run.Dir, GlobalHelper.ScreenshotName);
        Assert.True(File.Exists(path));
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, File.ReadAllBytes(path).Take(4).ToArray());
        Assert.Equal(-1, GlobalHelper.screenshotRequest);
        Assert.Equal(run.Dir + "/" + GlobalHelper.ScreenshotName, GlobalHelper.lastShare?.imagePath);
        Assert.Equal(new[] { Path.GetFullPath(run.Dir) }, opened);

        // The saved picture is opaque everywhere, the see-through panel included. A window whose read-back
        // carries no alpha (Xvfb's) shows that only in the file's format: truecolour without alpha (IHDR type 2).
        Assert.Equal(2, File.ReadAllBytes(path)[25]);
        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            for (int y = 0; y < img.Height; y += 7)
                for (int x = 0; x < img.Width; x += 7)
                    Assert.Equal(255, Raylib_cs.Raylib.GetImageColor(img, x, y).A);
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }

        // A short confirmation says where the picture went, then goes by itself.
        var notice = GameObject.Find(GlobalHelper.ToastName);
        Assert.NotNull(notice);
        Assert.Contains(Path.GetFullPath(path), notice!.GetComponentsInChildren<Text>()[0].Content);
        run.Frames((int)(GlobalHelper.ToastSeconds * 60) + 10);
        Assert.Null(GameObject.Find(GlobalHelper.ToastName));
    }
}
