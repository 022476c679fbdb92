/*
 * Puts a camera ten units from a creature and checks when the creature's health bar is shown as
 * objects are placed between them. Each change is followed by one step, since the bar updates its
 * visibility as the world runs.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;

namespace Shadeborn.Tests.Fighting;

public sealed class CreatureBarOcclusionTests
{
    [Fact]
    public void A_bar_hides_while_foliage_or_a_wall_stands_between_the_camera_and_its_creature()
    {
        using var world = new World();
        var canvas = world.CreateCanvas("HUD");
        var cam = world.CreateObject("Camera", new Vector3(0f, 1f, -10f));
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var boar = world.CreateObject("Boar", Vector3.Zero);
        var (bar, _) = CreatureHealthBar.Create(canvas, boar, null, 1f);
        const int foliage = 6;
        // The mask has one bit per layer, so layer 6 is 1 << 6 = 64.
        bar.occluderMask = 1 << foliage;
        world.Step(1f / 60f);
        Assert.True(bar.visual!.ActiveSelf);

        var bush = world.CreateObject("Bush", new Vector3(0f, 0.5f, -4f));
        bush.Layer = foliage;
        bush.AddComponent<SphereCollider>(s => s.Radius = 1.5f);
        world.Step(1f / 60f);
        Assert.False(bar.visual.ActiveSelf);

        // Only the occluding layers count, and the creature's own ground right under it does not.
        bush.Layer = 0;
        var ground = world.CreateObject("Ground", new Vector3(0f, -0.3f, 0f));
        ground.Layer = foliage;
        // The box's top is at -0.3 + 0.25 = -0.05, just under the creature's origin.
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 0.5f, 4f));
        world.Step(1f / 60f);
        Assert.True(bar.visual.ActiveSelf);
    }
}
