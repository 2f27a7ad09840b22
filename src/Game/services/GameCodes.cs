using Tolva.Game.Content;

namespace Tolva.Game.Services;

/// <summary>The small numbers that join the parts of the game: what a button does, which state and panel of
/// the main scene show, what a rewarded video pays for, where a race stands. The scene builders write them
/// and the dispatcher and the controllers read them, so both sides name them here; the numbers themselves
/// are scene data and never change.</summary>
public static class GameCodes
{
    /// <summary>The scenes' names, in the order of the scene targets 1 to 5.</summary>
    public static class SceneName
    {
        public const string Main = "MainScene", Stick = "StickScene", Level = "LevelScene", Store = "StoreScene", Intro = "IntroScene";
    }

    /// <summary>A button's scene target (<c>targetId</c>): 1 to 5 change the scene, 6 to 99 do nothing,
    /// two values destroy an object; any other value leaves the click to the button's action.</summary>
    public static class Target
    {
        public const int None = 0, MainScene = 1, StickScene = 2, LevelScene = 3, StoreScene = 4, IntroScene = 5;
        public const int FirstScene = MainScene, LastScene = IntroScene, FirstInert = 6, LastInert = 99;
        public const int DestroyParent = -100, DestroySelf = -99;
    }

    /// <summary>Action codes (<c>buttonId</c>) of the main scene's buttons.</summary>
    public static class MainButton
    {
        public const int None = 0, Home = 1, Play = 2, Popup = 10, Leaderboard = 11, Share = 12, Rate = 13, Sound = 15;
        public const int ContinueDecline = 20, ContinueVideo = 21, ContinueCoins = 22;
        public const int RulesOk = 47, RulesClose = 48, Tutorial = 49;
        public const int Hint = 50, HintsForCoins = 51, HintsForVideo = 52, Cancel = 80, Restart = 81;
        public const int LeaveRoomList = 98, BackFromTwoPlayer = 99, RandomMatch = 100, Room = 101, CreateRoom = 102,
            JoinRoom = 103, Invite = 104, StartRoom = 105;
        /// <summary>The language list's close button, and its rows: the first language's code, up to the last.</summary>
        public const int CloseLanguages = 599, FirstLanguage = 600, LastLanguage = 700;
    }

    /// <summary>Action codes of the link scene's buttons.</summary>
    public static class IntroButton
    {
        public const int MakerPage = 2, MusicCredit = 3, Rate = 13;
    }

    /// <summary>Action codes of the stick scene's buttons: from <see cref="Buy"/> on they act on the shown stick.</summary>
    public static class StickButton
    {
        public const int InUse = 0, CoinsForVideo = 10, Buy = 99, Use = 100;
    }

    /// <summary>Action codes of the store scene's buttons.</summary>
    public static class StoreButton
    {
        public const int Download = 2, Upload = 3;
    }

    /// <summary>Action codes of the help pages' buttons.</summary>
    public static class HelpButton
    {
        public const int Toggle = 1, TurnPage = 2;
    }

    /// <summary>Action codes of the level scene's buttons; the world and level rows carry theirs with the
    /// world or level as the argument.</summary>
    public static class LevelButton
    {
        /// <summary>A button that acts through a listener of its own.</summary>
        public const int OwnListener = -1;
        public const int Refused = 0, Worlds = 1, CoinsForVideo = 10, UnlockWorld = 49, OpenWorld = 50, PlayWorld = 51,
            ChooseLevel = 60;
    }

    /// <summary>States of the main controller (<c>ShowState</c>, and a button's <c>stateId</c>).</summary>
    public static class State
    {
        /// <summary>No state: a level runs (the controller's <c>currentState</c>), or a button with no state to show.</summary>
        public const int None = -1;
        public const int Home = 0, Result = 1, Continue = 2, Popup = 5, Languages = 6, TwoPlayer = 8, TwoPlayerPanel = 9,
            RoomLobby = 10;
        /// <summary>Shows only the top bar and, like the popups, leaves the state under it current.</summary>
        public const int TopBarOnly = 7;
        /// <summary>A button's <c>stateId</c> that closes the overlay instead of showing a state.</summary>
        public const int CloseOverlay = 100;
    }

