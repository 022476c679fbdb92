using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.UI;

namespace Shadeborn.Bot.Acting;

/// <summary>
/// The bot's hands on the input layer, the same calls an input script makes: the virtual stick, keys
/// pressed for a frame or held, clicks on named widgets, and pointer drags at canvas positions. Set
/// what is wanted during a frame's decision; <see cref="Apply"/> feeds it before the frame latches input.
/// </summary>
public sealed class Hands
{
    /// <summary>Canvas pointer id of the bot's finger (the mouse is 0, so a watched window stays usable).</summary>
    public const int FingerId = 7;

    private readonly World world;
    private readonly List<Key> tapsDue = new();
    private readonly List<Key> tapsToRelease = new();
    private readonly HashSet<Key> held = new();
    private Vector2 stick;
    private Vector2 fedStick = new(float.NaN, float.NaN);
    private Drag? drag;

    public Hands(World world) { this.world = world; }

    /// <summary>The stick deflection fed every frame until changed.</summary>
    public Vector2 Stick
    {
        get => stick;
        set => stick = new Vector2(Math.Clamp(value.X, -1f, 1f), Math.Clamp(value.Y, -1f, 1f));
    }

    public void ReleaseStick() => stick = Vector2.Zero;

    /// <summary>Presses a key on the next frame and lets it go on the one after.</summary>
    public void Tap(Key key)
    {
        if (!tapsDue.Contains(key) && !tapsToRelease.Contains(key)) tapsDue.Add(key);
    }

    public void Hold(Key key, bool down)
    {
        if (down ? held.Add(key) : held.Remove(key)) world.Input.SetKey(key, down);
    }

    /// <summary>Clicks the widget of that name (pressed next frame, released over itself the frame after).</summary>
    public ClickResult Click(string widgetName) => world.Ui.QueueClick(widgetName);

    /// <summary>Presses the bot's finger at canvas point <paramref name="from"/>, slides it to <paramref name="to"/> over <paramref name="frames"/> frames, and lifts it.</summary>
    public void DragPointer(Vector2 from, Vector2 to, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        drag = new Drag(from, to, frames);
    }

    public bool Dragging => drag != null;

    /// <summary>Feeds this frame's input; call from the input state's feeding hook.</summary>
    public void Apply(InputState input)
    {
        foreach (var k in tapsToRelease) input.SetKey(k, held.Contains(k));
        tapsToRelease.Clear();
        foreach (var k in tapsDue) { input.SetKey(k, true); tapsToRelease.Add(k); }
        tapsDue.Clear();
        if (stick != fedStick)
        {
            input.SetStick(stick.X, stick.Y);
            fedStick = stick;
        }
        if (drag is { } d)
        {
            if (d.Step == 0) input.SetPointer(FingerId, d.From.X, d.From.Y, true);
            else if (d.Step <= d.Frames) input.MovePointer(FingerId, d.From.X + (d.To.X - d.From.X) * d.Step / d.Frames, d.From.Y + (d.To.Y - d.From.Y) * d.Step / d.Frames);
            else
            {
                input.ReleasePointer(FingerId);
                drag = null;
                return;
            }
            d.Step++;
        }
    }

    /// <summary>Lets go of everything (the end of a run).</summary>
    public void ReleaseAll(InputState input)
    {
        stick = Vector2.Zero;
        input.SetStick(0f, 0f);
        foreach (var k in held) input.SetKey(k, false);
        held.Clear();
        if (drag != null) input.ReleasePointer(FingerId);
        drag = null;
    }

    private sealed class Drag(Vector2 from, Vector2 to, int frames)
    {
        public readonly Vector2 From = from, To = to;
        public readonly int Frames = frames;
        public int Step;
    }
}
