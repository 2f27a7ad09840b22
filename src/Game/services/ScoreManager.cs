using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>The running score, the all-time best (stored as it is passed, not only at the end) and
/// the best of this app run, with the values both bests had when the current game began.</summary>
public class ScoreManager : Component
{
    public static ScoreManager? instance { get => Singleton<ScoreManager>.Instance; set => Singleton<ScoreManager>.Instance = value; }

    public int score { get; private set; }
    public int highScore { get; private set; }
    public int highScoreAtStart { get; private set; }
    public int sessionBest { get; private set; }
    public int sessionBestAtStart { get; private set; }

    static readonly Action<int> Nothing = _ => { };
    static CounterState Counters => GameRun.Current.Counters;

    /// <summary>Called with the new score after every <see cref="AddScore"/>; assigning replaces the handler.</summary>
    public static Action<int> scoreChanged { get => Counters.scoreChanged ?? Nothing; set => Counters.scoreChanged = value; }

    /// <summary>Called with the new all-time best whenever <see cref="AddScore"/> raises it.</summary>
    public static Action<int> highScoreChanged { get => Counters.highScoreChanged ?? Nothing; set => Counters.highScoreChanged = value; }

    protected override void Awake() => ClaimSingleton(ref Singleton<ScoreManager>.Slot, keepAcrossScenes: true);

    protected override void Start()
    {
        sessionBest = 0;
        Reset();
    }

    protected override void Update() => KeepSingleton(ref Singleton<ScoreManager>.Slot);

    public int GetScore() => score;
    public int GetHighScoreAtStart() => highScoreAtStart;
    public int GetSessionBestAtStart() => sessionBestAtStart;

    public void AddScore(int points)
    {
        score += points;
        scoreChanged(score);
        if (score > highScore)
        {
            highScore = score;
            PlayerPrefs.SetInt(StoredKeys.HighScore, score);
            PlayerPrefs.Save();
            highScoreChanged(highScore);
        }
        if (score > sessionBest) sessionBest = score;
    }

    /// <summary>Starts a new game's count; fires no action.</summary>
    public void Reset()
    {
        score = 0;
        highScore = highScoreAtStart = PlayerPrefs.GetInt(StoredKeys.HighScore, StoredKeys.HighScoreDefault);
        sessionBestAtStart = sessionBest;
    }
}
