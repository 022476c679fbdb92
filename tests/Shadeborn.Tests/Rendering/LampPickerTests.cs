/*
 * Tests how the picker chooses a limited number of lamps around a viewpoint and how strongly each
 * one shines. Lamp builds the lights, Pick refills the picker for a position, budget and reach,
 * and Weight reads back one lamp's strength. One test checks choice and order from a fixed spot;
 * the other moves the viewpoint in small steps and compares each strength with the one before.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Xunit;

namespace Shadeborn.Tests.Rendering;

public class LampPickerTests
{
    private static Light Lamp(World world, Vector3 at, float range = 9f, float intensity = 1.4f, LightType type = LightType.Point)
    {
        var o = world.CreateObject("Lamp");
        o.Transform.Position = at;
        return o.AddComponent<Light>(l => { l.Type = type; l.Range = range; l.Intensity = intensity; });
    }

    /// <summary>
    /// A lamp that was not picked counts as strength 0, so one that enters or leaves the list can
    /// be compared across picks like any other.
    /// </summary>
    private static float Weight(LampPicker picker, Light l)
    {
        for (int i = 0; i < picker.Count; i++)
            if (picker[i] == l) return picker.Fade(i);
        return 0f;
    }

    [Fact]
    public void TheBudgetKeepsTheNearestLitLampsWithinReachNearestFirst()
    {
        using var world = new World(1);
        var far = Lamp(world, new Vector3(60f, 0f, 0f));
        var near = Lamp(world, new Vector3(5f, 0f, 0f));
        var wide = Lamp(world, new Vector3(0f, 0f, 30f), range: 28f); // its light reaches nearer than its post
        var mid = Lamp(world, new Vector3(-20f, 0f, 0f));
        var third = Lamp(world, new Vector3(0f, 0f, -40f));
        var off = Lamp(world, new Vector3(1f, 0f, 0f), intensity: 0f);
        var sun = Lamp(world, new Vector3(0f, 50f, 0f), type: LightType.Directional);
        var beyond = Lamp(world, new Vector3(200f, 0f, 0f));
        var lights = new[] { far, near, wide, mid, third, off, sun, beyond };
        var picker = new LampPicker(8);

        picker.Pick(lights, Vector3.Zero, budget: 3, reach: 100f);
        // Order goes by distance less range: near 5 - 9 = -4, wide 30 - 28 = 2, mid 20 - 9 = 11.
        // By distance alone, mid would come before wide.
        Assert.Equal(new[] { near, wide, mid }, Enumerable.Range(0, picker.Count).Select(i => picker[i]));
        Assert.All(Enumerable.Range(0, picker.Count), i => Assert.Equal(1f, picker.Fade(i)));

        picker.Pick(lights, Vector3.Zero, budget: 8, reach: 100f);
        Assert.Equal(new[] { near, wide, mid, third, far }, Enumerable.Range(0, picker.Count).Select(i => picker[i]));
        picker.Pick(lights, Vector3.Zero, budget: 8, reach: 40f);
        // The edge of far's light is 60 - 9 = 51 away, outside the reach of 40.
        Assert.DoesNotContain(far, Enumerable.Range(0, picker.Count).Select(i => picker[i]));
        Assert.InRange(Weight(picker, third), 0.5f, 0.99f); // its light's edge is 31 m off: fading out
        Assert.Equal(1f, Weight(picker, mid));

        picker.Pick(lights, Vector3.Zero, budget: 0, reach: 100f);
        Assert.Equal(0, picker.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => picker[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new LampPicker(0));
    }

    /// <summary>
    /// Walking down a street of lamps, past the end of the budget and of the reach, no lamp's light jumps:
    /// each one's strength changes by only a little from one step to the next.
    /// </summary>
    [Theory]
    [InlineData(2, 45f)]
    [InlineData(3, 45f)]
    [InlineData(6, 80f)]
    public void NoLampPopsAsTheCameraWalksDownAStreet(int budget, float reach)
    {
        using var world = new World(1);
        var lights = new List<Light>();
        for (int i = 0; i < 12; i++) lights.Add(Lamp(world, new Vector3(i * 20f, 3f, i % 2 == 0 ? 4f : -4f)));
        var picker = new LampPicker(8);
        // Together with the 0.02 limit below, a step of 0.05 means a lamp needs more than 50
        // steps, or 2.5 units of walking, to go from dark to full.
        const float step = 0.05f, start = -40f;
        picker.Pick(lights, new Vector3(start, 2f, 0f), budget, reach);
        // Strengths at the starting point, so the first pass of the loop compares the same spot
        // with itself.
        var before = lights.Select(l => Weight(picker, l)).ToArray();
        for (float x = start; x <= 260f; x += step)
        {
            picker.Pick(lights, new Vector3(x, 2f, 0f), budget, reach);
            Assert.True(picker.Count <= budget);
            for (int i = 0; i < lights.Count; i++)
            {
                float w = Weight(picker, lights[i]);
                Assert.True(MathF.Abs(w - before[i]) < 0.02f, $"lamp {i} jumps from {before[i]} to {w} with the camera at x = {x}");
                before[i] = w;
            }
            // The lamp the camera stands by is always lit in full.
            int nearest = Math.Clamp((int)MathF.Round(x / 20f), 0, lights.Count - 1);
            // Lamps stand 20 apart, so x = 42 rounds to lamp 2 at 40 and is checked, while x = 47
            // is 7 away and is not. The clamp covers the stretches before the first lamp and past
            // the last.
            if (MathF.Abs(x - nearest * 20f) < 3f) Assert.Equal(1f, Weight(picker, lights[nearest]));
        }
    }
}
