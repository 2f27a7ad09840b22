using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Scenes;
using Tolva.Game.Screens;
using Tolva.Game.Services;
using Tolva.Game.Online;

namespace Tolva.Game.Tests;

/// <summary>The whole game headless from the launch scene, in its own data folder, driven by clicks.</summary>
internal sealed class LoopFixture : IDisposable
{
    public readonly string DataDir;
    public HeadlessHost Host = null!;
    readonly bool ownsDir;
    readonly bool houseAds;

    /// <summary>With <paramref name="houseAds"/> false (the default) the stored setting turns the house adverts
    /// off, so no video is ready and no interstitial covers the result.</summary>
    public LoopFixture(Action? presetSettings = null, Action<BoardParts>? board = null, string? dataDir = null, bool launch = true,
        bool houseAds = false)
    {
        this.houseAds = houseAds;
        ownsDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tolva-loop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Start(presetSettings, board, launch);
    }

    void Start(Action? presetSettings, Action<BoardParts>? board, bool launch)
    {
        // A new runtime is a fresh run of the game: no state of an earlier run reaches it.
        Host = new HeadlessHost(DataDir);
        PlayerPrefs.SetInt(StoredKeys.HouseAds, houseAds ? 1 : 0);
        presetSettings?.Invoke();
        PlayerPrefs.Save();
        MainSceneBuilder.ConfigureBoard = board;
        SceneCatalog.RegisterAll();
        if (launch) Host.Runtime.LoadSceneNow(SceneCatalog.LaunchScene);
    }

    /// <summary>Quits and starts the game again on the same data folder.</summary>
    public void Restart(Action<BoardParts>? board = null)
    {
        Host.Dispose();
        Start(null, board, true);
    }

    public MainController Main => MainController.instance!;
    public PlayerController Board => PlayerController.instance!;
    public string Scene => SceneManager.ActiveSceneName;

    public bool PanelShown(int index) => Main.panels[index]!.ActiveInHierarchy;

    /// <summary>The indices of the panels that are showing.</summary>
    public int[] Shown() => Enumerable.Range(0, Main.panels.Count).Where(PanelShown).ToArray();

    public GameObject Find(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object '{name}'");

    public Text TextOf(string name) => Find(name).GetComponent<Text>()!;

    /// <summary>Clicks a showing button through the pointer: the press and release go through the user
    /// interface's hit tests, so a button hidden or covered by another widget gets no click.</summary>
    public void Click(string name)
    {
        var button = Find(name).GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"'{name}' is no button");
        Assert.True(button.Interactable, $"'{name}' is not interactable");
        if (button.OnClick.ListenerCount == 0) Host.Frame(); // shown this frame: it starts with the next
        bool clicked = false;
        void Hit() => clicked = true;
        button.OnClick.AddListener(Hit);
        new UiTestDriver(Host).Click(button);
        button.OnClick.RemoveListener(Hit);
        Assert.True(clicked, $"the click on '{name}' did not reach it");
    }

    public void RunUntil(Func<bool> condition, string what, int maxFrames = 2000) =>
        Assert.True(Host.RunUntil(condition, maxFrames), $"timed out waiting for {what}; log: {string.Join(" | ", Log.Recent.TakeLast(8))}");

    /// <summary>Launch scene to the home menu.</summary>
    public void ToHome() => RunUntil(() => Scene == "MainScene" && MainController.instance.Alive() && LoadSceneManager.instance is { isLoading: false }
        && PanelShown(GameCodes.Panel.Home), "the home menu");

    /// <summary>Plays from the home menu and waits until the first ball can be struck.</summary>
    public void PlayFromHome()
    {
        Click("PlayButton");
        RunUntil(() => Board.shotState == 1, "the level to be ready");
    }

    /// <summary>A shot from one ball straight at another, at full power.</summary>
    public void Shoot(BlockManager from, BlockManager at)
    {
        var pc = Board;
        if (Main.playPhase == 2) Main.playPhase = 1; // as the first tap of a level does
        pc.selectedBall = from;
        pc.SetAimMode(0);
        pc.stick!.Transform.LocalPosition = from.Transform.LocalPosition;
        var root = pc.boardRoot!.Transform;
        var target = at.Transform.LocalPosition;
        target.Y = from.Transform.LocalPosition.Y;
        pc.stick.Transform.LookAt(root.TransformPoint(target), Vector3.UnitY);
        pc.power = 1f;
        pc.BeginStrike(pc.powerSlider!);
    }

    /// <summary>A level table of the test's own: every level gets the given row and ball total.</summary>
    public static Action<BoardParts> Table(int totalBalls, LevelConfigInfo row, int maxBalls = 30) => parts =>
    {
        parts.LevelConfigs.rows = Enumerable.Range(0, 20).Select(_ => row).ToArray();
        parts.LevelConfigs.totalBalls = totalBalls;
        parts.Controller.maxBalls = maxBalls;
    };

    public void Dispose()
    {
        Host.Dispose();
        if (ownsDir) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
