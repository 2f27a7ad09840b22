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

    public static string DataSalt => "";
    public static int StickCount => 25;
    public static int StickPrice(int index) => Math.Min(25 * (index + 1), 100);
    public static int HintPrice => 10;
    public static int HintPackSize => 10;
    public static int BannerMinGames => 30;
    public static int PlayTimes => -1;
    public static int GamesSinceInterstitial => -1;
    public static void SetInputCooldown(int frames) { _ = frames; }

    // ---- world records ----

    public static int[] LoadWorldRecord(int world) { _ = world; return new[] { 1, 1, 0 }; }

    public static void SaveWorldRecord(int world, int level, int reached, int attempts, bool rehash)
    { _ = (world, level, reached, attempts, rehash); }

    // ---- adverts ----

    public static void ShowBanner() { }
    public static void HideBanner() { }

    // ---- score ----

    static int score;
    static Action<int> scoreChanged = static _ => { };

    public static void ResetScore() { score = 0; }
    public static int GetScore() => score;

    public static void AddScore(int points)
    {
        score += points;
        scoreChanged(score);
    }

    /// <summary>Replaces the score-change handler (assignment, not addition).</summary>
    public static void SetScoreChanged(Action<int> handler) => scoreChanged = handler;

    // ---- sound ----

    public static int SoundState => 0;
    public static int MusicMode => 0;
    public static bool IsMusicPlaying() => false;
    public static void PlaySound(BoardSound slot) { _ = slot; }
    public static void StopMusic() { }
    /// <summary>Starts the menu music (level false) or the level music (level true), looping.</summary>
    public static void PlayMusic(bool levelMusic) { _ = levelMusic; }

    // ---- input ----

    public static bool IsPointerOverUI() => false;

    /// <summary>The pointer in reference units: every component × 1024 / screen width.</summary>
    public static Vector3 PointerInReferenceUnits()
    {
        var p = Input.MousePosition;
        float k = Screen.Width > 0 ? 1024f / Screen.Width : 1f;
        return new Vector3(p.X * k, p.Y * k, 0);
    }

    // ---- main controller ----

    public static void SetBackgroundColor(int index, float seconds)
    {
        _ = seconds;
        if (MainController.instance.Alive()) MainController.instance.SetBackgroundColor(index);
    }

    // ---- online layer ----

    /// <summary>The race phase of the online game layer; 0 while no race layer is present.</summary>
    public static Func<int> RacePhase = static () => 0;

    // ---- help pages ----

    /// <summary>Sets the help pages' automatic opening; the help pages plug in here.</summary>
    public static Action<Component?, int> SetHelpAutoShow = static (_, _) => { };
}
