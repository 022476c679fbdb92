/*
 * Builds and caches the blueprints for five creature shapes, each an ordered list of parts with a
 * joint, a mesh and a paint slot. Get runs the builder that matches a shape name; the builder
 * chains Part calls and makes its meshes through PartMesh, and CreatureModel later walks the list
 * to create the objects. A parent must be added before its children, or Part throws. A joint is
 * relative to the parent's joint, while a mesh's offset moves only its vertices, so a limb swings
 * about its joint and not its middle. Y is up, heads point to positive Z, and the joint heights
 * add up to put the feet near Y = 0.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Shadeborn.Engine;
using static Shadeborn.Game.Content.Creatures.PartMesh;

namespace Shadeborn.Game.Content.Creatures;

/// <summary>
/// The five silhouettes, each a dozen or so primitives. Bone names (Body, Head, Leg*, Tail, Hips,
/// Spine, Chest, Arm*, Weapon) are what the clips drive; the rest are fixed details.
/// </summary>
internal static class CreatureShapes
{
    /// <summary>Parts whose names start with this are only built for companions (the collar).</summary>
    public const string CompanionOnly = "Companion ";

    /// <summary>
    /// One blueprint per shape name, shared by the creatures of that shape. Holding it also keeps
    /// its meshes alive, and with them the coarser twins that PartMesh finds by mesh. Treat a
    /// blueprint as finished once it is in here: a further Part call would change every model built
    /// from it afterwards.
    /// </summary>
    private static readonly ConcurrentDictionary<string, ModelBlueprint> built = new();

    /// <summary>
    /// Names must match exactly, including case. An unknown one throws inside the factory, so
    /// nothing is stored and the next call throws again. Two threads asking for a new shape at once
    /// may both build it, but both receive the one that was stored.
    /// </summary>
    public static ModelBlueprint Get(string shape) => built.GetOrAdd(shape, static s => s switch
    {
        "Boar" => Boar(),
        "Wolf" => Wolf(),
        "Skeleton" => Skeleton(captain: false),
        "Captain" => Skeleton(captain: true),
        "Goblin" => Goblin(),
        _ => throw new ArgumentException($"No creature model has the shape '{s}'.", nameof(s)),
    });

    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    /// <summary>
    /// Quarter turn about X that lays a rod, which otherwise stands along Y, along Z.
    /// PartMesh.Place rotates before it offsets, so an offset given with this rotation is still
    /// read in the part's unturned axes.
    /// </summary>
    private static readonly Quaternion AlongZ = Mathx.Euler(90f, 0f, 0f);

    /// <summary>Low and wide: a barrel body on short legs, a heavy head with tusks.</summary>
    private static ModelBlueprint Boar()
    {
        // Snout, tusks, ears and eyes hang from Head, so they follow when a clip turns it. The
        // ridge is centred at 0.62 + 0.34 = 0.96 and is 0.14 high, so its top at 1.03 shows just
        // above the body's at 0.62 + 0.375 = 0.995. The eyes, 0.07 across, are within
        // PartMesh.SmallBall and get one coarse sphere without a far twin.
        var b = new ModelBlueprint()
            .Part("Body", null, V(0f, 0.62f, 0f), Ball(V(1.0f, 0.75f, 1.45f), Vector3.Zero))
            .Part("Body Ridge", "Body", V(0f, 0.34f, -0.05f), Box(V(0.14f, 0.14f, 1.0f), Vector3.Zero), Paint.Dark)
            .Part("Head", "Body", V(0f, 0.02f, 0.62f), Box(V(0.56f, 0.5f, 0.5f), V(0f, 0f, 0.2f)))
            .Part("Head Snout", "Head", V(0f, -0.06f, 0.5f), Rod(0.15f, 0.18f, Vector3.Zero, AlongZ), Paint.Detail)
            .Part("Head Tusk L", "Head", V(-0.15f, -0.14f, 0.44f), Spike(0.04f, 0.22f, V(0f, 0.08f, 0f), Quaternion.Identity), Paint.Accent)
            .Part("Head Tusk R", "Head", V(0.15f, -0.14f, 0.44f), Spike(0.04f, 0.22f, V(0f, 0.08f, 0f), Quaternion.Identity), Paint.Accent)
            .Part("Head Ear L", "Head", V(-0.2f, 0.28f, 0.08f), Spike(0.08f, 0.18f, Vector3.Zero, Mathx.Euler(0f, 0f, 25f)), Paint.Dark)
            .Part("Head Ear R", "Head", V(0.2f, 0.28f, 0.08f), Spike(0.08f, 0.18f, Vector3.Zero, Mathx.Euler(0f, 0f, -25f)), Paint.Dark)
            .Part("Head Eye L", "Head", V(-0.17f, 0.1f, 0.44f), Ball(V(0.07f, 0.07f, 0.07f), Vector3.Zero), Paint.Dark)
            .Part("Head Eye R", "Head", V(0.17f, 0.1f, 0.44f), Ball(V(0.07f, 0.07f, 0.07f), Vector3.Zero), Paint.Dark)
            .Part("Tail", "Body", V(0f, 0.12f, -0.72f), Box(V(0.06f, 0.3f, 0.06f), V(0f, -0.12f, -0.03f)), Paint.Dark);
        // Part adds to b itself, so its return value can be dropped here. The sole lands at 0.62 -
        // 0.2 - 0.21 - 0.22 = -0.01, just in the ground; a change to the body's height or the
        // leg's length has to keep that sum near zero.
        foreach (var (name, x, z) in Legs(0.3f, 0.42f, -0.44f))
            b.Part(name, "Body", V(x, -0.2f, z), Box(V(0.2f, 0.44f, 0.2f), V(0f, -0.21f, 0f)), Paint.Dark);
        return b;
    }

    /// <summary>Long: a lean body, deep chest, long legs and snout, a tail held out behind.</summary>
    private static ModelBlueprint Wolf()
    {
        // The collar's prefix makes CreatureModel.Build skip it for creatures that are not
        // companions. A skipped part has no object, so a part hung from it would fail the parent
        // lookup there unless it carried the prefix too. The tail's box runs from 0.01 to -0.61 in
        // Z around its joint, so it wags from the root.
        var b = new ModelBlueprint()
            .Part("Body", null, V(0f, 0.8f, 0f), Ball(V(0.5f, 0.52f, 1.4f), Vector3.Zero))
            .Part("Body Chest", "Body", V(0f, 0.02f, 0.38f), Ball(V(0.56f, 0.62f, 0.62f), Vector3.Zero), Paint.Accent)
            .Part("Head", "Body", V(0f, 0.22f, 0.66f), Box(V(0.34f, 0.32f, 0.36f), V(0f, 0.05f, 0.12f)))
            .Part("Head Snout", "Head", V(0f, -0.01f, 0.36f), Box(V(0.18f, 0.16f, 0.32f), Vector3.Zero), Paint.Accent)
            .Part("Head Nose", "Head", V(0f, 0.04f, 0.53f), Ball(V(0.09f, 0.08f, 0.08f), Vector3.Zero), Paint.Dark)
            .Part("Head Ear L", "Head", V(-0.11f, 0.28f, 0.06f), Spike(0.07f, 0.22f, Vector3.Zero, Quaternion.Identity), Paint.Dark)
            .Part("Head Ear R", "Head", V(0.11f, 0.28f, 0.06f), Spike(0.07f, 0.22f, Vector3.Zero, Quaternion.Identity), Paint.Dark)
            .Part("Head Eye L", "Head", V(-0.11f, 0.12f, 0.29f), Ball(V(0.07f, 0.07f, 0.05f), Vector3.Zero), Paint.Detail)
            .Part("Head Eye R", "Head", V(0.11f, 0.12f, 0.29f), Ball(V(0.07f, 0.07f, 0.05f), Vector3.Zero), Paint.Detail)
            .Part(CompanionOnly + "Collar", "Head", V(0f, -0.08f, -0.06f), Rod(0.2f, 0.07f, Vector3.Zero, AlongZ), Paint.Detail)
            .Part("Tail", "Body", V(0f, 0.12f, -0.68f), Box(V(0.12f, 0.12f, 0.62f), V(0f, -0.05f, -0.3f)), Paint.Dark);
        // Same sum as for the boar with longer legs: 0.8 - 0.18 - 0.31 - 0.32 = -0.01.
        foreach (var (name, x, z) in Legs(0.16f, 0.46f, -0.5f))
            b.Part(name, "Body", V(x, -0.18f, z), Box(V(0.11f, 0.64f, 0.11f), V(0f, -0.31f, 0f)));
        return b;
    }

    /// <summary>
    /// Gives the joints of four legs: L at negative x, R at positive, F at the front z, B at the
    /// back. The boar's call puts LegBR at x 0.3, z -0.44. The clips find the legs by these names;
    /// height and mesh are left to the caller.
    /// </summary>
    private static IEnumerable<(string name, float x, float z)> Legs(float halfWidth, float front, float back)
    {
        yield return ("LegFL", -halfWidth, front);
        yield return ("LegFR", halfWidth, front);
        yield return ("LegBL", -halfWidth, back);
        yield return ("LegBR", halfWidth, back);
    }

    /// <summary>Thin humanoid of bones; the captain is larger, armoured, caped, with a war hammer.</summary>
    private static ModelBlueprint Skeleton(bool captain)
    {
        // Scale applies to the model's top object, so the captain's hips rise from 0.95 to about
        // 1.19 while the feet stay at the ground. The chest gaps are 0.01 wider and deeper than
        // the chest, so they stand out 0.005 on each side as dark bands instead of lying in the
        // same plane.
        var b = new ModelBlueprint { Scale = captain ? 1.25f : 1f }
            .Part("Hips", null, V(0f, 0.95f, 0f), Box(V(0.34f, 0.14f, 0.18f), Vector3.Zero))
            .Part("Spine", "Hips", V(0f, 0.07f, 0f), Rod(0.045f, 0.36f, V(0f, 0.17f, 0f), Quaternion.Identity))
            .Part("Chest", "Spine", V(0f, 0.34f, 0f), Box(V(0.38f, 0.34f, 0.22f), V(0f, 0.12f, 0f)))
            .Part("Chest Gap 1", "Chest", V(0f, 0.07f, 0f), Box(V(0.39f, 0.03f, 0.23f), Vector3.Zero), Paint.Dark)
            .Part("Chest Gap 2", "Chest", V(0f, 0.16f, 0f), Box(V(0.39f, 0.03f, 0.23f), Vector3.Zero), Paint.Dark)
            .Part("Head", "Chest", V(0f, 0.32f, 0f), Ball(V(0.28f, 0.31f, 0.3f), V(0f, 0.14f, 0f)))
            .Part("Head Jaw", "Head", V(0f, 0.03f, 0.05f), Box(V(0.17f, 0.06f, 0.13f), Vector3.Zero))
            .Part("Head Socket L", "Head", V(-0.06f, 0.16f, 0.12f), Ball(V(0.07f, 0.07f, 0.06f), Vector3.Zero), Paint.Dark)
            .Part("Head Socket R", "Head", V(0.06f, 0.16f, 0.12f), Ball(V(0.07f, 0.07f, 0.06f), Vector3.Zero), Paint.Dark)
            .Part("ArmL", "Chest", V(-0.24f, 0.26f, 0f), Rod(0.03f, 0.62f, V(0f, -0.31f, 0f), Quaternion.Identity))
            .Part("ArmL Hand", "ArmL", V(0f, -0.63f, 0f), Ball(V(0.1f, 0.1f, 0.1f), Vector3.Zero))
            .Part("ArmR", "Chest", V(0.24f, 0.26f, 0f), Rod(0.03f, 0.62f, V(0f, -0.31f, 0f), Quaternion.Identity))
            .Part("ArmR Hand", "ArmR", V(0f, -0.63f, 0f), Ball(V(0.1f, 0.1f, 0.1f), Vector3.Zero))
            .Part("LegL", "Hips", V(-0.1f, -0.05f, 0f), Rod(0.035f, 0.88f, V(0f, -0.44f, 0f), Quaternion.Identity))
            .Part("LegL Foot", "LegL", V(0f, -0.88f, 0.05f), Box(V(0.1f, 0.05f, 0.2f), Vector3.Zero))
            .Part("LegR", "Hips", V(0.1f, -0.05f, 0f), Rod(0.035f, 0.88f, V(0f, -0.44f, 0f), Quaternion.Identity))
            .Part("LegR Foot", "LegR", V(0f, -0.88f, 0.05f), Box(V(0.1f, 0.05f, 0.2f), Vector3.Zero));
        // Both variants name their weapon "Weapon" and give it the same joint under ArmR, so the
        // same clips can drive either. Returning here keeps a plain skeleton from getting both.
        if (!captain)
        {
            // The blade spans Z 0.03 to 0.81 from the hand, so it points forward when the arm
            // hangs down.
            b.Part("Weapon", "ArmR", V(0f, -0.62f, 0.04f), Box(V(0.05f, 0.04f, 0.78f), V(0f, 0f, 0.42f)), Paint.Detail)
             .Part("Weapon Hilt", "Weapon", Vector3.Zero, Box(V(0.22f, 0.05f, 0.05f), V(0f, 0f, 0.04f)), Paint.Accent);
            return b;
        }
        // The plate is larger than the chest box and covers its gap bands. The hammer's handle
        // runs from -0.08 to 0.92 in Z, and the head is centred on that far end.
        return b
            .Part("Chest Plate", "Chest", V(0f, 0.13f, 0f), Box(V(0.46f, 0.3f, 0.28f), Vector3.Zero), Paint.Dark)
            .Part("Chest Pauldron L", "Chest", V(-0.26f, 0.27f, 0f), Ball(V(0.2f, 0.14f, 0.2f), Vector3.Zero), Paint.Dark)
            .Part("Chest Pauldron R", "Chest", V(0.26f, 0.27f, 0f), Ball(V(0.2f, 0.14f, 0.2f), Vector3.Zero), Paint.Dark)
            .Part("Chest Cape", "Chest", V(0f, 0.25f, -0.16f), Box(V(0.42f, 0.85f, 0.03f), V(0f, -0.4f, 0f)), Paint.Accent)
            .Part("Head Helm", "Head", V(0f, 0.24f, 0f), Rod(0.16f, 0.1f, Vector3.Zero, Quaternion.Identity), Paint.Dark)
            .Part("Head Plume", "Head", V(0f, 0.34f, -0.02f), Box(V(0.05f, 0.14f, 0.3f), Vector3.Zero), Paint.Accent)
            .Part("Weapon", "ArmR", V(0f, -0.62f, 0.04f), Box(V(0.05f, 0.05f, 1.0f), V(0f, 0f, 0.42f)), Paint.Dark)
            .Part("Weapon Head", "Weapon", V(0f, 0f, 0.92f), Box(V(0.34f, 0.24f, 0.24f), Vector3.Zero), Paint.Detail);
    }

    /// <summary>Small humanoid: a big head with long ears, a hunched tunic, short legs, a crude blade.</summary>
    private static ModelBlueprint Goblin() => new ModelBlueprint()
        .Part("Hips", null, V(0f, 0.5f, 0f), Box(V(0.34f, 0.14f, 0.24f), Vector3.Zero), Paint.Dark)
        .Part("Chest", "Hips", V(0f, 0.04f, 0f), Box(V(0.4f, 0.38f, 0.28f), V(0f, 0.2f, 0.02f)), Paint.Dark)
        .Part("Chest Belly", "Chest", V(0f, 0.14f, 0.06f), Ball(V(0.34f, 0.3f, 0.26f), Vector3.Zero))
        .Part("Head", "Chest", V(0f, 0.4f, 0.04f), Ball(V(0.42f, 0.38f, 0.38f), V(0f, 0.16f, 0f)))
        .Part("Head Nose", "Head", V(0f, 0.14f, 0.2f), Spike(0.05f, 0.16f, Vector3.Zero, Mathx.Euler(90f, 0f, 0f)))
        .Part("Head Ear L", "Head", V(-0.2f, 0.2f, 0f), Spike(0.07f, 0.3f, V(0f, 0.1f, 0f), Mathx.Euler(0f, 0f, 70f)))
        .Part("Head Ear R", "Head", V(0.2f, 0.2f, 0f), Spike(0.07f, 0.3f, V(0f, 0.1f, 0f), Mathx.Euler(0f, 0f, -70f)))
        .Part("Head Eye L", "Head", V(-0.09f, 0.2f, 0.17f), Ball(V(0.08f, 0.08f, 0.05f), Vector3.Zero), Paint.Accent)
        .Part("Head Eye R", "Head", V(0.09f, 0.2f, 0.17f), Ball(V(0.08f, 0.08f, 0.05f), Vector3.Zero), Paint.Accent)
        .Part("ArmL", "Chest", V(-0.25f, 0.34f, 0f), Box(V(0.1f, 0.38f, 0.1f), V(0f, -0.18f, 0f)))
        .Part("ArmR", "Chest", V(0.25f, 0.34f, 0f), Box(V(0.1f, 0.38f, 0.1f), V(0f, -0.18f, 0f)))
        .Part("Weapon", "ArmR", V(0f, -0.36f, 0.03f), Spike(0.05f, 0.5f, V(0f, 0f, 0.25f), Mathx.Euler(90f, 0f, 0f)), Paint.Detail)
        .Part("LegL", "Hips", V(-0.1f, -0.04f, 0f), Box(V(0.13f, 0.46f, 0.13f), V(0f, -0.23f, 0f)), Paint.Dark)
        .Part("LegL Foot", "LegL", V(0f, -0.44f, 0.06f), Box(V(0.14f, 0.07f, 0.24f), Vector3.Zero))
        .Part("LegR", "Hips", V(0.1f, -0.04f, 0f), Box(V(0.13f, 0.46f, 0.13f), V(0f, -0.23f, 0f)), Paint.Dark)
        .Part("LegR Foot", "LegR", V(0f, -0.44f, 0.06f), Box(V(0.14f, 0.07f, 0.24f), Vector3.Zero));
}
