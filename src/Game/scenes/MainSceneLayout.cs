using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Scenes;

/// <summary>Texts, colours and tuning values of the main scene, in one place.</summary>
public static class MainSceneLayout
{
    // texts (keys of the localisation table)
    /// <summary>The game's name, shown as it stands in every language.</summary>
    public const string Title = "TOLVA";
    public const string Play = "^play";
    public const string Levels = "^levels";
    public const string Sticks = "^sticks";
    public const string Store = "^store";
    public const string Links = "^about";
    public const string Languages = "^language";
    public const string TwoPlayers = "^two_players";
    public const string Tutorial = "^tutorial";
    public const string Leaderboard = "^leaderboard";
    public const string Share = "^share";
    public const string Rate = "^rate";
    public const string Home = "^home";
    public const string Restart = "^restart";
    public const string Hint = "^hint";
    public const string Score = "^score";
    public const string Best = "^best";
    public const string RunBest = "^run_best";
    public const string Coins = "^coins_earned";
    public const string ContinueTitle = "^continue";
    public const string NoThanks = "^no_thanks";
    public const string PlayAgain = "^play_again";
    public const string ResultHeader = "^level";
    public const string RoundsPlayed = "^rounds_played";
    public const string RoundsWon = "^rounds_won";
    public const string PopupText = "^help_goal";
    public const string Close = "^close";
    public const string TutorialText = "^help_shot";
    public const string RandomMatch = "^random_match";
    public const string Room = "^room_id_label";
    public const string Back = "^back";
    public const string RulesText = "^p2p_rules_0";
    public const string RulesOk = "^ok";
    public const string PlayerName = "^player_name";
    public const string CreateRoom = "^create_room";
    public const string JoinRoom = "^join_room";
    public const string RoomId = "^room_id";
    /// <summary>The form of a room id, as the notice for a mistyped one shows it.</summary>
    public const string RoomIdExample = "12.123456";
    public const string StartRoom = "^start";
    public const string Invite = "^invite";
    public const string RoomList = "^players";
    public const string Race = "^opponent";
    public const string BuyHints = "^hints";
    public const string HintVideo = "^continue_video";
    public const string Searching = "^searching";
    public const string GetReady = "^get_ready";
    public const string Port = "^port";

    // colours
    public static readonly Color Background = Color.FromHex("#22303C");
    public static readonly Color TopBar = new(0.05f, 0.07f, 0.12f, 0.85f);
    /// <summary>The top bar's colour without its see-through, for the bars that carry texts over the 3-D scene.</summary>
    public static readonly Color SolidBar = new(0.05f, 0.07f, 0.12f, 1f);
    public static readonly Color Dialog = new(0.1f, 0.13f, 0.2f, 1f);
    public static readonly Color Overlay = new(0, 0, 0, 0.6f);
    /// <summary>Behind a dialog: dark enough that the menu under it reads as background, not as buttons.</summary>
    public static readonly Color DialogOverlay = new(0.02f, 0.03f, 0.06f, 0.85f);
    /// <summary>Darkens the 3-D scene behind the home buttons so they read; it fades out above them,
    /// leaving the title and the goal number over the board as lit as in play.</summary>
    public static readonly Color HomeVeil = new(0.08f, 0.11f, 0.16f, 0.72f);
    /// <summary>Shares of the screen height from the top: the veil is clear down to the first (under the
    /// goal number) and at full darkness from the second (the middle of the play button).</summary>
    public const float HomeVeilClearTo = 0.255f;
    public const float HomeVeilFullFrom = 0.40f;
    public static readonly Color Win = Color.FromHex("#7BE07B");
    public static readonly Color Lose = Color.FromHex("#FF6B6B");
    public static readonly Color ContinueOn = Color.FromHex("#F2C14E");
    public static readonly Color ContinueOff = new(0.45f, 0.45f, 0.45f, 1f);
    public static readonly Color CurrentLanguage = Color.FromHex("#6C8EAD");
    public static readonly Color HintOff = new(0.45f, 0.45f, 0.45f, 1f);
    public static readonly Color[] HintOn = { Color.FromHex("#79C7E3"), Color.FromHex("#F2C14E") };
    /// <summary>Behind the room's scoreboard in a race.</summary>
    public static readonly Color RaceHudShade = new(0, 0, 0, 0.55f);
    /// <summary>The hint text of an empty input field.</summary>
    public static readonly Color Placeholder = new(0.45f, 0.45f, 0.45f);

    // sizes in reference units
    public static readonly Vector2 BigButton = new(560, 140);
    public static readonly Vector2 SmallButton = new(150, 150);
    public static readonly Vector2 WideButton = new(420, 130);
    public const float TopBarHeight = 150f;
    /// <summary>The slot of the first level's guide and of the tutorial's steps, which take turns in it:
    /// left of the help button, between the board's near edge and the restart row.</summary>
    public static readonly Vector2 GuideOffset = new(-72, -450), GuideBox = new(730, 120);
    /// <summary>Behind a tutorial step: dark enough that a ball or the cue under it never shows through its letters.</summary>
    public static readonly Color TutorialShade = new(0.05f, 0.07f, 0.12f, 0.92f);
    /// <summary>The result dialog's centre above the screen's middle (its top meets the race bar's foot), and its title's centre below the
    /// dialog's top: the race's banner stands in that title row (it sits under the race bar).</summary>
    public const float ResultDialogY = -15f, ResultTitleDepth = 170f;
    public const float RowSpacing = 160f;
    public const int LanguagesPerPage = 6;
    public const float LanguageViewHeight = 1000f;
    /// <summary>The language dialog: the list below its top edge, and its close button under the list and
    /// above its foot, inside one frame.</summary>
    public const float LanguageListTop = 20f, LanguageListGap = 50f, LanguageCloseFoot = 30f;
    public static readonly Vector2 LanguageDialogSize =
        new(800, LanguageListTop + LanguageViewHeight + LanguageListGap + WideButton.Y + LanguageCloseFoot);
    public const float LanguageDialogY = 20f;
    /// <summary>The smallest font size the race's texts shrink to where a name or a language runs long.</summary>
    public const float RaceTextMinSize = 18f;
}
