using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Gameplay;

/// <summary>Names of the sound slots the board plays.</summary>
public enum BoardSound { Shot, Hit, Merge, Split, Return, Start }

/// <summary>The board's one door to the global services, the main controller and the online layer,
/// so the board rules read the same whichever of them is present.</summary>
public static class BoardServices
{
    // ---- seeded draws ----

    public static int SeededIntInRange(string seed, int a, int b, int steps) => GlobalHelper.SeededIntInRange(seed, a, b, steps);

    public static float SeededFloatInRange(string seed, float a, float b, int steps) => GlobalHelper.SeededFloatInRange(seed, a, b, steps);

    public static int[] RandomDistinctArray(int lo, int hi, int count) => GlobalHelper.RandomDistinctArray(lo, hi, count);

    // ---- configuration ----

    public static string DataSalt => GlobalGameHelper.dataSalt;
    public static int StickCount => GlobalGameHelper.stickCount;
    public static int StickPrice(int index) => GlobalGameHelper.StickPrice(index);
    public static int HintPrice => TolvaGlobalConfig.Current.hintPrice;
    public static int HintPackSize => TolvaGlobalConfig.Current.hintPackSize;
    public static int BannerMinGames => TolvaGlobalConfig.Current.bannerMinGames;
    /// <summary>The hint store's price and pack labels.</summary>
    public static string HintPriceLabel => "C-" + HintPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string HintPackLabel => "x" + HintPackSize.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static int PlayTimes => GlobalHelper.playTimes;
    public static int GamesSinceInterstitial => GlobalHelper.gamesSinceInterstitial;
    public static void SetInputCooldown(int frames) => GlobalGameHelper.inputCooldown = frames;

    // ---- world records ----

    public static WorldRecord LoadWorldRecord(int world) => GlobalHelper.LoadWorldRecord(world);

    public static void SaveWorldRecord(int world, int level, int reached, int attempts, bool rehash) =>
        GlobalHelper.SaveWorldRecord(world, level, reached, attempts, rehash);

    // ---- adverts ----

    public static void ShowBanner() => GlobalHelper.ShowBanner();
    public static void HideBanner() => GlobalHelper.HideBanner();

    // ---- score ----

    // Without a score manager (a board on its own) the count is kept here and signalled the same way.
    static int looseScore { get => GameRun.Current.Counters.looseScore; set => GameRun.Current.Counters.looseScore = value; }
    static HookState Hooks => GameRun.Current.Hooks;

    public static void ResetScore()
    {
        if (ScoreManager.instance.Alive()) ScoreManager.instance.Reset();
        else looseScore = 0;
    }

    public static int GetScore() => ScoreManager.instance.Alive() ? ScoreManager.instance.GetScore() : looseScore;

    public static void AddScore(int points)
    {
        if (ScoreManager.instance.Alive()) ScoreManager.instance.AddScore(points);
        else
        {
            looseScore += points;
            ScoreManager.scoreChanged(looseScore);
        }
    }

    /// <summary>Replaces the score-change handler (assignment, not addition).</summary>
    public static void SetScoreChanged(Action<int> handler) => ScoreManager.scoreChanged = handler;

    // ---- sound ----

    static SoundManager? Sound => SoundManager.instance.Alive() ? SoundManager.instance : null;
    public static int SoundState => Sound?.soundState ?? 0;
    public static int MusicMode => Sound?.musicMode ?? 0;
    public static bool IsMusicPlaying() => Sound?.IsMusicPlaying() ?? false;

    public static void PlaySound(BoardSound slot)
    {
        var sm = Sound;
        if (sm == null) return;
        var sound = slot switch
        {
            BoardSound.Shot => sm.shotSound,
            BoardSound.Hit => sm.hitSound,
            BoardSound.Merge => sm.mergeSound,
            BoardSound.Split => sm.splitSound,
            BoardSound.Return => sm.returnSound,
            _ => sm.startSound,
        };
        sm.PlaySound(sound, false, true, 1f);
    }

    public static void StopMusic() => Sound?.StopMusic();

    /// <summary>Starts the menu music (level false) or the level music (level true), looping.</summary>
    public static void PlayMusic(bool levelMusic)
    {
        var sm = Sound;
        sm?.PlayMusic(levelMusic ? sm.levelMusic : sm.menuMusic, true);
    }

    // ---- input ----

    /// <summary>Whether the pointer is over the interface: the services' query when one is set, else the
    /// engine's hit test of the canvases.</summary>
    public static bool IsPointerOverUI() =>
        GlobalHelper.PointerOverUiQuery != null ? GlobalHelper.IsPointerOverUI() : UiSystem.IsPointerOverUI;

    public static Vector3 PointerInReferenceUnits() => GlobalGameHelper.PointerInReferenceUnits();

    // ---- main controller ----

    public static void SetBackgroundColor(int index, float seconds)
    {
        MainController.SetBackgroundColor(index, seconds);
    }

    // ---- online layer ----

    /// <summary>The race phase of the online game layer; 0 while no race layer is present.</summary>
    public static Func<int> RacePhase { get => Hooks.racePhase ?? NoRace; set => Hooks.racePhase = value; }
    static readonly Func<int> NoRace = static () => 0;

    // ---- help pages ----

    /// <summary>Sets the help pages' automatic opening; the help pages plug in here.</summary>
    public static Action<Component?, int> SetHelpAutoShow { get => Hooks.setHelpAutoShow ?? HelpPageController.SetAutoShow; set => Hooks.setHelpAutoShow = value; }

    /// <summary>The help pages' automatic opening value (0 opens them when the tutorial ends).</summary>
    public static Func<Component?, int> GetHelpAutoShow { get => Hooks.getHelpAutoShow ?? HelpPageController.GetAutoShow; set => Hooks.getHelpAutoShow = value; }

    /// <summary>Opens or closes the help pages.</summary>
    public static Action<Component?> ToggleHelp { get => Hooks.toggleHelp ?? HelpPageController.ToggleViewer; set => Hooks.toggleHelp = value; }
}
