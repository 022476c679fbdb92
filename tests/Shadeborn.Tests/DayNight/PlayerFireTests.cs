/*
 * Builds the player's fire in an empty world and takes it through off, on and off again, checking
 * that its sound follows the active state and that flames and light are there once it is lit. A
 * world step separates each switch from its checks, so the components can react.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content.Lighting;

namespace Shadeborn.Tests.DayNight;

public sealed class PlayerFireTests
{
    [Fact]
    public void The_fire_shows_flames_glows_and_crackles_only_while_it_is_on()
    {
        using var world = new World();
        var player = world.CreateObject("Player");
        var fire = PlayerFire.Create(world, player);
        var sound = fire.GetComponent<AudioSource>()!;
        world.Step(0.05f);
        Assert.False(fire.ActiveSelf);
        Assert.False(sound.IsPlaying);
        // The glow is sought by name among the lights registered for rendering, so a fire that is
        // off must leave none there.
        Assert.DoesNotContain(world.Render.Lights, l => l.SceneObject.Name == "Fire Glow");

        fire.SetActive(true);
        world.Step(0.05f);
        Assert.True(sound.IsPlaying);
        Assert.True(sound.Loop);
        Assert.Same(PlayerFire.Crackle, sound.Clip);
        var flames = new List<MeshRenderer>();
        fire.GetComponentsInChildren(flames);
        Assert.True(flames.Count > 20, $"{flames.Count} flame parts");
        Assert.All(flames, r => Assert.False(r.CastShadows));
        Assert.Contains(world.Render.Lights, l => l.SceneObject.Name == "Fire Glow");

        fire.SetActive(false);
        world.Step(0.05f);
        Assert.False(sound.IsPlaying);
    }
}
