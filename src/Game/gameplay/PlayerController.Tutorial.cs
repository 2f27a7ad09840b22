using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Services;

namespace Tolva.Game.Gameplay;

// The five-step tutorial over panel 7 and the hint button's count and look.
public partial class PlayerController
{
    /// <summary>Steps 0 to 4 show; this one or a later one ends the tutorial.</summary>
    public const int TutorialEndStep = 5;
    /// <summary>Height of the marker over the chosen ball, in the board's frame.</summary>
    public const float TutorialMarkerHeight = 0.3f;

    /// <summary>Starts the tutorial at a step.</summary>
    public void StartTutorial(int step)
    {
        tutorialActive = true;
        var mc = Links.MainScreen;
        if (mc != null) mc.ShowPanel(GameCodes.Panel.Tutorial);
        if (step == 0) tutorialStep = 0;
        ShowTutorialStep(step);
        if (firstLevelGuide.Alive()) firstLevelGuide.SetActive(true);
    }

    /// <summary>Starts the tutorial for new players: fewer than two finished games, no game counted in
    /// this run yet, or a tutorial already running (a level built meanwhile starts it again).</summary>
    public void MaybeStartTutorial()
    {
        if (Links.Progress.GetPlayTimes() < 2 || Links.Progress.GamesSinceInterstitial == -1 || tutorialActive) StartTutorial(0);
    }

    /// <summary>Shows a tutorial step (−1 the next one); step 5 or more ends the tutorial.</summary>
    public void ShowTutorialStep(int step)
    {
        if (step == -1) step = tutorialStep + 1;
        tutorialStep = step;

        FingerAnimation? anim = null;
        if (tutorialFinger.Alive())
        {
            tutorialFinger.SetActive(false);
            BoardMotion.KillTweens(tutorialFinger.Transform);
            anim = tutorialFinger.GetComponent<FingerAnimation>();
            anim?.Stop();
            if (tutorialFinger.GetComponent<Image>() is { } img) img.Color = img.Color with { A = 1f };
            tutorialFinger.Transform.LocalRotation = Quaternion.Identity;
        }
        if (tutorialMarker.Alive()) tutorialMarker.SetActive(false);

        if (step == 2 && tutorialFinger.Alive())
        {
            tutorialFinger.SetActive(true);
            if (powerSlider.Alive()) tutorialFinger.Transform.Position = powerSlider.Transform.Position;
            // The slider sits low on the screen: the hand points down at it from above, so all of it shows.
            tutorialFinger.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            anim?.Play(FingerAnimation.PowerClip);
        }
        else if (step == 1 && tutorialFinger.Alive())
        {
            tutorialFinger.SetActive(true);
            anim?.Play(FingerAnimation.AimClip);
        }
        else if (step == 0) ShowMarkerOverTopBall();
        if (step == 1 && stick.Alive()) tutorialAimRotation = stick.Transform.LocalRotation;

        if (tutorialText.Alive()) ShowTutorialText(step < TutorialEndStep ? "^help_" + step.ToString(CultureInfo.InvariantCulture) : "");

        if (step >= TutorialEndStep)
        {
            // The help pages open once the shot that ended the tutorial has played out, not over it.
            if (Links.HelpPages.GetAutoShow(helpPage) == 0) helpPagesWaiting = true;
            tutorialActive = false;
            var mc = Links.MainScreen;
            if (mc != null) mc.HidePanel(GameCodes.Panel.Tutorial);
        }
    }

    /// <summary>The stick's turn when the "turn the cue" step was shown.</summary>
    Quaternion tutorialAimRotation;
    /// <summary>The tutorial ended and the help pages are to open when the board is still.</summary>
    bool helpPagesWaiting;

    /// <summary>Opens the help pages the tutorial's end asked for, once the next ball is ready and
    /// every stone rests.</summary>
    void OpenHelpPagesWhenStill()
    {
        if (!helpPagesWaiting || shotState != 1 || !StonesAtRest()) return;
        helpPagesWaiting = false;
        if (Links.HelpPages.GetAutoShow(helpPage) == 0) Links.HelpPages.Toggle(helpPage);
    }

    void ShowMarkerOverTopBall()
    {
        // From the last entry back, strictly higher only: of equal values the later ball wins.
        int best = 0;
        BlockManager? top = null;
        for (int i = balls.Count - 1; i >= 0; i--)
        {
            var b = balls[i];
            if (!b.Alive() || b.value <= best) continue;
            best = b.value;
            top = b;
        }
        if (top == null || !tutorialMarker.Alive()) return;
        var p = top.Transform.LocalPosition;
        var local = new Vector3(p.X, TutorialMarkerHeight, p.Z);
        tutorialMarker.Transform.Position = boardRoot.Alive() ? boardRoot.Transform.TransformPoint(local) : local;
        tutorialMarker.SetActive(true);
    }

    void ShowTutorialText(string key)
    {
        var text = tutorialText!;
        // The overlay's text follows language changes: its binder gets the step's key.
        if (text.GetComponent<I18NText>() is { } bound && key.Length > 0)
        {
            text.Content = key;
            bound.RefreshText(true);
            if (text.Content != key) return;
        }
        text.Content = key.Length > 0 ? I18N.GetText(key) : "";
    }

    /// <summary>The hint store's price and pack labels.</summary>
    public static string HintPriceLabel => "C-" + TolvaGlobalConfig.Current.hintPrice.ToString(CultureInfo.InvariantCulture);
    public static string HintPackLabel => "x" + TolvaGlobalConfig.Current.hintPackSize.ToString(CultureInfo.InvariantCulture);

    /// <summary>Changes the stored hint count by n (0 only redraws) and shows it.</summary>
    public void AddHints(int n)
    {
        int total = ChangeStoredHints(n);
        if (hintCountText.Alive()) hintCountText.Content = total.ToString(CultureInfo.InvariantCulture);
        RefreshHintButton();
    }

    /// <summary>"HintTotal" + n, stored (and the store saved) unless n is 0.</summary>
    public static int ChangeStoredHints(int n)
    {
        int total = PlayerPrefs.GetInt(StoredKeys.HintTotal, StoredKeys.HintTotalDefault) + n;
        if (n != 0)
        {
            PlayerPrefs.SetInt(StoredKeys.HintTotal, total);
            PlayerPrefs.Save();
        }
        return total;
    }

    /// <summary>Whether a hint costs nothing here: the first four levels of the first world.</summary>
    public static bool HintsFree => world == 0 && level < 5;

    /// <summary>Lit bulb when a hint can be used now (free, or one is owned), else the one with a plus.</summary>
    public void RefreshHintButton()
    {
        if (!hintButton.Alive()) return;
        bool ready = HintsFree || PlayerPrefs.GetInt(StoredKeys.HintTotal, StoredKeys.HintTotalDefault) > 0;
        var icon = hintButton.Transform.Find("Image")?.GameObject.GetComponent<Image>();
        if (icon != null) icon.Sprite = Resources.Load<Sprite>(ready ? ContentRegistry.HintReadyPath : ContentRegistry.HintBuyPath);
        ResetHintButton();
    }

    /// <summary>Resets the button's own image (faint, full) and enables the button.</summary>
    public void ResetHintButton()
    {
        if (!hintButton.Alive()) return;
        if ((hintButton.TargetGraphic ?? hintButton.GetComponent<Image>()) is Image own)
        {
            BoardMotion.KillTweens(own);
            own.Color = new Color(1f, 1f, 1f, 0.2f);
            own.FillAmount = 1f;
        }
        hintButton.Enabled = true;
    }
}
