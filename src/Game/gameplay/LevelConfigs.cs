using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Gameplay;

/// <summary>One row of the level table: how many balls of each value, from 1024 down to 4.
/// A text is a count ("3"), a range ("2,5"), empty (none) or a negative code drawn from a fixed range.</summary>
[Serializable]
public sealed class LevelConfigInfo
{
    public string ball_1024 = "";
    public string ball_512 = "";
    public string ball_256 = "";
    public string ball_128 = "";
    public string ball_64 = "";
    public string ball_32 = "";
    public string ball_16 = "";
    public string ball_8 = "";
    public string ball_4 = "";

    public LevelConfigInfo() { }

    /// <summary>Fields in declaration order: 1024, 512, … 4.</summary>
    public LevelConfigInfo(params string[] fromLargest)
    {
        string F(int i) => i < fromLargest.Length ? fromLargest[i] : "";
        ball_1024 = F(0); ball_512 = F(1); ball_256 = F(2); ball_128 = F(3); ball_64 = F(4);
        ball_32 = F(5); ball_16 = F(6); ball_8 = F(7); ball_4 = F(8);
    }

    /// <summary>The text for value 2^k (k = 2 … 10).</summary>
    public string FieldFor(int k) => k switch
    {
        10 => ball_1024,
        9 => ball_512,
        8 => ball_256,
        7 => ball_128,
        6 => ball_64,
        5 => ball_32,
        4 => ball_16,
        3 => ball_8,
        2 => ball_4,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };
}

/// <summary>The level table: one row per five levels and the number of balls of a generated layout.</summary>
public sealed class LevelConfigs : Component
{
    public LevelConfigInfo[] rows = Array.Empty<LevelConfigInfo>();
    public int totalBalls = 1;

    static readonly int[] valueTable = { 1, 2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048 };

    public int BallValueAt(int k) => valueTable[k];

    /// <summary>The row of a level: level / 5 rounded to nearest (halves to even), at most 19.</summary>
    public static int RowIndex(int level) => Math.Min((int)Math.Round(level / 5.0, MidpointRounding.ToEven), 19);

    /// <summary>Ball counts of a level with the live board's seed prefix.</summary>
    public int[] GetBallCounts(int level) => GetBallCounts(level, PlayerController.instance?.seedPrefix ?? "");

    /// <summary>Ball counts of a level: entry k for value 2^k (k = 0 … 10).</summary>
    public int[] GetBallCounts(int level, string seedPrefix)
    {
        var row = rows[RowIndex(level)];
        var counts = new int[11];
        int total = 0;
        for (int k = 10; k >= 0; k--)
        {
            if (total >= totalBalls)
            {
                counts[k + 1] += totalBalls - total;
                break;
            }
            string label = seedPrefix + " LevelConfigs " + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (k >= 2) counts[k] = CountOf(row.FieldFor(k), label);
            else if (k == 1) counts[1] = GlobalHelper.SeededIntInRange(label, 0, totalBalls - total, 100000);
            else counts[0] = totalBalls - total;
            total += counts[k];
        }
        return counts;
    }

    /// <summary>The count a row text gives; draws use the label.</summary>
    public static int CountOf(string text, string label)
    {
        if (string.IsNullOrEmpty(text) || text == " ") text = "0,0";
        var parts = text.Split(',');
        int a = int.Parse(parts[0].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        if (a < 0)
        {
            var (lo, hi) = a switch
            {
                -1 => (0, 1),
                -2 => (1, 2),
                -3 => (1, 3),
                -4 => (2, 4),
                -5 => (3, 5),
                _ => (a, 0),
            };
            return GlobalHelper.SeededIntInRange(label, lo, hi, 100000);
        }
        if (parts.Length < 2) return a;
        int b = int.Parse(parts[1].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        return a >= b ? a : GlobalHelper.SeededIntInRange(label, a, b, 100000);
    }
}
