using System.Numerics;

namespace Shadeborn.Engine.Animation;

/// <summary>
/// Advances every enabled animation state machine once per frame, in the order they were enabled.
/// Machines that allow it (<see cref="AnimatorCullingMode.ReducePoseWhenFar"/>) write their pose
/// every frame near the viewer and every 2nd, 4th or 8th frame farther out, each on its own phase.
/// </summary>
public sealed class AnimationSystem
{
    /// <summary>The longest run of frames a far machine goes without writing its pose.</summary>
    public const int MaxPoseInterval = 8;

    private readonly World world;
    private readonly List<AnimationStateMachine?> machines = new();
    private bool iterating;
    private int holes;
    private float fullPoseDistance = 25f;

    internal AnimationSystem(World world) { this.world = world; }

    /// <summary>Machines currently advanced each frame.</summary>
    public int Count => machines.Count - holes;

    /// <summary>
    /// Metres from the viewer within which every machine writes its pose each frame. Beyond it the
    /// interval doubles with each doubling of the distance, up to <see cref="MaxPoseInterval"/> frames.
    /// </summary>
    public float FullPoseDistance
    {
        get => fullPoseDistance;
        set => fullPoseDistance = value > 0f && float.IsFinite(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(FullPoseDistance), value, "The full-pose distance must be a positive number of metres.");
    }

    /// <summary>Where distances are measured from; the main camera when null. Without either, every pose is written.</summary>
    public Transform? Viewer { get; set; }

    /// <summary>Poses written and poses left for a later frame since the world began (for benchmarks and tests).</summary>
    public long PosesWritten { get; private set; }
    public long PosesDeferred { get; private set; }

    internal void Register(AnimationStateMachine m)
    {
        int slot = m.systemSlot;
        if (slot >= 0 && slot < machines.Count && ReferenceEquals(machines[slot], m)) return;
        m.systemSlot = machines.Count;
        machines.Add(m);
    }

    internal void Unregister(AnimationStateMachine m)
    {
        int slot = m.systemSlot;
        if (slot < 0 || slot >= machines.Count || !ReferenceEquals(machines[slot], m)) return;
        machines[slot] = null;
        m.systemSlot = -1;
        holes++;
        if (!iterating) Compact();
    }

    /// <summary>Runs after routines with the scaled frame time; machines enabled meanwhile start next frame.</summary>
    internal void Advance(float dt)
    {
        iterating = true;
        try
        {
            var viewer = Viewer ?? world.Render.MainCamera?.Transform;
            bool far = viewer != null && !viewer.SceneObject.IsRemoved;
            var eye = far ? viewer!.Position : default;
            float near2 = fullPoseDistance * fullPoseDistance;
            long frame = world.FrameCount;
            int n = machines.Count;
            for (int i = 0; i < n; i++)
            {
                var m = machines[i];
                if (m == null) continue;
                bool pose = !far || m.CullingMode == AnimatorCullingMode.AlwaysAnimate
                    || PoseDue(Vector3.DistanceSquared(m.Transform.Position, eye), near2, frame + i);
                if (m.Advance(m.UpdateMode == AnimatorUpdateMode.UnscaledTime ? world.UnscaledDeltaTime : dt, pose))
                {
                    if (pose) PosesWritten++;
                    else PosesDeferred++;
                }
            }
        }
        finally
        {
            iterating = false;
            if (holes > 0) Compact();
        }
    }

    /// <summary>Whether a machine at squared distance <paramref name="d2"/> writes its pose on this frame of its phase.</summary>
    internal static bool PoseDue(float d2, float near2, long phase)
    {
        int interval = d2 < near2 ? 1 : d2 < 4f * near2 ? 2 : d2 < 16f * near2 ? 4 : MaxPoseInterval;
        return (phase & (interval - 1)) == 0;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < machines.Count; r++)
        {
            var m = machines[r];
            if (m == null) continue;
            m.systemSlot = w;
            machines[w++] = m;
        }
        machines.RemoveRange(w, machines.Count - w);
        holes = 0;
    }
}
