using System.Numerics;
using Shadeborn.Bot.Acting;
using Shadeborn.Bot.Seeing;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.Navigation;
using Shadeborn.Game.Player;

namespace Shadeborn.Bench;

/// <summary>
/// Plays the player through a crowd of packs as a player would: walks the island's paths from pack to
/// pack, stands and swings at whatever is in reach for a while at each pack, then walks on with what
/// it woke up in tow. Drives the input only (the stick and the attack key), allocates nothing per
/// frame, and knows the creatures only to find the nearest one in reach.
/// </summary>
public sealed class FightingPlayer
{
    /// <summary>Seconds spent fighting at each pack before walking on.</summary>
    public const float FightSeconds = 2.5f;
    /// <summary>How near a creature must be for a swing, metres (the player's blow reaches about 2 m).</summary>
    public const float SwingReach = 2f;
    /// <summary>Swings a second while something is in reach: a steady thumb on the button.</summary>
    private const float SwingEvery = 0.25f;
    /// <summary>Just under full stick, so the player walks and never breaks into a run away from its fight.</summary>
    private const float WalkDeflection = 0.9f;
    private const float ArriveWithin = 3f, ReplanEvery = 2f, CornerReached = 1f;
    private const float HeadwayEvery = 2f, HeadwayNeeded = 0.5f;

    private readonly World world;
    private readonly SceneObject player;
    private readonly PlayerController controller;
    private readonly IReadOnlyList<Vector3> tour;
    private readonly SceneObject[] creatures;
    private readonly NavPath path = new(256);
    private int next;
    private bool fighting;
    private float fightLeft, swingIn, replanIn, headwayIn;
    private int corner;
    private bool keyDown;
    private Vector3 headwayFrom;

    public FightingPlayer(World world, SceneObject player, IReadOnlyList<Vector3> tour, IEnumerable<SceneObject> creatures)
    {
        this.world = world;
        this.player = player;
        controller = player.GetComponent<PlayerController>() ?? throw new InvalidOperationException("The player has no controller.");
        this.tour = tour.Count > 0 ? tour : throw new ArgumentException("The tour needs at least one stop.", nameof(tour));
        this.creatures = creatures.ToArray();
        headwayFrom = player.Transform.Position;
    }

    /// <summary>Swing presses made so far.</summary>
    public int Swings { get; private set; }

    /// <summary>Packs reached so far.</summary>
    public int PacksReached { get; private set; }

    /// <summary>Times the player was lifted past something it could not walk around.</summary>
    public int Unstuck { get; private set; }

    /// <summary>Sets this frame's input; call before each world step.</summary>
    public void Act(float dt)
    {
        var input = world.Input;
        if (keyDown) { input.SetKey(Key.E, false); keyDown = false; }
        Tape?.Add(Stick, false);
        var at = player.Transform.Position;
        swingIn -= dt;

        if (fighting)
        {
            fightLeft -= dt;
            if (fightLeft <= 0f) { fighting = false; next = (next + 1) % tour.Count; replanIn = 0f; }
        }

        var near = Nearest(at, out float d);
        if (fighting && near != null && d <= SwingReach)
        {
            // In reach: stand and swing; the blow turns the player to face what it strikes.
            SetStick(0f, 0f);
            if (swingIn <= 0f)
            {
                input.SetKey(Key.E, true);
                keyDown = true;
                Tape?.PressOnLast();
                swingIn = SwingEvery;
                Swings++;
            }
            headwayFrom = at;
            headwayIn = HeadwayEvery;
            return;
        }

        var goal = fighting && near != null && d < 8f ? near.Transform.Position : tour[next];
        if (!fighting && Flat.Distance(at, tour[next]) < ArriveWithin)
        {
            fighting = true;
            fightLeft = FightSeconds;
            PacksReached++;
        }
        Steer(at, goal, dt);
    }

    private void Steer(Vector3 at, Vector3 goal, float dt)
    {
        replanIn -= dt;
        if (replanIn <= 0f)
        {
            if (!world.Navigation.CalculatePath(at, goal, path)) path.Clear();
            corner = 0;
            replanIn = ReplanEvery;
        }
        var aim = goal;
        if (path.CornerCount > 0)
        {
            var corners = path.Corners;
            while (corner < corners.Length - 1 && Flat.Distance(at, corners[corner]) < CornerReached) corner++;
            aim = corners[corner];
        }
        var stick = Steering.StickFor(Flat.YawTowards(at, aim), controller.cameraController.offset) * WalkDeflection;
        SetStick(stick.X, stick.Y);

        headwayIn -= dt;
        if (headwayIn > 0f) return;
        if (Flat.Distance(at, headwayFrom) < HeadwayNeeded)
        {
            // Held fast by a rock or a crowd: set down a few metres on, as a player would hop round it.
            var on = at + Vector3.Normalize(new Vector3(aim.X - at.X, 0f, aim.Z - at.Z) + new Vector3(1e-4f, 0f, 0f)) * 3f;
            if (world.Navigation.SamplePosition(on, 3f, out var ground)) player.Transform.Position = ground + new Vector3(0f, 0.1f, 0f);
            replanIn = 0f;
            Unstuck++;
        }
        headwayFrom = player.Transform.Position;
        headwayIn = HeadwayEvery;
    }

    private void SetStick(float x, float y)
    {
        Stick = new Vector2(x, y);
        world.Input.SetStick(x, y);
        Tape?.SetStickOnLast(Stick);
    }

    /// <summary>The stick as last set.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>When set, every frame's input is written to it, for <see cref="InputTape.Play"/> in another world.</summary>
    public InputTape? Tape { get; set; }

    private SceneObject? Nearest(Vector3 at, out float distance)
    {
        SceneObject? best = null;
        distance = float.MaxValue;
        for (int i = 0; i < creatures.Length; i++)
        {
            var c = creatures[i];
            if (!c.Exists()) continue;
            float d = Flat.Distance(at, c.Transform.Position);
            if (d < distance) { distance = d; best = c; }
        }
        return best;
    }
}

/// <summary>A player's stick and attack key, frame by frame: recorded from one run, played into another.</summary>
public sealed class InputTape
{
    private readonly Vector2[] sticks;
    private readonly bool[] presses;

    public InputTape(int frames)
    {
        sticks = new Vector2[frames];
        presses = new bool[frames];
    }

    public int Count { get; private set; }

    internal void Add(Vector2 stick, bool press)
    {
        if (Count == sticks.Length) return;
        sticks[Count] = stick;
        presses[Count++] = press;
    }

    internal void SetStickOnLast(Vector2 stick) { if (Count > 0) sticks[Count - 1] = stick; }

    internal void PressOnLast() { if (Count > 0) presses[Count - 1] = true; }

    /// <summary>Feeds frame <paramref name="frame"/>'s input; past the end, the stick is let go.</summary>
    public void Play(World world, int frame)
    {
        bool inside = frame < Count;
        var stick = inside ? sticks[frame] : Vector2.Zero;
        world.Input.SetStick(stick.X, stick.Y);
        world.Input.SetKey(Key.E, inside && presses[frame]);
    }
}
