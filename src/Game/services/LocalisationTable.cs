using System.Reflection;

namespace Tolva.Game.Services;

/// <summary>The game's language table, built into the assembly from content/localisation.tsv.</summary>
public static class LocalisationTable
{
    public const string ResourceName = "localisation.tsv";
    // Read once, by whichever thread asks first (a worker at start-up, or the localiser).
    static readonly Lazy<string> text = new(Read);

    /// <summary>The table's text; empty when the resource is missing.</summary>
    public static string Text => text.Value;

    static string Read()
    {
        using var s = typeof(LocalisationTable).Assembly.GetManifestResourceStream(ResourceName);
        if (s == null)
        {
            Tolva.Engine.Log.Error($"the localisation table {ResourceName} is not in the build");
            return "";
        }
        using var r = new StreamReader(s, System.Text.Encoding.UTF8);
        return r.ReadToEnd();
    }
}
