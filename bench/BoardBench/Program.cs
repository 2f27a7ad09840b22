using System.Globalization;

namespace Tolva.Bench;

/// <summary>Headless board benchmarks, printed as one table: the engine's physics step against a raw
/// Jitter2 program of the same scene at several board sizes (interleaved, medians), then the game frame
/// of the whole game on the largest level board with a shot every 2 s (mean, p99, bytes allocated per
/// frame, collections). Run with -c Release.
/// Usage: BoardBench [--rounds N] [--sizes 26,100,300,1000] [--frames N] [--phases 1] [--twin 1]
/// (--phases: each side's time inside Jitter2's step and what its world holds; --twin: a second raw
/// world in the engine's column, the spread between two identical worlds).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int rounds = 20, frames = 1200;
        bool phases = false, twin = false;
        int[] sizes = { 26, 100, 300, 1000 };
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--phases": phases = args[i + 1] == "1"; break;
                case "--twin": twin = args[i + 1] == "1"; break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--sizes": sizes = args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics step, engine (board rules, contacts delivered) vs raw Jitter2 of the same scene; {rounds} interleaved rounds of {PhysicsBench.StepsPerRound} steps each"));
        PhysicsBench.WarmUp(TimeSpan.FromSeconds(2));
        Console.WriteLine("balls   engine median ms   raw median ms   ratio   engine B/step   raw B/step");
        foreach (int n in sizes)
        {
            var r = PhysicsBench.Run(n, rounds, phases, twin);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,5}   {r.EngineMedian,16:F3}   {r.RawMedian,13:F3}   {r.EngineMedian / r.RawMedian,5:F2}   {r.EngineBytes,13:F0}   {r.RawBytes,10:F0}"));
            if (r.Phases != null) Console.Write(r.Phases);
        }

        Console.WriteLine();
        var g = GameFrameBench.Run(frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game frame, whole game headless, {g.Stones} stones (largest level board), a shot every 2 s, {frames} frames of 1/60 s"));
        Console.WriteLine("mean ms   median ms   p99 ms   max ms   B/frame play   B/frame idle   gen0   gen1   gen2");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{g.Mean,7:F3}   {g.Median,9:F3}   {g.P99,6:F3}   {g.Max,6:F2}   {g.BytesPerFrame,12:F0}   {g.IdleBytesPerFrame,12:F0}   {g.Gen0,4}   {g.Gen1,4}   {g.Gen2,4}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames that saved (board save or settings file): {g.SaveFrames}, slowest {g.MaxSave:F2} ms; the other frames: p99 {g.P99WithoutSaves:F3} ms, max {g.MaxWithoutSaves:F2} ms"));
        return 0;
    }

    internal static double Median(List<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? 0 : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }
}
