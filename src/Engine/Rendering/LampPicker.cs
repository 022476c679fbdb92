using System.Numerics;

namespace Shadeborn.Engine.Rendering;

/// <summary>
/// The point and spot lamps a pass lights, and how strongly. Every corner the vertex stage shades pays
/// for each lamp that reaches its draw, so a quality level lights only the nearest few within its reach.
/// Nearest means the camera's distance to the edge of the lamp's range. No lamp switches on or off at
/// once as the camera moves: each fades out over the last quarter of the reach, and the farthest one
/// kept fades as the nearest one left out comes within <see cref="HandOver"/> metres of it, so two lamps
/// swapping places at the budget's end are both dark when they swap.
/// </summary>
public sealed class LampPicker
{
    /// <summary>Metres over which a lamp at the end of the budget hands over to the next one out.</summary>
    public const float HandOver = 8f;

    private readonly Light?[] picked;
    private readonly float[] scores, fades;

    public LampPicker(int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "A lamp picker needs room for a lamp.");
        picked = new Light?[capacity];
        scores = new float[capacity + 1];
        fades = new float[capacity];
    }

    /// <summary>Lamps picked by the last <see cref="Pick"/>, nearest first.</summary>
    public int Count { get; private set; }

    public Light this[int i] => (uint)i < (uint)Count ? picked[i]! : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>How much of a picked lamp's light is drawn, above 0 and at most 1.</summary>
    public float Fade(int i) => (uint)i < (uint)Count ? fades[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>
    /// Picks at most <paramref name="budget"/> (and the picker's capacity) lit point and spot lights of
    /// <paramref name="lights"/> whose range comes within <paramref name="reach"/> metres of <paramref name="camera"/>.
    /// </summary>
    public void Pick(IReadOnlyList<Light> lights, Vector3 camera, int budget, float reach)
    {
        ArgumentNullException.ThrowIfNull(lights);
        for (int i = 0; i < Count; i++) picked[i] = null;
        Count = 0;
        int max = Math.Min(budget, picked.Length);
        if (max <= 0 || !(reach > 0f)) return;
        // The nearest lamp left out (it bounds how bright the last one kept may be).
        float cut = float.PositiveInfinity;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0f) continue;
            float score = MathF.Max(0f, Vector3.Distance(l.Transform.Position, camera) - l.Range);
            if (score >= reach) continue;
            int at = Count;
            if (Count == max)
            {
                if (score >= scores[Count - 1]) { cut = MathF.Min(cut, score); continue; }
                cut = MathF.Min(cut, scores[Count - 1]);
                at = Count - 1;
            }
            else Count++;
            while (at > 0 && scores[at - 1] > score) { scores[at] = scores[at - 1]; picked[at] = picked[at - 1]; at--; }
            scores[at] = score;
            picked[at] = l;
        }
        int kept = 0;
        for (int i = 0; i < Count; i++)
        {
            float fade = MathF.Min(1f - Smooth(reach * 0.75f, reach, scores[i]), Math.Clamp((cut - scores[i]) / HandOver, 0f, 1f));
            if (fade <= 0f) continue;
            picked[kept] = picked[i];
            scores[kept] = scores[i];
            fades[kept] = fade;
            kept++;
        }
        for (int i = kept; i < Count; i++) picked[i] = null;
        Count = kept;
    }

    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
