using System.Globalization;
using System.Numerics;
using System.Text;
using Tolva.Engine;
using Tolva.Game.Services;
using Kind = Tolva.Game.Services.GameCodes.StoneKind;
using Special = Tolva.Game.Services.GameCodes.SpecialValue;

namespace Tolva.Game.Gameplay;

// The board save file of the current world: a 16-character check, then five lines (empty, format,
// header, every stone on one line, empty). The level in progress comes back from it after a restart.
public partial class PlayerController
{
    /// <summary>Length of the check in front of the body.</summary>
    public const int SaveCheckLength = 16;
    const int SaveCheckStart = 5;
    const int FieldsPerStone = 9;
    /// <summary>A stone moving faster than this (squared speed) keeps the board from being written.</summary>
    const float RestingSpeedSquared = 0.01f;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The check of a body: characters 5 to 20 of the salted digest.</summary>
    public static string BoardSaveCheck(string body) => GlobalHelper.Md5Hex(GlobalGameHelper.dataSalt + body).Substring(SaveCheckStart, SaveCheckLength);

    /// <summary>A float as the save file writes it: at most 7 significant digits, "." decimals.</summary>
    public static string SaveFloat(float f) => f.ToString("G7", Inv);

    // A race plays with the single-player world and level left over; it must neither overwrite nor
    // clear nor start from that world's saved board.
    bool SaveFileInUse => onlineMode == GameCodes.OnlineMode.Off && savePath.Length > 0;

    /// <summary>Writes the board when it has changed and every stone rests.</summary>
    public void SaveBoardWhenIdle()
    {
        var mc = Links.MainScreen;
        if (mc == null || mc.PlayPhase <= 0 || boardSaved) return;
        if (!SaveFileInUse || !StonesAtRest()) return;
        // The frame only builds the text; the engine's writer puts it on disk. A failed write is
        // logged there and tried again after the next new ball, not in every frame.
        WriteBoardSave(savePath, BuildBoardSaveBody(mc.PlayPhase));
        boardSaved = true;
    }

    /// <summary>No stone on the board moves faster than a resting one.</summary>
    bool StonesAtRest()
    {
        foreach (var b in balls)
            if (b.Alive() && b.body.Alive() && b.body.Velocity.LengthSquared() > RestingSpeedSquared) return false;
        return true;
    }

    /// <summary>Hands check + body to the background writer, which replaces the file whole: a kill
    /// leaves the old file or the new one. Readers wait for it first.</summary>
    public static void WriteBoardSave(string path, string body) => DataFolder.WriteTextInBackground(path, BoardSaveCheck(body) + body);

