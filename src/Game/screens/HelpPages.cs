using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Screens;

/// <summary>The help viewer: one page at a time from an ordered list of page templates, with previous
/// and next arrows; pages slide in from the right and out to the left.</summary>
public sealed class HelpPageController : Component, IHelpViewer
{
    public const float SlideSeconds = 0.5f;
    public const float SlideDistance = 1024f;

    /// <summary>0: the tutorial's end opens the viewer; 100: it does not.</summary>
    public int autoShow;
    public int pageIndex;
    public Transform? pageParent;
    public GameObject?[] pageTemplates = Array.Empty<GameObject?>();
    public GameObject?[] arrows = new GameObject?[2];
    public GameObject? currentPage;

    int IHelpViewer.AutoShow { get => autoShow; set => autoShow = value; }

    /// <summary>Opens the viewer on page 0 when it is closed, otherwise closes it.</summary>
    public void Toggle()
    {
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
            pageIndex = 0;
            ShowPage(-1);
            return;
        }
        autoShow = 100;
        GameObject.SetActive(false);
        if (currentPage.Alive()) Destroy(currentPage);
        currentPage = null;
    }

    /// <summary>Moves by step pages; past either end it goes back to the first page.</summary>
    public void TurnPage(int step)
    {
        pageIndex += step;
        if (pageIndex > pageTemplates.Length - 1 || pageIndex < 0) pageIndex = 0;
        ShowPage(-1);
    }

    /// <summary>Shows page index, or the current page for −1.</summary>
    public void ShowPage(int index)
    {
        if (index == -1) index = pageIndex;
        else pageIndex = index;
        // Without pages (or for a page that does not exist) there is nothing to show.
        if (index < 0 || index >= pageTemplates.Length || pageTemplates[index] == null) return;

        if (currentPage.Alive())
        {
            if (currentPage!.Transform is RectTransform outgoing) Tween.AnchorPosX(outgoing, -SlideDistance, SlideSeconds);
            Destroy(currentPage, SlideSeconds);
        }
        currentPage = Instantiate(pageTemplates[index]!, pageParent ?? Transform);
        if (currentPage.Transform is RectTransform incoming)
        {
            incoming.AnchoredPosition = new Vector2(SlideDistance, incoming.AnchoredPosition.Y);
            Tween.AnchorPosX(incoming, 0f, SlideSeconds);
        }
        foreach (var a in arrows) if (a != null) a.SetActive(true);
        if (index == 0 && arrows.Length > 0 && arrows[0] != null) arrows[0]!.SetActive(false);
        if (index == pageTemplates.Length - 1 && arrows.Length > 1 && arrows[1] != null) arrows[1]!.SetActive(false);
    }
}

/// <summary>A button of the help viewer or of a page: 1 opens or closes the viewer, 2 turns the page.</summary>
public sealed class HelpPageBtn : Component
{
    public int buttonId;
    /// <summary>The page step (−1 previous, 1 next).</summary>
    public int buttonValue;
    public Button? button;
    /// <summary>1: the next click sounds and sets this to −1.</summary>
    public int clickSound = 1;
    public HelpPageController? helpPage;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Start()
    {
        button?.OnClick.AddListener(OnClick);
        helpPage = PlayerController.instance.Alive() ? PlayerController.instance!.helpPage as HelpPageController : null;
    }

    public void OnClick()
    {
        if (clickSound == 1)
        {
            if (SoundManager.instance is { } sm) sm.PlaySound(sm.buttonSound, false, true, 1f);
            clickSound = -1;
        }
        if (!helpPage.Alive()) return;
        if (buttonId == GameCodes.HelpButton.TurnPage) helpPage!.TurnPage(buttonValue);
        else if (buttonId == GameCodes.HelpButton.Toggle) helpPage!.Toggle();
    }
}

/// <summary>A looping demonstration on a help page: a part moves across, then a result shows with a sound.</summary>
public sealed class HelpPageManager : Component
{
    public const float PutBackX = -200f;
    public int demoKind;
    public RectTransform?[] parts = Array.Empty<RectTransform?>();
    readonly List<Sequence> running = new();

    public IReadOnlyList<Sequence> Sequences => running;

    protected override void Start()
    {
        switch (demoKind)
        {
            case 0:
            {
                float goal = Part(1)?.AnchoredPosition.X ?? 0f;
                Loop(1f, ResetDemo, 0, goal, ShowDemoResult, 2f);
                break;
            }
            case 1:
                Loop(1f, ResetDemo, 0, 0f, ShowDemoResult, 2f);
                break;
            case 2:
                Loop(1f, ResetDemo, 0, 0f, ShowDemoResult, 3f);
                ResetSecondDemo();
                Loop(2f, ResetSecondDemo, 2, 0f, ShowSecondDemoResult, 2f);
                break;
        }
    }

    // The sequences are linked to this object, so they end with the page that holds them.
    void Loop(float wait, Action reset, int part, float x, Action result, float hold)
    {
        var s = Tween.Sequence();
        s.AppendInterval(wait);
        s.AppendCallback(reset);
        if (Part(part) is { } rt) s.Append(Tween.AnchorPosX(rt, x, 0.5f));
        else s.AppendInterval(0.5f);
        s.AppendCallback(result);
        s.AppendInterval(hold);
        s.SetLoops(-1).SetLink(GameObject);
        running.Add(s);
    }

    RectTransform? Part(int i) => i < parts.Length && parts[i].Alive() ? parts[i] : null;

    void Show(int i, bool shown) => Part(i)?.GameObject.SetActive(shown);

    void PutBack(int i)
    {
        if (Part(i) is { } rt) rt.AnchoredPosition = new Vector2(PutBackX, rt.AnchoredPosition.Y);
    }

    static void Sound(Func<SoundManager, SoundManager.Sound> slot)
    {
        if (SoundManager.instance is { } sm) sm.PlaySound(slot(sm), false, true, 1f);
    }

    public void ResetDemo()
    {
        if (!this.Alive()) return;
        PutBack(0);
        switch (demoKind)
        {
            case 0: Show(0, true); Show(1, true); Show(2, false); break;
            case 1: Show(0, true); Show(2, false); Show(3, false); break;
            case 2: Show(0, true); Show(1, false); break;
        }
    }

    public void ShowDemoResult()
    {
        if (!this.Alive()) return;
        switch (demoKind)
        {
            case 0: Show(0, false); Show(1, false); Show(2, true); Sound(s => s.mergeSound); break;
            case 1: Show(0, false); Show(2, true); Show(3, true); Sound(s => s.hitSound); break;
            case 2: Show(0, false); Show(1, true); Sound(s => s.hitSound); break;
        }
    }

    public void ResetSecondDemo()
    {
        if (!this.Alive() || demoKind != 2) return;
        PutBack(2);
        Show(2, true); Show(3, true); Show(4, false);
    }

    public void ShowSecondDemoResult()
    {
        if (!this.Alive() || demoKind != 2) return;
        Show(2, false); Show(3, false); Show(4, true);
        Sound(s => s.mergeSound);
    }
}
