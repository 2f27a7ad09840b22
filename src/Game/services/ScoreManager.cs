using Tolva.Engine;

namespace Tolva.Game.Services;

/// <summary>The running score, the all-time best (stored as it is passed, not only at the end) and
/// the best of this app run, with the values both bests had when the current game began.</summary>
public class ScoreManager : Component
{
    public static ScoreManager? instance;

    public int score { get; private set; }
    public int highScore { get; private set; }
    public int highScoreAtStart { get; private set; }
    public int sessionBest { get; private set; }
    public int sessionBestAtStart { get; private set; }

    static readonly Action<int> Nothing = _ => { };
    static Action<int> scoreChangedHandler = Nothing;
    static Action<int> highScoreChangedHandler = Nothing;

    /// <summary>Called with the new score after every <see cref="AddScore"/>; assigning replaces the handler.</summary>
    public static Action<int> scoreChanged { get => scoreChangedHandler; set => scoreChangedHandler = value ?? Nothing; }

    /// <summary>Called with the new all-time best whenever <see cref="AddScore"/> raises it.</summary>
    public static Action<int> highScoreChanged { get => highScoreChangedHandler; set => highScoreChangedHandler = value ?? Nothing; }

    protected override void Awake() => ClaimSingleton(ref instance, keepAcrossScenes: true);

    protected override void Start()
    {
        sessionBest = 0;
        Reset();
    }

    protected override void Update() => KeepSingleton(ref instance);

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

    /// <summary>Back to the first values, for a fresh engine runtime (tests).</summary>
    public static void ResetStatics()
    {
        instance = null;
        scoreChangedHandler = Nothing;
        highScoreChangedHandler = Nothing;
    }
}
