using System.Collections;
using Tolva.Engine;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Gameplay;

// The end of a level (won or lost), the continue offer's rule, the continue and the restart command.
public partial class PlayerController
{
    /// <summary>Ends the level when run: stores the progress and the coin points, then shows the
    /// continue offer or the result. A level ends once, however often this is started.</summary>
    public IEnumerator LevelEnd()
    {
        var mc = MainController.instance;
        if (!mc.Alive() || mc.playPhase <= 0)
        {
            yield return null;
            yield return null;
            yield break;
        }
        if (tutorialActive)
        {
            tutorialActive = false;
            mc.HidePanel(GameCodes.Panel.Tutorial);
            if (tutorialMarker.Alive()) tutorialMarker.SetActive(false);
        }
        ScreenLinks.ClearBoardSave(this);
        if (hintButton.Alive()) hintButton.GameObject.SetActive(false);
        if (playControls.Alive()) playControls.SetActive(false);
        if (GlobalHelper.GetPlayTimes() > ScreenLinks.bannerMinGamesAtEnd) GlobalHelper.ShowBanner();
        mc.startAllowed = 0;
        mc.playPhase = -1;

        bool won = reached2048 == 1 || (onlineMode > 0 && ScreenLinks.IsRaceWinner());
        if (won)
        {
            ShowResultEffect(1, stick);
            ScreenLinks.PlaySound(ScreenLinks.WinSound, force: true);
        }
        else
        {
            ScreenLinks.PlaySound(ScreenLinks.LoseSound, force: true);
            ShowResultEffect(0, stick);
        }

        if (reached2048 == 1)
        {
            if (firstLevelGuide.Alive()) firstLevelGuide.SetActive(false);
            int next = level + 1;
            if (maxLevel < next)
            {
                maxLevel = next;
                int total = PlayerPrefs.GetInt(StoredKeys.TotalLevel, StoredKeys.TotalLevelDefault) + 1;
                GlobalMarketHelper.ReportScore(2, total);
                PlayerPrefs.SetInt(StoredKeys.TotalLevel, total);
                PlayerPrefs.Save();
                MainController.pendingCoinPoints = 20;
                frontierAttempts = 0;
            }
            else MainController.pendingCoinPoints = 10;
            int perWorld = GlobalGameHelper.levelsPerWorld;
            GlobalHelper.SaveWorldRecord(world, next > perWorld ? 1 : next, maxLevel, frontierAttempts, true);
            GlobalGameHelper.PushProgressToCloud(2);
            if (level > GlobalGameHelper.leaderboardThreshold) GlobalMarketHelper.ReportScore(1, level);
        }

        if (reached2048 == 0 && GlobalHelper.GetPlayTimes() > 5 && ContinuesAllowed > ContinuesUsed
            && (ScreenLinks.IsRewardedVideoReady() || CanOfferContinue()) && onlineMode == 0)
        {
            if (ScreenLinks.soundState == 0 && ScreenLinks.musicMode == 2) ScreenLinks.PauseMusic();
            yield return new WaitForSeconds(1f);
            mc.ShowState(GameCodes.State.Continue);
            yield return null;
            yield break;
        }

        if (ScreenLinks.soundState == 0 && ScreenLinks.musicMode == 2) ScreenLinks.StopMusic();
        if (onlineMode > 0) ScreenLinks.ShowRoundResult();
        yield return new WaitForSeconds(1.5f);
        mc.ShowState(GameCodes.State.Result);
        if (onlineMode > 0) mc.ShowPanel(GameCodes.Panel.Race);
        yield return null;
    }

    /// <summary>The coin continue: enough coins, a second cue stick when asked for, and the world rule.</summary>
    public bool CanOfferContinue()
    {
        var mc = MainController.instance;
        if (GlobalHelper.GetCoins() < ScreenLinks.continuePrice) return false;
        bool needsStick = !mc.Alive() || mc.continueNeedsStick;
        if (needsStick && unlockedStickIds.Length < 4) return false;
        int minWorld = mc.Alive() ? mc.continueMinWorld : -1;
        return minWorld < 0 || worldMax > minWorld;
    }

    /// <summary>Resumes a lost level once: the 20 smallest plain balls go and a new ball comes.</summary>
    public void ContinueLevel()
    {
        var mc = MainController.instance;
        if (!mc.Alive() || mc.playPhase > 0) return;
        ContinuesUsed += 1;
        mc.HideAllPanels();
        mc.ShowPanel(GameCodes.Panel.TopBar);
        mc.ShowPanel(GameCodes.Panel.Game);
        mc.startAllowed = 0;
        mc.playPhase = 1;
        mc.currentState = GameCodes.State.None;
        GlobalGameHelper.inputCooldown = 5;
        shotState = 0;
        var sorted = balls.OrderBy(b => b, Comparer<BlockManager>.Create(CompareBallsForTrim)).ToList();
        foreach (var b in sorted.Take(20))
        {
            if (!b.Alive() || b.kind != 1) continue;
            Destroy(b.GameObject);
            balls.Remove(b);
        }
        NewBall();
        if (playControls.Alive()) playControls.SetActive(true);
        GlobalHelper.HideBanner();
        if (ScreenLinks.soundState == 0 && ScreenLinks.musicMode > 0 && mc.playPhase == 1) ScreenLinks.ResumeMusic();
    }

    /// <summary>"Restart" builds the level again from its first layout; other commands bring back the panels.</summary>
    public void OnGameMenuCommand(string command)
    {
        var mc = MainController.instance;
        if (!mc.Alive()) return;
        if (command == "Restart")
        {
            mc.playPhase = -1;
            mc.startAllowed = 1;
            level = Math.Min(level, GlobalGameHelper.levelsPerWorld);
            GlobalHelper.SaveWorldRecord(world, level, maxLevel, frontierAttempts, true);
            ScreenLinks.ClearBoardSave(this);
            StartLevel();
            return;
        }
        mc.HideAllPanels();
        if (mc.currentState < 0)
        {
            mc.ShowPanel(GameCodes.Panel.TopBar);
            mc.ShowPanel(GameCodes.Panel.Game);
        }
        else mc.ShowStatePanels(mc.currentState);
    }

    /// <summary>Hook for an effect at the end of a level; shows nothing.</summary>
    public void ShowResultEffect(int won, GameObject? cueStick) { _ = (won, cueStick); }
}
