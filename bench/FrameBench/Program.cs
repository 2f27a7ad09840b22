using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tolva.Engine;
using Tolva.Engine.Desktop;
using Tolva.Game.Content;
using Color = Tolva.Engine.Color;
using Material = Tolva.Engine.Material;
using Mesh = Tolva.Engine.Mesh;

namespace Tolva.Bench;

/// <summary>Frame time of a board of 30, 100 and 300 textured, lit balls with the user interface drawn,
/// against raylib drawing the same spheres with the same shader directly. Not a test: prints a table.
/// Usage: FrameBench [frames per case] [ball counts…]</summary>
public static unsafe class Program
{
    const int Warmup = 30;

    public static int Main(string[] args)
    {
        if (!DisplayProbe.IsAvailable(out var reason))
        {
            Console.Error.WriteLine($"FrameBench needs a display: {reason}.");
            return 2;
        }
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 200;
        var counts = args.Length > 1 ? args.Skip(1).Select(int.Parse).ToArray() : new[] { 30, 100, 300 };
        var backend = new DesktopBackend(new DesktopOptions { Title = "Tolva frame bench", VSync = false, TargetFps = 0, Audio = false });
        var data = Path.Combine(Path.GetTempPath(), "tolva-bench-" + Environment.ProcessId);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {backend.ScreenWidth}x{backend.ScreenHeight}, {frames} frames per case after {Warmup} warm-up frames"));
        Console.WriteLine("balls   engine ms/frame   raylib ms/frame   ratio   draw calls");
        foreach (int n in counts)
        {
            var (ours, calls) = Engine(backend, data, n, frames);
            double raw = Raw(backend, n, frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n,5}   {ours,15:F2}   {raw,15:F2}   {ours / raw,5:F2}   {calls,10}"));
        }
        backend.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    static List<(Vector3 pos, int value)> Layout(int n)
    {
        var rnd = new Random(n);
        var list = new List<(Vector3, int)>();
        for (int i = 0; i < n; i++)
            list.Add((new Vector3((float)rnd.NextDouble() * 5.4f - 2.7f, 0.25f, (float)rnd.NextDouble() * 9f - 4.5f), BallArt.NumberValues[i % BallArt.NumberValues.Count]));
        return list;
    }

    static (double ms, int calls) Engine(DesktopBackend backend, string data, int n, int frames)
    {
        var rt = new Runtime(new RuntimeOptions { Backend = backend, DataPath = data, LogToFile = false, RandomSeed = 1 });
        var camGo = new GameObject("Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().FieldOfView = 50f;
        camGo.Transform.Position = new Vector3(0, 11f, -8.5f);
        camGo.Transform.LookAt(new Vector3(0, 0, 0.6f));
        new GameObject("Light").AddComponent<Light>().Transform.EulerAngles = new Vector3(55, -30, 0);
        var board = new GameObject("Board");
        var br = board.AddComponent<MeshRenderer>();
        br.Mesh = Mesh.Box;
        br.Material = new Material { Color = new Color(0.12f, 0.45f, 0.3f) };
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
        var sw = new Stopwatch();
        for (int i = 0; i < Warmup + frames; i++)
        {
            if (i == Warmup) sw.Start();
            rt.Frame(1f / 60f);
        }
        sw.Stop();
        int calls = backend.LastDrawCalls;
        rt.Shutdown();
        return (sw.Elapsed.TotalMilliseconds / frames, calls);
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
    static double Raw(DesktopBackend backend, int n, int frames)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        void Set(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        Set("lightDir", Vector3.Normalize(new Vector3(0.4f, 0.8f, 0.45f)));
        Set("lightColor", Vector3.One);
        Set("ambient", new Vector3(0.35f, 0.35f, 0.4f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uvMode"), 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lit"), 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "specular"), 0.45f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uvScale"), Vector2.One, ShaderUniformDataType.Vec2);
        var sphere = Raylib.GenMeshSphere(0.5f, backend.Options.SphereRings, backend.Options.SphereSlices);
        var cube = Raylib.GenMeshCube(1, 1, 1);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var textures = new Dictionary<int, Texture2D>();
        foreach (var v in BallArt.NumberValues)
        {
            var t = BallArt.Texture(v);
            fixed (byte* p = t.Pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = Raylib.LoadTextureFromImage(img);
                // The same filtering the back end gives mesh textures.
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Raylib.SetTextureFilter(tex, TextureFilter.Anisotropic8X);
                Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
                textures[v] = tex;
            }
        }
        var balls = Layout(n).Select(b => (Matrix4x4.Transpose(Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(b.pos.X, b.pos.Y, -b.pos.Z)), b.value)).ToArray();
        var boardM = Matrix4x4.Transpose(Matrix4x4.CreateScale(6, 0.3f, 10) * Matrix4x4.CreateTranslation(0, -0.15f, 0));
        var cam = new Camera3D(new Vector3(0, 11f, 8.5f), new Vector3(0, 0, -0.6f), Vector3.UnitY, 50f, CameraProjection.Perspective);
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var sw = new Stopwatch();
        for (int i = 0; i < Warmup + frames; i++)
        {
            if (i == Warmup) sw.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(25, 30, 46, 255));
            Raylib.BeginMode3D(cam);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "viewPos"), cam.Position, ShaderUniformDataType.Vec3);
            material.Maps[0].Texture = white;
            material.Maps[0].Color = new Raylib_cs.Color(31, 115, 77, 255);
            Raylib.DrawMesh(cube, material, boardM);
            material.Maps[0].Color = Raylib_cs.Color.White;
            foreach (var (m, value) in balls)
            {
                material.Maps[0].Texture = textures[value];
                Raylib.DrawMesh(sphere, material, m);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        sw.Stop();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(cube);
        Raylib.MemFree(material.Maps);
        Raylib.UnloadShader(shader);
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
