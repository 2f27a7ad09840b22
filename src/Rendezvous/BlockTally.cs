namespace Tolva.Rendezvous;

/// <summary>The entries one table holds per address block, oldest first, with the blocks ranked by how
/// many they hold: a full table makes room by taking from the block that holds the most. Among blocks
/// that hold as many, the one that reached that count first gives first, so the block that has only
/// just come in keeps its entry. A block holds at most what its limit lets in, so its own list is short
/// and is searched straight through.</summary>
internal sealed class BlockTally<TKey> where TKey : notnull
{
    sealed class Block
    {
        public readonly List<TKey> Members = [];
        public readonly LinkedListNode<Block> Rank;
        public Block() => Rank = new LinkedListNode<Block>(this);
    }

    readonly Dictionary<uint, Block> blocks = new();
    /// <summary>Blocks by the number of entries they hold (index), each list in the order they got there.</summary>
    readonly List<LinkedList<Block>> byCount = [new()];
    readonly Stack<Block> spare = new();
    int most;

    public int Count(uint block) => blocks.TryGetValue(block, out var b) ? b.Members.Count : 0;

    public void Add(uint block, TKey key)
    {
        if (!blocks.TryGetValue(block, out var b))
        {
            b = spare.Count > 0 ? spare.Pop() : new Block();
            blocks.Add(block, b);
        }
        else byCount[b.Members.Count].Remove(b.Rank);
        b.Members.Add(key);
        int n = b.Members.Count;
        while (byCount.Count <= n) byCount.Add(new LinkedList<Block>());
        byCount[n].AddLast(b.Rank);
        if (n > most) most = n;
    }

    public void Remove(uint block, TKey key)
    {
        if (!blocks.TryGetValue(block, out var b) || !b.Members.Remove(key)) return;
        byCount[b.Members.Count + 1].Remove(b.Rank);
        if (b.Members.Count > 0) byCount[b.Members.Count].AddLast(b.Rank);
        else
        {
            blocks.Remove(block);
            spare.Push(b);
        }
        while (most > 0 && byCount[most].Count == 0) most--;
    }

    /// <summary>The entries of the block that holds the most, oldest first; false when there is none.</summary>
    public bool TryLargest(out IReadOnlyList<TKey> members)
    {
        if (most == 0) { members = []; return false; }
        members = byCount[most].First!.Value.Members;
        return true;
    }
}
