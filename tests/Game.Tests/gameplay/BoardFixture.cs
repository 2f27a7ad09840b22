using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;
using Tolva.Game.Services;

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
        // A new runtime is a fresh run: nothing of an earlier test's game state reaches it.
        Host = new HeadlessHost(DataDir);
        SceneManager.Register("MainScene", _ =>
        {
            GlobalServices.Build();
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

internal static class BoardFixtureInput
{
    /// <summary>A world point in screen pixels (origin bottom left) for the main camera.</summary>
    public static Vector2 ScreenOf(this BoardFixture f, Vector3 world)
    {
        var p = f.Parts.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 ScreenOfBoard(this BoardFixture f, Vector3 boardLocal) =>
        f.ScreenOf(f.Parts.BoardRoot.Transform.TransformPoint(boardLocal));

    /// <summary>Queues one frame of pointer input.</summary>
    public static void Pointer(this BoardFixture f, Vector2 at, bool held) =>
        f.Host.Backend.Script.Enqueue(s => { s.PointerPosition = at; s.PointerHeld = held; });

    /// <summary>Removes every stone of the board at once, for a board laid out by the test.</summary>
    public static void ClearBoard(this BoardFixture f)
    {
        foreach (var b in f.Balls.ToArray()) EngineObject.DestroyImmediate(b.GameObject);
        f.Balls.Clear();
    }

    /// <summary>Starts a level-1 board of one ball, waits until it is ready, then clears it.</summary>
    public static void ReadyEmptyBoard(this BoardFixture f)
    {
        f.StartSeeded("shots ", 1, 9);
        Assert.True(f.Host.RunUntil(() => f.Pc.shotState == 1, 200));
        f.ClearBoard();
        f.Main.playPhase = 1;
    }
}
