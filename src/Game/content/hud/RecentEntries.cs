using System.Collections;

namespace Shadeborn.Game.Content.Hud;

/// <summary>
/// The last <see cref="Capacity"/> entries added, oldest first. Room for all of them is taken up front,
/// so adding never allocates and a long session keeps only the newest.
/// </summary>
internal sealed class RecentEntries<T> : IReadOnlyList<T>
{
    private readonly T[] ring;
    private int start;
    private int count;

    public RecentEntries(int capacity)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "must be at least 1");
        ring = new T[capacity];
    }

    public int Capacity => ring.Length;
    public int Count => count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"{count} entries are kept");
            return ring[(start + index) % ring.Length];
        }
    }

    /// <summary>Adds an entry; once full, the oldest one makes room.</summary>
    public void Add(T item)
    {
        if (count < ring.Length)
        {
            ring[(start + count) % ring.Length] = item;
            count++;
            return;
        }
        ring[start] = item;
        start = (start + 1) % ring.Length;
    }

    public void Clear()
    {
        Array.Clear(ring);
        start = 0;
        count = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return ring[(start + i) % ring.Length];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
