using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Bench;

/// <summary>Time of one frame of a full board (board logic and physics), headless: for the largest
/// board a level can make and for 100 and 300 balls. Run with -c Release.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
        // A level ends once the board holds one stone more than the limit after the first shot; before
        // it the cap keeps at most 20 plain balls beside the special stones.
        int largest = Math.Max(BoardTuning.MaxBalls + 1, BoardTuning.TotalBalls + 2 + 1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"board frame time, {frames} frames of 1/60 s each (physics at 50 steps/s)"));
        foreach (var count in new[] { largest, 100, 300 }) Run(count, frames);
        return 0;
    }

    static void Run(int count, int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tolva-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var host = new HeadlessHost(dir))
        {
            GlobalServices.ResetStatics();
            PlayerController.instance = null;
            MainController.instance = null;
            BoardParts parts = null!;
            MainController mc = null!;
            SceneManager.Register("MainScene", _ =>
            {
                GlobalServices.Build();
                mc = new GameObject("MainController").AddComponent<MainController>();
                parts = BoardBuilder.Build();
            });
            host.Runtime.LoadSceneNow("MainScene");
            host.Frame();
            var pc = parts.Controller;
            mc.playPhase = -1;
            mc.startAllowed = 1;
            pc.onlineMode = 1;
            pc.seedPrefix = "bench ";
            pc.StartLevel();
            host.Frames(3);
            foreach (var b in pc.balls.ToArray()) EngineObject.DestroyImmediate(b.GameObject);
            pc.balls.Clear();

            // A dense grid over the board; values mixed so that some merge and most only collide.
            var rnd = new Random(7);
            int side = (int)MathF.Ceiling(MathF.Sqrt(count));
            var ext = BoardTuning.BoardHalfSize - new Vector2(3, 3);
            for (int i = 0; i < count; i++)
            {
                float x = -ext.X + 2 * ext.X * ((i % side) + 0.5f) / side;
                float z = -ext.Y + 2 * ext.Y * ((i / side) + 0.5f) / side;
                pc.StartCoroutine(pc.GameDrawOneStone(new Vector3(x, 0, z), 1 << rnd.Next(0, 11), 0f));
                var b = pc.balls[^1];
                if (b.body != null) b.body.Velocity = new Vector3(rnd.NextSingle() * 6 - 3, 0, rnd.NextSingle() * 6 - 3);
            }
            pc.shotTaken = false;                 // no level end while the board is full
            pc.maxBalls = int.MaxValue;
            mc.playPhase = 1;
            host.Frames(30);                      // settle, first contacts

            var times = new double[frames];
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                if (i % 120 == 0)                 // keep the board moving, as shots do
                    foreach (var b in pc.balls)
                        if (b.body != null) b.body.Velocity += new Vector3(rnd.NextSingle() * 4 - 2, 0, rnd.NextSingle() * 4 - 2);
                sw.Restart();
                host.Frame();
                sw.Stop();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            double mean = times.Average();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count,4} stones (start): {pc.balls.Count,4} left  mean {mean,7:F3} ms  median {times[frames / 2],7:F3} ms  p95 {times[(int)(frames * 0.95)],7:F3} ms  max {times[^1],7:F3} ms"));
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
