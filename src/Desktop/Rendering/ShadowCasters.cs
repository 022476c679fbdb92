using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// Splits the sun's shadow casters into the settled ones, whose pose has not changed for a while and
/// whose shadows can be kept from frame to frame, and the moving ones, drawn afresh each frame. A
/// caster seen for the first time counts as settled: most of the island never moves. <see cref="SettledKey"/>
/// changes whenever the settled set or any pose in it does, so a kept layer is known to be stale.
/// </summary>
internal sealed class ShadowCasters
{
    /// <summary>Frames a caster must keep its pose before it joins the settled layer again.</summary>
    public const int SettleFrames = 20;
    private const int PruneEvery = 1024;

    private struct Seen { public long Stamp; public int Still; public int LastFrame; }

    private readonly Dictionary<MeshRenderer, Seen> seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> settled = new(), moving = new();
    private readonly List<MeshRenderer> stale = new();
    private int frame;

    public IReadOnlyList<MeshRenderer> Settled => settled;
    public IReadOnlyList<MeshRenderer> Moving => moving;

    /// <summary>A fingerprint of the settled casters and their poses after the last <see cref="EndFrame"/>.</summary>
    public long SettledKey { get; private set; }

    /// <summary>Starts a frame's sort; then <see cref="Add"/> each caster in reach and call <see cref="EndFrame"/>.</summary>
    public void BeginFrame()
    {
        frame++;
        settled.Clear();
        moving.Clear();
        SettledKey = unchecked((long)0xcbf29ce484222325);
    }

    /// <summary>Sorts one caster, <paramref name="mesh"/> being the mesh it casts with.</summary>
    public void Add(MeshRenderer r, Mesh mesh)
    {
        long stamp = Stamp(r, mesh);
        ref var s = ref CollectionsMarshal.GetValueRefOrAddDefault(seen, r, out bool known);
        if (!known) s.Still = SettleFrames;
        else if (s.Stamp != stamp) s.Still = 0;
        else if (s.Still < SettleFrames) s.Still++;
        s.Stamp = stamp;
        s.LastFrame = frame;
        if (s.Still >= SettleFrames)
        {
            settled.Add(r);
            SettledKey = Mix(Mix(SettledKey, RuntimeHelpers.GetHashCode(r)), stamp);
        }
        else moving.Add(r);
    }

    public void EndFrame()
    {
        if (frame % PruneEvery != 0) return;
        // Forget casters long out of reach (or gone), so the table does not grow with everything ever seen.
        foreach (var (r, s) in seen)
            if (frame - s.LastFrame > PruneEvery) stale.Add(r);
        foreach (var r in stale) seen.Remove(r);
        stale.Clear();
    }

    /// <summary>What a caster's shadow depends on: its pose (or each part's pose and whether it shows) and its mesh.</summary>
    private static long Stamp(MeshRenderer r, Mesh mesh)
    {
        long h = Mix(RuntimeHelpers.GetHashCode(mesh), r.Transform.Version);
        if (r.Parts is { } batch)
        {
            var members = batch.Members;
            for (int i = 0; i < members.Count; i++)
            {
                var m = members[i];
                bool shown = m.Exists() && m.Visible && m.IsActiveAndEnabled;
                h = Mix(h, shown ? m.Transform.Version : -1);
            }
        }
        return h;
    }

    private static long Mix(long h, long v) => unchecked((h ^ v) * 0x100000001b3L + (h >>> 29));
}
