/*
 * Builds terrain, spheres, boxes and capsules for the physics tests, and advances a world by whole
 * fixed steps. A test creates its objects here, attaches ContactLog where reports matter, calls
 * Run or steps the world itself, and then reads the log. ContactLog starts with a list of its own,
 * and several instances share one only when a test assigns the same list to them.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;

namespace Shadeborn.Tests.Physics;

/// <summary>Small builders shared by the physics tests.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Seconds per step, used by Run and by the tests that step the world themselves.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>Ground of 1 m cells around the origin; height(x, z) gives each sample.</summary>
    public static TerrainCollider Terrain(World world, Func<float, float, float> height, int samples = 81, float origin = -40f)
    {
        // Samples are one more than cells: 81 samples from -40 give 80 cells reaching to +40 on
        // both axes.
        var hf = new Heightfield(samples, samples, 1f, new Vector3(origin, 0f, origin));
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
                hf[i, j] = height(origin + i, origin + j);
        // The object stays at the default position because the height field carries its own
        // origin, which lets height work in the same x and z as the test's other objects.
        var o = world.CreateObject("Terrain");
        return o.AddComponent<TerrainCollider>(t => t.Terrain = hf);
    }

    public static TerrainCollider FlatTerrain(World world) => Terrain(world, (_, _) => 0f);

    public static SceneObject Sphere(World world, string name, Vector3 at, float radius = 0.5f, bool body = false, bool trigger = false)
    {
        var o = world.CreateObject(name, at);
        o.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
        if (body) o.AddComponent<Rigidbody>();
        return o;
    }

    /// <summary>
    /// Has no body option, so a box is static unless the caller adds a Rigidbody.
    /// </summary>
    public static SceneObject Box(World world, string name, Vector3 at, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = world.CreateObject(name, at);
        o.Layer = layer;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return o;
    }

    public static SceneObject Capsule(World world, string name, Vector3 at, float radius = 0.4f, float height = 2.1f, bool body = false)
    {
        var o = world.CreateObject(name, at);
        // The centre is raised by half the height so that the object's position is the capsule's
        // base. A walker placed at y = 0 stands on flat ground.
        o.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; c.Center = new Vector3(0f, height * 0.5f, 0f); });
        if (body) o.AddComponent<Rigidbody>(rb => rb.Mass = 100f);
        return o;
    }

    public static void Run(World world, float seconds)
    {
        // Rounds rather than truncates, since a float quotient may fall just under the whole
        // number: 0.1 s has to give 5 steps, not 4. Less than half a step gives none.
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++) world.Step(Step);
    }
}

/// <summary>Writes every trigger and contact report it gets into a shared log.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Log = new();
    /// <summary>
    /// Set on enter only, so it stays null until a first solid contact and is not refreshed by
    /// stays or cleared by exits.
    /// </summary>
    public Contact? LastContact;
    public Vector3 LastNormal;

    protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Name}:trigger enter {other.Name}");
    protected internal override void OnTriggerStay(Collider other) => Log.Add($"{Name}:trigger stay {other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Log.Add($"{Name}:trigger exit {other.Name}");
    /// <summary>
    /// Copies the normal out during the callback, so LastNormal keeps its value from the latest
    /// enter.
    /// </summary>
    protected internal override void OnContactEnter(Contact c) { LastContact = c; LastNormal = c.Normal; Log.Add($"{Name}:contact enter {c.OtherCollider.Name}"); }
    protected internal override void OnContactStay(Contact c) => Log.Add($"{Name}:contact stay {c.OtherCollider.Name}");
    protected internal override void OnContactExit(Contact c) => Log.Add($"{Name}:contact exit {c.OtherCollider.Name}");
}
