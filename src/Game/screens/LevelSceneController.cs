/*
 * Runs one screen with two paged lists, the worlds and the levels of one world. RefreshPage loads
 * stored progress into the state shared with the board, sets the pager's range and selection and
 * calls Build; BuildWorldPage and BuildLevelPage, connected through onPageCreated, then fill the
 * pages from that same state. Start therefore connects both builders before its first refresh.
 * SwitchPage refreshes the list to be shown, moves both lists by one relative step and refuses
 * another switch until runningTweens is back at zero.
 */
using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Screens;

/// <summary>World and level selection: a list of worlds (open, the next one for coins, locked) and the
/// level grid of the chosen world. The buttons act through the dispatcher, which calls back in here.</summary>
public sealed class LevelSceneController : VideoRewardScreen<LevelSceneController>
{
    public Image? headerImage;
    public Text? coinText;
    public Text? levelHeaderText;
    public Color currentLevelColor = Color.White;
    public Color currentWorldColor = Color.White;
    /// <summary>One world row: children "Text", "Unlock" (a label), "Unlocked" (an image) and "Locked", and a <see cref="BtnManager"/>.</summary>
    public GameObject? worldRowTemplate;
    /// <summary>
    /// World rows and level rows take these colours in turn; the current world and level then get
    /// their own colour instead. An empty array leaves the template's colour.
    /// </summary>
    public Color[] rowColors = { Color.White };
    /// <summary>One level cell: children "Text" and "Locked", and a <see cref="BtnManager"/>.</summary>
    public GameObject? levelCellTemplate;
    /// <summary>[0] the world list, [1] the level grid.</summary>
    public List<TolvaPanelMaker?> pagers = new();
    /// <summary>[0] slides with the world list, [1] with the level grid.</summary>
    public List<GameObject?> pageCompanions = new();
    public int shownPage;
    // The board's own copy (GameRun.Progress): the screen and the board share one place in the worlds.
    static ProgressState Progress => GameRun.Current.Progress;
    public static int world { get => Progress.world; set => Progress.world = value; }
    public static int worldMax { get => Progress.worldMax; set => Progress.worldMax = value; }
    public static int level { get => Progress.level; set => Progress.level = value; }
    public static int maxLevel { get => Progress.maxLevel; set => Progress.maxLevel = value; }
    public static int frontierAttempts { get => Progress.frontierAttempts; set => Progress.frontierAttempts = value; }
    /// <summary>
    /// SwitchPage sets this to 2 and each finished tween takes one off. While it is above zero
    /// another switch is ignored, so the relative steps of two switches cannot add up.
    /// </summary>
    public int runningTweens;
    public GameObject? popup;
    public List<GameObject?> popupPages = new();

    /// <summary>Where a list slides in from, and how far a switch moves both lists.</summary>
    public const float EnterX = 1536f, SwitchStep = -1024f;
    public const string ArcadeSprite = "Vesk/Images/Btn/Btn_Arcade";

    static string D(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        // A completed video in this scene pays its coins through this screen.
        GlobalHelper.videoRewardScreen = this;
        Links.Adverts.HideBanner();
        // Adding zero leaves the balance alone and writes the label, which would otherwise stay at
        // its scene text until the first payment.
        UpdateCoins(0);
        if (popup.Alive()) popup.SetActive(false);
        // Both builders are connected before RefreshPage calls Build, or the first pages would
        // have nothing to fill them.
        if (Pager(0) is { } worlds) worlds.onPageCreated = BuildWorldPage;
        if (Pager(1) is { } levels) levels.onPageCreated = BuildLevelPage;
        RefreshPage(0);
        // The header wears the colour of the list shown, from the first visit on (a switch does the same).
        if (headerImage.Alive() && Pager(0) is { } shown) headerImage.Color = shown.backgroundColor;
    }

