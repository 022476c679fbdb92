using System.Diagnostics;
using System.Numerics;
using Shadeborn.Engine.Physics;

namespace Shadeborn.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the world's navigation mesh. A destination in sight, or one whose
/// search fits in the frame's node budget, is planned at once; a longer search waits its turn and runs
/// over the next frames (<see cref="PathPending"/>) while the agent keeps to its old path. Without a
/// body, or with a kinematic one, the agent moves the transform and keeps it on the terrain; on a
/// dynamic body it steers the body's horizontal velocity instead, so pushes still move the body and
/// the agent carries on from wherever the body ends up.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Drifting farther than this from the path (a push, a teleport) makes the agent plan anew.</summary>
    public const float RepathDistance = 1f;
    /// <summary>A chased destination that moved less than this from the last full plan only moves the path's end.</summary>
    public const float RetargetDistance = 2f;
    /// <summary>How far from the requested point <see cref="Warp"/> looks for the mesh.</summary>
    public const float WarpSearchRadius = 5f;
    private const float ArriveEpsilon = 0.01f;

    private float speed = 3.5f;
    private float acceleration = 8f;
    private float angularSpeed = 120f;
    private float stoppingDistance;
    private float radius = 0.5f;
    private bool isStopped;

    /// <summary>Turn the transform towards the direction of motion.</summary>
    public bool UpdateRotation = true;
    /// <summary>Slow down before the end of the path so the agent stops there instead of overshooting.</summary>
    public bool AutoBraking = true;
    /// <summary>Height of the object's origin above the ground it stands on.</summary>
    public float BaseOffset;

    private NavPath path = null!;
    private bool hasDestination;
    private Vector3 destination;
    private Vector3 plannedDestination;
    internal bool needsPlan;
    /// <summary>Set while a path request of this agent waits or is being searched.</summary>
    internal bool pathRequested;
    /// <summary>Bumped per queued request, so a cancelled one left in the queue is recognised.</summary>
    internal int requestTicket;
    private int planMeshVersion = -1;
    private int cornerIndex;
    private Vector3 segmentStart;
    private float currentSpeed;
    private Vector3 velocity;
    private Vector3 commandedBodyVelocity;
    private Rigidbody? body;
    private bool arrived;
    internal int systemIndex = -1;

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get => speed; set => speed = NonNegative(value, nameof(Speed)); }
    /// <summary>How fast speed builds up and falls off, metres per second squared.</summary>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = value > 0f && float.IsFinite(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(Acceleration), value, "Agent acceleration must be positive.");
    }
    /// <summary>Turning rate, degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = NonNegative(value, nameof(AngularSpeed)); }
    /// <summary>The agent stops once it is this close to the end of its path.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = NonNegative(value, nameof(StoppingDistance)); }
    /// <summary>Body radius, used to keep agents apart.</summary>
    public float Radius { get => radius; set => radius = NonNegative(value, nameof(Radius)); }

    /// <summary>A stopped agent stands still at once and keeps its path; changing its destination does not resume it.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set
        {
            if (isStopped == value) return;
            isStopped = value;
            if (value) Halt();
        }
    }

    /// <summary>The destination last asked for (not moved onto the mesh), or the agent's position when none is set.</summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Current velocity on the ground (horizontal), metres per second.</summary>
    public Vector3 Velocity => velocity;
    public bool HasPath => path != null && path.CornerCount > 0;
    /// <summary>A path is being searched for the newest destination; until it arrives the agent keeps to its old path, if any.</summary>
    public bool PathPending => pathRequested;
    public NavPathStatus PathStatus => path?.Status ?? NavPathStatus.Invalid;
    /// <summary>The agent's current path (read only; the agent reuses it).</summary>
    public NavPath? Path => path;
    /// <summary>The corner the agent is heading for, or its position without a path.</summary>
    public Vector3 SteeringTarget => HasPath && cornerIndex < path.CornerCount ? path[cornerIndex] : Transform.Position;

    /// <summary>Distance left along the path, metres; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            int n = path.CornerCount;
            if (cornerIndex >= n) return 0f;
            var p = Transform.Position;
            float d = Mathx.FlatDistance(p, path[cornerIndex]);
            for (int i = cornerIndex; i < n - 1; i++) d += Vector3.Distance(path[i], path[i + 1]);
            return d;
        }
    }

    /// <summary>True when the agent stands on walkable ground of the current mesh.</summary>
    public bool IsOnNavMesh => World.Navigation.Mesh?.IsWalkable(Transform.Position) ?? false;

    /// <summary>
    /// Sets the destination and plans the path, now when it is in sight or the frame's search budget
    /// allows, else over the next frames (<see cref="PathPending"/>). A destination off the mesh or out
    /// of reach gives a path to the nearest reachable point. Returns false when no path could be made
    /// (no mesh yet, no ground near the agent); it is tried again each frame while the agent is enabled.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        NavMesh.CheckPoint(target, nameof(target));
        bool same = hasDestination && Vector3.DistanceSquared(target, destination) < 1e-10f;
        destination = target;
        hasDestination = true;
        if (same && !needsPlan) return pathRequested || path.Status != NavPathStatus.Invalid;
        if (!IsActiveAndEnabled) { needsPlan = true; return false; }
        var mesh = World.Navigation.Mesh;
        if (mesh == null) { needsPlan = true; return false; }
        long t0 = Stopwatch.GetTimestamp();
        bool ok = TryRetarget(mesh, target) || Plan(mesh);
        World.Navigation.AddSpent(Stopwatch.GetTimestamp() - t0);
        return ok;
    }

    /// <summary>Drops the path and destination; the agent slows to a halt.</summary>
    public void ResetPath()
    {
        if (systemIndex >= 0) World.Navigation.CancelPath(this);
        path?.Clear();
        hasDestination = false;
        needsPlan = false;
        arrived = false;
    }

    /// <summary>
    /// Moves the agent to the mesh point nearest <paramref name="position"/> (within a few metres) and
    /// clears its path. Returns false, moving nothing, when there is no mesh point there.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        NavMesh.CheckPoint(position, nameof(position));
        var mesh = World.Navigation.Mesh;
        if (mesh == null || !mesh.SamplePosition(position, WarpSearchRadius, out var hit)) return false;
        Halt();
        ResetPath();
        Transform.Position = hit + new Vector3(0f, BaseOffset, 0f);
        return true;
    }

    protected internal override void OnCreate()
    {
        path = new NavPath();
    }

    protected internal override void OnEnable()
    {
        path ??= new NavPath();
        // Room for the longest path now, so a creature's first plan (often mid-fight) grows nothing.
        if (World.Navigation.Mesh is { } mesh) path.EnsureCapacity(mesh.PathCornerCapacity);
        body = SceneObject.GetComponent<Rigidbody>();
        // Whatever the body is doing now counts as this agent's own motion, to be replaced by steering.
        commandedBodyVelocity = body != null ? Mathx.Flat(body.Velocity) : Vector3.Zero;
        if (hasDestination) needsPlan = true;
        World.Navigation.Register(this);
    }

    protected internal override void OnDisable()
    {
        World.Navigation.Unregister(this);
        velocity = Vector3.Zero;
        currentSpeed = 0f;
    }

    private void Halt()
    {
        velocity = Vector3.Zero;
        currentSpeed = 0f;
        if (body != null && !body.IsKinematic && !body.IsRemoved)
        {
            body.Velocity -= commandedBodyVelocity;
            commandedBodyVelocity = Vector3.Zero;
        }
    }

    /// <summary>Asks for a path to the destination; true when one came back at once or is on its way.</summary>
    private bool Plan(NavMesh mesh)
    {
        needsPlan = false;
        path.EnsureCapacity(mesh.PathCornerCapacity);
        if (World.Navigation.RequestPath(this, mesh)) return path.Status != NavPathStatus.Invalid;
        return pathRequested;
    }

    /// <summary>Where a request plans to: the newest destination.</summary>
    internal Vector3 PlanTarget => destination;

    /// <summary>
    /// Takes a finished path, planned from <paramref name="from"/> to <paramref name="plannedFor"/>.
    /// The agent may have walked on since the search began, so it joins the path where it can.
    /// </summary>
    internal void ReceivePath(NavPath result, bool ok, Vector3 from, Vector3 plannedFor)
    {
        arrived = false;
        planMeshVersion = World.Navigation.MeshVersion;
        plannedDestination = plannedFor;
        if (ok) path.CopyFrom(result);
        else path.Clear();
        var pos = Transform.Position;
        segmentStart = pos;
        cornerIndex = 0;
        if (ok && path.CornerCount > 1)
        {
            // Head for the path's start first only when the agent is off the mesh and was snapped onto it.
            bool onStart = Mathx.FlatDistance(from, path[0]) < 1e-3f;
            bool moved = Mathx.FlatDistance(pos, from) > 1e-3f;
            var mesh = World.Navigation.Mesh;
            if (onStart && (!moved || mesh == null || mesh.LineOfSight(pos.X, pos.Z, path[1].X, path[1].Z))) cornerIndex = 1;
        }
        // Re-aimed while the search ran: move the end if that is enough, else plan again.
        if (hasDestination && Vector3.DistanceSquared(destination, plannedFor) >= 1e-10f)
        {
            var mesh = World.Navigation.Mesh;
            if (mesh == null || !TryRetarget(mesh, destination)) needsPlan = true;
        }
    }

    /// <summary>
    /// A destination that moves a little (a chased target) keeps the path and only moves its end,
    /// when the corner before the end still sees the new point.
    /// </summary>
    private bool TryRetarget(NavMesh mesh, Vector3 target)
    {
        if (!HasPath || path.Status != NavPathStatus.Complete || planMeshVersion != World.Navigation.MeshVersion) return false;
        if (Mathx.FlatDistance(target, plannedDestination) > RetargetDistance) return false;
        if (!mesh.IsWalkable(target) || mesh.RegionAt(target) != mesh.RegionAt(path[0])) return false;
        int n = path.CornerCount;
        var from = cornerIndex >= n - 1 ? Transform.Position : path[n - 2];
        if (!mesh.LineOfSight(from.X, from.Z, target.X, target.Z)) return false;
        var end = new Vector3(target.X, mesh.Terrain.HeightAt(target.X, target.Z), target.Z);
        path.ReplaceEnd(end);
        if (cornerIndex >= n) cornerIndex = n - 1;
        arrived = false;
        return true;
    }

    /// <summary>One frame of motion; called by the navigation system with the scaled frame time.</summary>
    internal void Advance(float dt, NavMesh? mesh, Vector3 separation)
    {
        if (dt <= 0f) return;
        if (body != null && body.IsRemoved) body = null;
        body ??= SceneObject.GetComponent<Rigidbody>();
        bool steerBody = body != null && !body.IsKinematic;
        var pos = Transform.Position;
        if (mesh == null) { velocity = Vector3.Zero; currentSpeed = 0f; return; }

        // A request on its way is not asked for again: it plans for the newest destination anyway.
        if (!pathRequested)
        {
            if (hasDestination && (needsPlan || planMeshVersion != World.Navigation.MeshVersion)) Plan(mesh);
            else if (HasPath && !arrived && cornerIndex < path.CornerCount && DistanceToSegment(pos, segmentStart, path[cornerIndex]) > RepathDistance)
                Plan(mesh);
        }

        Vector3 dir = Vector3.Zero;
        float remaining = 0f;
        bool moving = !isStopped && HasPath && path.Status != NavPathStatus.Invalid;
        if (moving)
        {
            // Corners already reached (or nearly, for a body that cannot hit them exactly) are passed.
            float passRadius = steerBody ? MathF.Max(0.1f, currentSpeed * dt * 1.5f) : 1e-4f;
            while (cornerIndex < path.CornerCount - 1 && Mathx.FlatDistance(pos, path[cornerIndex]) <= passRadius)
                segmentStart = path[cornerIndex++];
            remaining = RemainingDistance;
            if (remaining <= stoppingDistance + ArriveEpsilon) arrived = true;
            else if (arrived && remaining > stoppingDistance + RepathDistance * 0.5f) arrived = false;
            moving = !arrived;
            if (moving) dir = Mathx.NormalizedOrZero(Mathx.Flat(path[cornerIndex] - pos));
        }

        float target = 0f;
        if (moving)
        {
            target = speed;
            if (AutoBraking) target = MathF.Min(target, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - stoppingDistance)));
        }
        currentSpeed = isStopped ? 0f : Mathx.MoveTowards(currentSpeed, target, acceleration * dt);

        if (steerBody) SteerBody(dt, dir, separation);
        else MoveTransform(dt, mesh, pos, separation);

        if (UpdateRotation && velocity.LengthSquared() > 1e-6f)
        {
            var look = Mathx.LookRotation(velocity, Vector3.UnitY);
            Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, look, angularSpeed * dt);
        }
    }

    private void SteerBody(float dt, Vector3 dir, Vector3 separation)
    {
        var b = body!;
        var desired = dir * currentSpeed + separation;
        var v = b.Velocity;
        // What the body does beyond our last command is a push: it is left to fade at our acceleration.
        var push = Mathx.MoveTowards(Mathx.Flat(v) - commandedBodyVelocity, Vector3.Zero, acceleration * dt);
        b.Velocity = new Vector3(desired.X + push.X, v.Y, desired.Z + push.Z);
        commandedBodyVelocity = desired;
        velocity = Mathx.Flat(b.Velocity);
    }

    private void MoveTransform(float dt, NavMesh mesh, Vector3 pos, Vector3 separation)
    {
        var p = new Vector3(pos.X, 0f, pos.Z);
        float step = currentSpeed * dt;
        if (step > 0f && HasPath)
        {
            int last = path.CornerCount - 1;
            while (step > 0f && cornerIndex <= last)
            {
                var c = path[cornerIndex];
                var to = new Vector3(c.X - p.X, 0f, c.Z - p.Z);
                float d = to.Length();
                if (cornerIndex == last)
                {
                    float move = MathF.Min(step, MathF.Max(0f, d - stoppingDistance));
                    if (d > 1e-6f) p += to / d * move;
                    if (d - move <= stoppingDistance + ArriveEpsilon) arrived = true;
                    break;
                }
                if (step >= d)
                {
                    p = new Vector3(c.X, 0f, c.Z);
                    step -= d;
                    segmentStart = c;
                    cornerIndex++;
                }
                else
                {
                    p += to / d * step;
                    step = 0f;
                }
            }
        }
        if (separation != Vector3.Zero)
        {
            var q = p + separation * dt;
            // Being pushed apart must not leave the walkable ground.
            if (mesh.LineOfSight(p.X, p.Z, q.X, q.Z)) p = q;
        }
        float ground = mesh.Terrain.Contains(p.X, p.Z) ? mesh.Terrain.HeightAt(p.X, p.Z) : pos.Y - BaseOffset;
        var next = new Vector3(p.X, ground + BaseOffset, p.Z);
        velocity = new Vector3(next.X - pos.X, 0f, next.Z - pos.Z) / dt;
        if (next != pos) Transform.Position = next;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z;
        float len2 = abx * abx + abz * abz;
        float t = len2 > 1e-12f ? Mathx.Clamp(((p.X - a.X) * abx + (p.Z - a.Z) * abz) / len2, 0f, 1f) : 0f;
        float dx = p.X - (a.X + abx * t), dz = p.Z - (a.Z + abz * t);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static float NonNegative(float v, string name) =>
        v >= 0f && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(name, v, $"Agent {name} must be finite and not negative.");
}
