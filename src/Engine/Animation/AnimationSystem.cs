namespace Shadeborn.Engine.Animation;

/// <summary>Advances every enabled animation state machine once per frame, in the order they were enabled.</summary>
public sealed class AnimationSystem
{
    private readonly World world;
    private readonly List<AnimationStateMachine?> machines = new();
    private bool iterating;
    private int holes;

    internal AnimationSystem(World world) { this.world = world; }

    /// <summary>Machines currently advanced each frame.</summary>
    public int Count => machines.Count - holes;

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
            int n = machines.Count;
            for (int i = 0; i < n; i++)
            {
                var m = machines[i];
                if (m == null) continue;
                m.Advance(m.UpdateMode == AnimatorUpdateMode.UnscaledTime ? world.UnscaledDeltaTime : dt);
            }
        }
        finally
        {
            iterating = false;
            if (holes > 0) Compact();
        }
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
