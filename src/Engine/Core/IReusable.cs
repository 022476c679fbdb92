namespace Shadeborn.Engine;

/// <summary>
/// A component whose object can be shown again from a <see cref="CopyPool"/>: told to, it switches its
/// object off at the end of its life instead of removing it, and starts over when switched on.
/// </summary>
public interface IReusable
{
    /// <summary>Called once on a fresh copy, before its first frame.</summary>
    void KeepForReuse();
}
