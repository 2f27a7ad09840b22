using System.Globalization;
using System.Text;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>The entry point of this assembly when started as a program: the kill test starts it as a
/// child that saves in a loop until it is killed. The test runner never calls it.</summary>
public static class SaveChild
{
    public const string Command = "save-loop";
    public const string HoldCommand = "hold-folder";
    public const int BoardLevel = 5;

    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == Command) return SaveLoop(args[1], args[2]);
        if (args.Length == 2 && args[0] == HoldCommand) return HoldFolder(args[1]);
        Console.Error.WriteLine($"usage: {Command} <data folder> <progress file> | {HoldCommand} <data folder>");
        return 2;
    }

    /// <summary>Holds the data folder as a running game does, says "held", and waits to be killed.</summary>
    static int HoldFolder(string dir)
    {
        using var hold = DataFolderLock.TryAcquire(dir);
        Console.WriteLine(hold != null ? "held" : "busy");
        Console.Out.Flush();
        if (hold == null) return 3;
        Thread.Sleep(TimeSpan.FromMinutes(2));
        return 0;
    }

    public static string BoardPath(string dir) => Path.Combine(dir, "LevelWorld_0.txt");

    /// <summary>The state numbered n: world 0's record, the coins, the best score and a board all carry n.</summary>
    public static int[] RecordOf(int n) => new[] { 1 + n % 100, 1 + n % 100, n };

    public static string BoardBody(int n)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("\n1.0,\n");
        sb.Append(string.Format(inv, "1,{0},0,{1},{2},\n", BoardLevel, n, n % 1000));
        for (int i = 0; i < 3; i++)
            sb.Append(string.Format(inv, "1,{0},{1},{2},0,{3},0,{4},0,", 2 << i, n, PlayerController.SaveFloat(i * 7.25f - 7), PlayerController.SaveFloat(n % 30 - 15), PlayerController.SaveFloat(n % 360)));
        return sb.Append('\n').ToString();
    }

    /// <summary>Saves states n + 1, n + 2 … for ever; after each whole state its number is appended to
    /// the progress file (outside the data folder), so the killer knows the last completed one.</summary>
    static int SaveLoop(string dir, string progressFile)
    {
        // Started as the kill test's next start is, so that both read the folder alike.
        using var services = new ServicesHost(boot: true, dir: dir, keepDir: true);
        var host = services.Host;
        int n = GlobalHelper.LoadWorldRecord(0)[2];
        using var progress = new FileStream(progressFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var scores = ScoreManager.instance!;
        var frame = new GameObject("in frame").AddComponent<StoredDataTests.InFrame>();
        while (true)
        {
            n++;
            var r = RecordOf(n);
            int state = n;
            // Inside a frame, as in the game: the settings go out at the frame's safe point.
            frame.step = () =>
            {
                GlobalHelper.SaveWorldRecord(0, r[0], r[1], r[2], true);
                GlobalHelper.AddCoins(state - GlobalHelper.GetCoins());
                scores.Reset();
                scores.AddScore(state);
                PlayerController.WriteBoardSave(BoardPath(dir), BoardBody(state));
            };
            host.Frame();
            host.Seconds(0.6f);
            // The frames only hand the files to the background writer: a state is complete once it has landed.
            host.Runtime.Writer.WaitAll();
            progress.Write(Encoding.ASCII.GetBytes(n.ToString(CultureInfo.InvariantCulture) + "\n"));
            progress.Flush();
        }
    }
}