    /// <summary>
    /// Gives null for an index past the end and for a missing or destroyed pager, so callers skip
    /// that list with a pattern match. The index must not be negative.
    /// </summary>
    TolvaPanelMaker? Pager(int k) => k < pagers.Count && pagers[k].Alive() ? pagers[k] : null;

    public static int GetWorldPrice(int n) => GlobalGameHelper.WorldUnlockPrice(n);

    public override void UpdateCoins(int amount)
    {
        Links.Progress.AddCoins(amount);
        if (coinText.Alive()) coinText.Content = Links.Progress.GetCoins().ToString("D4", CultureInfo.InvariantCulture);
    }

    public override void HidePopup()
    {
        if (popup.Alive()) popup.SetActive(false);
    }

    public void ShowPopup(int page)
    {
        if (!popup.Alive()) return;
        popup.SetActive(true);
        popup.Transform.LocalScale = Vector3.One;
        ShowPopupPage(popupPages, page);
    }

    /// <summary>Shows one page of a popup; page 0's video button works only while a video is ready.</summary>
    internal static void ShowPopupPage(List<GameObject?> popupPages, int page)
    {
        for (int k = 0; k < popupPages.Count; k++)
        {
            // Entries that are missing or destroyed are passed over, and a page number beyond the
            // list hides all the pages.
            var p = popupPages[k];
            if (!p.Alive()) continue;
            p.SetActive(k == page);
            if (k == page) p.Transform.LocalScale = Vector3.One;
        }
        if (page != 0 || popupPages.Count == 0 || !popupPages[0].Alive()) return;
        var video = Child(popupPages[0]!, "VideoBtn");
        if (video == null) return;
        bool ready = Links.Adverts.IsRewardedVideoReady();
        if (video.GetComponent<Button>() is { } b) b.Interactable = ready;
        if (Child(video, "Image")?.GetComponent<Image>() is { } img) img.Color = new Color(1f, 1f, 1f, ready ? 1f : 0.25f);
    }

