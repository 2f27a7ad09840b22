using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Screens;

/// <summary>Moves a mesh's vertices like a water surface (a sine wave plus noise) and scrolls its
/// texture, optionally against the main camera's movement.</summary>
public sealed class WaveGen : Component
{
    public float waveHeight = 0.1f;
    public float waveSpeed = 1f;
    public float noiseStrength = 1f;
    public float noiseWalk = 1f;
    public bool animateMesh = true;
    Vector3[]? baseVertices, animatedVertices;
    Mesh? mesh;
    public bool scrollTexture;
    public Vector2 scrollSpeed;
    /// <summary>Name of the texture whose offset moves; the engine's materials have one texture, which it names.</summary>
    public string textureProperty = "";
    public Vector2 wrapPeriod;
    Material? material;
    public bool followCamera = true;
    public float cameraFactor = 1f;
    public int[] cameraAxes = { 0, 2 };
    Vector3 lastCameraPos;

    public Mesh? AnimatedMesh => mesh;
    public Material? AnimatedMaterial => material;

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null)
        {
            // The object's own copy of its mesh, so the shared mesh keeps its shape.
            var src = r.Mesh;
            mesh = new Mesh(MeshKind.Custom)
            {
                Vertices = (Vector3[])src.Vertices.Clone(),
                Normals = (Vector3[])src.Normals.Clone(),
                Uvs = (Vector2[])src.Uvs.Clone(),
                Triangles = (int[])src.Triangles.Clone(),
                // Only heights move, so a grid stays a grid.
                CoversFootprint = src.CoversFootprint,
            };
            r.Mesh = mesh;
            material = r.Material;
        }
        lastCameraPos = CameraPosition();
    }

    static Vector3 CameraPosition() => Camera.Main is { } cam && cam.Alive() ? cam.Transform.Position : Vector3.Zero;

    protected override void Update()
    {
        if (animateMesh)
        {
            if (waveHeight != 0f && mesh != null) MoveVertices();
            if (scrollTexture && material != null) ScrollTexture();
        }
        lastCameraPos = CameraPosition();
    }

    void MoveVertices()
    {
        baseVertices ??= (Vector3[])mesh!.Vertices.Clone();
        float t = Time.GameTime;
        // One array of its own, rewritten every frame (the mesh's version tells the renderer).
        if (animatedVertices == null || animatedVertices.Length != baseVertices.Length) animatedVertices = new Vector3[baseVertices.Length];
        var v = animatedVertices;
        for (int i = 0; i < v.Length; i++)
        {
            var b = baseVertices[i];
            float y = b.Y + MathF.Sin(t * waveSpeed + b.X + b.Y + b.Z) * waveHeight
                + Noise.Perlin(b.X + noiseWalk, b.Y + MathF.Sin(t * 0.1f)) * noiseStrength;
            v[i] = new Vector3(b.X, y, b.Z);
        }
        mesh!.Vertices = v;
        mesh.RecalculateNormals();
    }

    void ScrollTexture()
    {
        var off = material!.TextureOffset;
        if (followCamera)
        {
            var move = CameraPosition() - lastCameraPos;
            var s = Transform.LocalScale;
            // An axis of scale 0 has no texture movement of its own.
            var q = new Vector3(s.X != 0f ? move.X / s.X : 0f, s.Y != 0f ? move.Y / s.Y : 0f, s.Z != 0f ? move.Z / s.Z : 0f);
            off.X -= Axis(q, cameraAxes.Length > 0 ? cameraAxes[0] : 0) * cameraFactor;
            off.Y -= Axis(q, cameraAxes.Length > 1 ? cameraAxes[1] : 2) * cameraFactor;
        }
        off += scrollSpeed * Time.DeltaTime;
        if (wrapPeriod.X != 0f) off.X = GlobalHelper.WrapValue(off.X, wrapPeriod.X, 0);
        if (wrapPeriod.Y != 0f) off.Y = GlobalHelper.WrapValue(off.Y, wrapPeriod.Y, 0);
        material.TextureOffset = off;
    }

    static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => 0f };

    /// <summary>Stops the animation and gives the mesh its rest shape back.</summary>
    public void ResetShape()
    {
        animateMesh = false;
        if (baseVertices == null || mesh == null) return;
        mesh.Vertices = (Vector3[])baseVertices.Clone();
        mesh.RecalculateNormals();
    }
}

/// <summary>Steps an animated object through its states, one per tap; the key 2 replays the current one.</summary>
public sealed class IconController : Component
{
    public GameObject? target;
    public string[] stateNames = Array.Empty<string>();
    int stateIndex = -1;

    public int StateIndex => stateIndex;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            if (stateNames.Length == 0) return;
            stateIndex++;
            if (stateIndex >= stateNames.Length) stateIndex = 0;
            Switch();
        }
        else if (Input.GetKeyDown(Key.Digit2) && stateIndex >= 0) Switch();
    }

    void Switch()
    {
        var animator = target.Alive() ? target!.GetComponent<Animator>() : null;
        animator?.CrossFade(stateNames[stateIndex], 0f);
    }
}

/// <summary>Fills the pages of a paged list view with the sticker catalogue: three models a page,
/// each shown in three columns with a different animation.</summary>
public sealed class AppleStickerController : Component
{
    public const string StickerPrefix = "Stick/Morvik";
    static readonly float[] ColumnX = { -300f, 0f, 300f };

    public AnimatorController?[] animatorControllers = Array.Empty<AnimatorController?>();
    public GameObject? slotTemplate;
    public TolvaPanelMaker? panelMaker;

    public static string StickerPath(int number) => StickerPrefix + number.ToString("D2", CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (panelMaker == null) return;
        panelMaker.onPageCreated = FillStickerPage;
        panelMaker.lastItem = 93;
        panelMaker.Build();
    }

    public void FillStickerPage(int page, GameObject?[] instances)
    {
        if (instances.Length == 0 || instances[0] is not { } root || slotTemplate == null || panelMaker == null) return;
        float y = panelMaker.pageHeight - 150f;
        for (int r = 0; r < 3; r++, y -= 333f)
        {
            var model = Resources.Load<GameObject>(StickerPath(page * 3 + r));
            if (model == null)
            {
                Log.Warning("sticker model missing: " + StickerPath(page * 3 + r));
                continue;
            }
            for (int c = 0; c < 3; c++)
            {
                var slot = Instantiate(slotTemplate, root.Transform);
                slot.Transform.LocalPosition = new Vector3(ColumnX[c], y, 0f);
                var copy = Instantiate(model, slot.Transform);
                var animator = copy.GetComponent<Animator>() ?? copy.AddComponent<Animator>();
                animator.Controller = c < animatorControllers.Length ? animatorControllers[c] : null;
            }
        }
    }
}

/// <summary>Keeps a background object alive across scene loads: one object per object name.</summary>
public sealed class BgStarManager : Component
{
    public static BgStarManager? instance { get => Singleton<BgStarManager>.Instance; set => Singleton<BgStarManager>.Instance = value; }

    protected override void Awake()
    {
        if (instance.Alive())
        {
            foreach (var kept in GlobalHelper.keptObjects)
            {
                if (kept.Alive() && kept != GameObject && MatchesName(kept))
                {
                    DestroyImmediate(GameObject);
                    return;
                }
            }
        }
        else instance = this;
        DontDestroyOnLoad(GameObject);
        GlobalHelper.keptObjects.Add(GameObject);
    }

    public bool MatchesName(GameObject? other) => other != null && other.Name == GameObject.Name;

    protected override void Update() => KeepSingleton(ref Singleton<BgStarManager>.Slot);
}
