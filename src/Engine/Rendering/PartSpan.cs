namespace Shadeborn.Engine.Rendering;

/// <summary>A run of a mesh's indices, [<see cref="FirstIndex"/>, + <see cref="IndexCount"/>), whose faces use vertices <see cref="FirstVertex"/> to <see cref="LastVertex"/>.</summary>
public readonly record struct PartSpan(int FirstIndex, int IndexCount, int FirstVertex, int LastVertex)
{
    public int VertexCount => IndexCount == 0 ? 0 : LastVertex - FirstVertex + 1;

    /// <summary>The span of each part (empty for a part without faces), or null when a face mixes parts or a part's faces are not one run.</summary>
    public static PartSpan[]? Find(int[] indices, int[] parts)
    {
        int count = 0;
        foreach (int p in parts) count = Math.Max(count, p + 1);
        var spans = new PartSpan[count];
        int current = -1;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            int p = parts[a];
            if (parts[b] != p || parts[c] != p) return null;
            int low = Math.Min(a, Math.Min(b, c)), high = Math.Max(a, Math.Max(b, c));
            var s = spans[p];
            if (p != current)
            {
                if (s.IndexCount > 0) return null;
                current = p;
                spans[p] = new PartSpan(t, 3, low, high);
                continue;
            }
            spans[p] = new PartSpan(s.FirstIndex, s.IndexCount + 3, Math.Min(s.FirstVertex, low), Math.Max(s.LastVertex, high));
        }
        return spans;
    }

    /// <summary>This span and <paramref name="next"/> (which starts later) as one run, with every index between them.</summary>
    public PartSpan Through(in PartSpan next, int lowestBetween, int highestBetween) =>
        new(FirstIndex, next.FirstIndex + next.IndexCount - FirstIndex,
            Math.Min(Math.Min(FirstVertex, next.FirstVertex), lowestBetween), Math.Max(Math.Max(LastVertex, next.LastVertex), highestBetween));
}
