/*
 * Checks screenshot capture, sharing and message windows by driving the static GlobalHelper on a
 * headless engine. The screenshot tests swap the captureScreen and openFolder delegates for a
 * fake, set screenshotRequest, step frames, then read the request, lastShare and the fake's
 * counters. The message tests show windows under MessageCanvas and inspect or click their
 * children. The share text and confirmation tests go to the home screen through LoopFixture first
 * and then change the language. The delegates, the request and the last share are static state, so
 * a test builds its host or fixture before it sets them.
 */
using Tolva.Engine;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class ScreenshotTests
{
    /// <summary>A capture that writes its file after some frames (0: at once), and counts the requests.</summary>
    sealed class FakeCapture
    {
        /// <summary>
        /// The counters tell a repeated request from a single one: calls rises with each capture
        /// asked for, even when no file is written, and opened with each folder opened.
        /// </summary>
        public int calls, opened;
        /// <summary>
        /// Each path waits with the frame count from which its file may be written.
        /// </summary>
        public readonly List<(string path, int due)> pending = new();
        public int delayFrames;
        public bool Capture(string path)
        {
            calls++;
            // With a delay of 2, a capture asked for at frame count 10 is due at 12. With 0 it is
            // due now, so the Flush below writes the file before Capture returns.
            pending.Add((path, Time.FrameCount + delayFrames));
            Flush();
            return true;
        }
        public void Flush()
        {
            // The loop runs over a copy because it removes entries from pending as it goes.
            // Several captures of one path may be due together; the later ones just overwrite the
            // file.
            foreach (var (path, due) in pending.ToList())
                if (Time.FrameCount >= due) { File.WriteAllBytes(path, new byte[] { 137, 80, 78, 71 }); pending.Remove((path, due)); }
        }
    }

    /// <summary>
    /// The caller must dispose the returned host. With writes false the capture reports success but
    /// never produces a file, which is how a lost capture is played out.
    /// </summary>
    static (SceneServicesHost h, FakeCapture fake) Host(int delayFrames = 0, bool writes = true)
    {
        var h = new SceneServicesHost();
        var fake = new FakeCapture { delayFrames = delayFrames };
        GlobalHelper.captureScreen = writes ? fake.Capture : _ => { fake.calls++; return true; };
        GlobalHelper.openFolder = _ => { fake.opened++; return true; };
        TolvaGlobalConfig.instance!.defaultShareText = "Merge with me!";
        // The share text expected below holds the first link alone; the empty entry adds neither
        // text nor a space.
        TolvaGlobalConfig.instance.storeLinks = new() { "https://example.org/tolva", "" };
        return (h, fake);
    }

    [Theory]
    [InlineData(0, false)] // capture only
    [InlineData(1, true)]  // capture, then share
    public void A_request_captures_once_and_shares_only_when_asked(int request, bool shares)
    {
        var (h, fake) = Host();
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the host at the end of the test.
        using var _ = h;
        GlobalHelper.screenshotRequest = request;
        h.Host.Frames(3);
        Assert.Equal(1, fake.calls);
        // Back at -1 no request is left, which is why three frames give one capture and not three.
        Assert.Equal(-1, GlobalHelper.screenshotRequest);
        Assert.True(File.Exists(Path.Combine(h.Dir, "ScreenShot.png")));
        if (shares)
        {
            // The path is compared as text, so the slash is part of the expectation; the existence
            // check above accepts either separator.
            Assert.Equal(("Merge with me! https://example.org/tolva", h.Dir + "/ScreenShot.png"), GlobalHelper.lastShare);
            Assert.Equal(1, fake.opened);
        }
        else Assert.Null(GlobalHelper.lastShare);
    }

    [Fact]
    public void Captures_started_before_the_file_appears_share_only_once()
    {
        var (h, fake) = Host(delayFrames: 2);
        using var _ = h;
        GlobalHelper.screenshotRequest = 1;
        // The frame runs before Flush, so the game looks for the file while it is still missing
        // and gets the chance to ask for another capture.
        for (int i = 0; i < 6; i++) { h.Host.Frame(); fake.Flush(); }
        // At least two captures must have started, or the single share checked next would prove
        // nothing about duplicates.
        Assert.True(fake.calls >= 2, $"{fake.calls} captures");
        Assert.Equal(1, fake.opened);
        Assert.Equal(-1, GlobalHelper.screenshotRequest);
    }

    [Fact]
    public void A_capture_whose_file_never_comes_is_dropped_and_asked_again()
    {
        var (h, fake) = Host(writes: false);
        using var _ = h;
        GlobalHelper.screenshotRequest = 1;
        h.Host.Frames(2);
        // The count after two frames is the baseline: only a further capture after the waiting
        // time can raise it.
        int early = fake.calls;
        h.Host.Seconds(GlobalHelper.CaptureWaitSeconds + 1f);
        Assert.True(fake.calls > early);
        // The request is still 1, so giving up on one capture does not give up the share that was
        // asked for.
        Assert.Equal(1, GlobalHelper.screenshotRequest);
        Assert.Null(GlobalHelper.lastShare);
    }

    [Fact]
    public void Without_a_window_the_request_ends_instead_of_repeating()
    {
        using var h = new SceneServicesHost();
        GlobalHelper.screenshotRequest = 1;
        Log.ClearRecent();
        h.Host.Frames(5);
        Assert.Equal(-1, GlobalHelper.screenshotRequest);
        // Exactly one line in five frames shows that the request ended at the first failure. The
        // log was cleared above so that start-up lines cannot match.
        Assert.Single(Log.Recent, l => l.Contains("cannot be captured", StringComparison.Ordinal));
        Assert.Null(GlobalHelper.lastShare);
    }

    [Fact]
    public void A_text_share_opens_no_folder()
    {
        var (h, fake) = Host();
        using var _ = h;
        GlobalHelper.ShareOnAndroid("room 42", "", "", "");
        Assert.Equal(("room 42", ""), GlobalHelper.lastShare);
        Assert.Equal(0, fake.opened);
    }
}

