using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;
using Tolva.Game.Content;
using Mark = Tolva.Game.Services.GameCodes.ShotMark;

namespace Tolva.Game.Gameplay;

/// <summary>Runs the board of the main scene: the stones, the cue stick, the level being played and,
/// in the run's state that outlives the scene (<see cref="GameRun.Progress"/>), the player's place in the worlds.</summary>
public partial class PlayerController : Component
{
    // ---- kept for the whole run: the state lives in GameRun.Progress, these names forward to it ----
    static ProgressState Progress => GameRun.Current.Progress;
    public static int levelTarget { get => Progress.levelTarget; set => Progress.levelTarget = value; }
    public static int level { get => Progress.level; set => Progress.level = value; }
    public static int maxLevel { get => Progress.maxLevel; set => Progress.maxLevel = value; }
    public static int world { get => Progress.world; set => Progress.world = value; }
    public static int frontierAttempts { get => Progress.frontierAttempts; set => Progress.frontierAttempts = value; }
    public static int worldMax { get => Progress.worldMax; set => Progress.worldMax = value; }
    public static int hintActive { get => Progress.hintActive; set => Progress.hintActive = value; }
    public static int nextStickPrice { get => Progress.nextStickPrice; set => Progress.nextStickPrice = value; }
    public static PlayerController? instance { get => Singleton<PlayerController>.Instance; set => Singleton<PlayerController>.Instance = value; }

    // ---- instance fields ----
    public int onlineMode;
    public int stoneCounter;
    public Text? scoreText;
    public Text? levelText;
    public GameObject? stickTemplate;
    public GameObject? stoneTemplate;
    public GameObject? specialTouchEffect;
    public Camera? gameCamera;
    public GameObject? mergeEffect;
    public Text? ballCountText;
    public int maxBalls = BoardTuning.MaxBalls;
    public Image? aimStateImage;
    public Color aimColor = new(1f, 0.85f, 0.3f);
    public Color idleColor = Color.White;
    public BlockManager? selectedBall;
    public Vector3 spawnPoint;
    public Vector3 boardExtent;
    public LevelConfigs? levelConfigs;
    public GameObject[] effectTemplates = Array.Empty<GameObject>();
    public Vector3 pointerUnset = new(-1000, 0, 0);
    public Vector3 lastPointer = new(-1000, 0, 0);
    public Vector3 currentPointer;
    public GameObject? playControls;
    public Slider? powerSlider;
    public bool boardSaved = true;
    public Component? helpPage;
    public GameObject? firstLevelGuide;
    public int shotState = -1;
    public GameObject? stick;
    public BlockManager? stickBlock;
    public Vector3 stickOffset = new(0, 0, 0.5f);
    public Vector2 shotSpeedRange;
    public float power;
    public List<BlockManager> balls = new();
    public GameObject? aimPlane;
    public bool shotTaken;
    public GameObject? background;
    public GameObject? boardRoot;
    public string seedPrefix = "";
    public GameObject? winEffect;
    public int reached2048;
    public Text? hintCountText;
    public GameObject? hintStorePanel;
    public Image? hintCoinButtonImage;
    public Image? hintAdButtonImage;
    public Text? hintPriceText;
    public Text? hintPackText;
    public Button? hintButton;
    public float idleTimer;
    public bool tutorialActive;
    public int tutorialStep;
    public GameObject? tutorialFinger;
    public Text? tutorialText;
    public GameObject? tutorialMarker;
    public string savePath = "";
    public int selectedStick;
    public int stickId;
    public int lastStickId = -2;
    public string unlockedSticks = "";
    public string[] unlockedStickIds = Array.Empty<string>();
    public int[]? stickOrder;
    public int stickOrderIndex = -1;
    float continuesAllowed;
    float continuesUsed;

    public float ContinuesAllowed { get => continuesAllowed; set => continuesAllowed = value; }
    public float ContinuesUsed { get => continuesUsed; set => continuesUsed = value; }

    /// <summary>Counts level starts, so routines of an earlier level (a pending new ball, a strike, a
    /// build started elsewhere) can tell that their level is gone.</summary>
    public int LevelStartSerial { get; private set; }
    int buildClaimedFor = -1;

    protected override void Awake()
    {
        if (ClaimSingleton(ref Singleton<PlayerController>.Slot)) GlobalHelper.RewardFinished += OnRewardFinished;
    }

    protected override void OnDestroy()
    {
        ReleaseSingleton(ref Singleton<PlayerController>.Slot);
        GlobalHelper.RewardFinished -= OnRewardFinished;
    }

    /// <summary>The live board, or null.</summary>
    public static PlayerController? Live => instance.Alive() ? instance : null;

