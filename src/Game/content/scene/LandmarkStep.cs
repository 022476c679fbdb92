/*
 * Places the fixed landmarks of the island from the positions, yaws and radii in the layout. Build
 * runs once over a scene whose layout is complete and hands one marker to one builder method. A
 * builder first calls Place, which makes and registers the root, then hangs shapes on it with
 * Piece and, for some places, a light with Glow; both turn offsets from the root into world
 * positions through Local. The bridge is the exception: it has two ends instead of a marker, so it
 * gets no root, trigger or entry in Places. Code that looks a landmark up by name has to run after
 * Build.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// The log bridge, the altar and the story's places (chest, shrines, spring, crystals, thorns, camp,
/// the campfire). Each place is an object named as in the layout, carrying a trigger of its
/// marker's radius on the marker layer, so chapter and world components can be added to it (they are
/// listed in <see cref="IslandScene.Places"/>).
/// </summary>
public static class LandmarkStep
{
    public static void Build(IslandScene scene)
    {
        var group = scene.Group("Landmarks");
        var l = scene.Layout;
        Bridge(scene, group, l.Bridge);
        Altar(scene, group, l.Altar);
        Chest(scene, group, l.BowChest);
        SunkenShrine(scene, group, l.SunkenShrine);
        StrengthShrine(scene, group, l.StrengthShrine);
        Spring(scene, group, l.HealingSpring);
        Camp(scene, group, l.SkeletonCamp);
        foreach (var c in l.Crystals) Crystal(scene, group, c);
        foreach (var t in l.ThornBushes) Thorns(scene, group, t);
        // The campfire belongs to chapter 3 and is to stay hidden until then; until chapters switch
        // objects on it stands lit, so its weapon can be reached.
        Campfire(scene, group, l.Campfire);
    }

    /// <summary>A place's root: named as its marker, with a trigger of the marker's radius.</summary>
    private static SceneObject Place(IslandScene scene, SceneObject group, IslandMarker marker)
    {
        // The root takes the marker's yaw and keeps unit scale, so offsets given to Local are in
        // metres and turn with the place. It must exist before any piece, since pieces read its
        // transform when they are made.
        var root = scene.Anchor(group, marker.Name, marker.Position, marker.Yaw, SceneLayers.Markers);
        // A marker with radius zero gets no trigger, yet it is still registered below and can be
        // found by name.
        if (marker.Radius > 0f)
            root.AddComponent<SphereCollider>(c =>
            {
                c.Radius = marker.Radius;
                // The centre sits a metre up, so the sphere is narrower at the ground than its
                // radius: with radius 2 it reaches sqrt(4 - 1), about 1.73 m, at the root's own
                // height.
                c.Center = new Vector3(0f, 1f, 0f);
                c.IsTrigger = true;
            });
        // Assigning by name replaces an earlier entry: if two markers share a name, both objects
        // stand in the scene but only the later one can be looked up.
        scene.Places[marker.Name] = root;
        return root;
    }

    /// <summary>
    /// Needed because Model and Glow set world positions even though the new object is a child of
    /// the root.
    /// </summary>
    private static Vector3 Local(SceneObject root, float x, float y, float z) => root.Transform.TransformPoint(new Vector3(x, y, z));

    /// <summary>
    /// Adds one shape to a place: local is the offset of the shape's centre, and yaw is added to
    /// the root's own turn. With solid set, it also gets a box collider, which scales with the
    /// piece; without it, walkers pass through.
    /// </summary>
    private static SceneObject Piece(IslandScene scene, SceneObject root, string name, Mesh mesh, Material mat, Vector3 local, Vector3 size,
        float yaw = 0f, bool solid = false)
    {
        var o = scene.Model(root, name, mesh, mat, Local(root, local.X, local.Y, local.Z), root.Transform.Rotation * IslandScene.Yaw(yaw), size);
        if (solid) o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>
    /// The two ends must differ in plan, because the directions here and in Ramp are normalised and
    /// a zero length would give NaN positions.
    /// </summary>
    private static void Bridge(IslandScene scene, SceneObject group, LogBridge bridge)
    {
        var dir = Vector3.Normalize(bridge.To - bridge.From);
        // The cylinder mesh stands along Y, so the log is laid by the shortest turn from up to
        // dir. For dir = +X the axis is -Z and the angle 90 degrees.
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // Rounding can push the dot product just past 1, where Acos returns NaN, hence the clamp.
        float angle = MathF.Acos(Mathx.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        // An upright log has no usable axis (the cross product is zero), and normalising it would
        // give NaN, so it keeps the mesh's own stance.
        var rot = axis.LengthSquared() > 1e-8f ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle) : Quaternion.Identity;
        float d = bridge.Radius * 2f;
        var log = scene.Model(group, "Log Bridge", IslandMeshes.Cylinder, scene.Materials.Log, bridge.Middle, rot, new Vector3(d, bridge.Length + 1f, d));
        // A square section a little inside the bark, whichever way the log is turned about its axis.
        log.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.9f, 1f, 0.9f));
        // The outward direction points away from the log at both ends, so it is reversed at From.
        Ramp(scene, group, bridge.From, -dir, bridge.Radius);
        Ramp(scene, group, bridge.To, dir, bridge.Radius);
    }

    /// <summary>A plank from the ground up onto the log's end, so walkers can climb on without a jump.</summary>
    private static void Ramp(IslandScene scene, SceneObject group, Vector3 end, Vector3 outward, float radius)
    {
        var flat = Vector3.Normalize(new Vector3(outward.X, 0f, outward.Z));
        const float run = 2.2f, thickness = 0.25f;
        // Slightly below the log's crown, which lies a full radius above its axis.
        var top = end + new Vector3(0f, radius * 0.9f, 0f);
        var foot = new Vector3(end.X, end.Y - radius, end.Z) + flat * run;
        // The foot rests on the terrain 2.2 m out, so the slope follows the ground: a rise of 1 m
        // gives a plank line of sqrt(2.2² + 1²), about 2.42 m.
        foot.Y = scene.Layout.HeightAt(foot.X, foot.Z);
        var up = top - foot;
        var forward = Vector3.Normalize(up);
        // The upward direction square to the slope, found by two cross products.
        var normal = Vector3.Normalize(Vector3.Cross(forward, Vector3.Cross(Vector3.UnitY, forward)));
        // Lowered by half the thickness along that normal, so the plank's upper face, not its
        // middle, runs through foot and top. The 0.3 m added to its length below laps both ends.
        var centre = (top + foot) * 0.5f - normal * (thickness * 0.5f);
        var plank = scene.Model(group, "Log Bridge Ramp", IslandMeshes.Box, scene.Materials.Wood, centre, Mathx.LookRotation(forward, normal),
            new Vector3(0.9f, thickness, up.Length() + 0.3f));
        plank.AddComponent<BoxCollider>();
    }

    private static void Altar(IslandScene scene, SceneObject group, IslandMarker marker)
    {
        var root = Place(scene, group, marker);
        var m = scene.Materials;
        const int stones = 8;
        for (int i = 0; i < stones; i++)
        {
            // Eight stones stand 45 degrees apart on the marker's radius, each turned by its own
            // angle so that its 0.8 m side runs along the ring.
            float a = MathF.Tau * i / stones;
            float h = i % 2 == 0 ? 1.9f : 1.4f;
            // The base is sunk 0.1 m: a 1.9 m stone has its centre at 0.85 and spans -0.1 to 1.8.
            var local = new Vector3(MathF.Sin(a) * marker.Radius, h * 0.5f - 0.1f, MathF.Cos(a) * marker.Radius);
            var stone = Piece(scene, root, "Altar Stone", IslandMeshes.Box, m.AltarStone, local, new Vector3(0.8f, h, 0.5f), a * Mathx.Rad2Deg, solid: true);
            stone.Layer = SceneLayers.Scenery;
        }
        Piece(scene, root, "Altar Plinth", IslandMeshes.Cylinder, m.AltarStone, new Vector3(0f, 0.08f, 0f), new Vector3(2.6f, 0.2f, 2.6f)).Layer = SceneLayers.Scenery;
        Piece(scene, root, "Altar Glow", IslandMeshes.Cylinder, m.AltarGlow, new Vector3(0f, 0.2f, 0f), new Vector3(1.6f, 0.06f, 1.6f)).Layer = SceneLayers.Scenery;
        Piece(scene, root, "Altar Orb", IslandMeshes.Sphere, m.AltarGlow, new Vector3(0f, 1.3f, 0f), new Vector3(0.45f)).Layer = SceneLayers.Scenery;
        Glow(scene, root, new Vector3(0f, 1.3f, 0f), Color.FromHex("#7FE0FF"), 8f, 1.4f);
    }

    private static void Chest(IslandScene scene, SceneObject group, IslandMarker marker)
    {
        var root = Place(scene, group, marker);
        var m = scene.Materials;
        Piece(scene, root, "Chest Body", IslandMeshes.Box, m.Wood, new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.6f, 0.65f), solid: true).Layer = SceneLayers.Scenery;
        Piece(scene, root, "Chest Lid", IslandMeshes.Box, m.Wood, new Vector3(0f, 0.68f, 0f), new Vector3(1.02f, 0.18f, 0.67f));
        // Wider and deeper than body and lid, so the gold stands out of the wood; the lock marks
        // local -Z as the front.
        Piece(scene, root, "Chest Band", IslandMeshes.Box, m.Gold, new Vector3(0f, 0.45f, 0f), new Vector3(1.05f, 0.08f, 0.7f));
        Piece(scene, root, "Chest Lock", IslandMeshes.Box, m.Gold, new Vector3(0f, 0.5f, -0.35f), new Vector3(0.16f, 0.2f, 0.06f));
    }

    private static void SunkenShrine(IslandScene scene, SceneObject group, IslandMarker marker)
    {
        var root = Place(scene, group, marker);
        var m = scene.Materials;
        for (int i = 0; i < 4; i++)
        {
            // The low bit of i picks the side in x and the half picks z, giving the four corners
            // in turn.
            float x = i % 2 == 0 ? -1.6f : 1.6f, z = i < 2 ? -1.6f : 1.6f;
            Piece(scene, root, "Shrine Pillar", IslandMeshes.Box, m.ShrineStone, new Vector3(x, 1.6f, z), new Vector3(0.55f, 3.2f, 0.55f), solid: true).Layer = SceneLayers.Scenery;
        }
        // Its underside at 3.175 dips just into the pillars, which end at 3.2, so no gap shows.
        Piece(scene, root, "Shrine Roof", IslandMeshes.Box, m.ShrineStone, new Vector3(0f, 3.35f, 0f), new Vector3(4.2f, 0.35f, 4.2f), solid: true).Layer = SceneLayers.Scenery;
        Piece(scene, root, "Shrine Idol", IslandMeshes.Sphere, m.Crystal, new Vector3(0f, 1.6f, 0f), new Vector3(0.7f));
        Glow(scene, root, new Vector3(0f, 1.6f, 0f), Color.FromHex("#6FC8FF"), 7f, 1.2f);
    }

    private static void StrengthShrine(IslandScene scene, SceneObject group, IslandMarker marker)
    {
        var root = Place(scene, group, marker);
        var m = scene.Materials;
        Piece(scene, root, "Shrine Base", IslandMeshes.Box, m.ShrineStone, new Vector3(0f, 0.2f, 0f), new Vector3(1.6f, 0.4f, 1.6f), solid: true).Layer = SceneLayers.Scenery;
        Piece(scene, root, "Shrine Obelisk", IslandMeshes.Box, m.ShrineStone, new Vector3(0f, 1.4f, 0f), new Vector3(0.7f, 2.4f, 0.7f), 45f, solid: true).Layer = SceneLayers.Scenery;
        Piece(scene, root, "Shrine Ember", IslandMeshes.Sphere, m.Ember, new Vector3(0f, 2.85f, 0f), new Vector3(0.4f));
    }

    private static void Spring(IslandScene scene, SceneObject group, IslandMarker marker)
    {
        var root = Place(scene, group, marker);
        var m = scene.Materials;
        Piece(scene, root, "Spring Pool", IslandMeshes.Cylinder, m.Spring, new Vector3(0f, 0.04f, 0f), new Vector3(marker.Radius * 1.6f, 0.06f, marker.Radius * 1.6f));
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6f;
            // Multiplying by 57 turns radians into degrees only roughly, which is enough for
            // scattering loose shapes.
            Piece(scene, root, "Spring Stone", IslandMeshes.Rock(i), m.Rock, new Vector3(MathF.Sin(a) * marker.Radius, 0f, MathF.Cos(a) * marker.Radius), new Vector3(0.7f, 0.5f, 0.6f), a * 57f);
        }
    }

    private static void Camp(IslandScene scene, SceneObject group, IslandMarker marker)
    {
        var root = Place(scene, group, marker);
        var m = scene.Materials;
        for (int i = 0; i < 3; i++)
        {
            // Tents stand 120 degrees apart; the 0.5 radian start keeps the first off the marker's
            // forward axis.
            float a = MathF.Tau * i / 3f + 0.5f;
            var at = new Vector3(MathF.Sin(a) * marker.Radius * 0.6f, 1.1f, MathF.Cos(a) * marker.Radius * 0.6f);
            // The collider resized next exists only because solid is true here; without it the
            // lookup would find nothing and throw.
            var tent = Piece(scene, root, "Camp Tent", IslandMeshes.Cone, m.Wood, at, new Vector3(2.6f, 2.2f, 2.6f), a * 57f, solid: true);
            // A box a little inside the cone's base: solid where the cloth is, not far past its slope.
            tent.GetComponent<BoxCollider>()!.Size = new Vector3(0.75f, 1f, 0.75f);
        }
        Piece(scene, root, "Camp Banner", IslandMeshes.Box, m.LampPost, new Vector3(0f, 1.6f, 0f), new Vector3(0.12f, 3.2f, 0.12f), solid: true).Layer = SceneLayers.Scenery;
    }

    private static void Crystal(IslandScene scene, SceneObject group, IslandMarker marker)
    {
        var root = Place(scene, group, marker);
        Piece(scene, root, "Crystal Shard", IslandMeshes.Cone, scene.Materials.Crystal, new Vector3(0f, 0.55f, 0f), new Vector3(0.45f, 1.1f, 0.45f));
        Piece(scene, root, "Crystal Shard", IslandMeshes.Cone, scene.Materials.Crystal, new Vector3(0.25f, 0.35f, 0.1f), new Vector3(0.3f, 0.7f, 0.3f), 30f);
    }

    private static void Thorns(IslandScene scene, SceneObject group, IslandMarker marker)
    {
        var root = Place(scene, group, marker);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5f;
            float r = marker.Radius * 0.5f;
            // The centre stays at 0.4 while the height grows from 0.8 to 1.2, so the tallest thorn
            // spans -0.2 to 1.0, with part of it in the ground.
            Piece(scene, root, "Thorn", IslandMeshes.Cone, scene.Materials.Thorns, new Vector3(MathF.Sin(a) * r, 0.4f, MathF.Cos(a) * r), new Vector3(0.7f, 0.8f + 0.1f * i, 0.7f), a * 57f);
        }
    }

    private static SceneObject Campfire(IslandScene scene, SceneObject group, IslandMarker marker)
    {
        var root = Place(scene, group, marker);
        var m = scene.Materials;
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.Tau * i / 7f;
            // The ring has a fixed 0.7 m radius; the marker's radius sizes only the trigger.
            Piece(scene, root, "Fire Stone", IslandMeshes.Rock(i), m.Rock, new Vector3(MathF.Sin(a) * 0.7f, 0f, MathF.Cos(a) * 0.7f), new Vector3(0.35f, 0.25f, 0.3f));
        }
        Piece(scene, root, "Fire Log", IslandMeshes.Box, m.Log, new Vector3(0f, 0.12f, 0f), new Vector3(0.9f, 0.14f, 0.14f), 30f);
        Piece(scene, root, "Fire Log", IslandMeshes.Box, m.Log, new Vector3(0f, 0.12f, 0f), new Vector3(0.9f, 0.14f, 0.14f), -40f);
        Piece(scene, root, "Fire Flame", IslandMeshes.Cone, m.Ember, new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.7f, 0.5f));
        Glow(scene, root, new Vector3(0f, 0.8f, 0f), Color.FromHex("#FF8A3C"), 8f, 1.5f);
        return root;
    }

    /// <summary>
    /// Adds a point light as a child of the place, at an offset from its root. Unlike the lamps, it
    /// sets no shadow mode and leaves the light's default.
    /// </summary>
    private static void Glow(IslandScene scene, SceneObject root, Vector3 local, Color color, float range, float intensity)
    {
        var o = scene.World.CreateChild(root, "Glow Light");
        o.Transform.Position = Local(root, local.X, local.Y, local.Z);
        o.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = color;
            l.Range = range;
            l.Intensity = intensity;
        });
    }
}
