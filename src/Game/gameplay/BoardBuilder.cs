using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Kind = Tolva.Game.Services.GameCodes.StoneKind;
using Mark = Tolva.Game.Services.GameCodes.ShotMark;
using Special = Tolva.Game.Services.GameCodes.SpecialValue;

namespace Tolva.Game.Gameplay;

/// <summary>What the board part of the main scene is made of, for the scene builder and the tests.</summary>
public sealed class BoardParts
{
    public required PlayerController Controller;
    public required GameObject BoardParent;
    public required GameObject BoardRoot;
    public required Camera Camera;
    public required GameObject Board;
    public required GameObject AimPlane;
    public required GameObject StoneTemplate;
    public required GameObject StickTemplate;
    public required LevelConfigs LevelConfigs;
    public required List<BlockManager> ReturnStones;
    public required GameObject Canvas;
    public required GameObject PlayControls;
    public required Slider PowerSlider;
    public required Text ScoreText;
    public required Text LevelText;
    public required Text BallCountText;
    public required Image AimStateImage;
}

/// <summary>Builds the board of the main scene: camera, light, board, templates, return stones, the
/// board controller with its scene values and the power slider.</summary>
public static class BoardBuilder
{
    /// <summary>Call inside the scene builder. <paramref name="uiParent"/> is the canvas object to hang the
    /// in-game controls on; without one the board makes its own canvas.</summary>
    public static BoardParts Build(Transform? parent = null, Transform? uiParent = null)
    {
        if (!Resources.Exists(ContentRegistry.BallPath(2))) ContentRegistry.RegisterAll();
        BallLooks.EnsureRegistered();

        var camera = MakeCamera(parent);
        MakeLight(parent);
        var (boardParent, boardRoot) = MakeBoardFrame(parent);
        var board = MakeBoard(boardParent);
        // The aim plane has no collider: a body under every ball would cost a narrow-phase test per ball
        // and step; aiming meets its plane by arithmetic.
        var aimPlane = new GameObject("AimPlane");
        aimPlane.Transform.SetParent(boardParent.Transform, false);
        var stoneTemplate = MakeStoneTemplate();
        var stickTemplate = MakeStickTemplate();
        var table = MakeLevelTable(parent);
        var returns = MakeReturnStones(boardParent);

        var canvas = uiParent != null ? uiParent.GameObject : MakeBoardCanvas(parent);
        var controls = GameObject.CreateUI("PlayControls", canvas.Transform);
        Stretch((RectTransform)controls.Transform);
        var slider = MakePowerSlider(controls);
        var aimStateImage = MakeAimStateImage(controls);
        var scoreText = MakeText(canvas.Transform, "ScoreText", new Vector2(0.5f, 1f), new Vector2(0, -80), 64);
        var levelText = MakeText(canvas.Transform, "LevelText", new Vector2(0f, 1f), new Vector2(110, -80), 40);
        var countText = MakeText(canvas.Transform, "BallCountText", new Vector2(1f, 1f), new Vector2(-110, -80), 40);

        var controllerObject = new GameObject("PlayerController");
        controllerObject.Transform.SetParent(parent, false);
        var pc = controllerObject.AddComponent<PlayerController>();
        pc.boardRoot = boardRoot;
        pc.stoneTemplate = stoneTemplate;
        pc.stickTemplate = stickTemplate;
        pc.gameCamera = camera;
        pc.levelConfigs = table;
        SetTuning(pc);
        pc.aimPlane = aimPlane;
        pc.background = board;
        pc.powerSlider = slider;
        pc.playControls = controls;
        pc.scoreText = scoreText;
        pc.levelText = levelText;
        pc.ballCountText = countText;
        pc.aimStateImage = aimStateImage;
        SetEffects(pc);
        slider.OnValueChanged.AddListener(pc.GameDrawStickPowerChange);

        return new BoardParts
        {
            Controller = pc, BoardParent = boardParent, BoardRoot = boardRoot, Camera = camera, Board = board,
            AimPlane = aimPlane, StoneTemplate = stoneTemplate, StickTemplate = stickTemplate, LevelConfigs = table,
            ReturnStones = returns, Canvas = canvas, PlayControls = controls, PowerSlider = slider,
            ScoreText = scoreText, LevelText = levelText, BallCountText = countText, AimStateImage = aimStateImage,
        };
    }