    /// <summary>A watched continue video resumes the level; a watched hints video pays the hints.</summary>
    void OnRewardFinished(int kind, bool completed)
    {
        if (!completed) return;
        if (kind == GameCodes.Reward.Continue) ContinueLevel();
        else if (kind == GameCodes.Reward.Hints) AddHints(TolvaGlobalConfig.Current.hintsPerBuy);
    }

    protected override void Start()
    {
        Links.MainScreen?.SetBackgroundColor(-2, 0);
        if (hintStorePanel.Alive())
        {
            hintStorePanel.Transform.LocalScale = Vector3.One;
            hintStorePanel.SetActive(false);
        }
        LoadLevelInfo();
        unlockedSticks = PlayerPrefs.GetString(StoredKeys.StickUnlocked, StoredKeys.StickUnlockedDefault);
        unlockedStickIds = unlockedSticks.Split(',');
        Links.Score.SetChangedHandler(OnScoreChanged);
        FitBoardToScreen(new Vector3(0f, -3.5f, 5.5f));
        for (int i = 0; i < GlobalGameHelper.stickCount; i++)
        {
            if (!unlockedSticks.Contains("," + i.ToString(CultureInfo.InvariantCulture) + ",", StringComparison.Ordinal))
            {
                nextStickPrice = GlobalGameHelper.StickPrice(i);
                break;
            }
        }
        worldMax = PlayerPrefs.GetInt(StoredKeys.WorldMax, StoredKeys.WorldMaxDefault);
        // The count shows what the player owns from the start, not only after its first change.
        AddHints(0);
        if (hintPriceText.Alive()) hintPriceText.Content = HintPriceLabel;
        if (hintPackText.Alive()) hintPackText.Content = HintPackLabel;
        if (Links.Progress.GamesSinceInterstitial == -1) Links.Sound.Play(SoundSlot.Start);
        spawnPoint.Z = boardExtent.Y;
        bool firstLevel = world == 0 && level == 1;
        Links.HelpPages.SetAutoShow(helpPage, firstLevel ? 0 : 100);
        if (firstLevelGuide.Alive()) firstLevelGuide.SetActive(firstLevel);
    }

    /// <summary>Reads world, level and record; sets the save path and the seed prefix.</summary>
    public void LoadLevelInfo()
    {
        world = PlayerPrefs.GetInt(StoredKeys.World, StoredKeys.WorldDefault);
        savePath = Runtime.Current.DataPath + "/LevelWorld_" + world.ToString(CultureInfo.InvariantCulture) + ".txt";
        var r = Links.Progress.LoadWorldRecord(world);
        level = r.Level;
        maxLevel = r.Reached;
        frontierAttempts = r.Attempts;
        if (level < 1) level = 1;
        seedPrefix = string.Format(CultureInfo.InvariantCulture, "world: {0}, level {1}, packId {2} ", world, level, GlobalGameHelper.dataSalt);
    }

    /// <summary>The score shown when a numbered level starts.</summary>
    public static int LevelTargetFor(int lvl) => (int)MathF.Floor((float)((201 - lvl) * lvl) / 400f + 5f);

    /// <summary>Starts a level: resets the board and starts its timed build.</summary>
    public void StartLevel()
    {
        var mc = Links.MainScreen;
        if (mc == null || mc.PlayPhase > 0 || mc.StartAllowed <= 0) return;

        // Nothing of the previous level may land in this one.
        LevelStartSerial++;
        StopAllCoroutines();
        StopPendingShot();
        helpPagesWaiting = false;

        if (onlineMode == GameCodes.OnlineMode.Off) LoadLevelInfo();
        idleTimer = 0;
        mc.HideAllPanels();
        mc.ShowPanel(GameCodes.Panel.TopBar);
        mc.ShowPanel(GameCodes.Panel.Game);
        mc.StartAllowed = 0;
        mc.CurrentState = GameCodes.State.None;
        reached2048 = 0;

        // In a race the board keeps the last level's stick (-2: none chosen yet).
        bool keepStick = onlineMode != GameCodes.OnlineMode.Off && Links.RacePhase() != GameCodes.BoardRace.None && lastStickId >= -1;
        if (!keepStick) stickId = ChooseStickId();
        lastStickId = stickId;

        Links.Score.Reset();
        // The old stones stay until the frame ends: they must not touch, merge or split into the new board.
        foreach (var b in balls) if (b.Alive()) b.shotMark = Mark.Silent;
        if (boardRoot.Alive())
            foreach (var child in boardRoot.Transform.Children.ToArray()) Destroy(child.GameObject);

        if (world == -1 || onlineMode > GameCodes.OnlineMode.Off)
        {
            SetText(levelText, " ");
            SetText(scoreText, "0");
            if (onlineMode == GameCodes.OnlineMode.Off)
                seedPrefix = string.Format(CultureInfo.InvariantCulture, "{0:F10}", RandomSource.Range(0f, 9f));
        }
        else
        {
            SetText(levelText, string.Format(CultureInfo.InvariantCulture, "{0:D2}-{1:D2}", world, level));
            levelTarget = LevelTargetFor(level);
            SetText(scoreText, (levelTarget - Links.Score.Get()).ToString(CultureInfo.InvariantCulture));
        }
        levelTarget = 0;

        if (playControls.Alive()) playControls.SetActive(true);
        balls.Clear();
        selectedBall = null;
        shotState = -1;
        shotTaken = false;
        stoneCounter = 0;

        CreateStick();
        SetAimMode(-1);

        BoardMotion.KillTweens(gameCamera.Alive() ? gameCamera.Transform : null);
        GlobalGameHelper.inputCooldown = 5;

        mc.PlayPhase = 1;
        ContinuesAllowed = 0;
        ContinuesUsed = 0;

        if (Links.Progress.PlayTimes > TolvaGlobalConfig.Current.bannerMinGames && Links.Progress.GamesSinceInterstitial != -1) Links.Adverts.ShowBanner();
        else Links.Adverts.HideBanner();

        if (onlineMode <= GameCodes.OnlineMode.Off) mc.PlayPhase = 2;
        else
        {
            mc.PlayPhase = 1;
            mc.ShowPanel(GameCodes.Panel.Race);
        }
        StartCoroutine(BuildLevel());
    }

