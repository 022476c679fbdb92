using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;
using Shadeborn.Game.Content;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;

namespace Shadeborn.Bot.Seeing;

/// <summary>
/// The island as a player knows it from looking around and from the map: where the landmarks, the
/// forest's trees and the quarry's rocks stand, where the shade is, and which ground can be walked
/// (the navigation mesh, for planning a route the way one traces it on a map). Scenery only: nothing
/// here tells the game's state (that comes from <see cref="Observation"/>).
/// </summary>
public sealed class MapReader
{
    private readonly World world;

    public MapReader(World world)
    {
        this.world = world;
        Layout = LayoutCache.Get(IslandSceneBuilder.IslandSeed);
    }

    public IslandLayout Layout { get; }

    /// <summary>Plans a walk from <paramref name="from"/> to <paramref name="to"/>; false when no ground near the start can be walked.</summary>
    public bool Plan(Vector3 from, Vector3 to, NavPath path) =>
        world.Navigation.CalculatePath(from, to, path) && path.CornerCount > 0;

    /// <summary>The nearest walkable ground point within <paramref name="radius"/> of <paramref name="p"/>.</summary>
    public Vector3 Walkable(Vector3 p, float radius = 6f) =>
        world.Navigation.SamplePosition(p, radius, out var hit) ? hit : p;

    public bool IsWalkable(Vector3 p) => world.Navigation.IsWalkable(p);

    public bool HasLineOfWalk(Vector3 from, Vector3 to) => world.Navigation.Mesh?.HasLineOfSight(from, to) ?? false;

    /// <summary>Harvestable trees (Wood) or rocks (Stone), nearest to <paramref name="from"/> first.</summary>
    public IEnumerable<Vector3> Resources(string item, Vector3 from)
    {
        IEnumerable<Vector3> all = item == "Wood"
            ? Layout.Trees.Where(t => t.Harvestable).Select(t => t.Position)
            : Layout.Rocks.Where(r => r.Harvestable).Select(r => r.Position);
        return all.OrderBy(p => Flat.Distance(p, from));
    }

    /// <summary>Shade a player would head for at noon: under the nearest tree canopy, or by the nearest ruin wall.</summary>
    public Vector3 NearestShade(Vector3 from)
    {
        Vector3 best = from;
        float bestDistance = float.MaxValue;
        foreach (var t in Layout.Trees)
        {
            if (t.CanopyRadius < 1.5f) continue;
            float d = Flat.Distance(t.Position, from);
            if (d < bestDistance) { bestDistance = d; best = t.Position; }
        }
        return best;
    }
}
