using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Tolva.Engine;

/// <summary>The kinds of value the store keeps.</summary>
public enum StoredKind { Int, Float, Text }

/// <summary>Integer, float and text values by key, kept in one JSON file in the data folder.
/// <see cref="Save"/> writes the file at once, except while <see cref="DeferWrites"/> is on (the
/// runtime turns it on during each frame): then it only marks the values, and the file is written once
/// at a safe point (the end of a frame after a short quiet time, a scene change, shutdown) or by
/// <see cref="Flush"/>. With a <see cref="FileWriter"/> the safe point of a frame only hands the text
/// to it and goes on; <see cref="Save"/> outside a frame, <see cref="Flush"/> and <see cref="SaveNow"/>
/// return once the file is written.
/// Every write replaces the file whole. A damaged file loses only its damaged entries: each one is
/// logged by key, and the file as it was is kept beside it before anything is written over it. Only
/// the first damaged file is kept: a later damage is logged but leaves that copy alone, so the
/// evidence of the first damage is never overwritten by a repaired or a healthy file.</summary>
public sealed class StoredSettings
{
    /// <summary>Suffix of the copy kept of a file that did not read whole.</summary>
    public const string DamagedSuffix = ".damaged";

    readonly Dictionary<string, (StoredKind kind, object value)> values = new(StringComparer.Ordinal);
    readonly FileWriter? writer;
    // The newest write handed to the writer, until its outcome is looked at.
    Task<bool>? lastWrite;
    // The last write asked for the disk, not only the system's cache.
    bool lastWriteDurable;
    readonly HashSet<string> damagedKeys = new(StringComparer.Ordinal);
    HashSet<string> unreadableKeys = new(StringComparer.Ordinal);
    byte[]? loadedBytes;
    bool damagedCopyKept;
    double? dirtySince;

    public string FilePath { get; }
    /// <summary>Calls of <see cref="Save"/>.</summary>
    public int SaveCount { get; private set; }
    /// <summary>Times the values went out to be written (with a writer, a newer text may take the
    /// place of one that still waits).</summary>
    public int WriteCount { get; private set; }
    /// <summary>Values wait to be written.</summary>
    public bool Dirty { get; private set; }
    /// <summary>Saves only mark the values for writing (during a frame, so that no write lands in the
    /// middle of the frame's work).</summary>
    public bool DeferWrites { get; set; }
    /// <summary>Seconds a saved change waits for more changes before the file is written.</summary>
    public double DebounceSeconds { get; set; } = 0.5;
    /// <summary>The file was there but did not read as a whole (its entries were salvaged one by one).</summary>
    public bool FileDamaged { get; private set; }
    /// <summary>Keys whose stored entries could not be used and fell back to their defaults.</summary>
    public IReadOnlyCollection<string> DamagedKeys => damagedKeys;
    /// <summary>Keys whose entries in the file could not be read as any value (damage, not an edit);
    /// keys dropped later by <see cref="Reject"/> for a value the caller cannot use are not among them.</summary>
    public IReadOnlyCollection<string> UnreadableKeys => unreadableKeys;
    public string DamagedCopyPath => FilePath + DamagedSuffix;

