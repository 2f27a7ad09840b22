using System.Numerics;
using System.Reflection;
using Tolva.Engine;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Scenes;

/// <summary>Texts, links and layout of the link scene.</summary>
public static class IntroSceneLayout
{
    public const string Title = MainSceneLayout.Title;
    public const string Rate = "^rate";
    public const string MakerPage = "^developer_page";
    /// <summary>The music is made by the game itself: there is no credit page to link to.</summary>
    public const string MusicCreditLink = "";

    public static readonly Color Background = Color.FromHex("#22303C");
    public static readonly Vector2 LinkButton = new(620, 150);
}

/// <summary>Builds "IntroScene": the game's name and three links (store page, music credits, maker's page).</summary>
public static class IntroSceneBuilder
{
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    public static void Build(Scene scene)
    {
        GlobalServices.Build();
        SceneKit.SceneServices();
        SceneKit.MainCamera(IntroSceneLayout.Background);
        // The store page and the maker's page are both the project's page; without one the buttons are left out.
        string page = TolvaGlobalConfig.ProjectPage();
        bool hasPage = Links.IsWebLink(page);
        BtnManager.makerPageLink = page;
        BtnManager.musicCreditLink = IntroSceneLayout.MusicCreditLink;
        var canvas = SceneKit.Canvas("Canvas", 10);
        SceneKit.Panel("Background", canvas, IntroSceneLayout.Background);
        new GameObject("IntroSceneCtroller").AddComponent<IntroSceneCtroller>();
        SceneKit.Label("Title", canvas, Top, new Vector2(0, -320), new Vector2(900, 200), IntroSceneLayout.Title, 140);
        if (hasPage)
        {
            SceneKit.Button("RateButton", canvas, Center, new Vector2(0, 90), IntroSceneLayout.LinkButton, IntroSceneLayout.Rate, "Rate", buttonId: GameCodes.IntroButton.Rate);
            SceneKit.Button("MakerPageButton", canvas, Center, new Vector2(0, -90), IntroSceneLayout.LinkButton, IntroSceneLayout.MakerPage, "Help", buttonId: GameCodes.IntroButton.MakerPage);
        }
        SceneKit.Button("BackButton", canvas, Bottom, new Vector2(0, 200), MainSceneLayout.WideButton, MainSceneLayout.Back, "Back", targetId: GameCodes.Target.MainScene);
        var version = SceneKit.Label("VersionText", canvas, Bottom, new Vector2(0, 80), new Vector2(800, 60), VersionText(), 36);
        version.Color = new Color(1f, 1f, 1f, 0.6f);
        version.RaycastTarget = false;
    }

    /// <summary>"v" and the version the build stamped on the game, with the short commit when the build knew it.</summary>
    public static string VersionText()
    {
        var asm = typeof(IntroSceneBuilder).Assembly;
        string v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? asm.GetName().Version?.ToString(3) ?? "";
        int plus = v.IndexOf('+');
        if (plus < 0) return "v" + v;
        string commit = v[(plus + 1)..];
        return "v" + v[..plus] + " (" + commit[..Math.Min(7, commit.Length)] + ")";
    }
}