    /// <summary>The text after the check: empty line, format, header, stones, empty line.</summary>
    public string BuildBoardSaveBody(int phase)
    {
        var sb = new StringBuilder();
        sb.Append('\n').Append("1.0,").Append('\n');
        sb.Append(phase.ToString(Inv)).Append(',')
          .Append(level.ToString(Inv)).Append(',')
          .Append(SaveFloat(ContinuesUsed)).Append(',')
          .Append(Links.Score.Get().ToString(Inv)).Append(',')
          .Append(stoneCounter.ToString(Inv)).Append(',')
          .Append('\n');
        foreach (var b in balls)
        {
            if (!b.OnBoard) continue;
            var p = b.Transform.LocalPosition;
            var e = b.Transform.LocalEulerAngles;
            sb.Append(b.kind.ToString(Inv)).Append(',')
              .Append(b.value.ToString(Inv)).Append(',')
              .Append(b.serial.ToString(Inv)).Append(',');
            foreach (var f in new[] { p.X, p.Y, p.Z, e.X, e.Y, e.Z }) sb.Append(SaveFloat(f)).Append(',');
        }
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>One stone as the file holds it.</summary>
    public readonly record struct SavedStone(int kind, int value, int serial, Vector3 position, Vector3 euler);

    /// <summary>A board read back from a file that passed every test.</summary>
    public sealed record SavedBoard(int phase, int level, int continuesUsed, int score, int stoneCounter, IReadOnlyList<SavedStone> stones);

    /// <summary>Most stones a saved board can hold: one more than a board keeps before its level is lost.</summary>
    public const int MaxSavedStones = BoardTuning.MaxBalls + 1;
    /// <summary>How far a saved stone may lie from the board's centre: the plane and a stone's width
    /// beyond it, no lower than where a stone drops out, and not high above the board.</summary>
    static readonly Vector3 SavedPositionLimit = new(BoardTuning.BoardHalfSize.X + BoardTuning.StoneScale / 2, 30f, BoardTuning.BoardHalfSize.Y + BoardTuning.StoneScale / 2);
    const float SavedLowest = BlockManager.FallOutHeight;

    /// <summary>Reads a save file's text: null when the level must be generated instead (too short, a
    /// wrong check, too few lines, no game phase, another level, fewer than three stones, or anything
    /// the game cannot have written: a field that is not a finite number, too many stones, a value no
    /// merge makes, a stone off the board).</summary>
    public static SavedBoard? ParseBoardSave(string text, int expectedLevel)
    {
        if (text.Length < SaveCheckLength + 1) return null;
        string check = text[..SaveCheckLength];
        string body = text[SaveCheckLength..];
        if (!string.Equals(BoardSaveCheck(body), check, StringComparison.Ordinal)) return null;
        var lines = body.Split('\n');
        if (lines.Length < 4) return null;
        var header = lines[2].Split(',');
        if (!ReadInt(header, 0, out int phase) || phase <= 0) return null;
        if (!ReadInt(header, 1, out int savedLevel) || savedLevel != expectedLevel) return null;
        if (!ReadFloat(lines[1].Split(','), 0, out _)) return null;
        var fields = lines[3].Split(',');
        // Whole stones only: a last group of fewer than nine fields makes none.
        int groups = (fields.Length - 1) / FieldsPerStone;
        if (groups < 3) return null;
        // Everything is read and checked before anything is built: a file that holds what the game
        // never writes (only one made outside the game can) is ignored as a whole.
        if (groups > MaxSavedStones) return Refused($"{groups} stones");
        if (!ReadInt(header, 2, out int continues) || !ReadInt(header, 3, out int score) || !ReadInt(header, 4, out int counter))
            return Refused("a header field is not a number");
        if (continues < 0 || continues > 1 || score < 0 || counter < 0) return Refused("a header field is out of range");
        var stones = new List<SavedStone>(groups);
        for (int g = 0; g < groups; g++)
        {
            int i = g * FieldsPerStone;
            if (!ReadInt(fields, i, out int kind) || !ReadInt(fields, i + 1, out int value) || !ReadInt(fields, i + 2, out int serial))
                return Refused("a field is not a number");
            var f = new float[6];
            for (int k = 0; k < 6; k++)
                if (!ReadFloat(fields, i + 3 + k, out f[k])) return Refused("a field is not a number");
            if (!IsStone(kind, value)) return Refused($"a stone of kind {kind} and value {value}");
            var position = new Vector3(f[0], f[1], f[2]);
            if (MathF.Abs(position.X) > SavedPositionLimit.X || MathF.Abs(position.Z) > SavedPositionLimit.Z
                || position.Y < SavedLowest || position.Y > SavedPositionLimit.Y)
                return Refused("a stone off the board");
            stones.Add(new SavedStone(kind, value, serial, position, new Vector3(f[3], f[4], f[5])));
        }
        return new SavedBoard(phase, savedLevel, continues, score, counter, stones);

        static SavedBoard? Refused(string what)
        {
            Log.Warning($"board save ignored: {what}");
            return null;
        }
    }

    // Balls hold a power of two up to 2048; special stones split (0), boost (−1) or return (−10).
    static bool IsStone(int kind, int value) =>
        kind == Kind.Plain ? value >= 1 && value <= 2048 && (value & (value - 1)) == 0
        : kind == Kind.Special && value is Special.Split or Special.Boost or Special.Return;

    static bool ReadInt(string[] entries, int index, out int value)
    {
        value = 0;
        return index < entries.Length && int.TryParse(entries[index], NumberStyles.AllowLeadingSign, Inv, out value);
    }

    static bool ReadFloat(string[] entries, int index, out float value)
    {
        value = 0;
        return index < entries.Length
            && float.TryParse(entries[index], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, Inv, out value)
            && float.IsFinite(value);
    }

    /// <summary>Rebuilds the saved board: false when it did, true when the level must be generated.</summary>
    public bool LoadBoardSave()
    {
        if (!SaveFileInUse) return true;
        // A save of this board may still be on its way to the disk.
        DataFolder.WaitForWrites(savePath);
        if ((world == 0 && level == 1) || !File.Exists(savePath))
        {
            ClearBoardSave();
            return true;
        }
        string text;
        try { text = File.ReadAllText(savePath, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"board save not read: {e.Message}");
            return true;
        }
        var saved = ParseBoardSave(text, level);
        if (saved == null) return true;
        if (!stoneTemplate.Alive() || !boardRoot.Alive()) { Log.Error("board has no stone template or root"); return true; }

        var mc = Links.MainScreen;
        if (mc != null) mc.PlayPhase = -1;
        foreach (var s in saved.stones)
        {
            var go = Instantiate(stoneTemplate, boardRoot.Transform);
            go.Transform.LocalEulerAngles = s.euler;
            go.Transform.LocalPosition = s.position;
            var block = go.GetComponent<BlockManager>();
            if (block == null) { Log.Error("stone template has no BlockManager"); Destroy(go); continue; }
            block.kind = s.kind;
            block.value = s.value;
            block.serial = s.serial;
            ApplyBallMaterial(block, s.value);
            if (block.body.Alive()) block.body.Frozen = true;
            balls.Add(block);
        }
        ContinuesUsed = saved.continuesUsed;
        Links.Score.Add(saved.score);
        stoneCounter = saved.stoneCounter;
        return false;
    }

    /// <summary>Empties the save file: no saved board.</summary>
    public void ClearBoardSave()
    {
        // Nothing new to write until the next ball has landed.
        boardSaved = true;
        if (!SaveFileInUse) return;
        // Through the writer too, so that it lands after (or in place of) a save still on its way.
        DataFolder.WriteTextInBackground(savePath, "");
    }
}
