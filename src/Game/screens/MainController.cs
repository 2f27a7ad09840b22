/*
 * Drives the main scene through a numbered state. ShowState hides the panels, shows those of the
 * requested state and then stores it in currentState, except for overlays, which leave the state
 * beneath in place. The continue state starts a countdown that ends in the result state; the
 * result pays collected points as coins, fills the score or level block and soon allows a new
 * start. Other code reaches the controller through its singleton slot and its registration in
 * Links, both set up in Awake and given up in OnDestroy. A small second component asks for the
 * home state when the scene starts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;
using Tolva.Game.Online;

namespace Tolva.Game.Screens;

/// <summary>The main scene's controller: its states and panels, and the game flags that join the board,
/// the buttons and the online race.</summary>
public partial class MainController : Component, IMainScreen
{

    public static MainController? instance { get => Singleton<MainController>.Instance; set => Singleton<MainController>.Instance = value; }
    /// <summary>
    /// The preferred effect for earned coins; plusTextTemplate is used when this one is not set.
    /// </summary>
    public GameObject? earnedCoinsTemplate;
    /// <summary>-1 no game, 2 a single-player level waiting for its first tap, 1 in play.</summary>
    public int playPhase = -1;
    /// <summary>1 when a new game may start.</summary>
    public int startAllowed = 1;
    /// <summary>The shown state; -1 while a level runs.</summary>
    public int currentState = GameCodes.State.Home;
    /// <summary>
    /// Indexed by the GameCodes.Panel numbers, so the order of the entries matters. Entries may be
    /// missing; Panel turns those into null.
    /// </summary>
    public List<GameObject?> panels = new();
    public GameObject? rulesPopup;
    public GameObject?[] rulesPages = Array.Empty<GameObject?>();
    public bool continueNeedsStick = true;
    public int continueMinWorld = -1;
    public GameObject? scoreResultBlock;
    public GameObject? levelResultBlock;
    public Text? bestScoreText;
    public Text? runBestText;
    public Text? recordText;
    public Text? coinText;
    public GameObject? plusTextTemplate;
    /// <summary>Points collected towards coins: every full 10 become 1 coin when the result shows.</summary>
    public static float pendingCoinPoints { get => GameRun.Current.Counters.pendingCoinPoints; set => GameRun.Current.Counters.pendingCoinPoints = value; }
    /// <summary>
    /// Its fill shows the time left. Its parent is taken as the first continue button, and the
    /// countdown coroutine runs on this component.
    /// </summary>
    public Image? countdownBar;
    /// <summary>
    /// Its parent is taken as the second continue button; its colour tells whether that choice can
    /// be taken.
    /// </summary>
    public Image? coinContinueBar;
    public Color continueOnColor = Color.White;
    public Color continueOffColor = Color.Gray;
    public Image? continueMark;
    public Color continueMarkOnColor = Color.White;
    public Color continueMarkOffColor = Color.Gray;
    public Color hintStoreOffColor = Color.Gray;
    public Color[] hintStoreColors = { Color.White, Color.White };
    public GameObject? stickShopButton;
    /// <summary>
    /// The button's resting place, read once in Start. ShowResult puts the button back here because
    /// stopping its endless jump can leave it in mid-air.
    /// </summary>
    public Vector3 stickShopHome;
    public Text? resultTitleText;
    public Text? resultHeaderText;
    public Color winColor = Color.Green;
    public Color loseColor = Color.Red;
    public GameObject? languageButtonTemplate;
    public TolvaPanelMaker? languagePanel;
    public float languageRowSpacing = 160f;
    public Color currentLanguageColor = Color.Gray;
    /// <summary>Score lines shown on every result, also a level's ("{0}" score, best score).</summary>
    public Text? resultScoreText;
    public Text? resultBestText;
    /// <summary>Coins earned by the game just shown ("+{0}").</summary>
    public Text? resultCoinsText;
    /// <summary>The home menu's line naming the level that Play starts.</summary>
    public Text? homeLevelText;
    /// <summary>Under the continue choices: why the greyed coin choice cannot be taken.</summary>
    public Text? continueReasonText;

    protected override void Awake()
    {
        // A controller that fails to claim the slot stops here, so it neither registers nor
        // listens, and a reward is not paid twice.
        if (!ClaimSingleton(ref Singleton<MainController>.Slot)) return;
        Links.Register(this);
        GlobalHelper.RewardFinished += OnRewardFinished;
    }

    protected override void Start()
    {
        GlobalGameHelper.SetupCamera(0);
        if (stickShopButton.Alive()) stickShopHome = stickShopButton.Transform.LocalPosition;
        // Overlays are scaled from zero when shown, so the panels start from a known full size.
        foreach (var p in panels) if (p.Alive()) p.Transform.LocalScale = Vector3.One;
        UpdateCoins(0);
        ShowState(GameCodes.State.Home);
    }

    protected override void Update()
    {
        KeepSingleton(ref Singleton<MainController>.Slot);
        // The registration is renewed only by the controller that holds the slot, so another one
        // cannot take its place in Links.
        if (ReferenceEquals(instance, this)) Links.Register(this);
    }

    protected override void OnDestroy()
    {
        ReleaseSingleton(ref Singleton<MainController>.Slot);
        Links.Unregister(this);
        // The event belongs to a static owner and would go on calling a destroyed controller.
        // Removing a handler that was never added does nothing, so this also suits a controller
        // that left Awake early.
        GlobalHelper.RewardFinished -= OnRewardFinished;
    }

    /// <summary>A declined continue video shows the result; a coins video pays here. The board takes the
    /// continue and the hints; without a board the hints still reach the store.</summary>
    void OnRewardFinished(int kind, bool completed)
    {
        if (kind == GameCodes.Reward.Continue && !completed) ShowState(GameCodes.State.Result);
        else if (kind == GameCodes.Reward.Coins && completed) UpdateCoins(GlobalGameHelper.GetVideoRewardCoins());
        else if (kind == GameCodes.Reward.Hints && completed && PlayerController.Live == null)
            PlayerController.ChangeStoredHints(TolvaGlobalConfig.Current.hintsPerBuy);
    }

    /// <summary>
    /// These members pass straight through to the public ones, so code using the interface and code
    /// using the class see one value.
    /// </summary>
    int IMainScreen.PlayPhase { get => playPhase; set => playPhase = value; }
    int IMainScreen.StartAllowed { get => startAllowed; set => startAllowed = value; }
    int IMainScreen.CurrentState { get => currentState; set => currentState = value; }
    bool IMainScreen.ContinueNeedsStick => continueNeedsStick;
    int IMainScreen.ContinueMinWorld => continueMinWorld;
    float IMainScreen.PendingCoinPoints { get => pendingCoinPoints; set => pendingCoinPoints = value; }
    void IMainScreen.SetBackgroundColor(int index, float seconds) => SetBackgroundColor(index, seconds);

    /// <summary>
    /// Gives null for an index outside the list and for a missing or destroyed panel, which turns
    /// ShowPanel and HidePanel into no-ops there.
    /// </summary>
    GameObject? Panel(int index) => index >= 0 && index < panels.Count && panels[index].Alive() ? panels[index] : null;

    /// <summary>Shows one panel by its index.</summary>
    public virtual void ShowPanel(int index) => Panel(index)?.SetActive(true);

    public void HidePanel(int index) => Panel(index)?.SetActive(false);

    /// <summary>Hides panels 1 to the last; the top bar keeps its state.</summary>
    public virtual void HideAllPanels()
    {
        for (int i = GameCodes.Panel.TopBar + 1; i < panels.Count; i++) HidePanel(i);
    }

    /// <summary>
    /// Shows the panels that belong to a lasting state. An overlay calls it with currentState to
    /// bring back what HideAllPanels has just hidden; states other than Result and Home add nothing
    /// here.
    /// </summary>
    public void ShowStatePanels(int state)
    {
        if (state == GameCodes.State.Result)
        {
            ShowPanel(GameCodes.Panel.TopBar);
            ShowPanel(GameCodes.Panel.Result);
            ShowPanel(GameCodes.Panel.Game);
        }
        else if (state == GameCodes.State.Home)
        {
            HidePanel(GameCodes.Panel.TopBar);
            ShowPanel(GameCodes.Panel.Home);
            ShowLevelToPlay();
        }
    }

    /// <summary>Names the level Play starts, as the game's own level label writes it: the stored world
    /// and the level its record names (none for the random board of world −1).</summary>
    public void ShowLevelToPlay()
    {
        if (!homeLevelText.Alive()) return;
        int world = PlayerPrefs.GetInt(StoredKeys.World, StoredKeys.WorldDefault);
        if (world < 0)
        {
            homeLevelText.Content = "";
            return;
        }
        // A record still at level 0 counts as level 1, so world 3 with a fresh record reads 03-01.
        int level = Math.Max(1, Links.Progress.LoadWorldRecord(world).Level);
        homeLevelText.Content = I18N.GetText("^level") + " " + string.Format(CultureInfo.InvariantCulture, "{0:D2}-{1:D2}", world, level);
    }

    /// <summary>
    /// The order matters: all but the top bar is hidden first, a result is paid before it is drawn,
    /// and currentState changes after the panels are shown, because overlays and CountResult need
    /// the state before this one.
    /// </summary>
    public void ShowState(int state)
    {
        HideAllPanels();
        // Music starts again on a state change if sound and music are on and nothing plays. The
        // continue offer is left out, so it does not start music by itself.
        if (Links.Sound.SoundState == GameCodes.SoundSetting.On && state != GameCodes.State.Continue && Links.Sound.MusicMode > 0 && !Links.Sound.IsMusicPlaying())
        {
            Links.Sound.StopMusic();
            Links.Sound.PlayMusic(false);
        }
        if (state == GameCodes.State.Result)
        {
            int n = 0;
            if (pendingCoinPoints >= 10f)
            {
                // Whole tens are paid and the rest is carried over: 37 points give 3 coins and
                // leave 7 for the next result. Since paid points are taken off, showing the result
                // again does not pay them twice.
                n = (int)(pendingCoinPoints / 10f);
                pendingCoinPoints -= 10f * n;
            }
            // Also called with zero coins, which refreshes the label without an effect.
            UpdateCoins(n);
            if (resultCoinsText != null) resultCoinsText.Content = string.Format(CultureInfo.InvariantCulture, "+{0}", n);
        }
        if (state == GameCodes.State.Home)
        {
            HidePanel(GameCodes.Panel.TopBar);
            startAllowed = 1;
            ShowStatePanels(GameCodes.State.Home);
            Links.Adverts.HideBanner();
            // Home shows home: no ball or stick of the last level or race stays behind the menu.
            if (playPhase <= 0) PlayerController.Live?.ClearBoard();
        }
        else
        {
            // States without a case below, such as TopBarOnly, show just the top bar.
            ShowPanel(GameCodes.Panel.TopBar);
            switch (state)
            {
                case GameCodes.State.Result: ShowResult(); break;
                case GameCodes.State.Continue: ShowContinueOffer(); break;
                case GameCodes.State.Popup:
                    // currentState still names the state beneath the overlay, so its panels come
                    // back behind the popup.
                    ShowStatePanels(currentState);
                    ShowPanel(GameCodes.Panel.Popup);
                    break;
                case GameCodes.State.Languages:
                    ShowStatePanels(currentState);
                    ShowPanel(GameCodes.Panel.Languages);
                    BuildLanguageList();
                    break;
                case GameCodes.State.TwoPlayer:
                    // The first request shows the rules and stores that they were read; later ones
                    // open the two-player panel and connect. The flag is saved before the popup
                    // opens, so closing the app there does not bring the rules back.
                    if (PlayerPrefs.GetInt(StoredKeys.HelpP2PRuleReaded, StoredKeys.HelpP2PRuleReadedDefault) != 0)
                    {
                        ShowPanel(GameCodes.Panel.TwoPlayer);
                        if (TolvaP2PNet.Live is { } net) StartCoroutine(net.ConnectServiceRoutine());
                    }
                    else
                    {
                        PlayerPrefs.SetInt(StoredKeys.HelpP2PRuleReaded, 1);
                        PlayerPrefs.Save();
                        ShowRulesPopup(0);
                    }
                    break;
                case GameCodes.State.TwoPlayerPanel:
                    ShowPanel(GameCodes.Panel.PlayerName);
                    PlayerP2PNet.Live?.LoadUserName();
                    break;
                case GameCodes.State.RoomLobby: ShowPanel(GameCodes.Panel.RoomLobby); break;
            }
        }
        // Overlays are not remembered, so a language change over the result still counts as being
        // in the result.
        if (state != GameCodes.State.Popup && state != GameCodes.State.Languages && state != GameCodes.State.TopBarOnly) currentState = state;
        // The state number itself serves as the panel index here, so the Popup and Languages codes
        // must equal those of their panels. The panel grows from nothing to full size in half a
        // second.
        if ((state == GameCodes.State.Popup || state == GameCodes.State.Languages) && Panel(state) is { } p)
        {
            ScreenTween.Stop(p.Transform);
            p.Transform.LocalScale = Vector3.Zero;
            ScreenTween.ScaleTo(p.Transform, Vector3.One, 0.5f, ScreenTween.EaseOutExpo);
        }
        else if (state == GameCodes.State.Result && Panel(GameCodes.Panel.Result) is { } r) ScreenTween.Stop(r.Transform);
    }

    /// <summary>
    /// True for an offline game in world 0 or higher; the random board and online games get the
    /// score block instead. Without a live board the game counts as offline.
    /// </summary>
    bool LevelResult => PlayerController.world >= 0 && (PlayerController.Live?.onlineMode ?? GameCodes.OnlineMode.Off) == GameCodes.OnlineMode.Off;

    void ShowResult()
    {
        bool won = (PlayerController.Live?.reached2048 ?? 0) == 1;
        // The colour starts fully transparent because both titles are faded in from it: green or
        // red by default for a level, white for a score result.
        var title = (LevelResult ? (won ? winColor : loseColor) : Color.White).WithAlpha(0f);
        scoreResultBlock?.SetActive(!LevelResult);
        levelResultBlock?.SetActive(LevelResult);
        // Index -1 asks for another theme colour, reached over three seconds.
        SetBackgroundColor(-1, 3f);
        ShowStatePanels(GameCodes.State.Result);
        if (resultHeaderText != null)
        {
            // The last result's fade is ended first, or it could overwrite the colour set next.
            ScreenTween.Stop(resultHeaderText.Transform);
            resultHeaderText.Color = title;
            ScreenTween.Fade(resultHeaderText, 1f, 1.5f, 0.5f);
        }
        // The bests are compared with the score below, so they must be those from before this
        // game; bests that already held the score could not show a record.
        int score = Links.Score.Get(), best = Links.Score.HighScoreAtStart, runBest = Links.Score.SessionBestAtStart;
        if (LevelResult)
        {
            if (resultTitleText != null)
            {
                ScreenTween.Stop(resultTitleText.Transform);
                resultTitleText.Color = title;
                ScreenTween.Fade(resultTitleText, 1f, 1.5f);
                resultTitleText.Content = I18N.ToDisplayUpper(Links.Language.Localize(won ? "^success" : "^game_over"));
            }
        }
        else
        {
            // Room numbers appear only in an online game whose mode is Room. Without a live net
            // the mode counts as a random match, which shows the bests.
            bool room = (PlayerController.Live?.onlineMode ?? GameCodes.OnlineMode.Off) > GameCodes.OnlineMode.Off
                && (TolvaP2PNet.Live?.roomMode ?? GameCodes.RoomMode.RandomMatch) == GameCodes.RoomMode.Room;
            // The labels say what the two numbers are: the bests, or in a room its rounds and wins.
            Relabel(bestScoreText, "BestLabel", room ? "^rounds_played" : "^best");
            Relabel(runBestText, "RunBestLabel", room ? "^rounds_won" : "^run_best");
            SetText(bestScoreText, room ? (PlayerP2PNet.Live?.roundsPlayed ?? 0) : best);
            SetText(runBestText, room ? (PlayerP2PNet.Live?.roundsWon ?? 0) : runBest);
            // Takes the stronger claim: with a best of 500 and a run best of 300, a score of 600
            // is a high score, 400 a run best, and 300 shows nothing because a tie is no record.
            if (recordText != null)
                recordText.Content = score > runBest ? Links.Language.Localize(score > best ? "^high_score" : "^high_score_now") : "";
        }
        if (resultScoreText != null) resultScoreText.Content = score.ToString(CultureInfo.InvariantCulture);
        // The stored best is the one from before the game, so a higher score has to replace it in
        // the shown line.
        if (resultBestText != null) resultBestText.Content = Math.Max(best, score).ToString(CultureInfo.InvariantCulture);
        // currentState still holds the state before this one here.
        CountResult(currentState == GameCodes.State.Result);
        if (stickShopButton.Alive())
        {
            var t = stickShopButton.Transform;
            ScreenTween.Stop(t);
            t.LocalPosition = stickShopHome;
            if (t.Parent is RectTransform pr)
            {
                ScreenTween.Stop(pr);
                // The parent starts lower by its own height and slides up to 0: with a height of
                // 200 it begins at -200.
                pr.AnchoredPosition = new Vector2(0f, -pr.Size.Y);
                ScreenTween.AnchoredY(pr, 0f, 0.5f, 0.25f);
            }
            // The button jumps as a hint only when the coins cover the next stick.
            if (Links.Progress.GetCoins() >= PlayerController.nextStickPrice) ScreenTween.JumpForever(t, 30f, 1f);
        }
    }

    /// <summary>Points the label beside a number at another key of the table.</summary>
    static void Relabel(Text? number, string label, string key)
    {
        // The label is looked up by name next to the number, under the same parent. Without a
        // parent, label or text nothing changes.
        if (number?.Transform.Parent?.Find(label)?.GameObject is not { } go || go.GetComponent<Text>() is not { } text) return;
        // A label with an I18NText gets the key as its content and is refreshed, which leaves
        // translating to that component; a plain text is translated here.
        if (go.GetComponent<I18NText>() is { } bound)
        {
            text.Content = key;
            bound.RefreshText(true);
        }
        else text.Content = Links.Language.Localize(key);
    }

    static void SetText(Text? t, int value)
    {
        // At least three digits: 7 becomes 007, while 1234 stays as it is.
        if (t != null) t.Content = value.ToString("D3", CultureInfo.InvariantCulture);
    }

    /// <summary>Reports, counts and considers the interstitial once per result; then allows a new start shortly after.</summary>
    void CountResult(bool wasResult)
    {
        // Coming back to the result from an overlay finds currentState already at Result, so the
        // same game is not counted again.
        if (!wasResult)
        {
            int score = Links.Score.Get();
            if (score > Links.Score.SessionBestAtStart) GlobalMarketHelper.ReportScore(0, score);
            // Read before CountGame, so the -1 test sees the value from before this game; the
            // comparison further down uses the count after it.
            int g = Links.Progress.GamesSinceInterstitial;
            Links.Progress.CountGame();
            int f = TolvaGlobalConfig.Current.interstitialFrequency;
            // With a frequency of 4, an ad needs more than 6 plays and at least 4 games since the
            // last one. A count of -1 skips both conditions.
            if (g == -1 || (Links.Progress.GetPlayTimes() > 1.5f * f && Links.Progress.GamesSinceInterstitial >= f))
                Links.Adverts.ShowInterstitial();
        }
        // Runs for repeated results too, so a start that was blocked is released in either case.
        // The quarter second keeps a tap meant for the game from starting a new one.
        if (startAllowed < 1) ScreenTween.After(this, 0.25f, AllowStart);
    }

    void ShowContinueOffer()
    {
        ShowPanel(GameCodes.Panel.Game);
        ShowPanel(GameCodes.Panel.Continue);
        if (Panel(GameCodes.Panel.Continue) is { } p3)
        {
            ScreenTween.Stop(p3.Transform);
            // The dialog starts 1024 to the left and slides to 0. Its older tween is stopped
            // first, so a quick second offer does not fight it.
            p3.Transform.LocalPosition = new Vector3(-1024f, 0, 0);
            ScreenTween.MoveLocalX(p3.Transform, 0f, ContinueSlideSeconds, ScreenTween.EaseOutBack);
        }
        // The steps below draw on both bars and reach the two buttons through the bars' parents,
        // so both fields have to be set for the choices and the countdown.
        if (countdownBar == null || coinContinueBar == null) return;
        countdownBar.FillAmount = 1f;
        var watchAd = ScreenSprites.Load("Vesk/Images/Btn/Btn_WatchAd0");
        var coinContinue = ScreenSprites.Load("Vesk/Images/Btn/Btn_CoinContinue");
        var first = countdownBar.Transform.Parent?.GameObject;
        var second = coinContinueBar.Transform.Parent?.GameObject;
        // Both roles are set anew for each offer, because an earlier one without a video may have
        // left them swapped.
        SetContinueButton(first, GameCodes.MainButton.ContinueVideo, watchAd);
        SetContinueButton(second, GameCodes.MainButton.ContinueCoins, coinContinue);
        bool video = Links.Adverts.IsRewardedVideoReady();
        var secondButton = second?.GetComponent<Button>();
        // The board decides whether coins may be used; without a live board the answer is no.
        bool coinsAllowed = PlayerController.Live?.CanOfferContinue() ?? false;
        if (continueReasonText != null)
        {
            // A greyed coin choice says why; a working one says nothing.
            string? why = coinsAllowed ? null : PlayerController.Live?.ContinueBlockedReason();
            continueReasonText.Content = why != null ? Links.Language.Localize(why) : "";
        }
        if (coinsAllowed && video)
        {
            if (secondButton != null) secondButton.Interactable = true;
            coinContinueBar.Color = continueOnColor;
            if (continueMark != null) continueMark.Color = continueMarkOnColor;
        }
        else
        {
            // The second button is greyed in two cases: a video is ready but coins are not
            // allowed, or no video is ready. In the latter the roles swap, so coins move to the
            // first button and the greyed one stands for the video.
            if (secondButton != null) secondButton.Interactable = false;
            coinContinueBar.Color = continueOffColor;
            if (continueMark != null) continueMark.Color = continueMarkOffColor;
            if (!video)
            {
                SetContinueButton(first, GameCodes.MainButton.ContinueCoins, coinContinue);
                SetContinueButton(second, GameCodes.MainButton.ContinueVideo, watchAd);
            }
        }
        // Tweens are stopped on the transform and on the image, since each can be the target of
        // its own. Otherwise an older count could keep writing the fill.
        ScreenTween.Stop(countdownBar.Transform);
        ScreenTween.Stop(countdownBar);
        // The coroutine runs on the bar, so StopContinueCountdown can end it with
        // StopAllCoroutines and leave the controller's own coroutines, such as connecting, alone.
        countdownBar.StartCoroutine(ContinueCountdown());
        // The count starts once the dialog has slid in, so the player sees all of it.
        var countdown = countdownBar;
        ScreenTween.Run(countdown.Transform, ContinueSeconds, k => countdown.FillAmount = 1f - k, null, ContinueSlideSeconds);
    }

    /// <summary>The continue dialog's slide in, and the time the offer then stays up.</summary>
    public const float ContinueSlideSeconds = 0.5f, ContinueSeconds = 5f;

    /// <summary>Labels of the two continue choices: a video and paying coins.</summary>
    public const string ContinueVideoLabel = "^continue_video", ContinueCoinsLabel = "^continue_coins";

    /// <summary>
    /// Gives a button its code, picture and label together, so that they cannot disagree after a
    /// swap. Pictures and labels are found among the direct children by the names Image and Label;
    /// a null sprite keeps the picture already there.
    /// </summary>
    static void SetContinueButton(GameObject? button, int code, Sprite? sprite)
    {
        if (button == null) return;
        if (button.GetComponent<BtnManager>() is { } b) b.buttonId = code;
        var t = button.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.Name == "Image" && child.GetComponent<Image>() is { } img && sprite != null) img.Sprite = sprite;
            // The label follows the button's role, which swaps when no video is ready.
            if (child.Name == "Label" && child.GetComponent<Text>() is { } label)
                label.Content = code == GameCodes.MainButton.ContinueVideo ? Links.Language.Localize(ContinueVideoLabel)
                    : string.Format(CultureInfo.InvariantCulture, Links.Language.Localize(ContinueCoinsLabel), TolvaGlobalConfig.Current.continuePrice);
        }
    }

    /// <summary>The continue offer's countdown, not started: the slide in and five seconds, then the offer closes.</summary>
    public IEnumerator ContinueCountdown()
    {
        // Waits 5.5 seconds, the bar's delay of 0.5 plus its run of 5, so the offer closes as the
        // bar runs empty.
        yield return new WaitForSeconds(ContinueSlideSeconds + ContinueSeconds);
        EndContinueOffer();
    }

    /// <summary>Stops the continue offer's countdown and its bar.</summary>
    public void StopContinueCountdown()
    {
        foreach (var bar in new[] { coinContinueBar, countdownBar })
        {
            if (!bar.Alive()) continue;
            ScreenTween.Stop(bar.Transform);
            // This is what ends ContinueCountdown; stopping the bar's tween alone would still
            // close the offer when the time is up.
            bar.StopAllCoroutines();
        }
    }

    /// <summary>Closes the continue offer and shows the result; only while the offer is up.</summary>
    public void EndContinueOffer()
    {
        // Once another state is shown, a late countdown or a second call ends here and cannot
        // bring up the result over it.
        if (currentState != GameCodes.State.Continue) return;
        // Stopped before the state changes, so neither the timer nor the bar goes on behind the
        // result.
        StopContinueCountdown();
        // Mode 2 music is cut here; ShowState then starts it anew if none is playing.
        if (Links.Sound.SoundState == GameCodes.SoundSetting.On && Links.Sound.MusicMode == 2) Links.Sound.StopMusic();
        ShowState(GameCodes.State.Result);
    }

    /// <summary>
    /// Adds first and prints after, so the label shows the new balance. Zero refreshes the label
    /// alone; an amount above zero also plays an effect on the top bar.
    /// </summary>
    public void UpdateCoins(int amount)
    {
        Links.Progress.AddCoins(amount);
        if (coinText != null) coinText.Content = Links.Progress.GetCoins().ToString("D2", CultureInfo.InvariantCulture);
        if (amount <= 0 || Panel(GameCodes.Panel.TopBar) is not { } top) return;
        if (earnedCoinsTemplate != null)
        {
            var fx = Instantiate(earnedCoinsTemplate, top.Transform);
            // The template's own manager takes the amount if it has one; otherwise its first text
            // is written directly.
            if (fx.GetComponent<EarnedCoinsManager>() is { } popup) popup.SetAmount(amount);
            else if (fx.GetComponentInChildren<Text>() is { } t) t.Content = "+" + amount.ToString(CultureInfo.InvariantCulture);
        }
        else if (plusTextTemplate != null)
        {
            var label = Instantiate(plusTextTemplate, top.Transform);
            if (label.GetComponentInChildren<Text>() is { } t) t.Content = string.Format(CultureInfo.InvariantCulture, "+{0}", amount);
            // The copy is removed after 2.5 seconds, so labels of several payments do not pile up
            // on the top bar.
            Destroy(label, 2.5f);
        }
    }

    /// <summary>Re-applies (-2) or changes (-1, or an index beyond the colours) the board background's colour.</summary>
    public virtual void SetBackgroundColor(int index) => SetBackgroundColor(index, 0f);

    public static void SetBackgroundColor(int index, float seconds)
    {
        var colors = GlobalGameHelper.CurrentThemeColors;
        if (colors.Length == 0) return;
        // With -2 the theme index is kept and the colour is just painted again, which suits a new
        // board or theme.
        if (index != -2)
        {
            // With five colours, 3 picks that colour, while -1 or 7 asks for a random index other
            // than the present one.
            if (index < 0 || index > colors.Length - 1) index = GlobalHelper.RandomIntExcept(GlobalGameHelper.themeIndex, colors.Length - 1, 0);
            GlobalGameHelper.themeIndex = index;
        }
        // The index above is stored even without a board, so a later call with -2 can paint it.
        // The background may be a UI graphic or a mesh, and the graphic is tried first.
        var bg = PlayerController.Live?.background;
        var img = bg.Alive() ? bg.GetComponent<Graphic>() : null;
        // With -2 the index was not checked against this theme, so it is clamped: index 6 in a
        // theme of four colours uses colour 3.
        var target = colors[Math.Clamp(GlobalGameHelper.themeIndex, 0, colors.Length - 1)];
        if (img != null)
        {
            ScreenTween.Stop(img.Transform);
            if (seconds <= 0) img.Color = target;
            else ScreenTween.ColorTo(img, target, seconds);
        }
        else if (bg.Alive() && bg.GetComponent<MeshRenderer>() is { } mr)
        {
            ScreenTween.Stop(bg.Transform);
            // The start colour is read once. Reading it inside the tween would blend from an
            // already blended colour at each step.
            var from = mr.Material.Color;
            if (seconds <= 0) mr.Material.Color = target;
            else ScreenTween.Run(bg.Transform, seconds, k => mr.Material.Color = Color.Lerp(from, target, k));
        }
    }

    public void ShowRulesPopup(int page)
    {
        // A page outside the array leaves the popup as it is, which also covers an empty array.
        if (page >= rulesPages.Length || page < 0) return;
        rulesPopup?.SetActive(true);
        for (int i = 0; i < rulesPages.Length; i++) rulesPages[i]?.SetActive(i == page);
        if (page == 0 && rulesPages[0] is { } p0)
        {
            // The rules text holds @ where the winning lead belongs: a scoreMargin of 9 is written
            // as 10. The replaced text keeps its number, so later showings find no @ to replace.
            var t = p0.Transform;
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).GameObject.Name == "Text" && t.GetChild(i).GameObject.GetComponent<Text>() is { } text)
                    text.Content = text.Content.Replace("@", ((PlayerP2PNet.Live?.scoreMargin ?? PlayerP2PNet.DefaultScoreMargin) + 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    public void HideRulesPopup() => rulesPopup?.SetActive(false);

    void BuildLanguageList()
    {
        var view = languagePanel;
        if (!view.Alive()) return;
        view.Clear();
        // Items are numbered 0 … count−1, so the view makes one row per language and no empty page.
        view.firstItem = 0;
        view.lastItem = Links.Language.Languages.Count - 1;
        // A page is as high as its rows: 8 items at a spacing of 160 make 1280. Pitch and height
        // use the same spacing that BuildLanguagePage places rows by.
        view.pageHeight = languageRowSpacing * view.itemsPerPage;
        view.itemPitch = languageRowSpacing;
        // IndexOf gives -1 for a language missing from the list; the earlier selection then stays.
        int pos = Links.Language.Languages.IndexOf(Links.Language.Current);
        if (pos >= 0) view.selectedItem = pos;
        if (view.panelRoot.Alive() && view.panelRoot.Transform is RectTransform r) view.viewHeight = r.Size.Y;
        view.dragEnabled = true;
        // Connected before Build, which needs it to fill the pages.
        view.onPageCreated = BuildLanguagePage;
        view.Build();
    }

    /// <summary>Fills one page of the language list: each row names its language in that language.</summary>
    public void BuildLanguagePage(int page, GameObject?[] pageObjects)
    {
        var view = languagePanel;
        if (!view.Alive() || languageButtonTemplate == null || pageObjects.Length == 0 || pageObjects[0] is not { } holder) return;
        // With 8 rows per page, page 1 starts at item 8; for 10 languages it gets items 8 and 9
        // and the loop ends at lastItem.
        int first = page * view.itemsPerPage;
        for (int a = 0; first + a <= view.lastItem && first + a < Links.Language.Languages.Count && a < view.itemsPerPage; a++)
        {
            int item = first + a;
            var row = Instantiate(languageButtonTemplate, holder.Transform);
            // Rows go down from the page height: 1280, 1120, 960 for eight rows at a spacing of
            // 160.
            if (row.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(0, view.pageHeight - a * languageRowSpacing);
            row.Name = "Lang" + item.ToString(CultureInfo.InvariantCulture);
            string name = I18N.ToDisplayUpper(Links.Language.LocalizeIn(Links.Language.Languages[item], "^language_name"));
            foreach (var t in row.GetComponentsInChildren<Text>(true)) t.Content = name;
            // The code carries the language's index, so the codes from FirstLanguage on, one per
            // language, must not be used for other buttons.
            if (row.GetComponent<BtnManager>() is { } b) b.buttonId = GameCodes.MainButton.FirstLanguage + item;
            // The current language is marked by its colour and cannot be pressed, as choosing it
            // would change nothing.
            if (item == view.selectedItem)
            {
                if (row.GetComponent<Button>() is { } btn) btn.Interactable = false;
                if (row.GetComponent<Image>() is { } img) img.Color = currentLanguageColor;
            }
        }
    }

    /// <summary>
    /// Called with a delay by CountResult; ShowState sets the same flag at once when it goes home.
    /// </summary>
    public void AllowStart() => startAllowed = 1;
}

/// <summary>Asks for the home menu when the main scene starts.</summary>
public sealed class MainSceneController : Component
{
    protected override void Start()
    {
        // MainController's own Start asks for the same state. Showing home twice pays nothing,
        // since coins are paid only on the way to the result.
        if (MainController.instance.Alive()) MainController.instance.ShowState(GameCodes.State.Home);
    }
}
