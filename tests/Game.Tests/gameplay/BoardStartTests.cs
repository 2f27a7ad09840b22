/*
 * Checks how a level starts: StartLevel, or the fixture's seeded start, sets the seed, labels and
 * phase at once, then a coroutine builds the board over the next frames and the first new ball
 * brings shotState to 1. StartLevel uses up the startAllowed flag, so AllowStart has to come
 * before each start. Stick choice, screen fit and music are tested by calling their methods
 * directly. Much of the input is shared state, in PlayerPrefs, GlobalHelper and PlayerController's
 * statics, so each test writes what it depends on after building its fixture.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class BoardStartTests
{
    static BoardFixture Small() => new(p => BoardFixture.UseTable(p, 6, 0, new LevelConfigInfo()));

    /// <summary>
    /// A start sets startAllowed back to 0, so this is needed again before a second one. Phase -1
    /// is the state of a level that is over.
    /// </summary>
    static void AllowStart(BoardFixture f)
    {
        f.Main.playPhase = -1;
        f.Main.startAllowed = 1;
    }

    /// <summary>
    /// The fraction is cut off, not rounded: level 3 comes to 6.485 and gives 6.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]      // the rule gives floor(594 / 400 + 5) = 6
    [InlineData(10, 9)]
    [InlineData(50, 23)]
    [InlineData(100, 30)]
    public void Level_target_follows_the_rule(int level, int target) =>
        Assert.Equal(target, PlayerController.LevelTargetFor(level));

    [Fact]
    public void Single_player_start_reads_the_record_and_labels_the_level()
    {
        using var f = Small();
        // Stores level 3 for world 0, the value that the level number, the seed text and the
        // "00-03" label below must all pick up.
        GlobalHelper.SaveWorldRecord(0, 3, 4, 0, true);
        AllowStart(f);
        f.Pc.StartLevel();
        Assert.Equal(3, PlayerController.level);
        // Nothing in this seed is random, unlike that of world -1, so it depends on the world, the
        // level and the salt alone.
        Assert.Equal("world: 0, level 3, packId " + GlobalGameHelper.dataSalt + " ", f.Pc.seedPrefix);
        Assert.EndsWith("/LevelWorld_0.txt", f.Pc.savePath);
        Assert.Equal("00-03", f.Parts.LevelText.Content);
        Assert.Equal("6", f.Parts.ScoreText.Content);
        Assert.Equal(0, PlayerController.levelTarget);
        Assert.Equal(2, f.Main.playPhase);
        Assert.Equal(0, f.Main.startAllowed);
        Assert.Equal(-1, f.Main.currentState);
        // The state stays at -1 until the board is built and its first new ball has arrived, about
        // a second later.
        Assert.Equal(-1, f.Pc.shotState);
        f.Host.Frames(2);
        Assert.Equal(6 + 2, f.Pc.stoneCounter);         // level 3: a split and a boost stone
        Assert.Equal(new[] { 0, -1 }, f.Balls.Where(b => b.kind == 10).Select(b => b.value));
        f.Host.Seconds(1.1f);
        Assert.Equal(1, f.Pc.shotState);
        int score = ScoreManager.instance!.GetScore();
        ScoreManager.instance.AddScore(2);
        // Read with no frame in between, so the score text has to follow the score at once.
        Assert.Equal((score + 2).ToString(), f.Parts.ScoreText.Content);
    }

    [Fact]
    public void Online_start_keeps_the_match_seed_and_plays_at_once()
    {
        using var f = Small();
        // A world other than 0, so that reading this setting by mistake would show up below.
        PlayerPrefs.SetInt("World", 4);
        f.StartSeeded("4.1234567890", 7, 9);
        Assert.Equal("4.1234567890", f.Pc.seedPrefix);
        Assert.Equal(0, PlayerController.world);          // "World" was not read
        Assert.Equal(7, PlayerController.level);
        Assert.Equal(" ", f.Parts.LevelText.Content);
        Assert.Equal("0", f.Parts.ScoreText.Content);
        // Phase 1 straight away: an online match does not wait for the first press as phase 2
        // does.
        Assert.Equal(1, f.Main.playPhase);
    }

    /// <summary>
    /// Level 1 has no special stone and level 2 a single split stone (value 0); the boost stone
    /// joins at level 3, as the single-player test shows.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void Early_levels_have_fewer_special_stones(int level, int specials)
    {
        using var f = Small();
        f.StartSeeded("specials ", level, 9);
        f.Host.Frames(2);
        Assert.Equal(specials, f.Balls.Count(b => b.kind == 10));
        Assert.All(f.Balls.Where(b => b.kind == 10), b => Assert.Equal(0, b.value));
    }

    [Fact]
    public void Random_layout_world_gets_a_new_board_at_every_start()
    {
        using var f = Small();
        PlayerPrefs.SetInt("World", -1);
        AllowStart(f);
        f.Pc.StartLevel();
        Assert.Equal(" ", f.Parts.LevelText.Content);
        Assert.Equal("0", f.Parts.ScoreText.Content);
        var first = f.Pc.seedPrefix;
        // One digit, a point and ten digits, the same shape as the match seed "4.1234567890" of an
        // online start.
        Assert.Matches(@"^\d\.\d{10}$", first);
        AllowStart(f);
        f.Pc.StartLevel();
        Assert.NotEqual(first, f.Pc.seedPrefix);
    }

    [Fact]
    public void Start_twice_in_one_frame_and_a_second_build_give_one_board()
    {
        using var f = Small();
        AllowStart(f);
        f.Pc.StartLevel();
        // The first call has already used up startAllowed, so this one must do nothing.
        f.Pc.StartLevel();
        // A race start runs a build of its own on another component right after.
        f.Parts.PowerSlider.StartCoroutine(f.Pc.BuildLevel());
        f.Host.Frames(3);
        // Six is one build's worth of stones; a second build that got through would raise the
        // counter to 12.
        Assert.Equal(6, f.Pc.stoneCounter);
    }

    [Fact]
    public void A_level_start_drops_the_pending_new_ball_and_strike_of_the_previous_level()
    {
        using var f = Small();
        f.StartSeeded("first ", 1, 9);
        Assert.True(f.Host.RunUntil(() => f.Pc.shotState == 1, 200));
        var ball = f.Balls[0];
        f.Pc.selectedBall = ball;
        f.Pc.SetAimMode(0);
        f.Pc.GameDrawStickPowerChange(0.5f);
        f.Parts.PowerSlider.GetComponent<GameFireSlider>()!.OnPointerUp();
        // Three frames are far less than the half-second wind-up, so the strike is still pending
        // when the next level starts.
        f.Host.Frames(3);
        f.StartSeeded("second ", 1, 9);                 // mid-strike
        // Long enough for the old wind-up to have run out and for the new level to build and bring
        // in its ball.
        f.Host.Seconds(2.5f);
        // The new level's six balls and its own first new ball; nothing of the old strike.
        Assert.Equal(7, f.Pc.stoneCounter);
        Assert.Equal(1, f.Pc.shotState);
        // A strike left over from the first level would have set this to true.
        Assert.False(f.Pc.shotTaken);
    }

    /// <summary>
    /// The last row guards against matching part of an entry: "12" contains a 1, but stick 1 is not
    /// unlocked, so stick 0 is played.
    /// </summary>
    [Theory]
    [InlineData(",0,5,", 5, 5)]
    [InlineData(",0,5,", 6, 0)]    // a locked stick stored as the one in use plays as stick 0, and the setting is mended
    [InlineData(",0,12,", 1, 0)]
    public void Only_an_unlocked_stick_is_played(string unlocked, int stored, int played)
    {
        using var f = Small();
        PlayerPrefs.SetInt("StickId", stored);
        // The same list is kept as text and as split entries, so both fields have to be set
        // together.
        f.Pc.unlockedSticks = unlocked;
        f.Pc.unlockedStickIds = unlocked.Split(',');
        Assert.Equal(played, f.Pc.ChooseStickId());
        // The default of -5 matches no case, so a setting that was not stored would fail here.
        Assert.Equal(played, PlayerPrefs.GetInt("StickId", -5));
    }

    [Fact]
    public void Cycling_stick_choice_uses_every_unlocked_stick_before_repeating_and_survives_a_bad_entry()
    {
        using var f = Small();
        // A stored -1 asks for a different stick at each start instead of one fixed stick.
        PlayerPrefs.SetInt("StickId", -1);
        f.Pc.unlockedSticks = ",0,3,7,";
        f.Pc.unlockedStickIds = f.Pc.unlockedSticks.Split(',');
        var ids = Enumerable.Range(0, 3).Select(_ => f.Pc.ChooseStickId()).ToList();
        // Sorted because the order of the draws is not fixed; what counts is that three draws give
        // three different sticks.
        Assert.Equal(new[] { 0, 3, 7 }, ids.OrderBy(i => i));

        f.Pc.unlockedSticks = ",x,";
        f.Pc.unlockedStickIds = f.Pc.unlockedSticks.Split(',');
        // Keeps the position reached by the three draws above from carrying over to the new list.
        f.Pc.stickOrderIndex = -1;
        Assert.Equal(0, f.Pc.ChooseStickId());

        // Without the commas around it the entry does not count as unlocked, so the result is 0
        // and not 5.
        f.Pc.unlockedSticks = "5";
        f.Pc.unlockedStickIds = f.Pc.unlockedSticks.Split(',');
        Assert.Equal(0, f.Pc.ChooseStickId());
        Assert.Equal(0, PlayerPrefs.GetInt("StickId", -1));  // a malformed list repairs the setting
    }

    [Theory]
    [InlineData(768, 1024, false)]       // 0.75: left alone
    [InlineData(1125, 2436, true)]       // exactly at the target
    public void Narrow_screens_move_the_board_toward_the_target(int w, int h, bool moved)
    {
        using var f = Small();
        // The size has to be in place before FitBoardToScreen, which goes by the ratio of width to
        // height: 1125 / 2436 is about 0.46.
        f.Host.Backend.ScreenWidth = w;
        f.Host.Backend.ScreenHeight = h;
        var parent = f.Parts.BoardParent.Transform;
        parent.LocalPosition = Vector3.Zero;
        var target = new Vector3(0f, -3.5f, 5.5f);
        f.Pc.FitBoardToScreen(target);
        var p = parent.LocalPosition;
        if (moved) Assert.True(Vector3.Distance(target, p) < 1e-3f, $"board at {p}");
        else Assert.Equal(Vector3.Zero, p);
    }
}

/// <summary>
/// Covers two separate sounds: the start sound, which depends on the count of games since the last
/// interstitial, and the music begun by the first tap, which depends on musicMode and on what is
/// already playing.
/// </summary>
public class BoardMusicTests
{
    [Theory]
    [InlineData(-1, true)]      // still no game counted since the app started
    [InlineData(0, false)]
    public void Every_start_of_the_game_scene_plays_the_start_sound_until_a_game_is_counted(int gamesSinceInterstitial, bool played)
    {
        SoundManager? sm = null;
        // Should the setup run again for the reloaded scene, ??= keeps the first SoundManager
        // instead of adding another.
        using var f = new BoardFixture(p => sm ??= new GameObject("SoundManager").AddComponent<SoundManager>());
        var audio = (HeadlessAudioDevice)f.Host.Backend.Audio;
        int Starts() => audio.Played.Count(n => n == sm!.startSound.clip!.Name);
        f.Host.Frames(2);
        Assert.Equal(1, Starts());

        // Set between the two scene starts, so it decides the second one alone: 2 plays in all if
        // the sound repeats, otherwise 1.
        GlobalHelper.gamesSinceInterstitial = gamesSinceInterstitial;
        f.Host.Runtime.LoadSceneNow("MainScene");
        f.Host.Frames(2);
        Assert.Equal(played ? 2 : 1, Starts());
    }

    [Theory]
    [InlineData(1, false, "menu", 1)]
    [InlineData(1, true, "level", 0)]   // music already playing in mode 1: left alone
    [InlineData(2, true, "level", 1)]   // mode 2: the level music starts again from its beginning
    [InlineData(0, false, null, 0)]     // music off
    public void First_tap_starts_the_music_by_the_music_mode(int mode, bool levelMusicPlaying, string? expected, int newPlays)
    {
        SoundManager sm = null!;
        using var f = new BoardFixture(p => sm = new GameObject("SoundManager").AddComponent<SoundManager>());
        var audio = (HeadlessAudioDevice)f.Host.Backend.Audio;
        sm.musicMode = mode;
        sm.soundState = 0;
        // Silences whatever the setup began, so that each row starts from its own
        // levelMusicPlaying value.
        sm.StopMusic();
        if (levelMusicPlaying) sm.PlayMusic(sm.levelMusic, true);
        f.Host.Frames(3);
        // Counted after the preparation, so the difference below holds just the plays caused by
        // the tap.
        int plays = audio.PlayCount;
        f.Pc.StartMusicOnFirstTap();
        Assert.Equal(newPlays, audio.PlayCount - plays);
        if (expected == null) return;
        Assert.Same(expected == "menu" ? sm.menuMusic.clip : sm.levelMusic.clip, sm.musicSource!.Clip);
        Assert.True(sm.musicSource.IsPlaying);
    }
}
