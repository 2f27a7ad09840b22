using System.Collections;

namespace Tolva.Game.Services;

/// <summary>One world's progress: the level being played, the highest level reached (one past the last
/// when the world is finished) and the attempts at that frontier level. Stored as the text
/// "level,reached,attempts,", so it also reads as those three numbers in that order.</summary>
public readonly record struct WorldRecord(int Level, int Reached, int Attempts) : IReadOnlyList<int>
{
    /// <summary>The record of a world never played, or whose stored form fails its check.</summary>
    public static readonly WorldRecord Default = new(1, 1, 0);

    public int Count => 3;

    public int this[int index] => index switch
    {
        0 => Level,
        1 => Reached,
        2 => Attempts,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public IEnumerator<int> GetEnumerator()
    {
        yield return Level;
        yield return Reached;
        yield return Attempts;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
