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
    /// <summary>Half the width and height of the corridor kept clear (m).</summary>
    public float halfWidth = 1.2f;
    public SceneObject? player;

    private readonly List<Collider> hits = new();
    private List<MeshRenderer> hidden = new(), hiding = new();
    private readonly Dictionary<Collider, MeshRenderer?> models = new();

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
                // Short of the player, so the tree it stands under stays.
                float reach = MathF.Max(0f, length - 1.5f);
                var centre = from + d / length * (reach * 0.5f);
                int n = World.Physics.OverlapBox(centre, new Vector3(halfWidth, halfWidth, reach * 0.5f), Mathx.LookRotation(d / length),
                    hits, (1 << SceneLayers.Shade) | (1 << SceneLayers.Trunks), QueryTriggers.Ignore);
                for (int i = 0; i < n; i++)
                {
                    var model = ModelOf(hits[i]);
                    if (model != null && !hiding.Contains(model)) hiding.Add(model);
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
