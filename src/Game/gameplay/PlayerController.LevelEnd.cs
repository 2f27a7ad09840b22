using System.Collections;
using Tolva.Engine;
using Tolva.Game.Services;
using Tolva.Game.Content;
using Kind = Tolva.Game.Services.GameCodes.StoneKind;

namespace Tolva.Game.Gameplay;

// The end of a level (won or lost), the continue offer's rule, the continue and the restart command.
public partial class PlayerController
{
    /// <summary>Ends the level when run: stores the progress and the coin points, then shows the
    /// continue offer or the result. A level ends once, however often this is started.</summary>
    public IEnumerator LevelEnd()
    {
        var mc = Links.MainScreen;
        if (mc == null || mc.PlayPhase <= 0)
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
        ClearBoardSave();
        if (hintButton.Alive()) hintButton.GameObject.SetActive(false);
        if (playControls.Alive()) playControls.SetActive(false);
        if (Links.Progress.GetPlayTimes() > TolvaGlobalConfig.Current.bannerMinGamesAtEnd) Links.Adverts.ShowBanner();
        mc.StartAllowed = 0;
        mc.PlayPhase = -1;

        bool won = reached2048 == 1 || (onlineMode > GameCodes.OnlineMode.Off && (Links.Race?.IsWinner ?? false));
        if (won)
        {
            ShowResultEffect(1, stick);
            Links.Sound.Play(SoundSlot.Win, force: true);
        }
        else
        {
            Links.Sound.Play(SoundSlot.Lose, force: true);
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
                mc.PendingCoinPoints = 20;
                frontierAttempts = 0;
            }
            else mc.PendingCoinPoints = 10;
            int perWorld = GlobalGameHelper.levelsPerWorld;
            Links.Progress.SaveWorldRecord(world, next > perWorld ? 1 : next, maxLevel, frontierAttempts, true);
            GlobalGameHelper.PushProgressToCloud(2);
            if (level > GlobalGameHelper.leaderboardThreshold) GlobalMarketHelper.ReportScore(1, level);
        }

        if (ContinueOffered(Links.Adverts.IsRewardedVideoReady))
        {
            if (Links.Sound.SoundState == GameCodes.SoundSetting.On && Links.Sound.MusicMode == 2) Links.Sound.PauseMusic();
            yield return new WaitForSeconds(1f);
            mc.ShowState(GameCodes.State.Continue);
            yield return null;
            yield break;
        }

        if (Links.Sound.SoundState == GameCodes.SoundSetting.On && Links.Sound.MusicMode == 2) Links.Sound.StopMusic();
        if (onlineMode > GameCodes.OnlineMode.Off) Links.Race?.ShowRoundResult();
        yield return new WaitForSeconds(1.5f);
        mc.ShowState(GameCodes.State.Result);
        if (onlineMode > GameCodes.OnlineMode.Off) mc.ShowPanel(GameCodes.Panel.Race);
        yield return null;
    }

    /// <summary>Whether a level that ends now offers the continue: a lost single-player level, after more
    /// than 5 finished games, with a continue left, and a video ready or the coin rule met.</summary>
    public bool ContinueOffered(Func<bool> videoReady) =>
        reached2048 == 0 && Links.Progress.GetPlayTimes() > 5 && ContinuesAllowed > ContinuesUsed
        && (videoReady() || CanOfferContinue()) && onlineMode == GameCodes.OnlineMode.Off;

    /// <summary>Why a continue for coins cannot be taken now: the localisation key of the reason, or
    /// null when it can (or when only the world rule stands in the way, which has no words).</summary>
    public string? ContinueBlockedReason()
    {
        var mc = Links.MainScreen;
        if (Links.Progress.GetCoins() < TolvaGlobalConfig.Current.continuePrice) return NotEnoughCoinsKey;
        bool needsStick = mc == null || mc.ContinueNeedsStick;
        if (needsStick && unlockedStickIds.Length < 4) return ContinueNeedsStickKey;
        return null;
    }

    public const string NotEnoughCoinsKey = "^not_enough_coins", ContinueNeedsStickKey = "^continue_needs_stick";

    /// <summary>The coin continue: enough coins, a second cue stick when asked for, and the world rule.</summary>
    public bool CanOfferContinue()
    {
        if (ContinueBlockedReason() != null) return false;
        var mc = Links.MainScreen;
        int minWorld = mc != null ? mc.ContinueMinWorld : -1;
        return minWorld < 0 || worldMax > minWorld;
    }

    /// <summary>Resumes a lost level once: the 20 smallest plain balls go and a new ball comes.</summary>
    public void ContinueLevel()
    {
        var mc = Links.MainScreen;
        if (mc == null || mc.PlayPhase > 0) return;
        ContinuesUsed += 1;
        mc.HideAllPanels();
        mc.ShowPanel(GameCodes.Panel.TopBar);
        mc.ShowPanel(GameCodes.Panel.Game);
        mc.StartAllowed = 0;
        mc.PlayPhase = 1;
        mc.CurrentState = GameCodes.State.None;
        GlobalGameHelper.inputCooldown = 5;
        shotState = 0;
        var sorted = balls.OrderBy(b => b, Comparer<BlockManager>.Create(CompareBallsForTrim)).ToList();
        foreach (var b in sorted.Take(20))
        {
            if (!b.Alive() || b.kind != Kind.Plain) continue;
            Destroy(b.GameObject);
            balls.Remove(b);
        }
        NewBall();
        if (playControls.Alive()) playControls.SetActive(true);
        Links.Adverts.HideBanner();
        if (Links.Sound.SoundState == GameCodes.SoundSetting.On && Links.Sound.MusicMode > 0 && mc.PlayPhase == 1) Links.Sound.ResumeMusic();
    }

    /// <summary>"Restart" builds the level again from its first layout; other commands bring back the panels.</summary>
    public void OnGameMenuCommand(string command)
    {
        var mc = Links.MainScreen;
        if (mc == null) return;
        if (command == "Restart")
        {
            mc.PlayPhase = -1;
            mc.StartAllowed = 1;
            level = Math.Min(level, GlobalGameHelper.levelsPerWorld);
            Links.Progress.SaveWorldRecord(world, level, maxLevel, frontierAttempts, true);
            ClearBoardSave();
            StartLevel();
            return;
        }
        mc.HideAllPanels();
        if (mc.CurrentState < 0)
        {
            mc.ShowPanel(GameCodes.Panel.TopBar);
            mc.ShowPanel(GameCodes.Panel.Game);
        }
        else mc.ShowStatePanels(mc.CurrentState);
    }

    /// <summary>Hook for an effect at the end of a level; shows nothing.</summary>
    public void ShowResultEffect(int won, GameObject? cueStick) { _ = (won, cueStick); }
}