    static Camera MakeCamera(Transform? parent)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.SetParent(parent, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = BoardTuning.CameraFieldOfView;
        camera.ClearColor = new Color(0.16f, 0.22f, 0.28f);
        cameraObject.Transform.LocalPosition = BoardTuning.CameraPosition;
        cameraObject.Transform.LocalEulerAngles = BoardTuning.CameraEuler;
        return camera;
    }

    static void MakeLight(Transform? parent)
    {
        var lightObject = new GameObject("Light");
        lightObject.Transform.SetParent(parent, false);
        lightObject.Transform.LocalEulerAngles = new Vector3(60f, 150f, 0f);
        lightObject.AddComponent<Light>();
    }

    /// <summary>The board frame is scaled down into the world; the board root, the board, the aim plane and
    /// the return stones share it.</summary>
    static (GameObject boardParent, GameObject boardRoot) MakeBoardFrame(Transform? parent)
    {
        var boardParent = new GameObject("BoardParent");
        boardParent.Transform.SetParent(parent, false);
        boardParent.Transform.LocalScale = new Vector3(BoardTuning.BoardScale);
        Physics.Gravity = BoardTuning.Gravity;
        var boardRoot = new GameObject("BoardRoot");
        boardRoot.Transform.SetParent(boardParent.Transform, false);
        return (boardParent, boardRoot);
    }

    /// <summary>The felt under the balls. It sits beside the root, since every child of the root goes at
    /// each level start.</summary>
    static GameObject MakeBoard(GameObject boardParent)
    {
        float radius = BoardTuning.StoneScale * 0.5f;
        var board = new GameObject("Board");
        board.Transform.SetParent(boardParent.Transform, false);
        board.Transform.LocalPosition = new Vector3(0, -radius, 0);
        board.Transform.LocalScale = new Vector3(BoardTuning.BoardHalfSize.X * 2, 1, BoardTuning.BoardHalfSize.Y * 2);
        var boardRenderer = board.AddComponent<MeshRenderer>();
        boardRenderer.Mesh = Mesh.Plane;
        // Felt: a light grey weave that the background colour tints (the colour rule sets the material's colour).
        boardRenderer.SharedMaterial = new Material
        {
            Name = "Board", Color = new Color(0.13f, 0.42f, 0.3f), Specular = 0.05f,
            Texture = BoardArt.Felt(), TextureScale = BoardArt.FeltRepeat(BoardTuning.BoardHalfSize),
        };
        board.AddComponent<PlaneCollider>();
        return board;
    }

    static LevelConfigs MakeLevelTable(Transform? parent)
    {
        var tableObject = new GameObject("LevelConfigs");
        tableObject.Transform.SetParent(parent, false);
        var table = tableObject.AddComponent<LevelConfigs>();
        table.rows = BoardTuning.CreateRows();
        table.totalBalls = BoardTuning.TotalBalls;
        return table;
    }

    /// <summary>The return stones: flat discs at fixed places whose trigger sends a ball back to the spawn
    /// point. They never report ball contacts and stay through level starts.</summary>
    static List<BlockManager> MakeReturnStones(GameObject boardParent)
    {
        var returns = new List<BlockManager>();
        for (int i = 0; i < BoardTuning.ReturnStones.Length; i++)
        {
            var rs = new GameObject("Return " + i.ToString(CultureInfo.InvariantCulture));
            rs.Transform.SetParent(boardParent.Transform, false);
            rs.Transform.LocalPosition = BoardTuning.ReturnStones[i];
            rs.Transform.LocalScale = new Vector3(BoardTuning.StoneScale);
            var r = rs.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Cylinder;
            r.SharedMaterial = Resources.Load<Material>(ContentRegistry.BallPath(Special.Return)) ?? new Material { Color = new Color(0.6f, 0.3f, 0.9f) };
            rs.Transform.LocalScale = new Vector3(BoardTuning.StoneScale, 0.1f, BoardTuning.StoneScale);
            var trigger = rs.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            var block = rs.AddComponent<BlockManager>();
            block.kind = Kind.Special;
            block.value = Special.Return;
            block.shotMark = Mark.Silent;
            returns.Add(block);
        }
        return returns;
    }

