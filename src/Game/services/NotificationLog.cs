using Shadeborn.Engine;

namespace Shadeborn.Game.Services;

/// <summary>Every pop-up raised in the running world, oldest first, for the run report.</summary>
/// <remarks>Kept across scene loads of one world; a new world starts an empty log.</remarks>
public static class NotificationLog
{
    public readonly record struct Entry(double RealTime, double GameTime, string Heading, string Text);

    // Room for a long session's pop-ups up front, so raising one does not grow the list.
    private static readonly List<Entry> entries = new(256);
    private static World? owner;

    public static void Add(World world, string heading, string text)
    {
        Adopt(world);
        entries.Add(new Entry(world.RealTime, world.GameTime, heading, text));
    }

    /// <summary>The pop-ups raised in <paramref name="world"/> (empty for any other world).</summary>
    public static IReadOnlyList<Entry> For(World world)
    {
        Adopt(world);
        return entries;
    }

    private static void Adopt(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ReferenceEquals(owner, world)) return;
        owner = world;
        entries.Clear();
    }
}
