using System.Collections;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Screens;

/// <summary>Loads the first scene and every later change to the main or the stick scene behind a
/// progress screen; lives from the launch scene until the app ends.</summary>
public sealed class LoadSceneManager : Component
{
    public const string MainScene = GameCodes.SceneName.Main, StickScene = GameCodes.SceneName.Stick, LevelScene = GameCodes.SceneName.Level,
        StoreScene = GameCodes.SceneName.Store, IntroScene = GameCodes.SceneName.Intro;

    /// <summary>Scene names by button target 1 to 5.</summary>
    public static readonly string[] TargetScenes = { MainScene, StickScene, LevelScene, StoreScene, IntroScene };

    public string firstScene = MainScene;
    public Text? progressText;
    public Image? progressFill;
    public bool isLoading;
    public static LoadSceneManager? instance { get => Singleton<LoadSceneManager>.Instance; set => Singleton<LoadSceneManager>.Instance = value; }
    public GameObject? progressScreen;
    public GameObject? hideOnLoadEnd;
    public float minShowMs = 600f;
    public float firstLoadExtraMs = 900f;
    public int loadCount;
    EngineStopwatch stopwatch = new();

    const float Threshold = 0.9f;

    protected override void Awake() => ClaimSingleton(ref Singleton<LoadSceneManager>.Slot, keepAcrossScenes: true);

    protected override void Start() => LoadScene(firstScene);

    protected override void OnDestroy() => ReleaseSingleton(ref Singleton<LoadSceneManager>.Slot);

    protected override void OnCloned(Component original) => stopwatch = new EngineStopwatch();

    /// <summary>Loads a scene behind the progress screen. A load asked for while one runs is ignored:
    /// two loads would share the stopwatch and the label, and the first would be lost anyway.</summary>
    public void LoadScene(string sceneName)
    {
        if (isLoading)
        {
            Log.Warning($"scene load of {sceneName} ignored: a load is running");
            return;
        }
        GameObject.SetActive(true);
        isLoading = true;
        if (progressScreen.Alive())
        {
            progressScreen.SetActive(true);
            if (progressText != null) progressText.Content = "0%";
            if (progressFill != null) progressFill.FillAmount = 0f;
            ScreenTween.Stop(progressScreen.Transform);
            progressScreen.Transform.LocalPosition = Vector3.Zero;
        }
        StartCoroutine(LoadSceneAsync(sceneName));
    }

    /// <summary>The load routine for a scene, not started.</summary>
    public IEnumerator LoadSceneAsync(string sceneName) => SceneLoadRoutine(sceneName);

    IEnumerator SceneLoadRoutine(string sceneName)
    {
        stopwatch.Reset();
        stopwatch.Start();
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (!op.IsDone && op.Progress < Threshold)
        {
            if (progressFill != null) progressFill.FillAmount = op.Progress / Threshold;
            float p = op.Progress;
            // The label counts one below the progress, but never shows a negative share.
            float shown = MathF.Max(0f, p < Threshold ? p * 100f - 1f : p / Threshold * 100f - 1f);
            if (progressText != null) progressText.Content = ((int)shown).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            yield return null;
        }

        if (!progressScreen.Alive())
        {
            PlayCaptureTransition();
        }
        else
        {
            double holdEnd = minShowMs;
            double loadedAt = stopwatch.ElapsedMillisecondsExact;
            if (loadCount == 0) holdEnd = loadedAt + firstLoadExtraMs;
            while (true)
            {
                double t = stopwatch.ElapsedMillisecondsExact;
                if (t < holdEnd)
                {
                    float shown = (float)(t / holdEnd);
                    if (progressText != null) progressText.Content = ((int)MathF.Floor(shown * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
                    if (progressFill != null) progressFill.FillAmount = shown;
                    yield return null;
                    continue;
                }
                if (progressText != null) progressText.Content = "100%";
                if (progressFill != null) progressFill.FillAmount = 1f;
                progressScreen.SetActive(false);
                break;
            }
        }

        loadCount++;
        isLoading = false;
        stopwatch.Stop();
        if (hideOnLoadEnd.Alive()) hideOnLoadEnd.SetActive(false);
    }

    /// <summary>A capture of the screen placed under the parent and handed to the callback; not started.</summary>
    public static IEnumerator CaptureScreen(GameObject parent, Action<GameObject>? callback, GameObject? template)
    {
        yield return new WaitForEndOfFrame();
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        var texture = new Texture("ScreenCapture", w, h);
        GameObject? image = null;
        if (template != null) image = Instantiate(template);
        else if (Resources.Load<GameObject>("Vesk/Prefabs/LoadScreenImage") is { } res) image = Instantiate(res);
        if (image == null)
        {
            image = GameObject.CreateUI("LoadScreenImage");
            image.AddComponent<Image>();
        }
        var img = image.GetComponent<Image>() ?? image.AddComponent<Image>();
        img.Sprite = new Sprite(texture, null, Vector2.Zero);
        image.Transform.SetParent(parent.Transform, false);
        callback?.Invoke(image);
        // A whole screen's pixels: free them once the picture has had its time.
        yield return new WaitForSeconds(TextureLifeSeconds);
        texture.Destroy();
    }

    /// <summary>How long a capture's texture lives (its picture goes after one second).</summary>
    public const float TextureLifeSeconds = 3.1f;

    public static void PlayCaptureTransition()
    {
        if (!instance.Alive()) return;
        instance.StartCoroutine(CaptureScreen(instance.GameObject, SlideAwayCapture, null));
    }

    /// <summary>Slides the capture up off the screen in one second, then destroys it.</summary>
    public static void SlideAwayCapture(GameObject image)
    {
        var cam = Camera.Main;
        float pw = cam != null ? cam.PixelWidth : Screen.Width;
        float ph = cam != null ? cam.PixelHeight : Screen.Height;
        float target = pw <= 0 ? 10f : ph / pw * 1024f + 10f;
        var t = image.Transform;
        var start = t.LocalPosition;
        ScreenTween.Run(t, 1f, k => t.LocalPosition = start with { Y = start.Y + (target - start.Y) * k });
        Destroy(image, 1f);
    }

    /// <summary>Changes the scene: behind the progress screen for the main and the stick scene when the
    /// manager runs and the scene is not the open one, else directly.</summary>
    public static void GoToScene(string sceneName)
    {
        if (instance.Alive() && SceneManager.ActiveSceneName != sceneName && (sceneName == MainScene || sceneName == StickScene))
        {
            instance.LoadScene(sceneName);
            return;
        }
        SceneManager.LoadScene(sceneName);
    }
}