    /// <summary>A canvas of the board's own, for a board built without the scene's canvas.</summary>
    static GameObject MakeBoardCanvas(Transform? parent)
    {
        var canvas = GameObject.CreateUI("BoardCanvas", parent);
        canvas.AddComponent<Canvas>().SortOrder = 1;
        Stretch((RectTransform)canvas.Transform);
        return canvas;
    }

    /// <summary>The shot power bar at the bottom: a track, an orange fill and a handle.</summary>
    static Slider MakePowerSlider(GameObject controls)
    {
        var sliderObject = GameObject.CreateUI("PowerSlider", controls.Transform);
        var srt = (RectTransform)sliderObject.Transform;
        srt.AnchorMin = srt.AnchorMax = new Vector2(0.5f, 0f);
        srt.SizeDelta = new Vector2(620, 70);
        srt.AnchoredPosition = new Vector2(0, 90);
        var sliderBack = sliderObject.AddComponent<Image>();
        sliderBack.Color = new Color(0, 0, 0, 0.45f);
        var track = Resources.Load<Sprite>(ContentRegistry.UiPrefix + "SliderTrack");
        if (track != null) { sliderBack.Sprite = track; sliderBack.Type = ImageType.Sliced; sliderBack.Color = Color.White; }
        var fill = GameObject.CreateUI("Fill", sliderObject.Transform);
        var frt = (RectTransform)fill.Transform;
        frt.AnchorMin = new Vector2(0, 0); frt.AnchorMax = new Vector2(0, 1); frt.Pivot = new Vector2(0, 0.5f);
        frt.SizeDelta = Vector2.Zero;
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = new Color(1f, 0.55f, 0.15f, 0.9f);
        var fillSprite = Resources.Load<Sprite>(ContentRegistry.BarFillPath(UiColor.Orange));
        if (fillSprite != null) { fillImage.Sprite = fillSprite; fillImage.Type = ImageType.Sliced; fillImage.Color = Color.White; }
        fillImage.RaycastTarget = false;
        var handle = GameObject.CreateUI("Handle", sliderObject.Transform);
        var hrt = (RectTransform)handle.Transform;
        hrt.AnchorMin = new Vector2(0, 0.5f); hrt.AnchorMax = new Vector2(0, 0.5f);
        hrt.SizeDelta = new Vector2(60, 90);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Sprite = Resources.Load<Sprite>(ContentRegistry.UiPrefix + "SliderHandle");
        var slider = sliderObject.AddComponent<Slider>();
        slider.Handle = hrt;
        slider.Fill = frt;
        slider.Interactable = false;   // live only while a ball is picked
        sliderObject.AddComponent<GameFireSlider>();
        return slider;
    }

    /// <summary>The thin bar over the power slider that shows the aim state.</summary>
    static Image MakeAimStateImage(GameObject controls)
    {
        var aimImage = GameObject.CreateUI("AimState", controls.Transform);
        var art = (RectTransform)aimImage.Transform;
        art.AnchorMin = art.AnchorMax = new Vector2(0.5f, 0f);
        art.SizeDelta = new Vector2(640, 8);
        art.AnchoredPosition = new Vector2(0, 140);
        var aimStateImage = aimImage.AddComponent<Image>();
        aimStateImage.RaycastTarget = false;
        return aimStateImage;
    }

    /// <summary>The controller's board limits and shot tuning.</summary>
    static void SetTuning(PlayerController pc)
    {
        pc.maxBalls = BoardTuning.MaxBalls;
        pc.boardExtent = BoardTuning.BoardExtent;
        pc.spawnPoint = BoardTuning.SpawnPoint;
        pc.shotSpeedRange = BoardTuning.ShotSpeedRange;
        pc.stickOffset = BoardTuning.StickOffset;
    }

