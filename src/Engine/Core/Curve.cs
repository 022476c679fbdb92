/*
 * Evaluates a value over time from keys held in rising time order. The points constructor sorts
 * its keys and derives slopes, while Linear sets both itself; Evaluate then finds the segment
 * around t and blends its two ends.
 */
namespace Shadeborn.Engine;

/// <summary>A designer curve: a float of a float through keys, with smooth (Hermite) interpolation and flat ends.</summary>
public sealed class Curve
{
    private readonly List<(float time, float value, float slope)> keys = new();

    public Curve() { }

    /// <summary>Keys as (time, value) pairs; slopes are chosen to keep the curve smooth.</summary>
    public Curve(params (float time, float value)[] points)
    {
        // NaN is only a placeholder; AutoSlopes replaces it once the keys are sorted, as slopes
        // depend on neighbours.
        foreach (var p in points) keys.Add((p.time, p.value, float.NaN));
        keys.Sort((a, b) => a.time.CompareTo(b.time));
        AutoSlopes();
    }

    public static Curve Constant(float value) => new((0f, value), (1f, value));
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        // Keys are added unsorted, so t0 must come before t1.
        var c = new Curve();
        float s = (v1 - v0) / (t1 - t0);
        c.keys.Add((t0, v0, s));
        c.keys.Add((t1, v1, s));
        return c;
    }

    public int KeyCount => keys.Count;

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        if (t >= keys[^1].time) return keys[^1].value;
        int i = 0;
        while (keys[i + 1].time < t) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float u = (t - a.time) / dt;
        float u2 = u * u, u3 = u2 * u;
        // Slopes are per unit of time but u runs 0..1, hence the dt factors below. Keys (0,0) and
        // (1,1) with slopes 1 give 0.5 at u = 0.5.
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * a.value + h10 * dt * a.slope + h01 * b.value + h11 * dt * b.slope;
    }

    private void AutoSlopes()
    {
        // Inner keys take the slope between their neighbours: (0,0), (1,1), (3,1) give the middle
        // key 1/3. The 1e-6 floor avoids dividing by zero when times coincide.
        for (int i = 0; i < keys.Count; i++)
        {
            float s;
            if (keys.Count == 1) s = 0;
            else if (i == 0) s = (keys[1].value - keys[0].value) / MathF.Max(1e-6f, keys[1].time - keys[0].time);
            else if (i == keys.Count - 1) s = (keys[i].value - keys[i - 1].value) / MathF.Max(1e-6f, keys[i].time - keys[i - 1].time);
            else s = (keys[i + 1].value - keys[i - 1].value) / MathF.Max(1e-6f, keys[i + 1].time - keys[i - 1].time);
            keys[i] = (keys[i].time, keys[i].value, s);
        }
    }
}
