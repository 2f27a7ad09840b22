using System.Collections.Concurrent;
using System.Numerics;

namespace Tolva.Game.Gameplay;

/// <summary>Keeps a generated board at rest: each stone's place is drawn on its own, so a drawn place can
/// fall on or into a stone already laid. Such a stone moves to the nearest free place on a fixed grid
/// around its drawn place; a stone whose drawn place is free keeps it exactly. Only float additions of
/// exact multiples of the step and fixed integer orders are used, so one seed lays one board on every
/// machine.</summary>
public static class FreePlace
{
    /// <summary>Grid step of the search, in board units.</summary>
    public const float Step = 0.5f;

    /// <summary>Least centre distance of two stones at the start: a stone's width (6) and a gap of 1, so
    /// that no contact is reported between stones at rest.</summary>
    public const float Clearance = 7f;

    static readonly ConcurrentDictionary<int, (int i, int j)[]> orders = new();

    /// <summary>Grid offsets within <paramref name="cells"/> of the centre, nearest first; equal distances
    /// in a fixed order (by z offset, then x offset).</summary>
    static (int i, int j)[] Order(int cells) => orders.GetOrAdd(cells, n =>
    {
        var list = new List<(int i, int j)>((2 * n + 1) * (2 * n + 1));
        for (int j = -n; j <= n; j++)
            for (int i = -n; i <= n; i++) list.Add((i, j));
        list.Sort((a, b) =>
        {
            int c = (a.i * a.i + a.j * a.j).CompareTo(b.i * b.i + b.j * b.j);
            if (c == 0) c = a.j.CompareTo(b.j);
            if (c == 0) c = a.i.CompareTo(b.i);
            return c;
        });
        return list.ToArray();
    });

    /// <summary>The drawn place when it is clear of every taken place, else the nearest clear grid place
    /// within the extent (x half width, z half depth); the drawn place again when the board has none.</summary>
    public static Vector3 Find(Vector3 drawn, IReadOnlyList<Vector3> taken, float extentX, float extentZ)
    {
        if (IsFree(drawn.X, drawn.Z, taken)) return drawn;
        int cells = (int)MathF.Ceiling(2f * MathF.Max(extentX, extentZ) / Step);
        foreach (var (i, j) in Order(cells))
        {
            float x = drawn.X + i * Step, z = drawn.Z + j * Step;
            if (MathF.Abs(x) > extentX || MathF.Abs(z) > extentZ) continue;
            if (IsFree(x, z, taken)) return new Vector3(x, drawn.Y, z);
        }
        return drawn;
    }

    static bool IsFree(float x, float z, IReadOnlyList<Vector3> taken)
    {
        foreach (var t in taken)
        {
            float dx = x - t.X, dz = z - t.Z;
            if (dx * dx + dz * dz < Clearance * Clearance) return false;
        }
        return true;
    }
}