    /// <summary>Takes what a finished level left off the board (balls, the cue and the race's ghost sticks);
    /// nothing of it may come back, so its routines stop too.</summary>
    public void ClearBoard()
    {
        LevelStartSerial++;
        StopAllCoroutines();
        StopPendingShot();
        if (boardRoot.Alive())
            foreach (var child in boardRoot.Transform.Children.ToArray()) Destroy(child.GameObject);
        balls.Clear();
        selectedBall = null;
        stick = null;
        shotState = -1;
    }

    /// <summary>Chooses the cue-stick skin of this level from "StickId" (−1 cycles the unlocked ones).</summary>
    public int ChooseStickId()
    {
        selectedStick = PlayerPrefs.GetInt(StoredKeys.StickId, StoredKeys.StickIdDefault);
        if (selectedStick >= 0 && !unlockedSticks.Contains("," + selectedStick.ToString(CultureInfo.InvariantCulture) + ",", StringComparison.Ordinal))
        {
            // A stick that is not owned is never the one in use.
            selectedStick = 0;
            PlayerPrefs.SetInt(StoredKeys.StickId, StoredKeys.StickIdDefault);
            PlayerPrefs.Save();
        }
        if (selectedStick != -1)
        {
            stickId = selectedStick;
            return stickId;
        }
        if (unlockedSticks.Length == 0) return stickId;
        int n = unlockedStickIds.Length;
        if (n < 3)
        {
            selectedStick = 0;
            stickId = 0;
            PlayerPrefs.SetInt(StoredKeys.StickId, StoredKeys.StickIdDefault);
            PlayerPrefs.Save();
            return stickId;
        }
        if (stickOrder == null || stickOrderIndex < 0 || stickOrderIndex >= stickOrder.Length - 1)
        {
            stickOrder = GlobalHelper.RandomDistinctArray(1, n - 2, n - 2);
            stickOrderIndex = 0;
        }
        else stickOrderIndex++;
        // A damaged entry falls back to the first stick instead of failing the level start.
        stickId = int.TryParse(unlockedStickIds[stickOrder[stickOrderIndex]], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
        return stickId;
    }

    /// <summary>Moves the board's parent toward the target on screens narrower than 3:4.</summary>
    public void FitBoardToScreen(Vector3 target)
    {
        if (!boardRoot.Alive() || boardRoot.Transform.Parent == null) return;
        var parent = boardRoot.Transform.Parent;
        var p = parent.LocalPosition;
        if (Screen.Height <= 0) return;
        float aspect = (float)Screen.Width / (float)Screen.Height;
        if (aspect > 0.75f) return;
        float t = (aspect - 0.75f) / -0.28817734f;
        parent.LocalPosition = p + (target - p) * t;
    }

    /// <summary>Starts the level music on the first tap of a level.</summary>
    public void StartMusicOnFirstTap() => Links.Sound.StartLevelMusic();

    /// <summary>Score label and continue permission.</summary>
    public void OnScoreChanged(int score)
    {
        if (score > 4) ContinuesAllowed = 1;
        SetText(scoreText, score.ToString(CultureInfo.InvariantCulture));
    }

    static void SetText(Text? t, string s)
    {
        if (t.Alive()) t.Content = s;
    }
}
