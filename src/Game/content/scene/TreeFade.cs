using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// On the camera: hides the trees standing in the corridor between the camera and the player, so in the
/// forest the fight stays in view instead of behind a wall of foliage. Runs after the camera has moved.
/// </summary>
public sealed class TreeFade : Component
{
    /// <summary>What the camera looks at: this high above <see cref="player"/>'s feet.</summary>
    public float lookHeight = 1.5f;
    /// <summary>Half the width and height of the corridor searched for trees whose foliage might reach the line of sight (m).</summary>
    public float searchHalfWidth = 3f;
    /// <summary>Share of a model's box width taken as its foliage (a cone or a ball does not fill its box's corners).</summary>
    public float foliageShare = 0.85f;
    public SceneObject? player;

    // Room up front for a forest's worth of trees seen and hidden, so walking into new woods grows nothing.
    private readonly List<Collider> hits = new(64);
    private List<MeshRenderer> hidden = new(32), hiding = new(32);
    private readonly Dictionary<Collider, MeshRenderer?> models = new(ModelsKept);

    /// <summary>Colliders whose tree model is remembered before the table has to grow.</summary>
    public const int ModelsKept = 1024;

    /// <summary>Tree models hidden now (for tests).</summary>
    public IReadOnlyList<MeshRenderer> Hidden => hidden;

    protected override void OnLateFrame()
    {
        hiding.Clear();
        if (player.Exists())
        {
            var from = Transform.Position;
            var to = player!.Transform.Position + new Vector3(0f, lookHeight, 0f);
            var d = to - from;
            float length = d.Length();
            if (length > 1e-3f)
            {
                int n = World.Physics.OverlapBox(from + d * 0.5f, new Vector3(searchHalfWidth, searchHalfWidth, length * 0.5f), Mathx.LookRotation(d / length),
                    hits, (1 << SceneLayers.Shade) | (1 << SceneLayers.Trunks), QueryTriggers.Ignore);
                for (int i = 0; i < n; i++)
                {
                    var model = ModelOf(hits[i]);
                    if (model != null && !hiding.Contains(model) && Crosses(model.WorldBounds, from, to)) hiding.Add(model);
                }
            }
        }
        for (int i = 0; i < hidden.Count; i++)
            if (!hiding.Contains(hidden[i]) && hidden[i].Exists()) hidden[i].Visible = true;
        for (int i = 0; i < hiding.Count; i++) hiding[i].Visible = false;
        (hidden, hiding) = (hiding, hidden);
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < hidden.Count; i++)
            if (hidden[i].Exists()) hidden[i].Visible = true;
        hidden.Clear();
    }

    /// <summary>Whether the segment meets the box, narrowed across to the foliage's share (slab test).</summary>
    private bool Crosses(Shadeborn.Engine.Bounds box, Vector3 from, Vector3 to)
    {
        var centre = box.Center;
        var half = box.Extents * new Vector3(foliageShare, 1f, foliageShare);
        var d = to - from;
        float enter = 0f, exit = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Axis(from, axis) - Axis(centre, axis), v = Axis(d, axis), h = Axis(half, axis);
            if (MathF.Abs(v) < 1e-6f)
            {
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            float t1 = (-h - o) / v, t2 = (h - o) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        return true;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>The drawn model of the tree a trunk or canopy collider belongs to (cached per collider).</summary>
    private MeshRenderer? ModelOf(Collider c)
    {
        if (models.TryGetValue(c, out var known)) return known;
        var root = c.SceneObject.Layer == SceneLayers.Shade ? c.Transform.Parent : c.Transform;
        MeshRenderer? found = null;
        if (root != null)
        {
            var children = root.Children;
            for (int i = 0; i < children.Count && found == null; i++)
                if (children[i].SceneObject.Name == VegetationStep.ModelName) found = children[i].SceneObject.GetComponent<MeshRenderer>();
        }
        models[c] = found;
        return found;
    }
}
