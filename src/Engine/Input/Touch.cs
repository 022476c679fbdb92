using System.Numerics;

namespace Shadeborn.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One active touch (or the held mouse) this frame, in canvas pixels with origin lower left.</summary>
public readonly struct Touch
{
    public Touch(int id, Vector2 position, Vector2 delta, TouchPhase phase)
    {
        Id = id; Position = position; Delta = delta; Phase = phase;
    }

    /// <summary>The pointer id; the mouse is 0.</summary>
    public int Id { get; }
    public Vector2 Position { get; }
    /// <summary>Movement since the previous frame (zero on the frame it began).</summary>
    public Vector2 Delta { get; }
    public TouchPhase Phase { get; }

    public override string ToString() => $"Touch {Id} {Phase} at {Position}";
}
