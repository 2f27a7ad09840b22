/*
 * Checks the singleton service components: start-up, survival across scene changes, per-frame
 * counters, price and text lookups, and the score. Most tests build a ServicesHost with boot:
 * true, so the singletons exist before the first assertion, then change static state or settings,
 * step frames by hand and read the result back. What start-up reads, such as the level file, its
 * digest and the stored counts, has to be in place earlier, through the folder or the beforeBoot
 * callback. The helpers keep much of their state in statics, so each host sits in a using and ends
 * before the next one starts.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class ServicesComponentsTests
{
    [Fact]
    public void First_copies_are_kept_and_later_copies_destroy_themselves()
    {
        using var h = new ServicesHost(boot: true);
        var helper = GlobalHelper.instance!;
        var config = TolvaGlobalConfig.instance!;
        var manager = TolvaGlobalManager.instance!;
        var score = ScoreManager.instance!;
        var game = GlobalGameHelper.instance!;
        // The coins are static and the score lives in the kept instance. Giving both a value
        // before the scene change shows that a later copy's start-up overwrites neither.
        GlobalHelper.AddCoins(35);
        score.AddScore(12);

        h.Host.Runtime.LoadSceneNow("Next");
        h.Host.Frames(2);

        Assert.Same(helper, GlobalHelper.instance);
        Assert.Same(config, TolvaGlobalConfig.instance);
        Assert.Same(manager, TolvaGlobalManager.instance);
        Assert.Same(score, ScoreManager.instance);
        Assert.Same(game, GlobalGameHelper.instance);
        Assert.All(new Component[] { helper, config, manager, score, game }, c => Assert.True(c.Alive()));
        Assert.All(new Component[] { helper, config, manager, score, game }, c => Assert.Equal("DontDestroyOnLoad", c.GameObject.Scene!.Name));
        // The new scene's copies are gone with their objects.
        Assert.DoesNotContain(SceneManager.ActiveScene.RootObjects, go => go.Name is "GlobalHelper" or "ScoreManager" or "TolvaGlobalConfig");
        Assert.Equal(35, GlobalHelper.coins);
        Assert.Equal(12, score.GetScore());
    }

    [Fact]
    public void Lost_instance_is_taken_back_within_a_frame()
    {
        using var h = new ServicesHost(boot: true);
        var helper = GlobalHelper.instance;
        var config = TolvaGlobalConfig.instance;
        var score = ScoreManager.instance;
        // Clearing the statics leaves the components alive in the scene. One frame must be enough
        // for each to register itself again, as the same object and not a fresh one.
        GlobalHelper.instance = null;
        TolvaGlobalConfig.instance = null;
        ScoreManager.instance = null;
        h.Host.Frame();
        Assert.Same(helper, GlobalHelper.instance);
        Assert.Same(config, TolvaGlobalConfig.instance);
        Assert.Same(score, ScoreManager.instance);
    }

    [Fact]
    public void Start_up_checks_the_level_file_with_the_shipped_salt()
    {
        var dir = ServicesTemp.Folder();
        var file = Path.Combine(dir, GlobalHelper.LevelFileName);
        File.WriteAllText(file, "4,6,0,");
        using var h = new ServicesHost(boot: true, dir: dir, beforeBoot: () =>
        {
            // The digest covers the salt followed by the whole file text, and it is compared
            // during boot. With a match the file is kept, so record 0 reads 4, 6, 0 below.
            PlayerPrefs.SetString("LevelDataHash", GlobalHelper.Md5Hex(StoredKeys.DataSaltDefault + "4,6,0,"));
            PlayerPrefs.SetInt("COINS", 17);
            PlayerPrefs.SetInt("playTimes", 3);
        });
        Assert.Equal(StoredKeys.DataSaltDefault, GlobalGameHelper.dataSalt);
        Assert.Equal(Path.Combine(dir, GlobalHelper.LevelFileName), Path.GetFullPath(GlobalHelper.levelFilePath));
        Assert.Equal(new[] { 4, 6, 0 }, GlobalHelper.LoadWorldRecord(0));
        Assert.Equal(17, GlobalHelper.coins);
        Assert.Equal(3, GlobalHelper.playTimes);
        // The value stays at -1 until the first counted game, when CountGame works out a starting
        // point.
        Assert.Equal(-1, GlobalHelper.gamesSinceInterstitial);
    }

    [Fact]
    public void Start_up_empties_a_file_whose_digest_does_not_match()
    {
        var dir = ServicesTemp.Folder();
        File.WriteAllText(Path.Combine(dir, GlobalHelper.LevelFileName), "4,6,0,");
        // This digest leaves out the salt, so it cannot match. The file is cut to zero length, not
        // deleted, and a world without a record reads as 1, 1, 0.
        using var h = new ServicesHost(boot: true, dir: dir, beforeBoot: () =>
            PlayerPrefs.SetString("LevelDataHash", GlobalHelper.Md5Hex("4,6,0,")));
        Assert.Equal(0, new FileInfo(h.LevelFile).Length);
        Assert.Equal(new[] { 1, 1, 0 }, GlobalHelper.LoadWorldRecord(0));
    }

    [Fact]
    public void Reference_screen_follows_each_scenes_camera()
    {
        using var h = new ServicesHost(boot: true, width: 1080, height: 1920);
        Assert.Equal(1080f, GlobalGameHelper.screenWidth);
        Assert.Equal(1920f, GlobalGameHelper.screenHeight);
        // Reference units fix the screen width at 1024, and the height follows the aspect ratio:
        // 1920 / 1080 * 1024 is about 1820.4. Points scale by the same 1024 / width on both axes,
        // so (1080, 540) becomes (1024, 512).
        Assert.Equal(1920f / 1080f * 1024f, GlobalGameHelper.refHeight);
        Assert.Equal(new Vector3(1024f, 512f, 0f), GlobalGameHelper.ScreenToReference(new Vector3(1080f, 540f, 0f)));

        h.Backend.ScreenWidth = 800;
        h.Backend.ScreenHeight = 600;
        // The new size is in place before the scene loads, and the reference height must then be
        // 600 / 800 * 1024 = 768.
        h.Host.Runtime.LoadSceneNow("Next");
        Assert.Equal(600f / 800f * 1024f, GlobalGameHelper.refHeight);

        // The queued step is played by the next frame. At 1024 / 800 = 1.28 units a pixel, (400,
        // 100) reads as (512, 128).
        h.Backend.Script.Enqueue(i => i.PointerPosition = new Vector2(400f, 100f));
        h.Host.Frame();
        Assert.Equal(new Vector3(512f, 128f, 0f), GlobalGameHelper.PointerInReferenceUnits());
    }

    [Fact]
    public void Input_cooldown_falls_by_two_per_frame_while_both_counters_live()
    {
        using var h = new ServicesHost(boot: true);
        // An odd start shows the floor: 5 falls to 3, then 1, then stops at 0 where a full step of
        // two would give -1, and the last frame leaves it at 0.
        GlobalGameHelper.inputCooldown = 5;
        h.Host.Frame();
        Assert.Equal(3, GlobalGameHelper.inputCooldown);
        h.Host.Frames(3);
        Assert.Equal(0, GlobalGameHelper.inputCooldown);
    }

    [Fact]
    public void Sleep_timeout_zero_leaves_the_platform_alone()
    {
        // This host is disposed before the next begins. The null expected at the end therefore
        // also shows that its -1 is not carried over.
        using (new ServicesHost(boot: true))
            Assert.Equal(-1, TolvaGlobalConfig.platformSleepTimeout);
        using var h = new ServicesHost();
        SceneManager.Register("Quiet", _ =>
        {
            // No boot here, so this component is the configuration in use. Its timeout is set
            // after AddComponent returns and must still be the value that counts.
            var go = new GameObject("cfg");
            go.AddComponent<TolvaGlobalConfig>().sleepTimeout = 0;
        });
        h.Host.Runtime.LoadSceneNow("Quiet");
        Assert.Null(TolvaGlobalConfig.platformSleepTimeout);
    }

    [Fact]
    public void Setup_camera_mode_one_places_the_main_camera()
    {
        using var h = new ServicesHost(boot: true);
        var cam = Camera.Main!.Transform;
        cam.EulerAngles = new Vector3(10f, 20f, 5f);
        GlobalGameHelper.SetupCamera(0);
        Assert.Equal(Vector3.Zero, cam.Position);
        GlobalGameHelper.SetupCamera(1);
        Assert.Equal(new Vector3(0f, 12f, 12f), cam.Position);
        // The tilt given above is cleared first, so the angles are checked from a known rotation.
        cam.Rotation = Quaternion.Identity;
        GlobalGameHelper.SetupCamera(1);
        var e = cam.EulerAngles;
        Assert.Equal(30f, e.X, 3);
        Assert.Equal(180f, e.Y, 3);
        // A roll of zero can come back from the quaternion as a hair under 360 degrees, so both
        // ends of the circle are accepted.
        Assert.True(e.Z < 1e-3f || e.Z > 360f - 1e-3f);
    }

    /// <summary>
    /// The price is 25 * (index + 1) up to a ceiling of 100: index 2 costs 75, while 3 and 24 both
    /// cost 100.
    /// </summary>
    [Theory]
    [InlineData(0, 25)]
    [InlineData(1, 50)]
    [InlineData(2, 75)]
    [InlineData(3, 100)]
    [InlineData(24, 100)]
    public void Stick_prices(int index, int price) => Assert.Equal(price, GlobalGameHelper.StickPrice(index));

    /// <summary>
    /// Each world adds 50 up to a ceiling of 200, so 3 costs 150 and both 4 and 9 cost 200. World 0
    /// is free.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 50)]
    [InlineData(3, 150)]
    [InlineData(4, 200)]
    [InlineData(9, 200)]
    public void World_unlock_prices(int n, int price) => Assert.Equal(price, GlobalGameHelper.WorldUnlockPrice(n));

    [Fact]
    public void Configuration_lookups()
    {
        using var h = new ServicesHost(boot: true);
        var cfg = TolvaGlobalConfig.instance!;
        cfg.storeLinks = new() { "apple-link", "android-link" };
        cfg.defaultShareText = "share me";
        cfg.videoRewardCoins = 33;
        // Two links are set and the argument 5 is neither of their positions; the first link is
        // still the answer.
        Assert.Equal("apple-link", GlobalGameHelper.GetStoreLink(5));
        Assert.Equal("share me", GlobalGameHelper.GetShareText());
        Assert.Equal(33, GlobalGameHelper.GetVideoRewardCoins());
        Assert.Equal("", GlobalGameHelper.SelectConfigString("anything else"));
        cfg.dataSaltText = "abc";
        Assert.Equal("abc", GlobalGameHelper.SelectConfigString(StoredKeys.DataSaltConfigKey));
    }
}

public class ServicesShareTextTests
{
    [Fact]
    public void Share_text_follows_the_game_language_and_the_first_matching_entry()
    {
        // The system language de-DE makes German the game language. No share texts are set yet, so
        // the default text is returned first.
        using var f = new I18nFixture("key\tEN\tDE\n^hi\tHi\tHallo\n", system: "de-DE");
        var go = new GameObject("cfg");
        var cfg = go.AddComponent<TolvaGlobalConfig>();
        cfg.defaultShareText = "fallback";
        Assert.Equal("fallback", cfg.GetLocalizedShareText());

        // German appears twice, and the earlier entry must win.
        cfg.shareTexts = new()
        {
            new() { language = LanguageCode.FR, txt = "partage" },
            new() { language = LanguageCode.DE, txt = "teile" },
            new() { language = LanguageCode.DE, txt = "zweite" },
        };
        Assert.Equal("teile", GlobalGameHelper.GetShareText());
        // French and Japanese are not columns of the translation table, yet the choice follows
        // them: French finds its entry, Japanese has none and gets the default.
        f.I18n.SetLanguage(LanguageCode.FR);
        Assert.Equal("partage", cfg.GetLocalizedShareText());
        f.I18n.SetLanguage(LanguageCode.JP);
        Assert.Equal("fallback", cfg.GetLocalizedShareText());
        Assert.Equal("x", TolvaGlobalConfig.PickLocalized(null, "x"));
    }
}

public class ServicesScoreTests
{
    [Fact]
    public void Best_is_stored_when_passed_and_only_then()
    {
        using var h = new ServicesHost(boot: true);
        var s = ScoreManager.instance!;
        var changes = new List<int>();
        var bests = new List<int>();
        // Plain assignment replaces whatever callback was there, so the lists hold only this
        // test's calls.
        ScoreManager.scoreChanged = changes.Add;
        ScoreManager.highScoreChanged = bests.Add;
        Assert.Equal(0, s.GetHighScoreAtStart());

        // Each call reports the score, even when adding 0 leaves it at 8. The best is reported
        // only when it rises, hence 8 and 12.
        s.AddScore(8);
        s.AddScore(0);
        s.AddScore(4);
        Assert.Equal(new[] { 8, 8, 12 }, changes);
        Assert.Equal(new[] { 8, 12 }, bests);
        Assert.Equal(12, PlayerPrefs.GetInt("HIGHSCORE"));

        // Reset clears the score and copies the bests reached so far into the at-start values,
        // which then hold until the next Reset.
        s.Reset();
        Assert.Equal(12, s.GetHighScoreAtStart());
        Assert.Equal(12, s.GetSessionBestAtStart());
        // Reaching 12 only equals the best and reports nothing. The next two calls go to 10 and
        // then 15, and 15 passes it.
        s.AddScore(12);
        Assert.Equal(new[] { 8, 12 }, bests);
        s.AddScore(-2);
        s.AddScore(5);
        Assert.Equal(new[] { 8, 12, 15 }, bests);
        Assert.Equal(15, s.highScore);
        Assert.Equal(12, s.GetHighScoreAtStart());
        Assert.Equal(15, s.sessionBest);
    }

    [Fact]
    public void Session_best_starts_at_zero_each_run_while_the_stored_best_stays()
    {
        var dir = ServicesTemp.Folder();
        // keepDir leaves the folder in place after disposal, so the second host starts from the
        // settings this one stored.
        using (var first = new ServicesHost(boot: true, dir: dir, keepDir: true))
        {
            ScoreManager.instance!.AddScore(40);
            Assert.Equal(40, PlayerPrefs.GetInt("HIGHSCORE"));
        }
        using var h = new ServicesHost(boot: true, dir: dir);
        var s = ScoreManager.instance!;
        Assert.Equal(40, s.GetHighScoreAtStart());
        Assert.Equal(0, s.GetSessionBestAtStart());
        s.AddScore(10);
        // The session best of 10 is taken over at the Reset although the stored best of 40 is
        // higher; the two are tracked apart.
        s.Reset();
        Assert.Equal(10, s.GetSessionBestAtStart());
        Assert.Equal(0, s.GetScore());
    }

    [Fact]
    public void Actions_are_never_empty()
    {
        using var h = new ServicesHost(boot: true);
        // A null callback must not stop the score from being added.
        ScoreManager.scoreChanged = null!;
        ScoreManager.instance!.AddScore(3);
        Assert.Equal(3, ScoreManager.instance.GetScore());
    }
}
