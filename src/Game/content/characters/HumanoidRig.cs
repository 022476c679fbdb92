using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Characters;

/// <summary>Colours and size of one humanoid build.</summary>
public sealed class HumanoidLook
{
    public Color Skin = new(0.93f, 0.76f, 0.60f);
    public Color Hair = new(0.24f, 0.15f, 0.09f);
    public Color Shirt = new(0.10f, 0.46f, 0.52f);
    public Color Belt = new(0.42f, 0.27f, 0.14f);
    public Color Trousers = new(0.30f, 0.24f, 0.19f);
    public Color Boots = new(0.17f, 0.12f, 0.09f);
    /// <summary>Uniform scale of the whole rig (1 is about 1.8 m tall).</summary>
    public float Scale = 1f;
    /// <summary>Limb thickness factor: below 1 for a thin skeleton, above 1 for a stocky build.</summary>
    public float Girth = 1f;

    public static HumanoidLook Player => new();
}

/// <summary>The bones of a built rig, for sockets and tests.</summary>
public sealed class HumanoidBones
{
    public required SceneObject Root;
    public required Transform Hips, Spine, Head;
    public required Transform UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR;
    public required Transform UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR;
    /// <summary>Empty point in the right hand where a held weapon model goes.</summary>
    public required Transform WeaponSocket;
    /// <summary>Empty point at the left hand where an arrow is held and launched from.</summary>
    public required Transform ProjectileSocket;
}

/// <summary>
/// Builds a low-poly humanoid out of primitives. Every bone is an empty pivot at its joint, named as
/// the clips address it, with its mesh on a child offset along the limb, so a clip only rotates joints.
/// Limbs hang straight down in the rest pose; feet point along +Z (the character's forward).
/// </summary>
public static class HumanoidRig
{
    public const string Hips = "Hips", Spine = "Spine", Head = "Head";
    public const string UpperArmL = "UpperArm.L", LowerArmL = "LowerArm.L", HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R", LowerArmR = "LowerArm.R", HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L", LowerLegL = "LowerLeg.L", FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R", LowerLegR = "LowerLeg.R", FootR = "Foot.R";
    public const string WeaponSocketName = "WeaponSocket", ProjectileSocketName = "ProjectileSocket";

    /// <summary>Rest height of the hip joint above the feet, at scale 1.</summary>
    public const float HipHeight = 1.0f;

