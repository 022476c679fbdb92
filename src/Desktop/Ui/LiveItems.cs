namespace Shadeborn.Desktop.Ui;

/// <summary>
/// Decides, frame by frame, which interface items are kept in the layer and which are drawn live over
/// it, and where the layer must be drawn again. An item that changes on two frames running (a stick's
/// handle being dragged, a bar that fills) goes live, so the layer is not redrawn for it every frame;
/// it returns to the layer after <see cref="KeepLiveFrames"/> frames without a change. An item goes
/// live only while nothing kept in the layer is drawn over it, so the order on screen holds.
/// </summary>
internal sealed class LiveItems
{
    public const int KeepLiveFrames = 60;

    private bool[] live = new bool[512];
    private int[] changedAt = new int[512];
    private int count, frame;

    public DirtyRegions Dirty { get; } = new();

    /// <summary>Items of the current frame drawn over the layer rather than in it.</summary>
    public ReadOnlySpan<bool> Live => live.AsSpan(0, count);

    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (live[i]) n++;
            return n;
        }
    }

    /// <summary>The layer is blank or stale: all of it is drawn again, and no item is live.</summary>
    public void Reset(UiMesh now, PixelRect window)
    {
        frame++;
        Fit(now.ItemCount);
        Array.Clear(live, 0, count);
        Array.Fill(changedAt, int.MinValue / 2, 0, count);
        Dirty.SetAll(window);
    }

    /// <summary>Compares the frame <paramref name="now"/> with the one before and updates what is live and what is dirty.</summary>
    public void Update(UiMesh before, UiMesh now)
    {
        frame++;
        Dirty.Clear();
        int n0 = before.ItemCount, n1 = now.ItemCount;
        var a = before.Items;
        var b = now.Items;
        if (n0 != n1)
        {
            // Items came or went: the common start and end stay, the middle of both is redrawn, and
            // what was live joins the layer again, since the items no longer line up with last frame's.
            int head = 0, tail = 0, shorter = Math.Min(n0, n1);
            while (head < shorter && before.SameItem(head, now, head)) head++;
            while (tail < shorter - head && before.SameItem(n0 - 1 - tail, now, n1 - 1 - tail)) tail++;
            for (int i = head; i < n0 - tail; i++) Dirty.Add(a[i].Bounds);
            for (int i = head; i < n1 - tail; i++) Dirty.Add(b[i].Bounds);
            for (int i = 0; i < count; i++)
                if (live[i]) Dirty.Add(a[i].Bounds);
            Fit(n1);
            Array.Clear(live, 0, count);
            Array.Fill(changedAt, int.MinValue / 2, 0, count);
            return;
        }
        for (int i = 0; i < n1; i++)
        {
            if (before.SameItem(i, now, i))
            {
                if (live[i] && frame - changedAt[i] > KeepLiveFrames) { live[i] = false; Dirty.Add(b[i].Bounds); }
                continue;
            }
            if (!live[i])
            {
                // A second change in a row: the item leaves the layer if nothing kept there covers it.
                if (changedAt[i] == frame - 1 && !CoveredLater(now, i)) { live[i] = true; Dirty.Add(a[i].Bounds); }
                else { Dirty.Add(a[i].Bounds); Dirty.Add(b[i].Bounds); }
            }
            changedAt[i] = frame;
        }
        // A live item that something kept in the layer now covers has to go back under it; from the
        // top down, so each check sees the final state of what is drawn after it.
        for (int i = n1 - 1; i >= 0; i--)
            if (live[i] && CoveredLater(now, i)) { live[i] = false; Dirty.Add(b[i].Bounds); }
    }

    /// <summary>Whether an item kept in the layer and drawn after item <paramref name="i"/> overlaps it.</summary>
    private bool CoveredLater(UiMesh mesh, int i)
    {
        var items = mesh.Items;
        var bounds = items[i].Bounds;
        for (int j = i + 1; j < items.Length; j++)
            if (!live[j] && items[j].Bounds.Overlaps(bounds)) return true;
        return false;
    }

    private void Fit(int n)
    {
        if (live.Length < n)
        {
            int size = Math.Max(n, live.Length * 2);
            Array.Resize(ref live, size);
            Array.Resize(ref changedAt, size);
        }
        count = n;
    }
}
