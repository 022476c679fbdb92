using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;

namespace Shadeborn.Game.Player;

/// <summary>
/// Keeps a walker out of deep water: where the bed lies deeper than <see cref="wadeDepth"/> under the
/// water line, the body is set back onto that depth's line, uphill, and loses the part of its velocity that
/// carried it out, so it slides along the shore as along a wall. Places <see cref="exempt"/> names (over the
/// river, the log bridge) are left alone. A body that starts out in deep water may walk back towards the shore but not farther out.
/// </summary>
public sealed class ShoreLimit : Component
{
    public Rigidbody? body;
    public Heightfield? terrain;
    public float waterLevel;
    /// <summary>The deepest water the walker wades into (m): about chest-high.</summary>
    public float wadeDepth = 1.2f;
    /// <summary>Places the limit does not hold (a bridge over deep water).</summary>
    public Func<Vector3, bool>? exempt;

    private Vector3 last;
    private bool hasLast;

    private const int BackSteps = 4;
    private const float Margin = 0.02f, FlatGradient = 0.01f;

    protected override void OnPhysicsStep() => Hold();

    /// <summary>One check of the body's place; run before each physics step.</summary>
    public void Hold()
    {
        if (body == null || terrain == null) return;
        var p = body.Position;
        float limit = waterLevel - wadeDepth;
        if (!TooDeep(p, limit))
        {
            last = p;
            hasLast = true;
            return;
        }
        // Already out there (a saved place, a fall): any step that does not go deeper is allowed.
        if (hasLast && TooDeep(last, limit) && terrain.HeightAt(p.X, p.Z) >= terrain.HeightAt(last.X, last.Z) - 1e-4f)
        {
            last = p;
            return;
        }
        var back = p;
        Vector2 uphill = default;
        bool onLine = false;
        for (int k = 0; k < BackSteps; k++)
        {
            var g = Gradient(back.X, back.Z);
            float slope = g.Length();
            if (slope < FlatGradient) break;
            uphill = g / slope;
            float gap = limit - terrain.HeightAt(back.X, back.Z);
            if (gap <= 0f) { onLine = true; break; }
            float move = MathF.Min(gap / slope + Margin, terrain.CellSize * 2f);
            back.X += uphill.X * move;
            back.Z += uphill.Y * move;
        }
        if (!onLine && terrain.HeightAt(back.X, back.Z) >= limit) onLine = true;
        if (!onLine)
        {
            if (!hasLast) return;
            back = last;
            var d = new Vector2(last.X - p.X, last.Z - p.Z);
            uphill = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.Zero;
        }
        // The same height over the ground as before, so the body neither sinks nor floats.
        back.Y = p.Y + terrain.HeightAt(back.X, back.Z) - terrain.HeightAt(p.X, p.Z);
        body.Position = back;
        var v = body.Velocity;
        float outward = -(v.X * uphill.X + v.Z * uphill.Y);
        if (outward > 0f) body.Velocity = new Vector3(v.X + uphill.X * outward, v.Y, v.Z + uphill.Y * outward);
        last = back;
        hasLast = true;
    }

    private bool TooDeep(Vector3 p, float limit) =>
        terrain!.Contains(p.X, p.Z) && terrain.HeightAt(p.X, p.Z) < limit && !(exempt?.Invoke(p) ?? false);

    /// <summary>The ground's rise per metre along x and z, over a cell either way.</summary>
    private Vector2 Gradient(float x, float z)
    {
        float d = terrain!.CellSize;
        return new Vector2(terrain.HeightAt(x + d, z) - terrain.HeightAt(x - d, z), terrain.HeightAt(x, z + d) - terrain.HeightAt(x, z - d)) / (2f * d);
    }
}