    /// <summary>
    /// Looks through direct children alone, by exact name, and returns the first match or null; a
    /// deeper child of the same name is not found.
    /// </summary>
    internal static GameObject? Child(GameObject parent, string name)
    {
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name == name) return t.GetChild(i).GameObject;
        return null;
    }

    public void RefreshPage(int page)
    {
        shownPage = page;
        if (page == 1 && Pager(1) is { } grid)
        {
            grid.Clear();
            var r = GlobalHelper.LoadWorldRecord(world);
            // The record is raised to usable numbers: Level 0 and Reached 0 become 1 and 1, and
            // Level 5 with Reached 3 gives a maxLevel of 5. So the current level is never locked.
            level = Math.Max(r.Level, 1);
            maxLevel = Math.Max(r.Reached, level);
            frontierAttempts = r.Attempts;
            if (levelHeaderText.Alive())
                levelHeaderText.Content = string.Format(CultureInfo.InvariantCulture, "{0:D2}-{1:D3}", world, level);
            // The range ends one past the furthest level, so the next locked one is included:
            // maxLevel 12 gives 13. The world's size caps it.
            grid.lastItem = Math.Min(maxLevel + 1, GlobalGameHelper.levelsPerWorld);
            grid.selectedItem = level;
            grid.dragEnabled = true;
            grid.pageCount = 0;
            grid.Build();
        }
        else if (page == 0 && Pager(0) is { } list)
        {
            list.Clear();
            world = PlayerPrefs.GetInt(StoredKeys.World, StoredKeys.WorldDefault);
            worldMax = PlayerPrefs.GetInt(StoredKeys.WorldMax, StoredKeys.WorldMaxDefault);
            // The sum is made in long because a worldMax of int.MaxValue plus 1 would wrap to a
            // negative int, which Min would then pick. After the cap the value fits an int again.
            list.lastItem = (int)Math.Min((long)worldMax + 1, GlobalGameHelper.worldLimit);
            list.selectedItem = world;
            list.dragEnabled = true;
            list.pageCount = 0;
            list.Build();
        }
    }

    public void SwitchPage(int page)
    {
        if (runningTweens > 0) return;
        runningTweens = 2;
        if (page == 1)
        {
            // RefreshPage(1) loads the record of whatever world holds, so the stored choice has to
            // be read first.
            world = PlayerPrefs.GetInt(StoredKeys.World, StoredKeys.WorldDefault);
            RefreshPage(1);
            if (Pager(0) is { } list) list.dragEnabled = false;
        }
        else
        {
            if (Pager(0) is { } list) list.dragEnabled = true;
            if (Pager(1) is { } grid) grid.dragEnabled = false;
            world = PlayerPrefs.GetInt(StoredKeys.World, StoredKeys.WorldDefault);
            RefreshPage(0);
        }
        shownPage = page;
        // Page 1 brings in the grid and sends out the world list; any other value does the
        // reverse.
        int entering = page == 1 ? 1 : 0, leaving = 1 - entering;
        var moved = new List<Transform>();
        foreach (int k in new[] { entering, leaving })
        {
            var root = Pager(k)?.panelRoot;
            var companion = k < pageCompanions.Count ? pageCompanions[k] : null;
            foreach (var obj in new[] { root, companion })
            {
                if (!obj.Alive()) continue;
                // An older tween is ended before the position is set, or it would go on moving the
                // object from its new place.
                Tween.Kill(obj.Transform);
                // Only the entering list is placed. From 1536 the step of -1024 brings it to 512,
                // and when it leaves later the same step takes it from 512 to -512.
                if (k == entering && obj.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(EnterX, 0f);
                moved.Add(obj.Transform);
            }
        }
        foreach (var t in moved)
        {
            // SetRelative makes SwitchStep an offset from where the object stands, so one value
            // serves both the entering and the leaving list.
            var move = t is RectTransform r ? Tween.AnchorPosX(r, SwitchStep, 0f) : Tween.LocalMoveX(t, SwitchStep, 0f);
            move.SetRelative().OnComplete(OnPageTweenDone);
        }
        if (headerImage.Alive() && Pager(page) is { } shown)
        {
            Tween.Kill(headerImage);
            Tween.Color(headerImage, shown.backgroundColor, 0f);
        }
    }

    /// <summary>
    /// Up to four objects move in a switch, two lists and two companions, while the count starts at
    /// 2; the floor at zero absorbs the further completions.
    /// </summary>
    public void OnPageTweenDone() => runningTweens = Math.Max(0, runningTweens - 1);

    public void BuildWorldPage(int page, GameObject?[] instances)
    {
        var list = Pager(0);
        var root = instances.Length > 0 ? instances[0] : null;
        if (list == null || !root.Alive() || worldRowTemplate == null) return;
        int n = list.itemsPerPage;
        if (n <= 0) return;
        for (int row = 0; row < n; row++)
        {
            // World numbers start at 0: with 6 rows per page, page 2 begins at world 12. The
            // product is made in long so a high page number cannot wrap past the limit check.
            long idLong = (long)page * n + row;
            if (idLong > GlobalGameHelper.worldLimit) break;
            int id = (int)idLong;
            var obj = Instantiate(worldRowTemplate);
            obj.Transform.SetParent(root.Transform, false);
            // Rows run down from the top edge in steps of 175: a page height of 1050 puts them at
            // 435, 260, 85 and so on.
            if (obj.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(0f, list.pageHeight * 0.5f - 90f - 175f * row);
            var image = obj.GetComponent<Image>();
            // The stripes restart after six rows. With four colours, rows 0 to 5 take colours 0,
            // 1, 2, 3, 0, 1 and row 6 takes colour 0 again.
            if (image != null && rowColors.Length > 0) image.Color = rowColors[row % 6 % rowColors.Length];
            var text = Child(obj, "Text")?.GetComponent<Text>();
            if (text != null) text.Content = id.ToString("D2", CultureInfo.InvariantCulture);
            var btn = obj.GetComponent<BtnManager>();
            // worldMax splits the rows in three: at 3, worlds 0 to 3 are open, world 4 is for sale
            // and those from 5 on are locked.
            if (id > worldMax + 1)
            {
                if (btn != null) btn.buttonId = GameCodes.LevelButton.Refused;
                if (obj.GetComponent<Button>() is { } b) b.Interactable = false;
                Show(obj, "Locked", Vector3.One);
            }
            else if (id == worldMax + 1)
            {
                if (btn != null) { btn.buttonId = GameCodes.LevelButton.UnlockWorld; btn.buttonValue = id; }
                var unlock = Show(obj, "Unlock", Vector3.One);
                if (unlock?.GetComponentInChildren<Text>() is { } price) price.Content = D(GetWorldPrice(id));
            }
            else
            {
                // An open row keeps the template's buttonId and gets just its number as the value.
                if (btn != null) btn.buttonValue = id;
                if (id == world && image != null) image.Color = currentWorldColor;
                Show(obj, "Unlocked", Vector3.One);
                int current = Math.Max(GlobalHelper.LoadWorldRecord(id).Level, 1);
                // Replaces the plain number set above by world and current level, such as 07-12.
                if (text != null) text.Content = string.Format(CultureInfo.InvariantCulture, "{0:D2}-{1:D2}", id, current);
            }
        }
    }

    public void BuildLevelPage(int page, GameObject?[] instances)
    {
        var grid = Pager(1);
        var root = instances.Length > 0 ? instances[0] : null;
        if (grid == null || !root.Alive() || levelCellTemplate == null) return;
        int n = grid.itemsPerPage;
        if (n <= 0) return;
        for (int cell = 0; cell < n; cell++)
        {
            // Levels start at 1, unlike worlds: with 20 cells per page, page 1 begins at level 21.
            int lvl = page * n + 1 + cell;
            if (lvl > GlobalGameHelper.levelsPerWorld) break;
            // Four cells make a row: cell 5 lands in row 1, column 1. The columns stand at -270,
            // -90, 90 and 270, centred on the page.
            int gr = (int)MathF.Floor(cell * 0.25f), column = cell % 4;
            var obj = Instantiate(levelCellTemplate);
            obj.Transform.SetParent(root.Transform, false);
            if (obj.Transform is RectTransform rt)
                rt.AnchoredPosition = new Vector2(column * 180f - 270f, grid.pageHeight * 0.5f - 80f - 50f - gr * 180f);
            var image = obj.GetComponent<Image>();
            if (image != null && rowColors.Length > 0) image.Color = rowColors[gr % rowColors.Length];
            var btn = obj.GetComponent<BtnManager>();
            var textObj = Child(obj, "Text");
            if (lvl > maxLevel)
            {
                if (btn != null) btn.buttonId = GameCodes.LevelButton.Refused;
                if (obj.GetComponent<Button>() is { } b) b.Interactable = false;
                // Scaling the number to zero hides it, so the lock stands alone in the cell.
                if (textObj != null) textObj.Transform.LocalScale = Vector3.Zero;
                Show(obj, "Locked", new Vector3(1f, 1f, 0f));
            }
            else
            {
                if (btn != null) btn.buttonValue = lvl;
                if (textObj?.GetComponent<Text>() is { } text) text.Content = D(lvl);
                if (lvl == level && image != null) image.Color = currentLevelColor;
            }
        }
    }

    /// <summary>
    /// Shows a child by its scale and leaves its active flag alone, so an inactive child stays
    /// hidden. Returns the child for further filling, or null when the row has none of that name.
    /// </summary>
    static GameObject? Show(GameObject row, string child, Vector3 scale)
    {
        var c = Child(row, child);
        if (c != null) c.Transform.LocalScale = scale;
        return c;
    }
}
