/*
 * Checks that hit effects close to the camera are shrunk so that they do not fill the view. Copies
 * of one template are taken from the CopyPool at four distances straight ahead of a camera at the
 * origin, and their scales are compared over several frames. The camera then moves, to show that
 * the size follows the current distance and not the one at the start.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Creatures;
using Shadeborn.Game.Content.Weapons;
using static Shadeborn.Tests.Fighting.FightFixture;

namespace Shadeborn.Tests.Fighting;

public class HitSparkNearCameraTests
{
    public static TheoryData<string> Effects => new() { HitEffects.Spark, HitEffects.Chips, "creature spark" };

    private static SceneObject Template(World world, string kind) =>
        kind == "creature spark" ? CreatureEffects.Of(world).HitSpark : HitEffects.CreateTemplate(world, kind);

    [Theory]
    [MemberData(nameof(Effects))]
    public void A_hit_effect_right_before_the_camera_looks_no_larger_than_it_does_from_a_few_metres(string kind)
    {
        using var world = new World();
        var cam = world.CreateObject("Camera", Vector3.Zero);
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var template = Template(world, kind);
        // The order matters, since the checks use the indexes: 0 is the nearest, 2 lies exactly at
        // the full-size distance and 3 is beyond it.
        float[] distances = { 0.6f, 1.5f, NearCamera.FullSizeAt, 8f };
        var copies = distances.Select(d => CopyPool.Of(world).Take(template, new Vector3(0f, 0f, d), Quaternion.Identity)).ToList();
        float Size(int i) => copies[i].Transform.LocalScale.X;

        // The sizes are checked before each step, so the first pass covers the copies just as they
        // were taken.
        for (int frame = 0; frame < 6; frame++)
        {
            // Seen from the camera, each is at most as large as one at the full-size distance, and none vanishes.
            for (int i = 0; i < distances.Length - 1; i++)
            {
                Assert.True(Size(i) > 0f, $"{kind} at {distances[i]} m has no size");
                // Scale divided by distance stands for the apparent size. A copy at 0.6 m may
                // therefore have at most 0.6 / FullSizeAt of the scale of the one at the full-size
                // distance.
                Assert.True(Size(i) / distances[i] <= Size(2) / distances[2] + 1e-4f,
                    $"{kind} at {distances[i]} m looks {Size(i) / distances[i]:0.000}, larger than {Size(2) / distances[2]:0.000} from {distances[2]} m");
            }
            // From the full-size distance on, it keeps its own size.
            Assert.Equal(Size(3), Size(2), 4);
            world.Step(Frame);
        }
        Assert.True(Size(3) > Size(0) * 4f, $"{kind}: {Size(3)} far against {Size(0)} near");

        // The camera coming up to a spark shrinks it from then on.
        float before = Size(3);
        // The copy at 8 m is now 1 m from the camera, and a single step must bring it below half
        // its former scale.
        cam.Transform.Position = new Vector3(0f, 0f, 7f);
        world.Step(Frame);
        Assert.True(Size(3) < before * 0.5f, $"{kind}: {Size(3)} with the camera 1 m off against {before} from 8 m");
    }
}