public class MessageBoxTests
{
    /// <summary>
    /// Takes the last child of the canvas as the newest window. It needs a window to have been
    /// shown already, since a missing canvas is not handled.
    /// </summary>
    static GameObject LastWindow() =>
        GameObject.Find("MessageCanvas")!.Transform.GetChild(GameObject.Find("MessageCanvas")!.Transform.ChildCount - 1).GameObject;

    /// <summary>
    /// Looks at direct children only and returns the first match or null. That is why the title is
    /// looked up in TitleBg and not in the window.
    /// </summary>
    static GameObject? ChildOf(GameObject go, string name)
    {
        for (int i = 0; i < go.Transform.ChildCount; i++)
            if (go.Transform.GetChild(i).GameObject.Name == name) return go.Transform.GetChild(i).GameObject;
        return null;
    }

    // Without a label the one button is the default one, labelled "O.O", with action 0.
    [Theory]
    [InlineData("Error", null, true, "O.O", 0)]
    [InlineData(null, "", false, "", 7)]   // an empty label is a label: the button shows no text
    [InlineData("Note", "Fine", true, "Fine", 7)]
    [InlineData(null, null, false, "O.O", 0)]
    public void The_window_shows_the_title_only_when_given_and_always_one_button(string? title, string? label, bool titleShown,
        string shownLabel, int action)
    {
        using var h = new SceneServicesHost(scene: "MainScene");
        // The id 7 is passed in every row, so an expected action of 0 shows that the default
        // button ignores the caller's id.
        GlobalHelper.ShowMessage("Service is 404!", title, label, 7);
        var window = LastWindow();
        var titleBg = ChildOf(window, "TitleBg")!;
        var button = ChildOf(window, "Button")!;
        Assert.Equal(titleShown, titleBg.ActiveSelf);
        Assert.True(button.ActiveSelf);
        Assert.Equal("Service is 404!", ChildOf(window, "Message")!.GetComponent<Text>()!.Content);
        if (titleShown) Assert.Equal(title, ChildOf(titleBg, "Title")!.GetComponent<Text>()!.Content);
        Assert.Equal(shownLabel, ChildOf(button, "Text")!.GetComponent<Text>()!.Content);
        Assert.Equal(action, button.GetComponent<BtnManager>()!.buttonId);
    }

