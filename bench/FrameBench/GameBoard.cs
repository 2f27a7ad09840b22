using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tolva.Engine;
using Tolva.Engine.Desktop;
using Tolva.Game.Content;
using Tolva.Game.Gameplay;
using Tolva.Game.Scenes;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Bench;

/// <summary>The game itself in the bench's window: from the launch scene to a level played from the home
/// menu, its board filled to the most stones a level holds, with everything the main scene draws around
/// it (background, decorations, interface). Frames run on a fake clock that advances by each frame's
/// own time, as the game's loop does.</summary>
internal sealed unsafe class GameBoard : IDisposable
{
    readonly DesktopBackend backend;
    readonly string data;
    readonly FakeClock clock = new();
    readonly Stopwatch wall = Stopwatch.StartNew();
    double lastFrame;
    public Runtime Runtime { get; }
    public PlayerController Player { get; }
    public int Stones { get; }
    public int DrawCalls => backend.LastDrawCalls;

    public GameBoard(DesktopBackend backend)
    {
        this.backend = backend;
        data = Path.Combine(Path.GetTempPath(), "tolva-bench-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Runtime = new Runtime(new RuntimeOptions { Backend = backend, DataPath = data, Clock = clock, LogToFile = false, RandomSeed = 1 });
        PlayerPrefs.SetInt(StoredKeys.HouseAds, 0);
        PlayerPrefs.Save();
        ContentRegistry.RegisterAll();
        SceneCatalog.RegisterAll();
        Runtime.LoadSceneNow(SceneCatalog.LaunchScene);
        Until(() => SceneManager.ActiveSceneName == "MainScene" && MainController.instance.Alive()
            && LoadSceneManager.instance is { isLoading: false } && GameObject.Find("PlayButton") != null, "the home menu");
        GameObject.Find("PlayButton")!.GetComponent<Button>()!.OnClick.Invoke();
        var pc = PlayerController.instance!;
        Until(() => pc.shotState == 1, "the level to be ready");
        MainController.instance!.playPhase = 1;
        if (pc.tutorialActive) pc.ShowTutorialStep(5);

        // The largest board a level plays on: one stone more ends it.
        Stones = pc.maxBalls;
        // As after a first shot: before it the board is trimmed to fewer stones.
        pc.shotTaken = true;
        var rnd = new Random(3);
        var ext = BoardTuning.BoardExtent;
        // Apart from every stone, from each other and from the spawn point; balls that meet their
        // equal still merge, so the board is topped up until it holds its most.
        for (int fill = 0; fill < 8 && pc.balls.Count < Stones; fill++)
        {
            var taken = pc.balls.Select(b => b.Transform.LocalPosition).ToList();
            for (int attempt = 0; taken.Count < Stones && attempt < 10000; attempt++)
            {
                var p = new Vector3((rnd.NextSingle() * 2 - 1) * ext.X, 0, (rnd.NextSingle() * 2 - 1) * ext.Z);
                if (Vector3.Distance(p, pc.spawnPoint) < 2 * BoardTuning.StoneScale) continue;
                if (taken.Any(q => Vector3.Distance(q, p) < 1.05f * BoardTuning.StoneScale)) continue;
                taken.Add(p);
                pc.StartCoroutine(pc.GameDrawOneStone(p, 1 << rnd.Next(0, 8), 0f));
            }
            Frames(120);
        }
        // Ending the tutorial opens the help pages over the board; a player plays with them closed.
        if (GameObject.Find("CloseHelp") is { ActiveInHierarchy: true } close) close.GetComponent<Button>()!.OnClick.Invoke();
        // Long enough for the balls to come to rest and the entrance tweens to end.
        Frames(240);
        if (GameObject.Find("HelpPages") is { ActiveInHierarchy: true }) throw new InvalidOperationException("the help pages stay open over the board");
        Player = pc;
    }

    public void Frame()
    {
        double now = wall.Elapsed.TotalSeconds;
        float dt = (float)Math.Clamp(now - lastFrame, 1e-4, 0.25);
        lastFrame = now;
        clock.Advance(dt * 1000.0);
        Runtime.Frame(dt);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Milliseconds per frame over <paramref name="frames"/> frames of the board at rest.</summary>
    public double Batch(int frames)
    {
        var sw = Stopwatch.StartNew();
        Frames(frames);
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    void Until(Func<bool> condition, string what)
    {
        for (int i = 0; i < 3000; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new InvalidOperationException("timed out waiting for " + what);
    }

    /// <summary>The balls as they lie now: raylib model matrices (z mirrored) and their textures.</summary>
    public List<(Matrix4x4 model, Texture texture)> Balls()
    {
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        var list = new List<(Matrix4x4, Texture)>();
        foreach (var b in Player.balls)
        {
            if (!b.Alive()) continue;
            var r = b.GetComponentInChildren<MeshRenderer>();
            if (r?.SharedMaterial.Texture is not { } tex || r.Mesh.Kind != MeshKind.Sphere) continue;
            list.Add((mirror * Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix) * mirror, tex));
        }
        return list;
    }

    /// <summary>The game camera as raylib's.</summary>
    public (Camera3D cam, float near, float far) Camera()
    {
        var c = Player.gameCamera!;
        var t = c.Transform;
        static Vector3 Rl(Vector3 v) => new(v.X, v.Y, -v.Z);
        var eye = Rl(t.Position);
        return (new Camera3D(eye, eye + Rl(t.Forward), Rl(t.Up), c.FieldOfView, CameraProjection.Perspective), c.Near, c.Far);
    }

    /// <summary>Points the stick from the chosen ball at a point that sweeps across the board.</summary>
    public void Drag(int i)
    {
        var target = new Vector3(MathF.Sin(i * 0.05f) * 12f, 0, -10f);
        var world = Player.boardRoot!.Transform.TransformPoint(target);
        var sp = Player.gameCamera!.WorldToScreenPoint(world);
        backend.InjectPointer(backend.Letterbox.GameToWindow(new Vector2(sp.X, sp.Y)), held: true);
    }

    public void Release() => backend.InjectPointer(null);

    /// <summary>Selects a plain ball (keeping the board at its size) and enters the aim state.</summary>
    public void Aim(Random rnd) => BoardAim.Aim(Player, rnd, Stones);

    public void Dispose()
    {
        backend.InjectPointer(null);
        Runtime.Shutdown();
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The game's balls where they lie, drawn by raylib alone: a clear, the game's camera, one sphere
/// mesh and the same lighting shader, each ball with its own texture.</summary>
internal sealed unsafe class RawBalls : IDisposable
{
    readonly Shader shader;
    readonly Raylib_cs.Mesh sphere;
    Raylib_cs.Material material;
    readonly List<(Matrix4x4 m, Texture2D tex)> balls = new();
    readonly List<Texture2D> uploaded = new();
    readonly Camera3D cam;
    readonly float near, far;
    readonly int locViewPos;

    public RawBalls(DesktopBackend backend, GameBoard game)
    {
        shader = RawLit.Load(out locViewPos);
        sphere = Raylib.GenMeshSphere(0.5f, backend.Options.SphereRings, backend.Options.SphereSlices);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var byTexture = new Dictionary<Texture, Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var (m, t) in game.Balls())
        {
            if (!byTexture.TryGetValue(t, out var tex))
            {
                fixed (byte* p = t.Pixels)
                {
                    var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    tex = Raylib.LoadTextureFromImage(img);
                }
                // The same filtering the back end gives mesh textures.
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Raylib.SetTextureFilter(tex, TextureFilter.Anisotropic8X);
                Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
                byTexture[t] = tex;
                uploaded.Add(tex);
            }
            balls.Add((m, tex));
        }
        (cam, near, far) = game.Camera();
    }

    public int Count => balls.Count;

    public double Batch(int frames)
    {
        var sw = Stopwatch.StartNew();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(25, 30, 46, 255));
            Raylib.BeginMode3D(cam);
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.FovY * MathF.PI / 180f, w / (float)h, near, far));
            var eye = cam.Position;
            Raylib.SetShaderValue(shader, locViewPos, &eye, ShaderUniformDataType.Vec3);
            material.Maps[0].Color = Raylib_cs.Color.White;
            foreach (var (m, tex) in balls)
            {
                material.Maps[0].Texture = tex;
                Raylib.DrawMesh(sphere, material, m);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    public void Dispose()
    {
        foreach (var t in uploaded) Raylib.UnloadTexture(t);
        Raylib.UnloadMesh(sphere);
        Raylib.MemFree(material.Maps);
        Raylib.UnloadShader(shader);
    }
}
