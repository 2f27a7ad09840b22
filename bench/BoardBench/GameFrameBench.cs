using System.Diagnostics;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Scenes;
using Tolva.Game.Screens;
using Tolva.Game.Services;
using Tolva.Game.Online;

namespace Tolva.Bench;

/// <summary>The whole game headless, from the launch scene to a level played from the home menu, with the
/// board filled to the most stones a level holds; then a shot every 2 s (one second of aiming with the
/// pointer held, the release, the strike and the new ball), and at the end a stretch of idle frames.</summary>
internal static class GameFrameBench
{
    public readonly record struct Result(int Stones, double Mean, double Median, double P99, double Max,
        double BytesPerFrame, double IdleBytesPerFrame, int Gen0, int Gen1, int Gen2,
        int SaveFrames, double P99WithoutSaves, double MaxWithoutSaves, double MaxSave);

    const int ShotEvery = 120;
    const int IdleFrames = 600;

    public static Result Run(int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tolva-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A new runtime is a fresh run of the game.
            using var host = new HeadlessHost(dir);
            PlayerPrefs.SetInt(StoredKeys.HouseAds, 0);
            PlayerPrefs.Save();
            SceneCatalog.RegisterAll();
            host.Runtime.LoadSceneNow(SceneCatalog.LaunchScene);
            Until(host, () => SceneManager.ActiveSceneName == "MainScene" && MainController.instance.Alive()
                && LoadSceneManager.instance is { isLoading: false } && GameObject.Find("PlayButton") != null, "the home menu");
            var ui = new UiTestDriver(host);
            ui.Click(GameObject.Find("PlayButton")!.GetComponent<Button>()!);
            var pc = PlayerController.instance!;
            Until(host, () => pc.shotState == 1, "the level to be ready");
            var mc = MainController.instance!;
            mc.playPhase = 1;
            if (pc.tutorialActive) pc.ShowTutorialStep(5);

            // The largest board a level plays on: one stone more ends it.
            int stones = pc.maxBalls;
            pc.maxBalls = int.MaxValue;
            var rnd = new Random(3);
            var ext = BoardTuning.BoardExtent;
            // Apart from every stone and from the spawn point, so that nothing is pushed off the board.
            for (int attempt = 0; pc.balls.Count < stones && attempt < 10000; attempt++)
            {
                var p = new Vector3((rnd.NextSingle() * 2 - 1) * ext.X, 0, (rnd.NextSingle() * 2 - 1) * ext.Z);
                if (Vector3.Distance(p, pc.spawnPoint) < 2 * BoardTuning.StoneScale) continue;
                if (pc.balls.Any(b => Vector3.Distance(b.Transform.LocalPosition, p) < 1.2f * BoardTuning.StoneScale)) continue;
                pc.StartCoroutine(pc.GameDrawOneStone(p, 1 << rnd.Next(0, 8), 0f));
            }
            host.Frames(120);
            // Ending the tutorial opens the help pages over the board (their demo loops and plays
            // sounds); a player plays with them closed.
            if (GameObject.Find("CloseHelp") is { ActiveInHierarchy: true } close) ui.Click(close.GetComponent<Button>()!);
            host.Frames(10);
            if (GameObject.Find("HelpPages") is { ActiveInHierarchy: true }) throw new InvalidOperationException("the help pages stay open over the board");

            var input = host.Runtime.Input;
            var times = new double[frames];
            // Frames that saved the board or the settings (their cost belongs to saving): the frame
            // builds the text and hands it to the writer's thread.
            var saved = new bool[frames];
            var settings = host.Runtime.Settings;
            int settingsWrites = settings.WriteCount;
            long bytes = 0;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                int phase = i % ShotEvery;
                if (phase == 0) BoardAim.Aim(pc, rnd, stones);
                if (phase < 60 && pc.selectedBall.Alive())
                {
                    // The finger drags across the board while the stick follows it.
                    var target = new Vector3(MathF.Sin(i * 0.05f) * 12f, 0, -10f);
                    var world = pc.boardRoot!.Transform.TransformPoint(target);
                    var sp = pc.gameCamera!.WorldToScreenPoint(world);
                    input.PointerPosition = new Vector2(sp.X, sp.Y);
                    input.PointerHeld = true;
                }
                else if (phase == 60)
                {
                    input.PointerHeld = false;
                    if (pc.shotState == 2)
                    {
                        pc.power = 0.4f + 0.5f * rnd.NextSingle();
                        pc.shotState = 3;
                        pc.powerSlider!.StartCoroutine(pc.FireShot());
                    }
                }
                bool unsaved = !pc.boardSaved;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Frame();
                sw.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                times[i] = sw.Elapsed.TotalMilliseconds;
                saved[i] = (unsaved && pc.boardSaved) || settings.WriteCount != settingsWrites;
                settingsWrites = settings.WriteCount;
            }
            int d0 = GC.CollectionCount(0) - g0, d1 = GC.CollectionCount(1) - g1, d2 = GC.CollectionCount(2) - g2;

            // Idle: the board at rest, no input, nothing to save.
            input.PointerHeld = false;
            host.Frames(600);
            long idle = 0;
            for (int i = 0; i < IdleFrames; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                idle += GC.GetAllocatedBytesForCurrentThread() - a0;
            }

            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            var rest = times.Where((_, i) => !saved[i]).OrderBy(x => x).ToArray();
            var saves = times.Where((_, i) => saved[i]).ToArray();
            return new Result(stones, times.Average(), sorted[frames / 2], P99(sorted), sorted[^1],
                bytes / (double)frames, idle / (double)IdleFrames, d0, d1, d2,
                saves.Length, P99(rest), rest.Length > 0 ? rest[^1] : 0, saves.Length > 0 ? saves.Max() : 0);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static double P99(double[] sorted) => sorted.Length == 0 ? 0 : sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.99) - 1)];

    static void Until(HeadlessHost host, Func<bool> condition, string what)
    {
        if (!host.RunUntil(condition, 3000)) throw new InvalidOperationException("timed out waiting for " + what);
    }

}
