/*
 * Picks the process's role from the arguments, and holds the board comparison, the launch timing
 * and the helpers both use. Without a child switch, Main measures the boards in one window, closes
 * it, and then runs the rows that start child processes. EngineBoard and RawBoard share that
 * window's backend and take their balls from Layout with the same count, so a change to the scene
 * on one side needs the same change on the other. Only the engine side draws the interface, so its
 * cost is part of the ratios.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tolva.Engine;
using Tolva.Engine.Desktop;
using Tolva.Game.Content;
using Tolva.Game.Scenes;
using Color = Tolva.Engine.Color;
using Material = Tolva.Engine.Material;
using Mesh = Tolva.Engine.Mesh;

namespace Tolva.Bench;

/// <summary>Drawn frames of a board of 30, 100 and 300 textured, lit balls with the user interface (with
/// smooth ball rims, the default; with hard edges; with the optional edge pass), against raylib drawing the same spheres with the same shader directly;
/// then the game's own frame (the main scene on the largest level board) against raylib drawing the same
/// balls, at 540 x 960 and 720 x 1280, and the game played uncapped; then the time from launch to the
/// first frame shown, the game's against an empty raylib window.
/// Batches of the kinds compared take turns and each row gives the median batch. Not a test: prints a table.
/// Usage: FrameBench [frames per batch] [ball counts…]; FrameBench --first-frame game|empty,
/// --game W H ROUNDS FRAMES and --play W H FRAMES are the children the other rows start.</summary>
public static unsafe partial class Program
{
    const int Warmup = 30;
    const int Rounds = 7;
    const int Launches = 5;

    public static int Main(string[] args)
    {
        // Children pass through this check too; without a display they exit with 2, which Child
        // reports as a failure.
        if (!DisplayProbe.IsAvailable(out var reason))
        {
            Console.Error.WriteLine($"FrameBench needs a display: {reason}.");
            return 2;
        }
        // A switch is recognised only with its exact number of arguments, so adding one to a
        // child's call means changing the length tested here.
        if (args.Length == 2 && args[0] == "--first-frame") return FirstFrameChild(args[1]);
        static int N(string s) => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
        if (args.Length == 5 && args[0] == "--game") return GameFrameChild(N(args[1]), N(args[2]), N(args[3]), N(args[4]));
        if (args.Length == 4 && args[0] == "--play") return PlayChild(N(args[1]), N(args[2]), N(args[3]));
        // "120 50 200" gives batches of 120 frames on boards of 50 and 200 balls. A first argument
        // that is not a number falls back to 60 frames, while a bad ball count throws.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 60;
        var counts = args.Length > 1 ? args.Skip(1).Select(int.Parse).ToArray() : new[] { 30, 100, 300 };
        var backend = new DesktopBackend(new DesktopOptions { Title = "Tolva frame bench", VSync = false, TargetFps = 0, Audio = false });
        var data = Path.Combine(Path.GetTempPath(), "tolva-bench-" + Environment.ProcessId);
        Console.WriteLine(Inv($"window {backend.ScreenWidth}x{backend.ScreenHeight}; per row the median of {Rounds} interleaved batches of {frames} frames, after {Warmup} warm-up frames each"));
        Console.WriteLine("balls   engine ms (smooth rims)   engine ms (hard edges)   engine ms (edge pass)   raylib ms   ratio rims   ratio hard   ratio pass   draw calls");
        foreach (int n in counts)
        {
            var engine = new EngineBoard(backend, data, n);
            var raw = new RawBoard(backend, n);
            // Each of the three engine modes is warmed up as well as the raw side, since each may
            // have first-use work that would otherwise land in its first measured batch.
            engine.Batch(Warmup, true, false); engine.Batch(Warmup, false, false); engine.Batch(Warmup, false, true); raw.Batch(Warmup);
            var on = new List<double>(); var off = new List<double>(); var pass = new List<double>(); var direct = new List<double>();
            for (int r = 0; r < Rounds; r++)
            {
                // The four kinds run one after another within each round, so a drift in machine
                // speed touches them all rather than one column.
                on.Add(engine.Batch(frames, true, false));
                off.Add(engine.Batch(frames, false, false));
                pass.Add(engine.Batch(frames, false, true));
                direct.Add(raw.Batch(frames));
            }
            // Read before the engine board is disposed. The last engine batch ran with the edge
            // pass on, so the count describes a frame of that mode.
            int calls = engine.DrawCalls;
            engine.Dispose();
            raw.Dispose();
            double mOn = Median(on), mOff = Median(off), mPass = Median(pass), mRaw = Median(direct);
            Console.WriteLine(Inv($"{n,5}   {mOn,23:F2}   {mOff,22:F2}   {mPass,21:F2}   {mRaw,9:F2}   {mOn / mRaw,10:F2}   {mOff / mRaw,10:F2}   {mPass / mRaw,10:F2}   {calls,10}"));
        }
        backend.Dispose();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so that case is passed over as well.
        try { Directory.Delete(data, true); } catch (IOException) { }
        GameFrames(frames);
        Play();
        FirstFrames();
        return 0;
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is fixed. Children's result
    /// lines go through here, so 1.5 is printed with a dot in every locale and Num can read it
    /// back.
    /// </summary>
    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Sorts a copy and leaves the list as it was. Seven values give index 3; four give the mean of
    /// indexes 1 and 2. There must be at least one value.
    /// </summary>
    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    // ---- time to the first frame ----

    /// <summary>Starts the game and an empty raylib window in turns, each in a fresh process, and times
    /// each from its start to the line it prints once its first frame is shown.</summary>
    static void FirstFrames()
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(Program).Assembly.Location;
        bool viaHost = Path.GetFileNameWithoutExtension(self) == "dotnet";
        var game = new List<double>(); var empty = new List<double>();
        for (int i = 0; i < Launches; i++)
        {
            game.Add(Launch(self, viaHost ? dll : null, "game"));
            empty.Add(Launch(self, viaHost ? dll : null, "empty"));
        }
        double g = Median(game), e = Median(empty);
        Console.WriteLine();
        Console.WriteLine(Inv($"first frame (median of {Launches} launches each, process start to first frame shown)"));
        Console.WriteLine(Inv($"game {g,8:F0} ms   empty raylib window {e,8:F0} ms   ratio {g / e,5:F2}"));
    }

    static double Launch(string exe, string? dll, string what)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll != null) psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--first-frame");
        psi.ArgumentList.Add(what);
        // Each launch is handed a data folder name of its own, so no launch finds files left there
        // by an earlier one.
        psi.Environment["TOLVA_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "tolva-bench-first-" + Guid.NewGuid().ToString("N"));
        // The clock starts before the process does, so creating the process and loading the .NET
        // runtime are part of the result.
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // The handler drops the text, but the pipe must still be read or a child writing much to
        // it could stall.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // NaN is what remains when the child ends without printing the expected line.
        double at = double.NaN;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line == "first frame shown") { at = sw.Elapsed.TotalMilliseconds; break; }
        // The time is already taken, so shutting down is not measured. Waiting for the exit also
        // keeps the folder from being deleted while the child still uses it.
        if (!p.WaitForExit(30_000)) p.Kill(true);
        try { Directory.Delete(psi.Environment["TOLVA_DATA_DIR"]!, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return at;
    }

    /// <summary>The game's own start (as the program does it) or an empty raylib window, up to the first
    /// frame on the screen; then it says so and closes.</summary>
    static int FirstFrameChild(string what)
    {
        if (what == "empty")
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.AlwaysRunWindow | ConfigFlags.ResizableWindow);
            Raylib.InitWindow(540, 960, "empty");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            // Launch compares this text exactly. Console output is flushed at once, so the parent
            // can read it without waiting for the window to close.
            Console.WriteLine("first frame shown");
            Raylib.CloseWindow();
            return 0;
        }
        // The three preparations are started and not awaited, so they can overlap with opening the
        // window and building the runtime, and the measured time reflects that overlap.
        _ = ContentRegistry.PrepareSoundsAsync(); // as the program does
        _ = ContentRegistry.PrepareFirstSceneArtAsync(Tolva.Game.Services.HouseAds.CardBalls);
        _ = Tolva.Game.Services.GlobalServices.PrepareAsync();
        var backend = new DesktopBackend(new DesktopOptions { Title = "Tolva", VSync = false });
        var rt = new Runtime(new RuntimeOptions { Backend = backend });
        // Content and scenes are registered before the launch scene is loaded from the catalogue;
        // a single frame is then enough to have something shown.
        ContentRegistry.RegisterAll();
        SceneCatalog.RegisterAll();
        rt.LoadSceneNow(SceneCatalog.LaunchScene);
        rt.Frame(1f / 60f);
        Console.WriteLine("first frame shown");
        rt.Shutdown();
        backend.Dispose();
        return 0;
    }

    // ---- drawn frames ----

    /// <summary>The board drawn by the engine: runtime, camera, light, board, balls and a few buttons.</summary>
    sealed class EngineBoard : IDisposable
    {
        readonly DesktopBackend backend;
        readonly Runtime rt;
        public int DrawCalls => backend.LastDrawCalls;

        public EngineBoard(DesktopBackend backend, string data, int n)
        {
            this.backend = backend;
            // The objects below are created without being handed this runtime, so it has to be
            // constructed ahead of them.
            rt = new Runtime(new RuntimeOptions { Backend = backend, DataPath = data, LogToFile = false, RandomSeed = 1 });
            var camGo = new GameObject("Camera") { Tag = "MainCamera" };
            camGo.AddComponent<Camera>().FieldOfView = 50f;
            camGo.Transform.Position = new Vector3(0, 11f, -8.5f);
            camGo.Transform.LookAt(new Vector3(0, 0, 0.6f));
            new GameObject("Light").AddComponent<Light>().Transform.EulerAngles = new Vector3(55, -30, 0);
            var board = new GameObject("Board");
            var br = board.AddComponent<MeshRenderer>();
            br.Mesh = Mesh.Box;
            br.Material = new Material { Color = new Color(0.12f, 0.45f, 0.3f) };
            // The box is 0.3 high and centred at -0.15, which puts its top at y = 0. Balls 0.5
            // across with centres at 0.25 therefore rest on it.
            board.Transform.LocalScale = new Vector3(6, 0.3f, 10);
            board.Transform.Position = new Vector3(0, -0.15f, 0);
            foreach (var (pos, value) in Layout(n))
            {
                var ball = new GameObject("Ball");
                var r = ball.AddComponent<MeshRenderer>();
                r.SharedMaterial = BallArt.CreateMaterial(value);
                ball.Transform.Position = pos;
                ball.Transform.LocalScale = new Vector3(0.5f);
            }
            BuildUi();
        }

        /// <summary>Milliseconds per frame over <paramref name="frames"/> frames.</summary>
        public double Batch(int frames, bool rims, bool pass)
        {
            // Both settings live on the shared backend, not on this board, so every batch sets
            // them before its clock starts.
            backend.SmoothRims = rims;
            backend.Antialias = pass;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
            return sw.Elapsed.TotalMilliseconds / frames;
        }

        public void Dispose()
        {
            // Ends only the runtime and puts the two settings back; the backend belongs to Main
            // and serves the next ball count.
            rt.Shutdown();
            backend.SmoothRims = true;
            backend.Antialias = false;
        }
    }

    static List<(Vector3 pos, int value)> Layout(int n)
    {
        // Seeding with the count gives both boards the same list. Centres stay within 2.7 of the
        // middle in x and 4.5 in z, so a ball of radius 0.25 keeps inside the 6 x 10 board.
        // Nothing prevents balls from overlapping.
        var rnd = new Random(n);
        var list = new List<(Vector3, int)>();
        for (int i = 0; i < n; i++)
            list.Add((new Vector3((float)rnd.NextDouble() * 5.4f - 2.7f, 0.25f, (float)rnd.NextDouble() * 9f - 4.5f), BallArt.NumberValues[i % BallArt.NumberValues.Count]));
        return list;
    }

    static void BuildUi()
    {
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 6; i++)
        {
            var go = GameObject.CreateUI("Button" + i, canvas.Transform);
            var rt = (RectTransform)go.Transform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
            // The centres run from -400 to 400 in steps of 160, so buttons 140 wide are centred as
            // a row with gaps of 20.
            rt.AnchoredPosition = new Vector2(-400 + i * 160, 120);
            rt.SizeDelta = new Vector2(140, 90);
            go.AddComponent<Tolva.Engine.Image>().Color = new Color(0.9f, 0.6f, 0.2f);
            var label = GameObject.CreateUI("Label", go.Transform);
            ((RectTransform)label.Transform).SizeDelta = new Vector2(140, 90);
            var t = label.AddComponent<Text>();
            t.Content = "Btn " + i;
            t.FontSize = 36;
        }
        var title = GameObject.CreateUI("Title", canvas.Transform);
        var trt = (RectTransform)title.Transform;
        trt.AnchorMin = trt.AnchorMax = new Vector2(0.5f, 1f);
        trt.AnchoredPosition = new Vector2(0, -80);
        trt.SizeDelta = new Vector2(900, 120);
        var tt = title.AddComponent<Text>();
        tt.Content = "Level <color=#FFD060>12</color>  Score 4096";
        tt.FontSize = 64;
    }

    /// <summary>The same spheres, textures and shader, drawn with raylib calls and nothing else.</summary>
    sealed class RawBoard : IDisposable
    {
        readonly Shader shader;
        readonly Raylib_cs.Mesh sphere, cube;
        Raylib_cs.Material material;
        readonly Dictionary<int, Texture2D> textures = new();
        readonly (Matrix4x4 m, int value)[] balls;
        readonly Matrix4x4 boardM;
        readonly Camera3D cam;
        readonly Texture2D white;
        readonly int locViewPos;

        public RawBoard(DesktopBackend backend, int n)
        {
            shader = RawLit.Load(out locViewPos);
            // Ring and slice counts come from the backend's options, so the sphere's detail
            // follows them. Radius 0.5 scaled by 0.5 gives the engine side's ball size.
            sphere = Raylib.GenMeshSphere(0.5f, backend.Options.SphereRings, backend.Options.SphereSlices);
            cube = Raylib.GenMeshCube(1, 1, 1);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            foreach (var v in BallArt.NumberValues)
            {
                var t = BallArt.Texture(v);
                // The pixels are pinned so the garbage collector cannot move them while raylib
                // reads the pointer to upload the texture; the pointer is not needed afterwards.
                fixed (byte* p = t.Pixels)
                {
                    var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var tex = Raylib.LoadTextureFromImage(img);
                    // The same filtering the back end gives mesh textures.
                    Raylib.GenTextureMipmaps(ref tex);
                    // Mipmaps must exist before trilinear filtering is chosen. The anisotropic
                    // call then sets a separate limit and leaves the trilinear mode in place.
                    Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                    Raylib.SetTextureFilter(tex, TextureFilter.Anisotropic8X);
                    Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
                    textures[v] = tex;
                }
            }
            // System.Numerics multiplies row vectors, so the scale comes first and the move
            // second; the transpose turns the result into the layout raylib expects. Z is negated
            // because the two sides look along opposite z directions: a ball at z = 2 is drawn at
            // -2, and the camera below is mirrored the same way.
            balls = Layout(n).Select(b => (Matrix4x4.Transpose(Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(b.pos.X, b.pos.Y, -b.pos.Z)), b.value)).ToArray();
            boardM = Matrix4x4.Transpose(Matrix4x4.CreateScale(6, 0.3f, 10) * Matrix4x4.CreateTranslation(0, -0.15f, 0));
            cam = new Camera3D(new Vector3(0, 11f, 8.5f), new Vector3(0, 0, -0.6f), Vector3.UnitY, 50f, CameraProjection.Perspective);
            // This wraps raylib's built-in white texture, so that the board shows its plain tint.
            // It stays out of the dictionary because Dispose must not unload it.
            white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        public double Batch(int frames)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(25, 30, 46, 255));
                Raylib.BeginMode3D(cam);
                var eye = cam.Position;
                Raylib.SetShaderValue(shader, locViewPos, &eye, ShaderUniformDataType.Vec3);
                material.Maps[0].Texture = white;
                // The engine board's colour in bytes: 0.12, 0.45 and 0.3 times 255 round to 31,
                // 115 and 77.
                material.Maps[0].Color = new Raylib_cs.Color(31, 115, 77, 255);
                Raylib.DrawMesh(cube, material, boardM);
                // The tint multiplies the texture, so without this reset the balls would take on
                // the board's green.
                material.Maps[0].Color = Raylib_cs.Color.White;
                foreach (var (m, value) in balls)
                {
                    material.Maps[0].Texture = textures[value];
                    Raylib.DrawMesh(sphere, material, m);
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }
            return sw.Elapsed.TotalMilliseconds / frames;
        }

        public void Dispose()
        {
            foreach (var t in textures.Values) Raylib.UnloadTexture(t);
            Raylib.UnloadMesh(sphere);
            Raylib.UnloadMesh(cube);
            // Only the map array is freed here. UnloadMaterial would also unload the shader and
            // the last ball texture assigned, which are released separately in this method. All of
            // it needs the window still open, so this runs before the backend is disposed.
            Raylib.MemFree(material.Maps);
            Raylib.UnloadShader(shader);
        }
    }
}
