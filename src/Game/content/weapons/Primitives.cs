using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Weapons;

/// <summary>Shared meshes and materials for models made of a few primitives.</summary>
internal static class Primitives
{
    public static Material Lit(string name, Color color, float gloss = 0.1f)
    {
        var m = new Material(ShaderKind.Lit, name) { Color = color };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    public static Material Glow(string name, Color color)
    {
        var m = new Material(ShaderKind.Unlit, name) { Color = color };
        return m;
    }

    /// <summary>A child part with a mesh, placed and turned (degrees) in its parent.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null)
    {
        var o = parent.World.CreateChild(parent, name);
        o.Transform.LocalPosition = position;
        if (euler is { } e) o.Transform.LocalRotation = Mathx.Euler(e.X, e.Y, e.Z);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; r.CastShadows = true; });
        return o;
    }
}
