namespace Tolva.Rendezvous;

/// <summary>A table whose entries stay in the order they were last touched. The service's clock never
/// runs backwards, so the least recently touched entry is always at the front and expiry only ever
/// looks there, whatever the size of the table.</summary>
internal sealed class TouchList<TKey, TValue> where TKey : notnull
{
    sealed class Node
    {
        public TKey Key = default!;
        public TValue Value = default!;
        public DateTime Touched;
        public Node? Prev, Next;
    }

    readonly Dictionary<TKey, Node> map;
    Node? head, tail;

    public TouchList(IEqualityComparer<TKey>? comparer = null) => map = new Dictionary<TKey, Node>(comparer);

    public int Count => map.Count;

    public bool ContainsKey(TKey key) => map.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value)
    {
        if (map.TryGetValue(key, out var node)) { value = node.Value; return true; }
        value = default!;
        return false;
    }

    /// <summary>Adds the entry or replaces its value; either way it becomes the newest.</summary>
    public void Set(TKey key, TValue value, DateTime now)
    {
        if (map.TryGetValue(key, out var node)) Unlink(node);
        else
        {
            node = new Node { Key = key };
            map.Add(key, node);
        }
        node.Value = value;
        node.Touched = now;
        Append(node);
    }

    /// <summary>Makes an entry the newest; false when there is none.</summary>
    public bool Touch(TKey key, DateTime now)
    {
        if (!map.TryGetValue(key, out var node)) return false;
        Unlink(node);
        node.Touched = now;
        Append(node);
        return true;
    }

    public bool Remove(TKey key, out TValue value)
    {
        if (!map.Remove(key, out var node)) { value = default!; return false; }
        Unlink(node);
        value = node.Value;
        return true;
    }

    /// <summary>Takes out the least recently touched entry; false when the table is empty.</summary>
    public bool TryTakeOldest(out TKey key, out TValue value)
    {
        if (head == null) { key = default!; value = default!; return false; }
        key = head.Key;
        return Remove(key, out value);
    }

    /// <summary>Takes out the oldest entry when it was last touched before the cutoff.</summary>
    public bool TryTakeOlderThan(DateTime cutoff, out TKey key, out TValue value)
    {
        if (head != null && head.Touched < cutoff) return TryTakeOldest(out key, out value);
        key = default!;
        value = default!;
        return false;
    }

    void Append(Node node)
    {
        node.Prev = tail;
        node.Next = null;
        if (tail != null) tail.Next = node;
        else head = node;
        tail = node;
    }

    void Unlink(Node node)
    {
        if (node.Prev != null) node.Prev.Next = node.Next;
        else head = node.Next;
        if (node.Next != null) node.Next.Prev = node.Prev;
        else tail = node.Prev;
        node.Prev = node.Next = null;
    }
}
