/*
 * Checks the local leaderboard, which keeps scores in a text file in the host's folder and is
 * reached through GlobalMarketHelper. A reported score is filed under the current profile name,
 * and Top reads a board back with the highest first. Some tests write or read the file directly to
 * check what survives a rewrite. The last two open the leaderboard window and check the text it
 * shows.
 */
using Tolva.Game.Screens;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class LeaderboardTests
{
    static string Board(ServicesHost h) => Path.Combine(h.Dir, LocalGameService.FileName);

    [Fact]
    public void Scores_keep_each_profiles_best_and_survive_a_restart()
    {
        var dir = ServicesTemp.Folder();
        // The folder is kept when this host ends, so the second host can find the scores.
        using (var h = new ServicesHost(boot: true, dir: dir, keepDir: true))
        {
            Assert.Equal(GlobalMarketHelper.ServiceLocal, GlobalMarketHelper.serviceKind);
            Assert.True(GlobalMarketHelper.IsSignedIn());
            Assert.Equal("Player", LocalGameService.profileName);
            GlobalMarketHelper.ReportScore(0, 900);
            GlobalMarketHelper.ReportScore(0, 400);  // lower: kept out
            GlobalMarketHelper.ReportScore(1, 7);
        }
        // The name is stored before boot, so the profile has it from the start. Tabs and line
        // breaks separate fields and entries in the file, so they become spaces in the name.
        using (var h = new ServicesHost(boot: true, dir: dir, beforeBoot: () => PlayerPrefs.SetString(StoredKeys.P2PUserName, "Ann\tB\nC")))
        {
            Assert.Equal("Ann B C", LocalGameService.profileName);
            GlobalMarketHelper.ReportScore(0, 1200);
            // A changed name is a new profile: the 900 stays under "Player" and is not renamed.
            Assert.Equal(new List<(string, long)> { ("Ann B C", 1200), ("Player", 900) }, LocalGameService.Top(0, 5));
            Assert.Equal(new List<(string, long)> { ("Player", 7) }, LocalGameService.Top(1, 5));
            Assert.Empty(LocalGameService.Top(2, 5));
        }
    }

    [Fact]
    public void Unreadable_lines_of_the_file_are_skipped_but_kept_in_it()
    {
        using var h = new ServicesHost(boot: true);
        // In order: no fields at all, a score that is no number, an empty name, and a number too
        // large for a long.
        var unreadable = new[] { "garbage", "q37.l.0\tCid\tlots", "q37.l.0\t\t9", "q37.l.0\tEve\t99999999999999999999" };
        File.WriteAllText(Board(h), "q37.l.0\tBea\t50\n" + string.Join("\n", unreadable.Take(3)) + "\nq37.l.0\tDan\t70\n" + unreadable[3] + "\n");
        GlobalMarketHelper.ReportScore(0, 60);
        Assert.Equal(new List<(string, long)> { ("Dan", 70), ("Player", 60), ("Bea", 50) }, LocalGameService.Top(0, 5));
        // Raises the player's own 60 to 80 in place, so the file still has three scores, plus the
        // four unreadable lines. It also forces a second rewrite, which must not drop or double
        // those lines.
        GlobalMarketHelper.ReportScore(0, 80);
        var lines = File.ReadAllLines(Board(h));
        Assert.All(unreadable, line => Assert.Single(lines, line));
        Assert.Equal(3 + unreadable.Length, lines.Length);
    }

    [Fact]
    public void Leaderboard_ids_use_the_scene_list_then_the_prefix_form()
    {
        using var h = new ServicesHost(boot: true);
        // The list covers index 0 only; indexes 1 and 2 lie past its end and get the prefix with
        // their number.
        GlobalMarketHelper.instance!.leaderboardIds = new[] { "best.score" };
        Assert.Equal(new[] { "best.score", "q37.l.1", "q37.l.2" }, Enumerable.Range(0, 3).Select(GlobalMarketHelper.GetLeaderboardId));
        Assert.Equal("q37.a.0", GlobalMarketHelper.GetAchievementId(0));
    }

    [Fact]
    public void The_remote_store_keeps_nothing()
    {
        using var h = new ServicesHost(boot: true);
        GlobalMarketHelper.CloudSetString("WorldMax", "9");
        Assert.Equal("", GlobalMarketHelper.CloudGetString("WorldMax"));
        // The value must not end up in the local score file either.
        Assert.False(File.Exists(Board(h)));
    }

    [Fact]
    public void The_view_lists_the_boards_in_a_message_window()
    {
        using var h = new ServicesHost(boot: true);
        GlobalMarketHelper.ShowLeaderboard();
        var canvas = GameObject.Find("MessageCanvas")!.Transform;
        Assert.Contains(canvas.GetChild(0).GameObject.GetComponentsInChildren<Text>(), t => t.Content == "^lb_empty");
        GlobalMarketHelper.ReportScore(0, 321);
        // Opens a second window beside the first, which is why the new text is looked for in child
        // 1.
        GlobalMarketHelper.ShowLeaderboard();
        var texts = canvas.GetChild(1).GameObject.GetComponentsInChildren<Text>();
        Assert.Contains(texts, t => t.Content == "^lb_best_score\n^lb_player  321");   // the unnamed profile by its key
    }

    [Theory]
    [InlineData(LanguageCode.GR, "Παίκτης")]
    [InlineData(LanguageCode.DE, "Spieler")]
    [InlineData(LanguageCode.EN, "Player")]
    public void The_unnamed_profile_shows_in_the_players_language(LanguageCode lang, string shown)
    {
        using var f = new LoopFixture();
        f.ToHome();
        // Set before the window opens, so that its text is built in this language.
        Links.Language.Set(lang);
        GlobalMarketHelper.ReportScore(0, 321);
        GlobalMarketHelper.ShowLeaderboard();
        var window = f.Find("MessageCanvas").Transform.GetChild(0).GameObject;
        // Single also fails if the score shows up in more than one text.
        var body = window.GetComponentsInChildren<Text>().Select(t => t.Content).Single(c => c.Contains("321", StringComparison.Ordinal));
        Assert.Contains(shown + "  321", body);
        // Skipped for English, where "Player" is the expected word itself.
        if (lang != LanguageCode.EN) Assert.DoesNotContain("Player", body);
    }
}
