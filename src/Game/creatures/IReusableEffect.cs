namespace Shadeborn.Game.Creatures;

/// <summary>An effect whose copies can be shown again: told to, it switches its object off at the end of its life instead of removing it, and starts over when switched on.</summary>
public interface IReusableEffect
{
    /// <summary>Called on a fresh copy before its first frame.</summary>
    void KeepForReuse();
}
