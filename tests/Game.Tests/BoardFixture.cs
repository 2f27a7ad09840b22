using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;

namespace Tolva.Game.Tests;

/// <summary>A headless main scene with the board in it, its own data folder and a fresh game state.</summary>
internal sealed class BoardFixture : IDisposable
{
    public readonly string DataDir;
    public readonly HeadlessHost Host;
    public BoardParts Parts = null!;
    public MainController Main = null!;

    public PlayerController Pc => Parts.Controller;
    public List<BlockManager> Balls => Pc.balls;

    public BoardFixture(Action<BoardParts>? configure = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "tolva-board-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(DataDir);
        PlayerController.level = PlayerController.maxLevel = PlayerController.world = PlayerController.frontierAttempts = 0;
        PlayerController.instance = null;
        MainController.instance = null;
        SceneManager.Register("MainScene", _ =>
        {
            Main = new GameObject("MainController").AddComponent<MainController>();
            Parts = BoardBuilder.Build();
            configure?.Invoke(Parts);
        });
        Host.Runtime.LoadSceneNow("MainScene");
        Host.Frame();
    }

    /// <summary>Starts a level the way a race start does: the given seed prefix and level, no stored record.</summary>
    public void StartSeeded(string prefix, int level, int maxLevel)
    {
        PlayerController.level = level;
        PlayerController.maxLevel = maxLevel;
        Pc.onlineMode = 1;
        Pc.seedPrefix = prefix;
        Main.playPhase = -1;
        Main.startAllowed = 1;
        Pc.StartLevel();
    }

    /// <summary>A plain stone of the board made directly (no seeded draw), at a board position.</summary>
    public BlockManager Place(int value, Vector3 position, int kind = 1)
    {
        var b = Pc.MakeStone(position, value)!;
        b.kind = kind;
        return b;
    }

    /// <summary>A small level table of the test's own: 20 rows, only <paramref name="row"/> filled.</summary>
    public static void UseTable(BoardParts p, int totalBalls, int rowIndex, LevelConfigInfo row)
    {
        var rows = new LevelConfigInfo[20];
        for (int i = 0; i < rows.Length; i++) rows[i] = i == rowIndex ? row : new LevelConfigInfo();
        p.LevelConfigs.rows = rows;
        p.LevelConfigs.totalBalls = totalBalls;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
