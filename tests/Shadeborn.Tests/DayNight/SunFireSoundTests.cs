/*
 * Loads the island scene, lights the player's own fire by hand and then kills the player, to check
 * that the sound ends with death while the flames remain.
 */
using Shadeborn.Engine.Audio;
using Shadeborn.Game.Content.Lighting;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Tests.Scene;

namespace Shadeborn.Tests.DayNight;

/// <summary>The burning player's crackle on the real island.</summary>
public sealed class SunFireSoundTests
{
    [Fact]
    public void The_fires_crackle_loops_while_the_player_burns_and_stops_when_the_player_dies_though_the_flames_stay()
    {
        using var world = IslandSceneFixture.Load();
        var player = IslandSceneInfo.instance!.scene!.Player!;
        var fire = player.Player.Transform.Find(PlayerFire.ObjectName)!.SceneObject;
        var crackle = fire.GetComponent<AudioSource>()!;
        // Switching the fire on directly avoids waiting for sun exposure to light it.
        fire.SetActive(true);
        IslandSceneFixture.Run(world, 1f);
        Assert.True(crackle.IsPlaying, "a burning player crackles");

        player.Controller.health!.takeDamage(10000f, 0f);
        IslandSceneFixture.Run(world, 0.5f);
        Assert.True(player.Controller.health.isDead);
        // The object is still active, so the silence checked next cannot come from the fire being
        // switched off.
        Assert.True(fire.ActiveSelf, "the flames stay on the body");
        Assert.False(crackle.IsPlaying, "the crackle plays on under the failed window");
    }
}