    [Theory]
    [InlineData("button")]          // the caller's button
    [InlineData("default button")]  // a notice's default button
    [InlineData("window")]          // a click anywhere on a notice
    public void A_click_on_the_button_or_on_a_notice_closes_the_window(string where)
    {
        using var h = new SceneServicesHost(scene: "MainScene");
        if (where == "button") GlobalHelper.ShowMessage("Can't Create Room!", "Error", "OK", 0);
        else GlobalHelper.ShowNotice("Name too short");
        GlobalHelper.ShowNotice("A second window");
        var canvas = GameObject.Find("MessageCanvas")!.Transform;
        Assert.Equal(2, canvas.ChildCount);
        // Taken before any click, so it still means the lower window after the covering one has
        // gone.
        var first = canvas.GetChild(0).GameObject;
        h.Host.Frame();
        // The second window covers the first: close it first.
        new UiTestDriver(h.Host).Click(canvas.GetChild(1).GameObject.GetComponent<Image>()!);
        h.Host.Frame();
        Assert.Equal(1, canvas.ChildCount);
        // The "window" row clicks the notice's own image; the other two rows click the button
        // inside it.
        var target = where == "window" ? first.GetComponent<Image>()! : ChildOf(first, "Button")!.GetComponent<Image>()!;
        new UiTestDriver(h.Host).Click(target);
        h.Host.Frame();
        Assert.Equal(0, canvas.ChildCount);
    }
}

public class ShareTextTests
{
    [Theory]
    [InlineData("https://example.org/tolva", " https://example.org/tolva")]
    [InlineData("", "")]
    public void The_game_shares_its_own_text_in_the_current_language_and_the_project_page(string page, string tail)
    {
        using var f = new LoopFixture(() => PlayerPrefs.SetString("ProjectPage", page));
        f.ToHome();
        GlobalHelper.openFolder = _ => true;
        var texts = new List<string>();
        foreach (var lang in new[] { LanguageCode.EN, LanguageCode.DE, LanguageCode.JP })
        {
            Links.Language.Set(lang);
            string share = GlobalGameHelper.GetShareText();
            Assert.Equal(I18N.GetText("^share_text"), share);
            // The comparison above would also pass if both sides gave the same missing text, so
            // blank strings, raw keys starting with ^ and the missing-translation message are
            // ruled out here.
            Assert.False(string.IsNullOrWhiteSpace(share) || share.StartsWith('^') || share.StartsWith("Translation missing"), share);
            texts.Add(share);
            GlobalHelper.instance!.StartCoroutine(GlobalHelper.ShareRoutine(null, null));
            f.Host.Frames(2);
            Assert.Equal(share + tail, GlobalHelper.lastShare!.Value.text);
            // The room invitation puts the share text in place of its at sign.
            string invite = I18N.GetText("^play_with_me").Replace("@", share);
            // A share text with a space at either end would leave a double space where it replaces
            // the sign.
            Assert.DoesNotContain("  ", invite);
        }
        // Three different texts prove that no language fell back to another one's.
        Assert.Equal(3, texts.Distinct().Count());
    }
}

public class ShareConfirmationTests
{
    [Theory]
    [InlineData(LanguageCode.EN, "Picture saved")]
    [InlineData(LanguageCode.GR, "Η εικόνα αποθηκεύτηκε")]
    public void A_shared_picture_is_confirmed_with_where_it_went_then_the_line_goes(LanguageCode lang, string words)
    {
        using var f = new LoopFixture();
        f.ToHome();
        Links.Language.Set(lang);
        GlobalHelper.openFolder = _ => true;
        var path = Path.Combine(f.DataDir, GlobalHelper.ScreenshotName);
        GlobalHelper.ShareOnAndroid("text", path, null, "");
        // Read before time moves on, because the toast is gone once ToastSeconds have passed.
        var line = f.Find(GlobalHelper.ToastName).GetComponentsInChildren<Text>()[0].Content;
        Assert.Contains(words, line);
        Assert.Contains(Path.GetFullPath(path), line);
        f.Host.Seconds(GlobalHelper.ToastSeconds + 0.2f);
        Assert.Null(GameObject.Find(GlobalHelper.ToastName));

        GlobalHelper.ShareOnAndroid("text only", "", null, "");   // an invitation shares no picture: nothing to confirm
        Assert.Null(GameObject.Find(GlobalHelper.ToastName));
    }
}
