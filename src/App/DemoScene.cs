/*
 * Builds a self-contained showcase scene from engine primitives: a camera, a light, a board with
 * spinning numbered balls, and a canvas with a button, a slider and pointer sparks. Register ties
 * the scene name to Build, which creates the 3D objects and then calls BuildUi for the widgets.
 * The widgets keep no references to the balls or the light; their listeners search the active
 * scene through EngineQuery each time they fire. Ui holds the shared set-up for panels and labels,
 * while Spin and TouchSparks do their work in the per-frame Update.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;

namespace Tolva.App;

/// <summary>A board with numbered balls and a few widgets, shown until the game's scenes are wired in.</summary>
public static class DemoScene
{
    public const string Name = "DemoScene";
    public static readonly Color BoardColor = new(0.12f, 0.45f, 0.3f);

    /// <summary>
    /// Must run before the scene is loaded by name. The lambda drops its argument, so a scene
    /// loaded this way gets the default 12 balls.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, _ => Build());

    public static void Build(int ballCount = 12)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.ClearColor = new Color(0.1f, 0.12f, 0.18f);
        camGo.Transform.Position = new Vector3(0, 11f, -8.5f);
        // LookAt works from the current position, so the position has to be set first.
        camGo.Transform.LookAt(new Vector3(0, 0, 0.6f));

        var lightGo = new GameObject("Light");
        lightGo.AddComponent<Light>();
        lightGo.Transform.EulerAngles = new Vector3(55f, -30f, 0f);

        var board = new GameObject("Board");
        var br = board.AddComponent<MeshRenderer>();
        br.Mesh = Mesh.Box;
        br.Material = new Material { Color = BoardColor, Specular = 0.05f };
        board.Transform.LocalScale = new Vector3(6f, 0.3f, 10f);
        // Half the 0.3 thickness below zero, which puts the board's top at y = 0, the level the
        // balls are placed on.
        board.Transform.Position = new Vector3(0, -0.15f, 0);

        var values = BallArt.NumberValues;
        int cols = 4;
        for (int i = 0; i < ballCount; i++)
        {
            // The index wraps, so a ballCount above the number of values repeats them from the
            // start.
            var ball = new GameObject(BallArt.Name(values[i % values.Count]));
            var r = ball.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Sphere;
            r.SharedMaterial = BallArt.CreateMaterial(values[i % values.Count]);
            int row = i / cols, col = i % cols;
            // With 4 columns 5.6 / 4 = 1.4, so the 1.35 cap applies; more columns would shrink the
            // spacing to keep a row inside the board's width of 6. The scale follows at 90% of the
            // spacing, capped at 1: here 1.215 becomes 1.
            float spacing = Math.Min(1.35f, 5.6f / cols);
            float scale = Math.Min(1f, spacing * 0.9f);
            ball.Transform.LocalScale = new Vector3(scale);
            // Columns are centred on x = 0: columns 0 to 3 land at -2.025, -0.675, 0.675 and
            // 2.025. The remainder applies to row * spacing before -3.8 is added, so rows 0 to 2
            // give z = -3.8, -2.45 and -1.1, and row 8 wraps from 10.8 to 1.3.
            ball.Transform.Position = new Vector3((col - (cols - 1) / 2f) * spacing, scale / 2f, -3.8f + row * spacing % 9.5f);
            // Speeds cycle through 20, 27, 34, 41 and 48, so neighbours turn at different rates.
            ball.AddComponent<Spin>().Speed = 20f + 7f * (i % 5);
        }

        BuildUi();
    }

    static void BuildUi()
    {
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        var title = Ui.Label(canvasGo.Transform, "Title", "Tolva", 72, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(900, 110));
        title.Color = new Color(1f, 0.95f, 0.8f);

        var button = Ui.Panel(canvasGo.Transform, "Shuffle", new Color(0.95f, 0.6f, 0.15f), new Vector2(0.5f, 0f), new Vector2(-230, 140), new Vector2(380, 120));
        var b = button.GameObject.AddComponent<Button>();
        b.TargetGraphic = button;
        Ui.Label(button.Transform, "Label", "Spin <color=#203040>faster</color>", 48, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 110));
        // Clicks compound without a cap: a ball at 20 goes to 30, then 45.
        b.OnClick.AddListener(() => { foreach (var s in EngineQuery.All<Spin>()) s.Speed *= 1.5f; });

        var track = Ui.Panel(canvasGo.Transform, "Light", new Color(0.2f, 0.22f, 0.3f, 0.9f), new Vector2(0.5f, 0f), new Vector2(230, 140), new Vector2(380, 40));
        var fill = Ui.Panel(track.Transform, "Fill", new Color(0.4f, 0.8f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 40));
        // Separate left and right anchors make the fill span the track, which is why its own width
        // is 0.
        fill.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        var handle = Ui.Panel(track.Transform, "Handle", Color.White, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(50, 70));
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Handle = handle.RectTransform;
        slider.Fill = fill.RectTransform;
        // Set without notifying, so the light keeps its initial intensity until the slider is
        // moved.
        slider.SetValueWithoutNotify(1f);
        slider.OnValueChanged.AddListener(v =>
        {
            var light = EngineQuery.All<Light>().FirstOrDefault();
            // The 0.2 floor keeps the scene from going dark at value 0; value 1 gives 1.2.
            if (light != null) light.Intensity = 0.2f + v;
        });

        // Lives on the canvas object because it parents its sparks to its own transform.
        canvasGo.AddComponent<TouchSparks>();
    }
}

/// <summary>Turns the ball about its vertical axis so both copies of its number come round.</summary>
public sealed class Spin : Component
{
    public float Speed = 30f;
    /// <summary>
    /// Scaling by the frame time makes Speed a rate per second: 30 turns 0.5 in a frame of 1/60 s.
    /// </summary>
    protected override void Update() => Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
}

/// <summary>A burst of sparks where the pointer goes down.</summary>
public sealed class TouchSparks : Component
{
    protected override void Update()
    {
        // Reacts in the frame the button goes down, not while it is held; the width test also
        // guards the division below.
        if (!Input.GetMouseButtonDown(0) || Screen.Width <= 0) return;
        // Converts window pixels to canvas units: in a window half the reference width k is 2, so
        // a pointer at x = 100 maps to 200.
        float k = Canvas.ReferenceWidth / Screen.Width;
        var go = GameObject.CreateUI("Sparks", Transform);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = Input.MousePosition * k;
        var burst = go.AddComponent<ParticleBurst>();
        burst.Count = 24;
        burst.Speed = 420f;
        burst.StartSize = 26f;
        burst.Gravity = new Vector3(0, -600f, 0);
        burst.StartColor = new Color(1f, 0.9f, 0.4f);
        burst.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        // Each press creates a new object, so bursts must remove themselves or they would pile up
        // under the canvas.
        burst.DestroyWhenDone = true;
    }
}

internal static class Ui
{
    public static Image Panel(Transform parent, string name, Color color, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        // Both anchors share one point, so SizeDelta is the panel's actual size rather than an
        // offset from its parent's.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        var img = go.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 pos, Vector2 box)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = box;
        var t = go.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        // Keeps the text from taking pointer hits meant for what lies beneath it, such as the
        // button under its label.
        t.RaycastTarget = false;
        return t;
    }
}

internal static class EngineQuery
{
    public static IEnumerable<T> All<T>() where T : class
    {
        // Runs lazily as the caller enumerates, so FirstOrDefault stops at the first match.
        foreach (var root in SceneManager.ActiveScene.RootObjects)
            foreach (var c in root.GetComponentsInChildren<T>()) yield return c;
    }
}
