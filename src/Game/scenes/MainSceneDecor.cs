using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;
using Tolva.Game.Services;
using Tolva.Game.Screens.ImageEffect;

namespace Tolva.Game.Scenes;

/// <summary>Tuning values of the main scene's entrances and decorations.</summary>
public static class MainSceneDecorTuning
{
    public const string GoalText = "2048";
    public static readonly Color GlyphColor = Color.FromHex("#F2C14E");
    public static readonly Color WaterColor = Color.FromHex("#2B5D7D");
    public static readonly Color StarColor = new(0.85f, 0.9f, 1f);
    public const int StarCount = 24;
    public const float TitleSlide = 0.8f;
    public const float GuideScaleTime = 0.5f;
    // board-frame units (the frame is scaled by 0.2 into the world)
    public static readonly Vector3 WaterPosition = new(0f, -12f, 0f);
    public static readonly Vector3 WaterScale = new(220f, 5f, 220f);
    public static readonly Vector3 GoalPosition = new(0f, -3f, -36f);
    public const float GoalScale = 8f;
    public const float GoalMaxWidth = 24f;
    /// <summary>The goal number leans back this far, so its face turns up toward the light and the camera.</summary>
    public const float GoalLean = 30f;
    // world units
    public static readonly Vector3 StarsPosition = new(0f, -6f, 0f);
}

/// <summary>Adds the entrances of the main scene's interface and its 3-D decorations: a rippling water
/// plane under the board, a slowly turning ring of stars kept across scenes, and the goal number in
/// block characters beyond the board's far edge.</summary>
public static class MainSceneDecor
{
    public static void Build(GameObject[] panels, BoardParts board)
    {
        Entrances(panels);
        Water(board.BoardParent.Transform);
        Stars();
        GoalNumber(board.BoardParent.Transform);
    }

    static void Entrances(GameObject[] panels)
    {
        if (panels[GameCodes.Panel.Home].Transform.Find("Title") is RectTransform title)
        {
            // Only the first screens of a run get the entrance.
            var slide = title.GameObject.AddComponent<ImageRectMove>();
            slide.fromPosition = new Vector3(title.AnchoredPosition.X, title.AnchoredPosition.Y + 400f, 0f);
            slide.toSide = -1;
            slide.duration = MainSceneDecorTuning.TitleSlide;
            slide.bounce = true;
            slide.playMode = -1;
            var fade = title.GameObject.AddComponent<SpriteFade>();
            fade.alphaRange = new Vector2(0f, -1f);
            fade.duration = MainSceneDecorTuning.TitleSlide;
            fade.playMode = -1;
        }
        if (panels[GameCodes.Panel.TopBar].Transform.FindDeep("CoinIcon") is { } coin) coin.GameObject.AddComponent<SpriteShake>().playMode = -1;
        if (panels[GameCodes.Panel.Game].Transform.Find("FirstLevelGuide") is { } guide)
        {
            var pop = guide.GameObject.AddComponent<SpriteScaleFrom>();
            pop.captureFromScale = 0;
            pop.fromScale = new Vector3(0.5f, 0.5f, 1f);
            pop.scaleTime = MainSceneDecorTuning.GuideScaleTime;
            pop.bounce = true;
        }
    }

    // In the board frame (scaled down into the world), so the water stays under the board wherever it is laid out.
    static void Water(Transform boardFrame)
    {
        var go = new GameObject("Water");
        go.Transform.SetParent(boardFrame, false);
        go.Transform.LocalPosition = MainSceneDecorTuning.WaterPosition;
        go.Transform.LocalScale = MainSceneDecorTuning.WaterScale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshKit.Grid(24, 6f);
        r.SharedMaterial = new Material { Name = "Water", Color = MainSceneDecorTuning.WaterColor, Texture = RippleTexture(), Specular = 0.6f };
        var wave = go.AddComponent<WaveGen>();
        wave.waveHeight = 0.08f;
        wave.noiseStrength = 0.15f;
        wave.scrollTexture = true;
        wave.scrollSpeed = new Vector2(0.02f, 0.01f);
        wave.wrapPeriod = Vector2.One;
    }

    static Texture? ripple;
    static readonly object rippleGate = new();

    // Made once per process; runs side by side may ask at the same time.
    static Texture RippleTexture()
    {
        lock (rippleGate) return ripple ??= MakeRipple();
    }

    static Texture MakeRipple()
    {
        const int n = 64;
        var t = new Texture("Ripple", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The noise repeats every 4 cells, so the texture tiles without a seam.
                float v = Noise.Perlin(x * 4f / n, y * 4f / n) * 0.5f + Noise.Perlin(x * 8f / n, y * 8f / n) * 0.5f;
                float c = 0.75f + 0.25f * v;
                t.SetPixel(x, y, new Color(c, c, c));
            }
        return t;
    }

    static void Stars()
    {
        var root = new GameObject("BgStars");
        root.AddComponent<BgStarManager>();
        root.AddComponent<RotateHomeObj>().spinSpeed = new Vector3(0f, 4f, 0f);
        root.Transform.LocalPosition = MainSceneDecorTuning.StarsPosition;
        var mat = new Material { Name = "Star", Color = MainSceneDecorTuning.StarColor, Lit = false };
        for (int i = 0; i < MainSceneDecorTuning.StarCount; i++)
        {
            // A fixed scatter, so the scene draws nothing from the game's random source.
            float a = i * 2.39996f, radius = 9f + (i * 7 % 5) * 0.8f;
            var star = new GameObject("Star" + i);
            star.Transform.SetParent(root.Transform, false);
            star.Transform.LocalPosition = new Vector3(MathF.Cos(a) * radius, (i % 4) * 0.3f, MathF.Sin(a) * radius);
            star.Transform.LocalScale = new Vector3(0.12f + (i % 3) * 0.05f);
            var r = star.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Sphere;
            r.SharedMaterial = mat;
        }
    }

    static void GoalNumber(Transform boardFrame)
    {
        var go = new GameObject("GoalNumber");
        go.SetActive(false);
        go.Transform.SetParent(boardFrame, false);
        go.Transform.LocalPosition = MainSceneDecorTuning.GoalPosition;
        go.Transform.LocalEulerAngles = new Vector3(MainSceneDecorTuning.GoalLean, 180f, 0f);
        var font = go.AddComponent<TolvaPrefabFont>();
        font.glyphs = TolvaPrefabFontChar.FromModels(
            OutlineGlyphs.CreateTemplates(new Material { Name = "Glyph", Color = MainSceneDecorTuning.GlyphColor, Specular = 0.8f }));
        font.text = MainSceneDecorTuning.GoalText;
        font.spacing = 0.08f;
        font.textScale = new Vector3(MainSceneDecorTuning.GoalScale);
        font.maxSize = new Vector3(MainSceneDecorTuning.GoalMaxWidth, 0f, 0f);
        go.SetActive(true);
    }
}
