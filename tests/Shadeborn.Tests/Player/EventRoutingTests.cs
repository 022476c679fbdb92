/*
 * Checks how animation events find their owner and what the handler and the footstep component do
 * with them. The routing tests build a player or creature hierarchy in a fresh World, step it,
 * then read which owner the handler settled on, or call its event methods directly and watch the
 * controller's flags. The footstep tests call the step methods by hand and look at the audio
 * source and the dust objects. The last test lets the walk cycle raise the steps itself.
 * Components are configured in the AddComponent callback, so their settings are in place before
 * the component looks for its surroundings.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Audio;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.Player;

namespace Shadeborn.Tests.Player;

public class EventRoutingTests
{
    /// <summary>
    /// Null as owner means that neither a controller nor a creature script was found.
    /// </summary>
    public static TheoryData<string, AnimationEventHandler.Type, string?> Placements => new()
    {
        { "player model", AnimationEventHandler.Type.Player, "Player" },
        { "player object", AnimationEventHandler.Type.Player, "Player" },
        { "player bone", AnimationEventHandler.Type.None, null },          // two levels below: not searched
        { "creature model", AnimationEventHandler.Type.AI, "Wolf" },
        { "creature under player", AnimationEventHandler.Type.AI, "Pup" }, // own controller before the parent's
        { "loose", AnimationEventHandler.Type.None, null },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_owner_is_the_object_itself_or_its_direct_parent(string where, AnimationEventHandler.Type type, string? owner)
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world, settle: false);
        var wolf = world.CreateObject("Wolf");
        wolf.AddComponent<AIBehabiourScript>();
        // The wolf exists in each row, so the "loose" and "player bone" rows also prove that an
        // unrelated creature elsewhere in the world is not picked up.
        var host = where switch
        {
            "player model" => rig.Parts.Model,
            "player object" => rig.Player,
            "player bone" => rig.Parts.Bones.Hips.SceneObject,
            "creature model" => world.CreateObject("Wolf Model", wolf.Transform),
            "creature under player" => Pup(world, rig.Player),
            _ => world.CreateObject("Loose"),
        };
        // The model already carries a handler from the factory. The other hosts get a new one
        // preset to AI, so a result of Player or None must come from the search and not from the
        // preset.
        var handler = host == rig.Parts.Model ? rig.Parts.Events : host.AddComponent<AnimationEventHandler>(h => h.type = AnimationEventHandler.Type.AI);
        world.Step(PlayerFixture.Step);
        Assert.Equal(type, handler.type);
        // The cast gives both sides of ?? a common type. With no owner the chain yields null,
        // which matches the null in the data.
        Assert.Equal(owner, ((Component?)handler.controller ?? handler.behabiourScript)?.SceneObject.Name);

        static SceneObject Pup(World w, SceneObject parent)
        {
            var o = w.CreateObject("Pup", parent.Transform);
            o.AddComponent<AIBehabiourScript>();
            return o;
        }
    }

    [Fact]
    public void Player_events_reach_the_controller_and_creature_only_events_do_nothing_there()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        var events = rig.Parts.Events;
        // Set before either event, so both calls meet the same state and the change in canCombo is
        // due to dealDamage alone.
        rig.C.combo = 1;
        events.dealDamage2(); // a creature's second blow: nothing on the player
        Assert.False(rig.C.canCombo);
        events.dealDamage();
        Assert.True(rig.C.canCombo);
        // Raised by hand so that the false below can come from nowhere but playAttackSound.
        rig.C.damageDealt = true;
        events.playAttackSound();
        Assert.False(rig.C.damageDealt);
    }
}

public class FootstepTests
{
    [Theory]
    [InlineData(15f, 1, 2, true, true)]
    [InlineData(25f, 1, 2, false, false)]
    [InlineData(15f, 2, 1, true, false)]  // the second foot with a single dust object
    [InlineData(15f, 2, 2, true, true)]
    [InlineData(15f, 1, 0, true, false)]
    public void Steps_sound_within_earshot_and_raise_their_own_foot_dust(float distance, int foot, int dustCount, bool sound, bool ownDust)
    {
        using var world = new World(1);
        var player = world.CreateObject("Hero");
        // The name differs from the tag, so finding this object cannot rest on its name.
        player.Tag = "Player";
        var creature = world.CreateObject("Wolf", new Vector3(distance, 0f, 0f));
        var voice = creature.AddComponent<AudioSource>();
        var model = world.CreateObject("Wolf Model", creature.Transform);
        var dust = new List<SceneObject?>();
        for (int i = 0; i < dustCount; i++)
        {
            var d = world.CreateObject("Dust " + i, model.Transform);
            d.SetActive(false);
            dust.Add(d);
        }
        var steps = model.AddComponent<FootstepSoundController>(f =>
        {
            f.stepSounds.Add(ClipSynth.Footstep(FootstepSurface.Stone));
            f.FootStepEffects = dust;
        });
        Assert.Same(voice, steps.audioSource); // the parent's source when the model has none
        Assert.Same(player, steps.player);

        if (foot == 1) steps.PlayStepSound1(); else steps.PlayStepSound2();
        Assert.Equal(sound, voice.IsPlaying);
        // Foot 1 maps to index 0 and foot 2 to index 1. With foot 2 and one dust object, lit is 1
        // and the loop sees index 0 alone, which must stay off. With no dust the loop does not run
        // and the sound is the whole check.
        int lit = foot - 1;
        for (int i = 0; i < dust.Count; i++)
            Assert.Equal(i == lit && ownDust, dust[i]!.ActiveSelf);
    }

    [Fact]
    public void No_step_sounds_or_a_switched_off_controller_make_no_sound()
    {
        using var world = new World(1);
        world.CreateObject("Hero").Tag = "Player";
        var voice = world.CreateObject("Goblin").AddComponent<AudioSource>();
        // Added without a callback, so stepSounds is empty and the component has switched itself
        // off by the time AddComponent returns.
        var silent = voice.SceneObject.AddComponent<FootstepSoundController>();
        Assert.False(silent.Enabled);
        silent.PlayStepSound1();
        Assert.False(voice.IsPlaying);

        var steps = voice.SceneObject.AddComponent<FootstepSoundController>(f => f.stepSounds.Add(ClipSynth.Footstep(FootstepSurface.Grass)));
        ((Component)steps).Enabled = false;
        // A direct call still reaches a disabled component, so the method has to check Enabled
        // itself.
        steps.PlayStepSound1();
        Assert.False(voice.IsPlaying);
        ((Component)steps).Enabled = true;
        // The same call now sounds, which shows that the silence above came from the switch and
        // not from a missing clip or source.
        steps.PlayStepSound1();
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void Walking_plays_the_footsteps_from_the_walk_cycle()
    {
        using var world = new World(1);
        var rig = PlayerFixture.Build(world);
        rig.Stick(0f, 1f);
        bool heard = false;
        // Up to 1.2 s of walking, polled after each step because a short clip could start and end
        // between two later checks.
        for (int i = 0; i < 60 && !heard; i++)
        {
            world.Step(PlayerFixture.Step);
            heard = rig.Parts.Audio.IsPlaying;
        }
        Assert.True(heard);
    }
}
