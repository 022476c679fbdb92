using Shadeborn.Engine.Rendering;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// The opaque draws of one camera pass, sorted by program (few switches) and within a program nearest
/// first, so the depth test spares the shading of what nearer surfaces hide. Reused pass after pass.
/// </summary>
internal sealed class SceneDraws
{
    public struct Entry
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public SurfaceProgram Program;
        public int LampMask;
        // The runs of a batch's mesh to draw (see PartBatch.VisibleRuns); none: the whole mesh.
        public int FirstRun, RunCount;
    }

    /// <summary>Runs one batch may be drawn in.</summary>
    public const int MaxRuns = 4;

    private Entry[] items = new Entry[512];
    private long[] keys = new long[512];
    private PartSpan[] runs = new PartSpan[512];
    private int runsUsed;

    public int Count { get; private set; }

    public ref Entry this[int i] => ref items[i];

    /// <summary>Room for the runs of the next draw added: pass how many were written to <see cref="Add"/>.</summary>
    public Span<PartSpan> RunRoom()
    {
        if (runsUsed + MaxRuns > runs.Length) Array.Resize(ref runs, runs.Length * 2);
        return runs.AsSpan(runsUsed, MaxRuns);
    }

    public ReadOnlySpan<PartSpan> RunsOf(in Entry e) => runs.AsSpan(e.FirstRun, e.RunCount);

    public void Add(MeshRenderer renderer, Mesh mesh, SurfaceProgram program, int lampMask, float distance, int runCount = 0)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, Count * 2);
            Array.Resize(ref keys, Count * 2);
        }
        // Centimetres fit the low 32 bits for any distance a scene draws at.
        keys[Count] = ((long)program.Id << 32) | (uint)Math.Clamp(distance * 100f, 0f, uint.MaxValue);
        items[Count++] = new Entry { Renderer = renderer, Mesh = mesh, Program = program, LampMask = lampMask, FirstRun = runsUsed, RunCount = runCount };
        runsUsed += runCount;
    }

    public void Sort() => Array.Sort(keys, items, 0, Count);

    /// <summary>Drops the references the last pass held.</summary>
    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
        runsUsed = 0;
    }
}
