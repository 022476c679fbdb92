using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Skills;

namespace Shadeborn.Game.Content.Skills;

/// <summary>
/// The movement of a spell's looks: a spin about the vertical, a flicker of size, a growth from one
/// scale to another over the effect's life (its <see cref="TimedEffect"/>, else <see cref="growTime"/>),
/// a rise, and a fade of its own material. Starts over each time its object is switched on.
/// </summary>
public sealed class SpellMotion : Component
{
    public float spin;
    /// <summary>Relative size change of the flicker, 0 for none.</summary>
    public float flicker;
    public float flickerRate = 14f;
    public Vector3 growFrom = Vector3.One;
    public Vector3 growTo = Vector3.One;
    public float growTime;
    public float rise;
    /// <summary>Fades the alpha of the object's material to 0 over its life.</summary>
    public bool fade;

    private TimedEffect? timed;
    private MeshRenderer? meshRenderer;
    private Material? own;
    private Color baseColor;
    private Vector3 startPosition;
    private float age;
    private float phase;

    protected override void OnCreate()
    {
        timed = GetComponentInParent<TimedEffect>();
        meshRenderer = GetComponent<MeshRenderer>();
        if (fade && meshRenderer != null)
        {
            own = meshRenderer.Material;
            baseColor = own.Color;
        }
        phase = SceneObject.Id * 1.618f;
    }

    protected override void OnEnable()
    {
        age = 0f;
        startPosition = Transform.LocalPosition;
        Transform.LocalScale = growFrom;
    }

    protected override void OnFrame()
    {
        float dt = World.DeltaTime;
        age += dt;
        float k = timed != null ? timed.Age01 : growTime > 0f ? Math.Clamp(age / growTime, 0f, 1f) : 1f;
        var scale = Vector3.Lerp(growFrom, growTo, 1f - (1f - k) * (1f - k));
        if (flicker > 0f)
        {
            float f = 1f + flicker * (0.6f * MathF.Sin(age * flickerRate + phase) + 0.4f * MathF.Sin(age * flickerRate * 2.3f + phase * 2f));
            scale *= f;
        }
        Transform.LocalScale = scale;
        if (spin != 0f) Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin * dt * Mathx.Deg2Rad);
        if (rise != 0f) Transform.LocalPosition = startPosition + new Vector3(0f, rise * age, 0f);
        if (own != null) own.Color = new Color(baseColor.R, baseColor.G, baseColor.B, baseColor.A * (1f - k));
    }
}
