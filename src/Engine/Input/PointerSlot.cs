using System.Numerics;

namespace Shadeborn.Engine.Input;

/// <summary>The fed and per-frame state of one pointer id (the mouse is id 0).</summary>
internal sealed class PointerSlot
{
    public PointerSlot(int id) { Id = id; }

    public readonly int Id;
    public Vector2 FedPosition;
    public EdgeLatch Button;

    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    /// <summary>When it last went down: orders the touch list like fingers on a screen.</summary>
    public long PressSerial;
    /// <summary>Latched at least once (its first frame has no movement).</summary>
    public bool Seen;

    public bool Held => Button.Held;
    public bool Pressed => Button.WentDown;
    public bool Released => Button.WentUp;
    /// <summary>Pressed, held or released this frame: listed among the touches.</summary>
    public bool Listed => Button.Held || Button.WentUp;
}
