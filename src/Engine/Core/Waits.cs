namespace Shadeborn.Engine;

/// <summary>Yield values of a timed routine. Yielding null waits one frame.</summary>
public abstract class Wait
{
    public static readonly object? NextFrame = null;
}

/// <summary>Waits seconds of game time; stands still while the game clock is stopped.</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Waits seconds of real time, whatever the game clock speed.</summary>
public sealed class WaitRealSeconds : Wait
{
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Waits until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}
