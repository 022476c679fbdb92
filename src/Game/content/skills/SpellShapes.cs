using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Skills;

namespace Shadeborn.Game.Content.Skills;

/// <summary>Stretches a beam's flame to what the beam reaches, up to <see cref="maxLength"/>.</summary>
public sealed class BeamLook : Component
{
    public spellEffects? spell;
    public Transform? flame;
    public float maxLength = 10f;
    public float width = 1f;

    protected override void OnFrame()
    {
        if (spell == null || flame == null) return;
        float reach = MathF.Min(spell.BeamLength, MathF.Max(maxLength, spell.spellDetails.range));
        flame.LocalScale = new Vector3(width, width, MathF.Max(0.5f, reach));
    }
}

/// <summary>Sets an area spell's embers and glow to the spell's radius as soon as the spell has one.</summary>
public sealed class RingLook : Component
{
    public spellEffects? spell;
    public List<Transform> embers = new();
    public Transform? disc;

    private float shownRadius = -1f;

    protected override void OnFrame()
    {
        if (spell == null) return;
        float r = spell.spellDetails.range;
        if (r == shownRadius) return;
        shownRadius = r;
        for (int i = 0; i < embers.Count; i++)
        {
            float a = i * MathF.Tau / embers.Count;
            embers[i].LocalPosition = new Vector3(MathF.Cos(a) * r, 0.25f + 0.15f * (i % 2), MathF.Sin(a) * r);
        }
        if (disc != null) disc.LocalScale = new Vector3(2f * r, 1f, 2f * r);
    }
}

/// <summary>Stretches a shot's streak behind it with its speed, so even a fast shot reads as a line of light.</summary>
public sealed class StreakLook : Component
{
    public Rigidbody? body;
    public Transform? streak;
    /// <summary>Seconds of flight the streak covers.</summary>
    public float seconds = 0.05f;
    public float minLength = 0.4f, maxLength = 7f;
    public float width = 0.3f;

    protected override void OnFrame()
    {
        if (streak == null) return;
        body ??= GetComponent<Rigidbody>();
        float speed = body != null && !body.IsKinematic ? body.Velocity.Length() : 0f;
        float length = Math.Clamp(speed * seconds, minLength, maxLength);
        streak.LocalScale = new Vector3(width, width, length);
        streak.LocalPosition = new Vector3(0f, 0f, -length * 0.5f);
    }
}
