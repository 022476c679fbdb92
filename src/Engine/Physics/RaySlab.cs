using System.Numerics;

namespace Shadeborn.Engine.Physics;

/// <summary>A ray set up for many box tests: its inverse direction, and the axes it runs parallel to.</summary>
internal readonly struct RaySlab
{
    private readonly Vector3 o, inv;
    private readonly bool flatX, flatY, flatZ;

    public RaySlab(Vector3 o, Vector3 d)
    {
        this.o = o;
        flatX = MathF.Abs(d.X) < 1e-9f; flatY = MathF.Abs(d.Y) < 1e-9f; flatZ = MathF.Abs(d.Z) < 1e-9f;
        inv = new Vector3(flatX ? 0f : 1f / d.X, flatY ? 0f : 1f / d.Y, flatZ ? 0f : 1f / d.Z);
    }

    /// <summary>Whether the ray passes through the box between 0 and <paramref name="tMax"/>.</summary>
    public bool Hits(Vector3 min, Vector3 max, float tMax)
    {
        float enter = 0f, exit = tMax;
        if (!Axis(o.X, inv.X, flatX, min.X, max.X, ref enter, ref exit)) return false;
        if (!Axis(o.Z, inv.Z, flatZ, min.Z, max.Z, ref enter, ref exit)) return false;
        return Axis(o.Y, inv.Y, flatY, min.Y, max.Y, ref enter, ref exit);
    }

    private static bool Axis(float o, float inv, bool flat, float min, float max, ref float enter, ref float exit)
    {
        if (flat) return o >= min && o <= max;
        float a = (min - o) * inv, b = (max - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > enter) enter = a;
        if (b < exit) exit = b;
        return enter <= exit;
    }
}