    /// <summary>Indices of the main controller's <c>panels</c>.</summary>
    public static class Panel
    {
        public const int TopBar = 0, Home = 1, Game = 2, Continue = 3, Result = 4, Popup = 5, Languages = 6, Tutorial = 7,
            TwoPlayer = 8, PlayerName = 9, RoomLobby = 10, Race = 11;
        public const int Count = 12;
    }

    /// <summary>What a rewarded video pays for in the main scene (<c>videoRewardKind</c>).</summary>
    public static class Reward
    {
        public const int Continue = 0, Coins = 1, Hints = 2;
    }

    /// <summary>What a board object is (<c>kind</c>): the contact rules merge only plain balls and treat
    /// special stones apart; any other kind (the cue stick's) only ever scores a hard hit.</summary>
    public static class StoneKind
    {
        public const int Stick = 0, Plain = 1, Special = 10;
    }

    /// <summary>A special stone's effect, held in its <c>value</c> (a plain ball holds its number there). The
    /// ball art draws them and names them first.</summary>
    public static class SpecialValue
    {
        public const int Split = BallArt.SplitValue, Boost = BallArt.BoostValue, Return = BallArt.ReturnValue;
    }

    /// <summary>A board object's part in the current shot (<c>shotMark</c>).</summary>
    public static class ShotMark
    {
        /// <summary>Never reports a ball-to-ball contact: the cue stick, the return stones, a finished board.</summary>
        public const int Silent = -1;
        public const int Idle = 0;
        /// <summary>The ball struck by the latest shot; it keeps the mark until the next strike.</summary>
        public const int Struck = 1;
    }

    /// <summary>The player's sound setting (<c>soundState</c>, stored as "Sound").</summary>
    public static class SoundSetting
    {
        public const int On = 0, MusicOff = -1, Off = 1;
    }

    // ---- online codes: the two-player modes, a peer's state and the readings of the race phase ----

    /// <summary>The transport's <c>roomMode</c>; it travels in every service request as well.</summary>
    public static class RoomMode
    {
        public const int RandomMatch = 0, Room = 1;
    }

    /// <summary>The board's <c>onlineMode</c>: above <see cref="Off"/> in a two-player game.</summary>
    public static class OnlineMode
    {
        public const int Off = 0, On = 1;
    }

    /// <summary>A peer's <c>peerState</c>: above <see cref="Known"/> it is still in the round.</summary>
    public static class PeerState
    {
        public const int Known = 0, Racing = 1, Winner = 2, Out = -1, Left = -10;
        /// <summary>The lowest state of a peer still there: sends to all and the scoreboard skip those below.</summary>
        public const int LowestPresent = -9;
    }

    /// <summary>The race phase as the board reads it (<c>Links.RacePhase</c>): anything else is 2 or more.</summary>
    public static class BoardRace
    {
        public const int None = 0, Racing = 1, Other = 2;
    }

    /// <summary>The race phase is a clock as well: a countdown and a rematch wait run down in it, each to
    /// its end. These read it as the one or the other.</summary>
    public static class RaceClock
    {
        /// <summary>The countdown runs: the race begins when the phase comes down to its end.</summary>
        public static bool InCountdown(float phase) => phase > Race.CountdownEnd && phase <= Race.CountdownStart;

        /// <summary>An offered rematch waits for its answer.</summary>
        public static bool InRematchWait(float phase) => phase > Race.RematchEnd;

        /// <summary>The phase of a countdown with the given seconds left before the race begins.</summary>
        public static float CountdownPhase(float secondsLeft) => secondsLeft + Race.CountdownEnd;
    }

    /// <summary>Where a race stands (<c>racePhase</c>): the countdown and the wait for a rematch answer run down
    /// from their start to their end.</summary>
    public static class Race
    {
        public const float None = 0f, Racing = 1f, CountdownEnd = 2f, CountdownStart = 5f, RematchEnd = 8f, RematchStart = 10f;
    }
}
