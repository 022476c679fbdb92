using System.Collections.Concurrent;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Creatures;

/// <summary>Which of a kind's four colours a part is painted with.</summary>
internal enum Paint { Body, Dark, Accent, Detail }

/// <summary>One part of a model: an object under its parent at a joint, drawing a mesh in one of the kind's colours.</summary>
internal sealed record ModelPart(string Name, string? Parent, Vector3 Joint, Mesh? Mesh, Paint Paint);

/// <summary>A model as a list of parts; the animated ones (bones) carry the names the clips drive.</summary>
internal sealed class ModelBlueprint
{
    private readonly List<ModelPart> parts = new();
    public IReadOnlyList<ModelPart> Parts => parts;
    /// <summary>Uniform scale of the whole model (the captain is a larger skeleton).</summary>
    public float Scale { get; init; } = 1f;

    public ModelBlueprint Part(string name, string? parent, Vector3 joint, Mesh? mesh, Paint paint = Paint.Body)
    {
        if (parent != null && !parts.Exists(p => p.Name == parent)) throw new InvalidOperationException($"Model part '{name}' hangs from '{parent}', which comes later or not at all.");
        parts.Add(new ModelPart(name, parent, joint, mesh, paint));
        return this;
    }

    /// <summary>Where a bone rests under its parent.</summary>
    public Vector3 Rest(string bone)
    {
        foreach (var p in parts) if (p.Name == bone) return p.Joint;
        throw new ArgumentException($"The model has no part '{bone}'.", nameof(bone));
    }
}

/// <summary>Puts a kind's model together under a creature: one object per part, colours shared per kind.</summary>
internal static class CreatureModel
{
    public const string RootName = "Model";

    private static readonly ConcurrentDictionary<string, Material[]> paints = new();

    public static ModelBlueprint Blueprint(string shape) => CreatureShapes.Get(shape);

    public static Material[] Materials(CreatureKindData kind) => paints.GetOrAdd(kind.id, _ =>
    {
        var hexes = new[] { kind.colors.body, kind.colors.dark, kind.colors.accent, kind.colors.detail };
        var mats = new Material[hexes.Length];
        for (int i = 0; i < mats.Length; i++)
        {
            mats[i] = new Material(ShaderKind.Lit, $"{kind.id} {(Paint)i}") { Color = Color.FromHex(hexes[i]) };
            mats[i].SetFloat("_Glossiness", i == (int)Paint.Detail ? 0.45f : 0.12f);
        }
        return mats;
    });

    /// <summary>Builds the model under <paramref name="creature"/>; returns its top object.</summary>
    public static SceneObject Build(World world, SceneObject creature, CreatureKindData kind, bool companion)
    {
        var blueprint = Blueprint(kind.shape);
        var mats = Materials(kind);
        var top = world.CreateChild(creature, RootName);
        top.Transform.LocalScale = new Vector3(blueprint.Scale);
        var made = new Dictionary<string, SceneObject>(blueprint.Parts.Count);
        var drawn = new List<MeshRenderer>(blueprint.Parts.Count);
        foreach (var part in blueprint.Parts)
        {
            if (part.Name.StartsWith(CreatureShapes.CompanionOnly, StringComparison.Ordinal) && !companion) continue;
            var parent = part.Parent == null ? top : made[part.Parent];
            var o = world.CreateChild(parent, part.Name);
            o.Transform.LocalPosition = part.Joint;
            if (part.Mesh != null)
            {
                var mesh = part.Mesh;
                var mat = mats[(int)part.Paint];
                var levels = PartMesh.LevelsOf(mesh);
                drawn.Add(o.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.SharedMaterial = mat;
                    r.Lod = levels;
                }));
            }
            made[part.Name] = o;
        }
        // One draw for the whole posed model instead of one per part, its round parts coarser far off.
        PartBatch.Build(top, drawn, $"{kind.id} parts");
        return top;
    }
}
