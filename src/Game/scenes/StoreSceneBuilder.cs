/*
 * Builds the cloud-save screen in code: one static class holds the fixed values, and Build reads
 * them to create the services, camera, canvas and widgets in a single pass. Taps are not handled
 * here. Each button only carries codes that BtnManager.HandleClick reads later, sending the upload
 * and download codes on to StoreAction.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Scenes;

/// <summary>Texts, colours and tuning values of the store scene.</summary>
public static class StoreSceneLayout
{
    /// <summary>
    /// Same key as BtnManager.CloudTitleKey, which titles the message shown when there is no cloud
    /// store; rename both together.
    /// </summary>
    public const string Title = "^cloud";
    public const string Upload = "^cloud_save";
    public const string Download = "^cloud_load";

    public static readonly Color Background = Color.FromHex("#5B8DB8");
    public static readonly Color TopBar = new(0.05f, 0.07f, 0.12f, 0.85f);
    /// <summary>
    /// Also positions the title, so a taller bar pushes the title down with it.
    /// </summary>
    public const float TopBarHeight = 150f;
    public static readonly Vector2 CloudButton = new(620, 170);
    /// <summary>The drifting clouds: their ranges, sizes and speeds (x from the left edge to past the right).</summary>
    public static readonly Vector3 CloudStart = new(-700f, 150f, 0f);
    public static readonly Vector3 CloudEnd = new(700f, 800f, 0f);
    public static readonly Vector2 CloudScale = new(0.7f, 1.3f);
    /// <summary>
    /// The array's length sets how many clouds are built; adding a speed adds a cloud and respaces
    /// the others.
    /// </summary>
    public static readonly float[] CloudSpeeds = { 40f, 25f, 60f };
    public static readonly Vector2 CloudSize = new(300, 150);
    public static readonly Color Cloud = new(1f, 1f, 1f, 0.92f);
}

/// <summary>Builds "StoreScene": drifting clouds, the coin balance and the upload and download buttons.</summary>
public static class StoreSceneBuilder
{
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f);

    public static void Build(Scene scene)
    {
        GlobalServices.Build();
        SceneKit.SceneServices();
        SceneKit.MainCamera(StoreSceneLayout.Background);
        var canvas = SceneKit.Canvas("Canvas", 10);
        SceneKit.Panel("Background", canvas, StoreSceneLayout.Background);
        var clouds = SceneKit.Rect("Clouds", canvas, Center, Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < StoreSceneLayout.CloudSpeeds.Length; i++)
        {
            var rt = SceneKit.Rect("Cloud" + i, clouds, Center, Vector2.Zero, StoreSceneLayout.CloudSize);
            // Clouds let taps through, so one drifting over a button does not block it.
            SceneKit.Image(rt, StoreSceneLayout.Cloud, ContentRegistry.CloudPath).RaycastTarget = false;
            var cloud = rt.GameObject.AddComponent<CloudManager>();
            cloud.startPosition = StoreSceneLayout.CloudStart;
            cloud.endPosition = StoreSceneLayout.CloudEnd;
            cloud.scaleRange = StoreSceneLayout.CloudScale;
            cloud.speed = StoreSceneLayout.CloudSpeeds[i];
            // Spreads the clouds along the falling diagonal of their range, each in the middle of
            // its equal share. With three clouds t is 1/6, 1/2 and 5/6, giving about (-467, 692),
            // (0, 475) and (467, 258).
            float t = (i + 0.5f) / StoreSceneLayout.CloudSpeeds.Length;
            rt.LocalPosition = new Vector3(StoreSceneLayout.CloudStart.X + (StoreSceneLayout.CloudEnd.X - StoreSceneLayout.CloudStart.X) * t,
                StoreSceneLayout.CloudStart.Y + (StoreSceneLayout.CloudEnd.Y - StoreSceneLayout.CloudStart.Y) * (1f - t), 0f);
        }

        // Created before the bar because the coin label is assigned to it below.
        var controller = new GameObject("StoreSceneCtroller").AddComponent<StoreSceneCtroller>();
        // The centre sits half the bar's height below the top anchor: -75 for 150.
        var bar = SceneKit.Rect("TopBar", canvas, Top, new Vector2(0, -StoreSceneLayout.TopBarHeight / 2), new Vector2(1024, StoreSceneLayout.TopBarHeight));
        SceneKit.Image(bar, StoreSceneLayout.TopBar);
        // A scene target makes HandleClick change scene and return before any button action runs.
        SceneKit.Button("BackButton", bar, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(130, 130), null, "Home", targetId: GameCodes.Target.MainScene);
        var coin = SceneKit.Rect("CoinIcon", bar, new Vector2(1, 0.5f), new Vector2(-300, 0), new Vector2(90, 90));
        SceneKit.Image(coin, Color.White, "Vesk/Images/Btn/Btn_Coin").RaycastTarget = false;
        controller.coinText = SceneKit.Label("CoinText", bar, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(220, 100), "0000", 60);

        SceneKit.Label("Title", canvas, Top, new Vector2(0, -StoreSceneLayout.TopBarHeight - 120), new Vector2(900, 140), StoreSceneLayout.Title, 90);
        // StoreAction checks hasCloudStore first; without one, both buttons show a message and are
        // not marked done.
        SceneKit.Button("UploadButton", canvas, Center, new Vector2(0, 80), StoreSceneLayout.CloudButton, StoreSceneLayout.Upload, "CloudUp", buttonId: GameCodes.StoreButton.Upload);
        SceneKit.Button("DownloadButton", canvas, Center, new Vector2(0, -140), StoreSceneLayout.CloudButton, StoreSceneLayout.Download, "CloudDown", buttonId: GameCodes.StoreButton.Download);
    }
}