    /// <summary>The store of a file; without a writer every write happens on the caller's thread.</summary>
    public StoredSettings(string filePath, FileWriter? writer = null)
    {
        FilePath = filePath;
        this.writer = writer;
        writer?.WaitFor(filePath);
        Load();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try
        {
            loadedBytes = File.ReadAllBytes(FilePath);
            // Bytes that are not UTF-8 become replacement characters: the entries around them still read.
            text = new System.Text.UTF8Encoding(false, false).GetString(loadedBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileDamaged = true;
            Log.Error($"stored settings in {FilePath} are unreadable, using defaults: {e.Message}");
            return;
        }
        try { ReadWhole(text); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            values.Clear();
            damagedKeys.Clear();
            FileDamaged = true;
            int kept = Salvage(text);
            Log.Error($"stored settings in {FilePath} are damaged ({e.Message}); {kept} readable entries kept, the rest use their defaults");
        }
        unreadableKeys = new HashSet<string>(damagedKeys, StringComparer.Ordinal);
        KeepDamagedCopy();
    }

    void ReadWhole(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("not a JSON object");
        foreach (var (key, node) in root) ReadEntry(key, node);
    }

    // Entries as this store writes them, found one by one when the file as a whole is not JSON.
    static readonly Regex EntryPattern = new(
        "\"((?:[^\"\\\\]|\\\\.)*)\"\\s*:\\s*(\\{\\s*\"t\"\\s*:\\s*\"[^\"]*\"\\s*,\\s*\"v\"\\s*:\\s*(?:\"(?:[^\"\\\\]|\\\\.)*\"|[-+0-9.eE]+|true|false|null)\\s*\\})",
        RegexOptions.CultureInvariant);

    static readonly Regex KeyPattern = new("\"((?:[^\"\\\\]|\\\\.)*)\"\\s*:\\s*\\{", RegexOptions.CultureInvariant);

    int Salvage(string text)
    {
        foreach (Match m in EntryPattern.Matches(text))
        {
            string key;
            try { key = JsonSerializer.Deserialize<string>("\"" + m.Groups[1].Value + "\"") ?? ""; }
            catch (JsonException) { continue; }
            JsonNode? node;
            try { node = JsonNode.Parse(m.Groups[2].Value); }
            catch (JsonException) { node = null; }
            values.Remove(key);
            damagedKeys.Remove(key);
            ReadEntry(key, node);
        }
        // Entries whose name is still there but whose value is not are named in the log too.
        foreach (Match m in KeyPattern.Matches(text))
        {
            string key;
            try { key = JsonSerializer.Deserialize<string>("\"" + m.Groups[1].Value + "\"") ?? ""; }
            catch (JsonException) { continue; }
            if (!values.ContainsKey(key) && !damagedKeys.Contains(key)) Reject(key, "cut or broken");
        }
        return values.Count;
    }

    void ReadEntry(string key, JsonNode? node)
    {
        if (node is not JsonObject o) { Reject(key, "not an entry"); return; }
        if (o["t"] is not JsonValue tag || !tag.TryGetValue<string>(out var t)) { Reject(key, "no type tag"); return; }
        if (o["v"] is not JsonValue v) { Reject(key, "no value"); return; }
        switch (t)
        {
            case "i":
                if (v.TryGetValue<int>(out var i)) values[key] = (StoredKind.Int, i);
                else Reject(key, "not a whole number in range");
                break;
            case "f":
                if (v.TryGetValue<float>(out var f) && float.IsFinite(f)) values[key] = (StoredKind.Float, f);
                else Reject(key, "not a finite number");
                break;
            case "s":
                if (v.TryGetValue<string>(out var s)) values[key] = (StoredKind.Text, s);
                else Reject(key, "not a text");
                break;
            default: Reject(key, $"unknown type tag \"{t}\""); break;
        }
    }

    /// <summary>Drops a stored entry that cannot be used, so its key reads as its default; logs one line
    /// naming the key, and keeps the file as it was read beside the new one.</summary>
    public void Reject(string key, string why)
    {
        values.Remove(key);
        damagedKeys.Add(key);
        Log.Error($"stored setting \"{key}\" in {FilePath} is damaged ({why}); it falls back to its default");
        KeepDamagedCopy();
    }

    // Once per store, only when something was found damaged, before the first write over the file.
    void KeepDamagedCopy()
    {
        if (damagedCopyKept || loadedBytes == null || !(FileDamaged || damagedKeys.Count > 0)) return;
        damagedCopyKept = true;
        try
        {
            if (File.Exists(DamagedCopyPath))
            {
                Log.Warning($"an earlier damaged copy is kept as {DamagedCopyPath}; this damaged file is not kept");
                return;
            }
            DataFolder.WriteAllBytesAtomic(DamagedCopyPath, loadedBytes);
            Log.Info($"the damaged settings are kept as {DamagedCopyPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not keep the damaged settings as {DamagedCopyPath}: {e.Message}");
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.kind == StoredKind.Int ? (int)e.value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.kind == StoredKind.Float ? (float)e.value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.kind == StoredKind.Text ? (string)e.value : defaultValue;

    /// <summary>The kind of the stored value, or null when the key has none.</summary>
    public StoredKind? KindOf(string key) => values.TryGetValue(key, out var e) ? e.kind : null;

    public IEnumerable<string> Keys => values.Keys;

    public void SetInt(string key, int value) => values[key] = (StoredKind.Int, value);
    public void SetFloat(string key, float value) => values[key] = (StoredKind.Float, value);
    public void SetString(string key, string value) => values[key] = (StoredKind.Text, value ?? "");
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();

    /// <summary>Writes the values, or while writes are deferred marks them for the next safe point.</summary>
    public void Save()
    {
        SaveCount++;
        Dirty = true;
        if (!DeferWrites) Write();
    }

    /// <summary>Writes the values now if any wait, and returns once the file holds them (also when an
    /// earlier write of them was still under way); false when the write failed. With durable the
    /// file is on the disk when this returns.</summary>
    public bool Flush(bool durable = false)
    {
        if (Dirty || (durable && !lastWriteDurable && WriteCount > 0)) return Write(durable);
        var last = lastWrite;
        if (last == null) return true;
        lastWrite = null;
        if (last.GetAwaiter().GetResult()) return true;
        return Write(durable);
    }

    /// <summary>Writes the values now whether or not any wait.</summary>
    public bool SaveNow() => Write();

    /// <summary>The per-frame safe point: once a saved change has waited the quiet time
    /// (<paramref name="now"/> in seconds), or at once with <paramref name="force"/> (a scene change),
    /// the values go out to be written, without waiting for the disk when there is a writer.</summary>
    public void FlushIfDue(double now, bool force = false)
    {
        if (lastWrite is { IsCompleted: true } last)
        {
            lastWrite = null;
            // A write that failed in the background is tried again after a full quiet time.
            if (!last.Result && !Dirty) { Dirty = true; dirtySince = now; }
        }
        if (!Dirty) { dirtySince = null; return; }
        dirtySince ??= now;
        if (force || now - dirtySince.Value >= DebounceSeconds)
        {
            // A failed write waits a full quiet time before the next try.
            if (!Write(wait: false)) dirtySince = now;
        }
    }

    bool Write(bool durable = false, bool wait = true)
    {
        // The values as they are now; the text is made from this copy, on the writer's thread.
        var snapshot = values.ToArray();
        Func<byte[]> contents = () => Format(snapshot);
        KeepDamagedCopy();
        WriteCount++;
        Dirty = false;
        dirtySince = null;
        lastWriteDurable = durable;
        if (writer == null)
        {
            lastWrite = null;
            try { DataFolder.WriteAllBytesAtomic(FilePath, contents(), durable); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"could not save settings to {FilePath}: {e.Message}");
                Dirty = true;
                return false;
            }
            return true;
        }
        var task = writer.Write(FilePath, contents, durable);
        if (!wait) { lastWrite = task; return true; }
        lastWrite = null;
        if (task.GetAwaiter().GetResult()) return true;
        Dirty = true;
        return false;
    }

    static byte[] Format(KeyValuePair<string, (StoredKind kind, object value)>[] entries)
    {
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in entries.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            root[key] = kind switch
            {
                StoredKind.Int => new JsonObject { ["t"] = "i", ["v"] = (int)value },
                StoredKind.Float => new JsonObject { ["t"] = "f", ["v"] = (float)value },
                _ => new JsonObject { ["t"] = "s", ["v"] = (string)value },
            };
        }
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(JsonOptions));
    }

    static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };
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
    /// <summary>Stores the settings; inside a frame they are written at the frame's safe point.</summary>
    public static void Save() => S.Save();
    /// <summary>Writes the settings now, for saves that must be on disk before the caller goes on.</summary>
    public static bool Flush(bool durable = false) => S.Flush(durable);
}
