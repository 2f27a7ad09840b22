/*
 * Splits two benchmark tables between a parent process and its children, joined only by lines of
 * text on standard output. GameFrames and Play start this executable again through Child, and Main
 * sends the leading switch to GameFrameChild or PlayChild, which open their own window, measure
 * and print. The parent picks lines by their first word and reads the fields by position, so what
 * a child prints and what its parent parses must change together.
 */
using System.Diagnostics;
using System.Globalization;
using Tolva.Engine;
using Tolva.Engine.Desktop;

namespace Tolva.Bench;

/// <summary>The rows for the game's own frame: each size in fresh processes that take turns, each process
/// alternating batches of the game's frame with raylib drawing the same balls; then the game played
/// uncapped, a shot every 2 s.</summary>
public static partial class Program
{
    static readonly (int w, int h)[] GameSizes = { (540, 960), (720, 1280) };
    const int GameProcesses = 3;
    const int GameRounds = 5;
    /// <summary>
    /// 1,200 frames hold ten of PlayChild's 120-frame shot cycles.
    /// </summary>
    const int PlayFrames = 1200;

    static void GameFrames(int frames)
    {
        var engine = GameSizes.ToDictionary(s => s, _ => new List<double>());
        var raw = GameSizes.ToDictionary(s => s, _ => new List<double>());
        var calls = GameSizes.ToDictionary(s => s, _ => 0);
        var balls = GameSizes.ToDictionary(s => s, _ => 0);
        for (int p = 0; p < GameProcesses; p++)
            foreach (var size in GameSizes)
                foreach (var line in Child("--game", size.w.ToString(CultureInfo.InvariantCulture), size.h.ToString(CultureInfo.InvariantCulture),
                             GameRounds.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture)))
                {
                    // A child prints one line such as "board 40 25" and then lines such as "round
                    // 2.500 1.250", engine first; a line with another first word is ignored. The
                    // board figures are overwritten, so the last process's stay.
                    var f = line.Split(' ');
                    if (f[0] == "round") { engine[size].Add(Num(f[1])); raw[size].Add(Num(f[2])); }
                    else if (f[0] == "board") { balls[size] = int.Parse(f[1], CultureInfo.InvariantCulture); calls[size] = int.Parse(f[2], CultureInfo.InvariantCulture); }
                }
        Console.WriteLine();
        Console.WriteLine(Inv($"the game's frame: the main scene on the largest level board at rest (background, decorations, interface) against raylib drawing the same balls; per size the median of {GameProcesses} fresh processes x {GameRounds} interleaved batches of {frames} frames"));
        Console.WriteLine("size        balls   game ms   raylib ms   ratio   draw calls");
        foreach (var size in GameSizes)
        {
            // Median indexes into the sorted values and would throw on an empty list, so a size
            // whose children printed no round gets this text instead.
            if (engine[size].Count == 0 || raw[size].Count == 0) { Console.WriteLine(Inv($"{size.w}x{size.h}   no result")); continue; }
            double e = Median(engine[size]), r = Median(raw[size]);
            Console.WriteLine(Inv($"{size.w + "x" + size.h,-10}  {balls[size],5}   {e,7:F2}   {r,9:F2}   {e / r,5:F2}   {calls[size],10}"));
        }
    }

    static void Play()
    {
        Console.WriteLine();
        Console.WriteLine(Inv($"the game played uncapped on the largest level board, a shot every 2 s, {PlayFrames} frames (fresh process each)"));
        Console.WriteLine("size           fps   median ms   p99 ms   max ms");
        foreach (var size in GameSizes)
        {
            var line = Child("--play", size.w.ToString(CultureInfo.InvariantCulture), size.h.ToString(CultureInfo.InvariantCulture), PlayFrames.ToString(CultureInfo.InvariantCulture))
                .FirstOrDefault(l => l.StartsWith("play ", StringComparison.Ordinal));
            if (line == null) { Console.WriteLine(Inv($"{size.w}x{size.h}   no result")); continue; }
            var f = line.Split(' ');
            Console.WriteLine(Inv($"{size.w + "x" + size.h,-10}  {Num(f[1]),6:F1}   {Num(f[2]),9:F2}   {Num(f[3]),6:F2}   {Num(f[4]),6:F2}"));
        }
    }

    static double Num(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>Runs this program again with the arguments and returns what it printed.</summary>
    static List<string> Child(params string[] args)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the running executable is dotnet itself, which needs the
        // assembly's path before the program's own arguments.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = new List<string>();
        // Standard error is drained on another thread while this one reads standard output;
        // otherwise a child that filled the error pipe would block and its output would never end.
        // The lock guards the list between the two threads.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.Add(e.Data); };
        p.BeginErrorReadLine();
        var lines = new List<string>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null) lines.Add(line);
        if (!p.WaitForExit(600_000)) p.Kill(true);
        // A nonzero exit code only reports the last 20 error lines; the output already read is
        // still returned, so rounds finished before a failure count.
        if (p.ExitCode != 0)
            lock (err) Console.Error.WriteLine($"FrameBench {string.Join(' ', args)} failed ({p.ExitCode}): {string.Join(Environment.NewLine, err.TakeLast(20))}");
        return lines;
    }

    static DesktopBackend GameWindow(int w, int h) =>
        new(new DesktopOptions { Title = "Tolva", Width = w, Height = h, VSync = false, TargetFps = 0, Audio = false });

    static int GameFrameChild(int w, int h, int rounds, int frames)
    {
        var backend = GameWindow(w, h);
        if (backend.ScreenWidth != w || backend.ScreenHeight != h)
            Console.Error.WriteLine($"the game area is {backend.ScreenWidth}x{backend.ScreenHeight}, not {w}x{h}");
        var game = new GameBoard(backend);
        var raw = new RawBalls(backend, game);
        game.Batch(Warmup); raw.Batch(Warmup);
        Console.WriteLine(Inv($"board {raw.Count} {game.DrawCalls}"));
        for (int r = 0; r < rounds; r++)
        {
            double e = game.Batch(frames), d = raw.Batch(frames);
            Console.WriteLine(Inv($"round {e:F3} {d:F3}"));
        }
        raw.Dispose();
        game.Dispose();
        backend.Dispose();
        return 0;
    }

    static int PlayChild(int w, int h, int frames)
    {
        var backend = GameWindow(w, h);
        var game = new GameBoard(backend);
        var pc = game.Player;
        var rnd = new Random(3);
        var times = new double[frames];
        var sw = new Stopwatch();
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // Frames 0 to 59 of a cycle aim and drag, frame 60 releases, and 61 to 119 let the
            // shot play out.
            int phase = i % 120;
            if (phase == 0) game.Aim(rnd);
            if (phase < 60 && pc.selectedBall.Alive()) game.Drag(i);
            else if (phase == 60)
            {
                game.Release();
                // The shot is fired here directly: a power from 0.4 to about 0.9 and state 3 are
                // set before the FireShot coroutine starts on the slider. In any other state this
                // cycle fires nothing.
                if (pc.shotState == 2)
                {
                    pc.power = 0.4f + 0.5f * rnd.NextSingle();
                    pc.shotState = 3;
                    pc.powerSlider!.StartCoroutine(pc.FireShot());
                }
            }
            // Only game.Frame falls inside the per-frame time; aiming and dragging count in total,
            // and so in the fps.
            sw.Restart();
            game.Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        double fps = frames / total.Elapsed.TotalSeconds;
        Array.Sort(times);
        // Nearest rank in the sorted times: for 1,200 frames the index is 1188 - 1 = 1187, leaving
        // twelve times above it.
        double p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        Console.WriteLine(Inv($"play {fps:F2} {times[frames / 2]:F3} {p99:F3} {times[^1]:F3}"));
        game.Dispose();
        backend.Dispose();
        return 0;
    }
}
