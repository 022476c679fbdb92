/*
 * Checks the colour flash that changeColorOnDamage plays on a model, both when HealthManager
 * starts it after a hit and when the component is placed by hand. The tests build objects with
 * coloured parts, step the world, and sample the renderers' own materials as the flash runs. A
 * flash started by a hit keeps its component for the next one, while a hand-placed one removes
 * itself when it ends.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Player;
using static Shadeborn.Tests.Fighting.FightFixture;

namespace Shadeborn.Tests.Fighting;

public class HitFeedbackTests
{
    /// <summary>
    /// Each part is a child with its own material, so a tint applied only to the root object or to
    /// one shared material would be noticed.
    /// </summary>
    private static MeshRenderer Renderer(World world, SceneObject parent, string name, Color color)
    {
        var o = world.CreateChild(parent, name);
        var shared = new Material(ShaderKind.Lit, name) { Color = color };
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(); r.SharedMaterial = shared; });
    }

    [Fact]
    public void A_hit_tints_every_part_of_the_model_red_and_back_in_about_two_tenths_and_the_next_hit_again()
    {
        using var world = new World();
        var creature = world.CreateObject("creature");
        var body = Renderer(world, creature, "body", new Color(0.2f, 0.6f, 0.2f));
        var head = Renderer(world, creature, "head", Color.White);
        // The shared material is held from before the hit, so the later check reads the one the
        // model started with.
        var sharedBody = body.SharedMaterial!;
        var health = creature.AddComponent<HealthManager>();
        world.Step(Frame);

        health.takeDamage(5f, 0f, null);
        float reddest = 0f, reddestHead = 0f;
        double start = world.GameTime;
        // The condition also does the sampling: on every check it records how far red stands above
        // green, then stops once the flash is missing or idle. Pure red gives 1, while the body
        // starts at 0.2 - 0.6 = -0.4 and the white head at 0, so a peak of 0.99 means full red was
        // reached.
        int frames = RunUntil(world, () =>
        {
            reddest = MathF.Max(reddest, body.Material.Color.R - body.Material.Color.G);
            reddestHead = MathF.Max(reddestHead, head.Material.Color.R - head.Material.Color.G);
            return creature.GetComponent<changeColorOnDamage>() is not { Flashing: true };
        });
        double took = world.GameTime - start;

        Assert.InRange(reddest, 0.99f, 1f);
        Assert.InRange(reddestHead, 0.99f, 1f);
        Assert.InRange(took, 0.18, 0.3);
        Assert.True(changeColorOnDamage.Same(new Color(0.2f, 0.6f, 0.2f), body.Material.Color));
        Assert.True(changeColorOnDamage.Same(Color.White, head.Material.Color));
        // The flash works on the renderer's own copy: the shared material never turns red.
        Assert.Equal(new Color(0.2f, 0.6f, 0.2f), sharedBody.Color);
        Assert.True(frames > 5);

        // The health's flash waits, switched off, for the next hit, which flashes again with the same component.
        var kept = creature.GetComponent<changeColorOnDamage>()!;
        health.takeDamage(5f, 0f, null);
        // A tenth of a second is about the middle of the flash, where the tint is strong.
        Run(world, 0.1f);
        Assert.True(kept.Flashing);
        Assert.True(body.Material.Color.R - body.Material.Color.G > 0.5f);
        var all = new List<changeColorOnDamage>();
        creature.GetComponents(all);
        Assert.Single(all);
    }

    [Fact]
    public void An_object_without_a_renderer_keeps_its_flash_component_so_no_later_hit_adds_one()
    {
        using var world = new World();
        var rock = world.CreateObject("rock");
        var health = rock.AddComponent<HealthManager>();
        world.Step(Frame);
        health.takeDamage(3f, 0f, null);
        Run(world, 1f);
        var flash = rock.GetComponent<changeColorOnDamage>();
        Assert.NotNull(flash);
        // With no renderer there is no material to tint, so mat stays null, yet the component must
        // survive the second that passes.
        Assert.Null(flash!.mat);
        health.takeDamage(3f, 0f, null);
        var all = new List<changeColorOnDamage>();
        rock.GetComponents(all);
        Assert.Single(all);
    }

    [Fact]
    public void A_model_already_in_the_flash_colour_ends_at_once_unchanged()
    {
        using var world = new World();
        var imp = world.CreateObject("imp");
        // The skin already has the default flash colour, so there is nothing to fade. The
        // component was added by hand and is therefore gone within two frames.
        var r = Renderer(world, imp, "skin", Color.Red);
        imp.AddComponent<changeColorOnDamage>();
        world.Step(Frame);
        world.Step(Frame);
        Assert.Null(imp.GetComponent<changeColorOnDamage>());
        Assert.Equal(Color.Red, r.Material.Color);
    }

    [Fact]
    public void A_designer_placed_flash_uses_its_own_colour_and_time()
    {
        using var world = new World();
        var o = world.CreateObject("o");
        var r = Renderer(world, o, "skin", Color.Black);
        // The time covers one way only: 0.5 s to blue and 0.5 s back make about 1 s, which the
        // frame count times Frame must match. Starting from black lets the blue channel alone show
        // the progress from 0 to 1.
        o.AddComponent<changeColorOnDamage>(c => { c.color = Color.Blue; c.time = 0.5f; });
        float bluest = 0f;
        int frames = RunUntil(world, () => { bluest = MathF.Max(bluest, r.Material.Color.B); return o.GetComponent<changeColorOnDamage>() == null; });
        Assert.InRange(bluest, 0.99f, 1f);
        Assert.InRange(frames * Frame, 0.95f, 1.15f);
    }
}
