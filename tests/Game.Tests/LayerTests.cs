using System.Text.RegularExpressions;

namespace Tolva.Game.Tests;

/// <summary>Who may name whom in the game's folders: content is a leaf over the engine, the services
/// know only content, the board knows neither the race nor a screen, and the race knows no screen. Read
/// from the source, so a file that names a higher folder by a using, an alias or a qualified name fails
/// here.</summary>
public class LayerTests
{
    public static TheoryData<string, string[]> Rules => new()
    {
        { "Content", new[] { "Services", "Gameplay", "Online", "Screens", "Scenes" } },
        { "Services", new[] { "Gameplay", "Online", "Screens", "Scenes" } },
        { "Gameplay", new[] { "Online", "Screens", "Scenes" } },
        { "Online", new[] { "Screens", "Scenes" } },
    };

    static string GameSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var game = Path.Combine(dir.FullName, "src", "Game");
            if (File.Exists(Path.Combine(dir.FullName, "Tolva.slnx")) && Directory.Exists(game)) return game;
        }
        throw new InvalidOperationException("the source tree is not above the test's folder");
    }

    /// <summary>The code of a file without its comments and the insides of its texts.</summary>
    static string Code(string path)
    {
        var text = File.ReadAllText(path);
        text = Regex.Replace(text, @"/\*.*?\*/", " ", RegexOptions.Singleline);
        text = Regex.Replace(text, @"@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", "\"\"");
        return Regex.Replace(text, @"//[^\n]*", "");
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_folder_names_no_folder_above_it(string folder, string[] forbidden)
    {
        var dir = Path.Combine(GameSource(), folder.ToLowerInvariant());
        var files = Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        var names = "(" + string.Join("|", forbidden) + ")";
        var imported = new Regex(@"\busing\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?Tolva\.Game\." + names + @"\b");
        var qualified = new Regex(@"(?<![\w.])(?:global::)?(?:Tolva\.Game\.)?" + names + @"\.[A-Z]");
        var faults = new List<string>();
        foreach (var file in files)
        {
            var code = Code(file);
            var rel = Path.GetRelativePath(dir, file);
            // A file of another namespace would see that namespace's neighbours without naming them.
            if (!Regex.IsMatch(code, @"^\s*namespace Tolva\.Game\." + folder + @"(\.\w+)*\s*[;{]", RegexOptions.Multiline))
                faults.Add($"{rel}: not in namespace Tolva.Game.{folder}");
            if (Regex.IsMatch(code, @"^\s*global\s+using", RegexOptions.Multiline)) faults.Add($"{rel}: global using");
            foreach (Match m in imported.Matches(code).Concat(qualified.Matches(code)).DistinctBy(m => m.Index))
                faults.Add($"{rel}: {code[m.Index..].Split('\n')[0].Trim()}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
