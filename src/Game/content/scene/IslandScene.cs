using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Content.Characters;
using Shadeborn.Game.Content.Island;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// What the island's build steps share: the world, the layout, the shared materials, the group
/// objects the scenery hangs under, and the objects later steps and the run report wire to.
/// </summary>
public sealed class IslandScene
{
    public IslandScene(World world, IslandLayout layout)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Layout = layout ?? throw new ArgumentNullException(nameof(layout));
        Root = world.CreateObject("Island");
        Info = Root.AddComponent<IslandSceneInfo>(i => { i.layout = layout; i.scene = this; });
    }

    public World World { get; }
    public IslandLayout Layout { get; }
    public IslandMaterials Materials { get; } = new();
    /// <summary>The scene's root object "Island"; scenery groups hang under it.</summary>
    public SceneObject Root { get; }
    public IslandSceneInfo Info { get; }

    public SceneObject? Terrain { get; internal set; }
    public Light? Sun { get; internal set; }
    public Light? Moon { get; internal set; }
    public Game.DayNight.LightManager? LightManager { get; internal set; }
    /// <summary>The day-night data the sky was built from; the sun's burn reads it too.</summary>
    public Lighting.LightingData? Lighting { get; internal set; }
    public GameplayHud? Hud { get; internal set; }
    public CameraRig? Camera { get; internal set; }
    public PlayerParts? Player { get; internal set; }
    /// <summary>Every creature spawned from the layout, in its order (later chapters' ones switched off).</summary>
    public List<SceneObject> Creatures { get; } = new();
    /// <summary>The story's places (chest, shrines, campfire...) by their layout name; chapters add their components to them.</summary>
    public Dictionary<string, SceneObject> Places { get; } = new(StringComparer.Ordinal);
    /// <summary>The weapon-unlock trigger of each place that gives a weapon, by the place's name; chapters may add calls to its event.</summary>
    public Dictionary<string, Interactions.TriggerEvent> Unlocks { get; } = new(StringComparer.Ordinal);

    /// <summary>The chapters, the guide, the harvest and the windows; set by the story step.</summary>
    public Story.StoryParts? Story { get; internal set; }

    private readonly Dictionary<string, SceneObject> groups = new(StringComparer.Ordinal);

    /// <summary>A named group under the root (created on first use).</summary>
    public SceneObject Group(string name)
    {
        if (!groups.TryGetValue(name, out var g))
        {
            g = World.CreateChild(Root, name);
            groups[name] = g;
        }
        return g;
    }

    /// <summary>A scene object showing <paramref name="mesh"/>; position and rotation are the world's (groups sit at the origin).</summary>
    public SceneObject Model(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale,
        int layer = SceneLayers.Scenery, bool castShadows = true)
    {
        var o = World.CreateChild(parent, name);
        o.Layer = layer;
        var t = o.Transform;
        t.Position = position;
        t.Rotation = rotation;
        t.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.CastShadows = castShadows;
        });
        return o;
    }

    /// <summary>An empty object at a world position and yaw.</summary>
    public SceneObject Anchor(SceneObject parent, string name, Vector3 position, float yawDegrees = 0f, int layer = SceneLayers.Scenery)
    {
        var o = World.CreateChild(parent, name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Transform.Rotation = Yaw(yawDegrees);
        return o;
    }

    /// <summary>A child trigger sphere of <paramref name="radius"/> on the marker layer, centred a metre over <paramref name="parent"/>'s point.</summary>
    public SceneObject TriggerChild(SceneObject parent, string name, float radius)
    {
        var o = World.CreateChild(parent, name);
        o.Layer = SceneLayers.Markers;
        o.Transform.LocalPosition = Vector3.Zero;
        o.AddComponent<Engine.Physics.SphereCollider>(c =>
        {
            c.Radius = radius;
            c.Center = new Vector3(0f, 1f, 0f);
            c.IsTrigger = true;
        });
        return o;
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathx.Deg2Rad);
}
