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
        GlobalServices.ResetStatics();
        using var run = new WindowRun(fixture);
        try
        {
            var opened = new List<string>();
            SceneManager.Register("Share", _ =>
            {
                var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
                cam.AddComponent<Camera>().ClearColor = Color.FromHex("#3C6E71");
                cam.AddComponent<ScreenShot>();
                GlobalServices.Build();
            });
            run.Runtime.LoadSceneNow("Share");
            run.Frames(3);
            GlobalHelper.openFolder = opened.Add;
            GlobalHelper.screenshotRequest = 1;
            run.Frames(3);

            var path = Path.Combine(run.Dir, GlobalHelper.ScreenshotName);
            Assert.True(File.Exists(path));
            Assert.Equal(new byte[] { 137, 80, 78, 71 }, File.ReadAllBytes(path).Take(4).ToArray());
            Assert.Equal(-1, GlobalHelper.screenshotRequest);
            Assert.Equal(run.Dir + "/" + GlobalHelper.ScreenshotName, GlobalHelper.lastShare?.imagePath);
            Assert.Equal(new[] { Path.GetFullPath(run.Dir) }, opened);
        }
        finally { GlobalServices.ResetStatics(); }
    }
}
