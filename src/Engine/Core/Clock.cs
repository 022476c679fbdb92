namespace Shadeborn.Engine;

/// <summary>Read-only view of the current world's clocks, for game code.</summary>
public static class Clock
{
    private static World W => World.Current ?? throw new InvalidOperationException("No world is running.");

    /// <summary>Scaled frame time; inside a physics-step callback, the physics step.</summary>
    public static float DeltaTime => W.DeltaTime;
    public static float UnscaledDeltaTime => W.UnscaledDeltaTime;
    public static float PhysicsStep { get => W.PhysicsStep; set => W.PhysicsStep = value; }
    /// <summary>The game clock speed: 1 normal, 0 stops play.</summary>
    public static float Speed { get => W.ClockSpeed; set => W.ClockSpeed = value; }
    public static float GameTime => (float)W.GameTime;
    public static float RealTime => (float)W.RealTime;
    public static long FrameCount => W.FrameCount;
    public static Rng Random => W.Random;
}