    /// <summary>The controller's effect templates: merge, 2048, special touch, and the return trail,
    /// return arrival and boost bonus by index.</summary>
    static void SetEffects(PlayerController pc)
    {
        pc.mergeEffect = MakeEffect("MergeEffect", new Color(1f, 0.95f, 0.6f, 0.9f), 1.2f);
        pc.winEffect = MakeWinEffect();
        pc.specialTouchEffect = MakeEffect("SpecialTouch", new Color(0.6f, 0.9f, 1f, 0.7f), 1f);
        pc.effectTemplates = new[]
        {
            MakeEffect("ReturnTrail", new Color(0.8f, 0.5f, 1f, 0.6f), 0.15f),
            MakeEffect("ReturnArrival", new Color(0.8f, 0.5f, 1f, 0.8f), 1f),
            MakeEffect("BoostBonus", new Color(1f, 0.4f, 0.2f, 0.9f), 1f),
        };
    }

    /// <summary>A numbered ball: unit sphere at scale 6, one solid collider, a body, the ball component.</summary>
    public static GameObject MakeStoneTemplate()
    {
        var t = GameObject.CreateTemplate("Stone");
        t.Transform.LocalScale = new Vector3(BoardTuning.StoneScale);
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Sphere;
        t.AddComponent<SphereCollider>().Radius = 0.5f;
        var shadow = t.AddComponent<BlobShadow>();
        shadow.GroundHeight = -BoardTuning.StoneScale * 0.5f; // the board's surface, in the board root's space
        var body = t.AddComponent<Rigidbody>();
        BoardPhysics.Configure(body);
        var block = t.AddComponent<BlockManager>();
        block.kind = Kind.Plain;
        block.shotMark = Mark.Idle;
        block.body = body;
        return t;
    }

    /// <summary>The cue stick: a root that turns at the ball and a long body that moves along its z.</summary>
    public static GameObject MakeStickTemplate()
    {
        var t = GameObject.CreateTemplate("Stick");
        var bodyObject = GameObject.CreateTemplate("StickBody");
        bodyObject.Transform.SetParent(t.Transform, false);
        var shaft = GameObject.CreateTemplate("Shaft");
        shaft.Transform.SetParent(bodyObject.Transform, false);
        // Until a stick look is put in: the cylinder stands along y; lay it along -z, tip at the body's origin.
        shaft.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        shaft.Transform.LocalPosition = new Vector3(0, 0, -10f);
        shaft.Transform.LocalScale = new Vector3(0.9f, 10f, 0.9f);
        var r = shaft.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cylinder;
        r.SharedMaterial = Resources.Load<Material>("Stick/Morvik") ?? new Material { Name = "Stick", Color = new Color(0.85f, 0.7f, 0.45f) };
        // The picked ball's mark: a white ring on the felt around the ball (the tutorial's marker is a
        // yellow disc). It lives on the stick's root, which stands at the picked ball and shows only while
        // aiming, so the two always go together.
        var ring = GameObject.CreateTemplate("Highlight");
        ring.Transform.SetParent(t.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0, -BoardTuning.StoneScale * 0.5f + 0.08f, 0);
        ring.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.Mesh = HighlightRing.Value;
        ringRenderer.SharedMaterial = new Material { Name = "Highlight", Color = new Color(0.96f, 0.98f, 1f), Lit = false };
        var block = t.AddComponent<BlockManager>();
        block.shotMark = Mark.Silent;
        block.kind = Kind.Stick;
        block.stickBody = bodyObject;
        return t;
    }

