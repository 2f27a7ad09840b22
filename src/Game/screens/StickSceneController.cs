using System.Collections;
using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Services;

namespace Tolva.Game.Screens;

/// <summary>Cue-stick selection: a carousel with one stick per page, a spinning preview of the stick in
/// view, its price while locked, and one of three buttons (buy, use, in use). Buying and choosing are
/// the dispatcher's; it calls back in here.</summary>
public sealed class StickSceneController : VideoRewardScreen<StickSceneController>
{
    public const string RandomStickPath = "Vesk/Prefabs/StickRandom";
    public const string StickPathPrefix = "3rd/Stick/Stick_";
    public const int BuyButton = 0, UseButton = 1, InUseButton = 2;

    public int selectedStick;
    /// <summary>Its length is the number of preview animations (at least 1).</summary>
    public string[] animationNames = { "idle" };
    /// <summary>One slot of a carousel page; its first child receives the page's model.</summary>
    public GameObject? stickSlotTemplate;
    public Text? coinText;
    public Color backgroundColor = Color.Black;
    public string unlockedSticks = StoredKeys.StickUnlockedDefault;
    /// <summary>0 buy, 1 use, 2 in use.</summary>
    public Button?[] actionButtons = new Button?[3];
    public Text? priceText;
    /// <summary>"page / pages" of the stick in view, so the player sees where in the row they are.</summary>
    public Text? pageText;
    public GameObject? previewHolder;
    public TolvaPanelMakerX? panelMaker;
    public int previewStick = -10000;
    public GameObject? popup;
    public List<GameObject?> popupPages = new();

    protected override void Start()
    {
        if (Camera.Main is { } cam) cam.ClearColor = backgroundColor;
        // A completed video in this scene pays its coins through this screen.
        GlobalHelper.videoRewardScreen = this;
        Links.Adverts.HideBanner();
        UpdateCoins(0);
        if (popup.Alive()) popup.SetActive(false);
        unlockedSticks = PlayerPrefs.GetString(StoredKeys.StickUnlocked, StoredKeys.StickUnlockedDefault);
        selectedStick = PlayerPrefs.GetInt(StoredKeys.StickId, StoredKeys.StickIdDefault);
        if (panelMaker.Alive())
        {
            panelMaker.onPageCreated = BuildStickPage;
            // One page past the last skin, offered only when a model exists for it: a stick without a
            // model could be bought but never shown nor played.
            int last = GlobalGameHelper.stickCount;
            if (!Resources.Exists(StickPath(last))) last--;
            panelMaker.lastItem = last;
            panelMaker.selectedItem = selectedStick;
            panelMaker.dragEnabled = true;
            panelMaker.onPageChanged = OnStickPageChanged;
            panelMaker.Build();
        }
        ShowStickButton(InUseButton, 0);
        if (panelMaker.Alive()) OnStickPageChanged(panelMaker.currentPage, panelMaker.pageCount);
    }

    public static int GetStickPrice(int n) => GlobalGameHelper.StickPrice(n);

    /// <summary>The stick whose button and price are shown: the one of the page the carousel last came
    /// to rest on. While a drag is under way the carousel's current page already follows the finger.</summary>
    public int GetShownStickIndex() => shownStick;

    int shownStick;

    public static bool IsUnlocked(string unlocked, int stick) =>
        unlocked.Contains("," + stick.ToString(CultureInfo.InvariantCulture) + ",", StringComparison.Ordinal);

    public override void UpdateCoins(int amount)
    {
        Links.Progress.AddCoins(amount);
        if (coinText.Alive()) coinText.Content = Links.Progress.GetCoins().ToString("D4", CultureInfo.InvariantCulture);
    }

    public void ShowStickButton(int which, int pop)
    {
        for (int i = 0; i < actionButtons.Length; i++)
        {
            var b = actionButtons[i];
            if (!b.Alive()) continue;
            b.GameObject.SetActive(i == which);
            if (i != which || pop != 1) continue;
            var t = b.Transform;
            Tween.Kill(t);
            t.LocalScale = Vector3.Zero;
            Tween.Scale(t, Vector3.One, 0.5f).SetEase(Ease.OutBounce);
        }
    }

