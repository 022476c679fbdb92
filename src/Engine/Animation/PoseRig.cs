using System.Numerics;

namespace Shadeborn.Engine.Animation;

/// <summary>
/// The bones of one animated object and the buffers that blend clip poses onto them. Bones are child
/// transforms found depth-first by name once; their pose when first found is the rest pose that
/// partial weights blend against.
/// </summary>
internal sealed class PoseRig
{
    private readonly Transform root;
    private readonly List<Transform?> bones = new();
    private readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<Transform, (Quaternion rot, Vector3 pos)> restCache = new(ReferenceEqualityComparer.Instance);
    private readonly List<Quaternion> restRot = new();
    private readonly List<Vector3> restPos = new();

    // Per layer × bone accumulators, laid out layer-major.
    private Quaternion[] accRot = Array.Empty<Quaternion>();
    private float[] rotW = Array.Empty<float>();
    private Vector3[] accPos = Array.Empty<Vector3>();
    private float[] posW = Array.Empty<float>();
    private int layerCount;

    public PoseRig(Transform root) { this.root = root; }

    public int BoneCount => bones.Count;

    /// <summary>Forgets the bones (not their rest poses): a new controller binds afresh.</summary>
    public void Reset()
    {
        bones.Clear();
        boneIndex.Clear();
        restRot.Clear();
        restPos.Clear();
    }

    /// <summary>For each channel of the clip, the bone it drives (-1 when the object has no such child).</summary>
    public int[] Map(AnimationClip clip)
    {
        var channels = clip.Channels;
        var map = new int[channels.Count];
        for (int i = 0; i < map.Length; i++) map[i] = Bone(channels[i].BoneName);
        return map;
    }

    private int Bone(string name)
    {
        if (boneIndex.TryGetValue(name, out int i)) return i;
        var t = root.FindDeep(name);
        if (t == null) { boneIndex[name] = -1; return -1; }
        if (!restCache.TryGetValue(t, out var rest)) restCache[t] = rest = (t.LocalRotation, t.LocalPosition);
        i = bones.Count;
        bones.Add(t);
        restRot.Add(rest.rot);
        restPos.Add(rest.pos);
        boneIndex[name] = i;
        return i;
    }

    /// <summary>Makes the accumulators big enough for <paramref name="layers"/> layers of the bones found so far.</summary>
    public void Reserve(int layers)
    {
        int n = layers * bones.Count;
        if (accRot.Length >= n) return;
        accRot = new Quaternion[n];
        rotW = new float[n];
        accPos = new Vector3[n];
        posW = new float[n];
    }

    public void Begin(int layers)
    {
        layerCount = layers;
        int n = layers * bones.Count;
        Reserve(layers);
        Array.Clear(rotW, 0, n);
        Array.Clear(posW, 0, n);
    }

    /// <summary>Adds the clip's pose at a normalized time with a weight to a layer's accumulators.</summary>
    public void Add(int layer, AnimationClip clip, int[] map, double normalizedTime, float weight)
    {
        if (weight <= 0f || map.Length == 0) return;
        float time = clip.TimeAt(normalizedTime);
        var channels = clip.Channels;
        int baseIndex = layer * bones.Count;
        for (int c = 0; c < map.Length; c++)
        {
            int b = map[c];
            if (b < 0) continue;
            var ch = channels[c];
            int k = baseIndex + b;
            if (ch.HasRotation)
            {
                var q = ch.SampleRotation(time);
                if (rotW[k] == 0f) accRot[k] = q * weight;
                else
                {
                    if (Quaternion.Dot(accRot[k], q) < 0f) q = -q; // same hemisphere, or the blend takes the long way
                    accRot[k] += q * weight;
                }
                rotW[k] += weight;
            }
            if (ch.HasPosition)
            {
                var p = ch.SamplePosition(time) * weight;
                accPos[k] = posW[k] == 0f ? p : accPos[k] + p;
                posW[k] += weight;
            }
        }
    }

    /// <summary>Writes the blended pose to the bones; bones no layer touched are left alone.</summary>
    public void Apply(ReadOnlySpan<float> layerWeights)
    {
        int n = bones.Count;
        for (int b = 0; b < n; b++)
        {
            var bone = bones[b];
            if (bone == null || bone.SceneObject.IsRemoved) continue;
            Quaternion rot = default; Vector3 pos = default;
            bool hasRot = false, hasPos = false;
            for (int l = 0; l < layerCount; l++)
            {
                int k = l * n + b;
                float lw = l == 0 ? 1f : layerWeights[l];
                if (rotW[k] > 0f && lw > 0f)
                {
                    float w = MathF.Min(rotW[k], 1f);
                    var acc = accRot[k];
                    if (l == 0)
                    {
                        var rest = restRot[b];
                        if (Quaternion.Dot(acc, rest) < 0f) rest = -rest;
                        rot = Quaternion.Normalize(acc + rest * (1f - w));
                    }
                    else rot = Quaternion.Slerp(hasRot ? rot : restRot[b], Quaternion.Normalize(acc), lw * w);
                    hasRot = true;
                }
                if (posW[k] > 0f && lw > 0f)
                {
                    float w = MathF.Min(posW[k], 1f);
                    var target = accPos[k] / posW[k];
                    pos = Vector3.Lerp(hasPos ? pos : restPos[b], target, l == 0 ? w : lw * w);
                    hasPos = true;
                }
            }
            if (hasRot && bone.LocalRotation != rot) bone.LocalRotation = rot;
            if (hasPos && bone.LocalPosition != pos) bone.LocalPosition = pos;
        }
    }
}