    /// <summary>
    /// Builds the rig under <paramref name="root"/> (the animated object; its origin is between the feet).
    /// </summary>
    public static HumanoidBones Build(World world, SceneObject root, HumanoidLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(root);
        look ??= HumanoidLook.Player;
        if (!(look.Scale > 0f) || !(look.Girth > 0f))
            throw new ArgumentOutOfRangeException(nameof(look), "A humanoid's scale and girth must be above 0.");
        float g = look.Girth;
        var skin = Mat("Skin", look.Skin);
        var hair = Mat("Hair", look.Hair);
        var shirt = Mat("Shirt", look.Shirt);
        var belt = Mat("Belt", look.Belt);
        var trousers = Mat("Trousers", look.Trousers);
        var boots = Mat("Boots", look.Boots);

        var parts = new List<MeshRenderer>(16);
        var rig = world.CreateChild(root, "Rig").Transform;
        rig.LocalScale = new Vector3(look.Scale);

        var hips = Bone(rig, Hips, new Vector3(0f, HipHeight, 0f));
        Part(hips, MeshFactory.Box(new Vector3(0.36f * g, 0.2f, 0.22f * g)), belt, Vector3.Zero);

        var spine = Bone(hips, Spine, new Vector3(0f, 0.1f, 0f));
        // A tapered look: the chest box sits over a narrower waist box.
        Part(spine, MeshFactory.Box(new Vector3(0.44f * g, 0.32f, 0.25f * g)), shirt, new Vector3(0f, 0.36f, 0f));
        Part(spine, MeshFactory.Box(new Vector3(0.36f * g, 0.22f, 0.21f * g)), shirt, new Vector3(0f, 0.11f, 0f), "Waist");

        var head = Bone(spine, Head, new Vector3(0f, 0.55f, 0f));
        Part(head, MeshFactory.Sphere(0.14f, 10, 8), skin, new Vector3(0f, 0.15f, 0f));
        // Hair cap sits back and up, so the face side reads as the front.
        Part(head, MeshFactory.Box(new Vector3(0.27f, 0.1f, 0.24f)), hair, new Vector3(0f, 0.26f, -0.03f), "Hair");

        var (ua_l, la_l, h_l) = Arm(spine, -1f);
        var (ua_r, la_r, h_r) = Arm(spine, 1f);
        var (ul_l, ll_l, f_l) = Leg(hips, -1f);
        var (ul_r, ll_r, f_r) = Leg(hips, 1f);

        var weapon = world.CreateObject(WeaponSocketName, h_r).Transform;
        weapon.LocalPosition = new Vector3(0f, -0.07f, 0.02f);
        var projectile = world.CreateObject(ProjectileSocketName, h_l).Transform;
        projectile.LocalPosition = new Vector3(0f, -0.06f, 0.08f);

        // One draw for the whole posed body instead of one per part (the weapon in the socket draws on its own).
        PartBatch.Build(rig.SceneObject, parts, "Humanoid parts");

        return new HumanoidBones
        {
            Root = root, Hips = hips, Spine = spine, Head = head,
            UpperArmL = ua_l, LowerArmL = la_l, HandL = h_l, UpperArmR = ua_r, LowerArmR = la_r, HandR = h_r,
            UpperLegL = ul_l, LowerLegL = ll_l, FootL = f_l, UpperLegR = ul_r, LowerLegR = ll_r, FootR = f_r,
            WeaponSocket = weapon, ProjectileSocket = projectile,
        };

        (Transform, Transform, Transform) Arm(Transform parent, float side)
        {
            string s = side < 0 ? ".L" : ".R";
            var upper = Bone(parent, "UpperArm" + s, new Vector3(0.27f * side * g, 0.47f, 0f));
            Part(upper, MeshFactory.Capsule(0.065f * g, 0.34f, 8, 2), shirt, new Vector3(0f, -0.15f, 0f));
            var lower = Bone(upper, "LowerArm" + s, new Vector3(0f, -0.3f, 0f));
            Part(lower, MeshFactory.Capsule(0.055f * g, 0.3f, 8, 2), skin, new Vector3(0f, -0.13f, 0f));
            var hand = Bone(lower, "Hand" + s, new Vector3(0f, -0.27f, 0f));
            Part(hand, MeshFactory.Box(new Vector3(0.08f, 0.1f, 0.09f)), skin, new Vector3(0f, -0.05f, 0f));
            return (upper, lower, hand);
        }

        (Transform, Transform, Transform) Leg(Transform parent, float side)
        {
            string s = side < 0 ? ".L" : ".R";
            var upper = Bone(parent, "UpperLeg" + s, new Vector3(0.1f * side * g, -0.06f, 0f));
            Part(upper, MeshFactory.Capsule(0.085f * g, 0.46f, 8, 2), trousers, new Vector3(0f, -0.21f, 0f));
            var lower = Bone(upper, "LowerLeg" + s, new Vector3(0f, -0.43f, 0f));
            Part(lower, MeshFactory.Capsule(0.07f * g, 0.44f, 8, 2), boots, new Vector3(0f, -0.2f, 0f));
            var foot = Bone(lower, "Foot" + s, new Vector3(0f, -0.43f, 0f));
            Part(foot, MeshFactory.Box(new Vector3(0.11f * g, 0.07f, 0.24f)), boots, new Vector3(0f, -0.035f, 0.05f));
            return (upper, lower, foot);
        }

        Transform Bone(Transform parent, string name, Vector3 local)
        {
            var t = world.CreateObject(name, parent).Transform;
            t.LocalPosition = local;
            return t;
        }

        void Part(Transform bone, Mesh mesh, Material material, Vector3 offset, string? label = null)
        {
            var o = world.CreateObject((label ?? bone.SceneObject.Name) + " Mesh", bone);
            o.Transform.LocalPosition = offset;
            parts.Add(o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; }));
        }
    }

    private static Material Mat(string name, Color color)
    {
        var m = new Material(ShaderKind.Lit, name);
        m.Color = color;
        return m;
    }
}