    /// <summary>A flat ring from just inside a ball's edge to well beyond it, in board units, lying in x-y.</summary>
    static readonly Lazy<Mesh> HighlightRing = new(() =>
    {
        static Vector2[] Circle(float r)
        {
            var c = new Vector2[48];
            for (int i = 0; i < c.Length; i++)
            {
                float a = i * MathF.PI * 2f / c.Length;
                c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            return c;
        }
        float radius = BoardTuning.StoneScale * 0.5f;
        return OutlineMesh.Extrude(new[] { Circle(radius * 1.55f), Circle(radius * 0.9f) }, 0.05f);
    });

    /// <summary>A short burst of soft glowing dots (sizes and speeds in world units; a ball is 1.2 across).</summary>
    static GameObject MakeEffect(string name, Color color, float size)
    {
        var t = GameObject.CreateTemplate(name);
        var burst = t.AddComponent<ParticleBurst>();
        burst.Count = 22;
        burst.Lifetime = 0.55f;
        burst.Speed = 2.4f * size;
        burst.StartSize = 0.32f * size;
        burst.EndSize = 0.04f;
        burst.StartColor = color;
        burst.EndColor = color.WithAlpha(0f);
        burst.Drag = 3f;
        burst.Gravity = new Vector3(0, -1.5f, 0);
        burst.Round = true;
        burst.Additive = true;
        return t;
    }

    /// <summary>The 2048 burst over the board's middle: large, gold and white, done within the 1.5 s the
    /// level end waits before the result covers the board.</summary>
    static GameObject MakeWinEffect()
    {
        // Faint one by one, so the dots glow gold where they overlap instead of burning white.
        var t = MakeEffect("WinEffect", new Color(1f, 0.78f, 0.25f, 0.45f), 2.5f);
        var burst = t.GetComponent<ParticleBurst>()!;
        burst.Count = 120;
        burst.Lifetime = 1.2f;
        burst.LifetimeVariation = 0.25f;
        burst.Speed = 9f;
        burst.SpeedVariation = 0.6f;
        burst.StartSize = 0.7f;
        burst.EndColor = new Color(1f, 0.95f, 0.7f, 0f);
        burst.Drag = 1.6f;
        burst.Gravity = new Vector3(0, -2.5f, 0);
        burst.Direction = Vector3.UnitY;
        burst.SpreadAngle = 80f;
        return t;
    }

    /// <summary>Merge bursts take the colour of the ball the merge makes.</summary>
    public static void TintMergeEffect(GameObject? effect, int mergedValue)
    {
        if (!effect.Alive() || effect!.GetComponent<ParticleBurst>() is not { } burst) return;
        int v = Math.Min(mergedValue, 2048);
        if (!BallArt.IsKnown(v)) return;
        var c = Color.Lerp(BallArt.BaseColor(v), Color.White, 0.25f);
        burst.StartColor = c.WithAlpha(burst.StartColor.A);
        burst.EndColor = c.WithAlpha(0f);
    }

    static Text MakeText(Transform parent, string name, Vector2 anchor, Vector2 pos, float size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = new Vector2(260, 90);
        rt.AnchoredPosition = pos;
        var text = go.AddComponent<Text>();
        text.FontSize = size;
        text.RaycastTarget = false;
        return text;
    }

    static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
    }
}

/// <summary>Stone body settings and the board's gravity.</summary>
public static class BoardPhysics
{
    public static void Configure(Rigidbody body)
    {
        body.Mass = BoardTuning.StoneMass;
        body.Friction = BoardTuning.StoneFriction;
        body.Bounciness = BoardTuning.StoneBounciness;
        body.Drag = BoardTuning.StoneLinearDrag;
        body.AngularDrag = BoardTuning.StoneAngularDrag;
    }
}

/// <summary>Plain coloured ball materials for any value that the content does not provide.</summary>
public static class BallLooks
{
    static readonly int[] values = { Special.Split, Special.Boost, Special.Return, 1, 2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048 };

    public static void EnsureRegistered()
    {
        foreach (var v in values)
        {
            string path = "3rd/Ball/Ball_" + v.ToString(CultureInfo.InvariantCulture);
            if (Resources.Exists(path)) continue;
            var color = ColorFor(v);
            Resources.Register(path, () => new Material { Name = "Ball_" + v.ToString(CultureInfo.InvariantCulture), Color = color, Specular = 0.6f });
        }
    }

    public static Color ColorFor(int value) => value switch
    {
        Special.Split => new Color(0.3f, 0.9f, 0.9f),
        Special.Boost => new Color(1f, 0.35f, 0.1f),
        Special.Return => new Color(0.6f, 0.3f, 0.9f),
        _ => Color.Lerp(new Color(0.95f, 0.95f, 0.85f), new Color(0.85f, 0.1f, 0.25f), MathF.Log2(Math.Max(1, value)) / 11f),
    };
}
