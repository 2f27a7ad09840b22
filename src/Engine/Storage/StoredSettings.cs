using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolva.Engine;

/// <summary>Integer, float and text values by key. Values live in memory until <see cref="Save"/>, which
/// writes one JSON file in the data folder atomically. A damaged file is logged and the defaults used.</summary>
public sealed class StoredSettings
{
    enum Kind { Int, Float, Text }
    readonly Dictionary<string, (Kind kind, object value)> values = new(StringComparer.Ordinal);
    public string FilePath { get; }
    public int SaveCount { get; private set; }

    public StoredSettings(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new FormatException("not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o) continue;
                var t = (string?)o["t"];
                var v = o["v"];
                if (v == null) continue;
                switch (t)
                {
                    case "i": values[key] = (Kind.Int, v.GetValue<int>()); break;
                    case "f": values[key] = (Kind.Float, v.GetValue<float>()); break;
                    case "s": values[key] = (Kind.Text, v.GetValue<string>()); break;
                }
            }
        }
        catch (Exception e)
        {
            values.Clear();
            Log.Error($"stored settings in {FilePath} are damaged, using defaults: {e.Message}");
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.kind == Kind.Int ? (int)e.value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.kind == Kind.Float ? (float)e.value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.kind == Kind.Text ? (string)e.value : defaultValue;

    public void SetInt(string key, int value) => values[key] = (Kind.Int, value);
    public void SetFloat(string key, float value) => values[key] = (Kind.Float, value);
    public void SetString(string key, string value) => values[key] = (Kind.Text, value ?? "");
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();

    public void Save()
    {
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            root[key] = kind switch
            {
                Kind.Int => new JsonObject { ["t"] = "i", ["v"] = (int)value },
                Kind.Float => new JsonObject { ["t"] = "f", ["v"] = (float)value },
                _ => new JsonObject { ["t"] = "s", ["v"] = (string)value },
            };
        }
        try
        {
            DataFolder.WriteAllTextAtomic(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            SaveCount++;
        }
        catch (Exception e) { Log.Error($"could not save settings to {FilePath}: {e.Message}"); }
    }


}

/// <summary>The runtime's stored settings, for components.</summary>
public static class PlayerPrefs
{
    static StoredSettings S => Runtime.Current.Settings;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