    public void OnStickPageChanged(int page, int pageCount)
    {
        int s = page + (panelMaker.Alive() ? panelMaker.firstItem : 0);
        shownStick = s;
        if (pageText.Alive())
            pageText.Content = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", page + 1, pageCount);
        int button;
        if (s < 0) button = s == selectedStick ? InUseButton : UseButton;
        else if (!IsUnlocked(unlockedSticks, s))
        {
            if (priceText.Alive()) priceText.Content = GetStickPrice(s).ToString(CultureInfo.InvariantCulture);
            button = BuyButton;
        }
        else button = s == selectedStick ? InUseButton : UseButton;
        ShowStickButton(button, 0);
        if (s == previewStick) return;
        if (previewHolder.Alive())
        {
            foreach (var child in previewHolder.Transform.Children.ToArray()) Destroy(child.GameObject);
            StartCoroutine(LoadStickPreview(s, previewHolder, "Y"));
        }
        previewStick = s;
    }

    public void BuildStickPage(int page, GameObject?[] instances) => StartCoroutine(FillStickPage(page, instances));

    /// <summary>Fills a page with its slots and their models; runs to its end when started.</summary>
    public IEnumerator FillStickPage(int page, GameObject?[] instances)
    {
        var root = instances.Length > 0 ? instances[0] : null;
        if (!root.Alive() || !panelMaker.Alive() || stickSlotTemplate == null) yield break;
        int n = panelMaker.itemsPerPage;
        int first = panelMaker.firstItem + n * page;
        int stickCount = GlobalGameHelper.stickCount;
        int count = stickCount + 1 < first + n ? stickCount - first : n;
        for (int i = 0; i < count; i++)
        {
            var slot = Instantiate(stickSlotTemplate);
            slot.Transform.SetParent(root.Transform, false);
            ShowSideView(slot, first + i);
            if (slot.Transform.ChildCount == 0) continue;
            StartCoroutine(LoadStickPreview(first + i, slot.Transform.GetChild(0).GameObject, "N"));
        }
    }

    /// <summary>The slot's "Icon" image, when it has one, shows the stick's side view (models inside the
    /// interface are not drawn); nothing shows when there is no picture for the id.</summary>
    static void ShowSideView(GameObject slot, int stick)
    {
        if (LevelSceneController.Child(slot, "Icon")?.GetComponent<Image>() is not { } icon) return;
        icon.Sprite = Resources.Load<Sprite>(ContentRegistry.StickIconPath(stick));
        icon.Color = icon.Sprite != null ? Color.White : Color.Clear;
    }

    /// <summary>Puts a stick's model under the holder: animated when it has an animator, else (for the
    /// preview, mode "Y") spinning at random speeds. Runs to its end when started.</summary>
    public IEnumerator LoadStickPreview(int stick, GameObject holder, string mode)
    {
        string path = StickPath(stick);
        var template = Resources.Load<GameObject>(path);
        if (template == null || !holder.Alive()) yield break;
        var model = Instantiate(template);
        model.Transform.SetParent(holder.Transform, false);
        if (mode != "Y" || model.Transform.ChildCount == 0) yield break;
        // The models carry no animator: the preview spins about its middle instead.
        var spin = model.Transform.GetChild(0).GameObject.AddComponent<RotateHomeObj>();
        float x = RandomSource.Range(0f, 90f), y = RandomSource.Range(0f, 90f), z = RandomSource.Range(0f, 90f);
        spin.spinSpeed = new Vector3(x, y, z);
    }

    public static string StickPath(int stick) =>
        stick < 0 ? RandomStickPath : StickPathPrefix + stick.ToString("D1", CultureInfo.InvariantCulture);

    public void ShowPopup(int page)
    {
        if (!popup.Alive()) return;
        popup.SetActive(true);
        popup.Transform.LocalScale = Vector3.One;
        LevelSceneController.ShowPopupPage(popupPages, page);
    }

    public override void HidePopup()
    {
        if (popup.Alive()) popup.SetActive(false);
    }
}
