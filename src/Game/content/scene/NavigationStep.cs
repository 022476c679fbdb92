using System.Numerics;
using Shadeborn.Engine.Navigation;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>Bakes the walkable grid from the terrain with trunks, rocks, ruins and lamps as obstacles; the sea and river are not walkable.</summary>
public static class NavigationStep
{
    public static NavMesh Build(IslandScene scene)
    {
        var settings = new NavBakeSettings { WaterLevel = IslandLayout.WaterLevel, AgentRadius = 0.5f, Fords = [Ford(scene.Layout.Sandbar)] };
        return scene.World.Navigation.Bake(scene.Layout.Terrain, Obstacles(scene.Layout), settings);
    }

    public static List<NavObstacle> Obstacles(IslandLayout layout)
    {
        var list = new List<NavObstacle>();
        foreach (var t in layout.Trees) list.Add(NavObstacle.Circle(t.Position, t.TrunkRadius));
        foreach (var r in layout.Rocks) list.Add(NavObstacle.Box(r.Position, new Vector2(r.Size.X, r.Size.Z) * 0.45f, r.Rotation));
        foreach (var w in layout.RuinWalls) list.Add(Box(w.Box));
        foreach (var a in layout.RuinArches)
        {
            var pieces = a.Pieces();
            // The lintel spans the opening overhead: only the piers stand in the way.
            list.Add(Box(pieces[0]));
            list.Add(Box(pieces[1]));
        }
        foreach (var l in layout.Lamps) list.Add(NavObstacle.Circle(l.Position, 0.15f));
        return list;
    }

    /// <summary>The sandbar to the islet: shallow enough to wade, so the wisp leads across it as the player walks it.</summary>
    public static NavObstacle Ford(Sandbar bar)
    {
        var along = new Vector2(bar.To.X - bar.From.X, bar.To.Z - bar.From.Z);
        float yaw = MathF.Atan2(along.X, along.Y) * (180f / MathF.PI);
        var centre = (bar.From + bar.To) * 0.5f;
        return NavObstacle.Box(centre, new Vector2(bar.Width * 0.5f, along.Length() * 0.5f), yaw);
    }

    private static NavObstacle Box(OrientedBox b) => NavObstacle.Box(b.Center, new Vector2(b.Size.X, b.Size.Z) * 0.5f, b.Yaw);
}
