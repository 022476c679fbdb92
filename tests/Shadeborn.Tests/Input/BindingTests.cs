/*
 * Exercises saved key and pad bindings against a real World, from a rebinding call through to the
 * action edge a game would read. WorldOn attaches a store and loads bindings from it, and Pressed
 * then plays one press and release to see whether an action answers. KeyBindings works on two
 * things that must agree: the live table in world.Input.Bindings and the names kept in the store.
 * Tests check both sides, since a change seen in the live table alone would be lost on the next
 * run. Input set on the world becomes readable after a Step, so a step sits between setting and
 * asserting.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.Storage;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Services;
using Shadeborn.Game.Shell;
using Shadeborn.Tests.Storage;

namespace Shadeborn.Tests.Input;

public sealed class BindingTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The store must be attached before Load, which reads the saved names from world.Store.
    /// </summary>
    private static World WorldOn(KeyValueStore store)
    {
        var world = new World { Store = store };
        KeyBindings.Load(world);
        return world;
    }

    /// <summary>
    /// Takes two frames: the first turns the key level into a down edge, which must be read before
    /// the next step ends it. The second lets the release through, so a later call with the same
    /// key starts from an unpressed state.
    /// </summary>
    private static bool Pressed(World world, Key key, InputAction action)
    {
        world.Input.SetKey(key, true);
        world.Step(Dt);
        bool down = world.Input.GetActionDown(action);
        world.Input.SetKey(key, false);
        world.Step(Dt);
        return down;
    }

    [Fact]
    public void A_rebinding_applies_to_the_input_at_once_and_persists_across_runs()
    {
        using var dir = new TempSaveDir();
        // Both the world and the store are disposed at the end of this block, world first, so the
        // second block has to get its bindings from what was written to the directory.
        using (var store = KeyValueStore.Open(dir.Path))
        using (var world = WorldOn(store))
        {
            Assert.True(Pressed(world, Key.Space, GameActions.Jump));
            Assert.True(KeyBindings.RebindKey(world, GameActions.Jump, Key.J, out _));
            Assert.True(KeyBindings.RebindButton(world, GameActions.Jump, GamepadButton.RightStick, out _));
            Assert.True(Pressed(world, Key.J, GameActions.Jump));
            Assert.False(Pressed(world, Key.Space, GameActions.Jump));
        }
        using (var store = KeyValueStore.Open(dir.Path))
        using (var world = WorldOn(store))
        {
            Assert.Equal((Key.J, GamepadButton.RightStick), (world.Input.Bindings.KeyOf(GameActions.Jump), world.Input.Bindings.ButtonOf(GameActions.Jump)));
            Assert.True(Pressed(world, Key.J, GameActions.Jump));
            world.Input.SetGamepadButton(GamepadButton.RightStick, true);
            world.Step(Dt);
            Assert.True(world.Input.GetActionDown(GameActions.Jump));
        }
    }

    [Fact]
    public void Conflicts_and_reserved_keys_are_refused_swaps_load_and_reset_restores_every_default()
    {
        using var world = WorldOn(KeyValueStore.InMemory());
        // Q is Roll's key, so the call fails and hands back Roll as the holder. The key stays with
        // its owner and is not taken over.
        Assert.False(KeyBindings.RebindKey(world, GameActions.Jump, Key.Q, out var holder));
        Assert.Same(GameActions.Roll, holder);
        Assert.False(KeyBindings.RebindKey(world, GameActions.Jump, Key.F12, out _));
        Assert.False(KeyBindings.RebindButton(world, GameActions.Attack, GamepadButton.South, out holder));
        Assert.Same(GameActions.Jump, holder);
        // A refusal changes nothing: Jump is still on Space and no entry for it was written to the
        // store.
        Assert.Equal(Key.Space, world.Input.Bindings.KeyOf(GameActions.Jump));
        Assert.Equal("", world.Store.GetString(SavedKeys.KeyBindingPrefix + GameActions.Jump.Name));

        // A swap made in two steps (free a key first) is stored and loads again without a conflict.
        Assert.True(KeyBindings.RebindKey(world, GameActions.Roll, Key.R, out _));
        Assert.True(KeyBindings.RebindKey(world, GameActions.Jump, Key.Q, out _));
        // Space is free by now because Jump moved to Q in the step before, and Q was free because
        // Roll had gone to R. In another order one of these calls would meet a conflict.
        Assert.True(KeyBindings.RebindKey(world, GameActions.Roll, Key.Space, out _));
        KeyBindings.Load(world);
        // Jump's saved Q is Roll's default, so loading must not weigh a saved key against the
        // default of an action that has itself moved.
        Assert.Equal((Key.Q, Key.Space), (world.Input.Bindings.KeyOf(GameActions.Jump), world.Input.Bindings.KeyOf(GameActions.Roll)));

        // The movement keys drive the stick through their actions.
        Assert.True(KeyBindings.RebindKey(world, GameActions.MoveForward, Key.I, out _));
        Assert.Same(GameActions.MoveForward, world.Input.Bindings.ActionOn(Key.I));

        KeyBindings.ResetToDefaults(world);
        foreach (var a in GameActions.All)
            Assert.Equal((a.DefaultKey, a.DefaultButton), (world.Input.Bindings.KeyOf(a), world.Input.Bindings.ButtonOf(a)));
        // Reset writes the default's name into the store, so the next load reads Space and not the
        // earlier Q.
        Assert.Equal("Space", world.Store.GetString(SavedKeys.KeyBindingPrefix + GameActions.Jump.Name));
    }

    [Fact]
    public void A_hand_edited_save_with_unknown_names_or_a_shared_key_starts_with_defaults_and_says_so()
    {
        var store = KeyValueStore.InMemory();
        store.SetString(SavedKeys.KeyBindingPrefix + GameActions.Jump.Name, "NoSuchKey");
        store.SetString(SavedKeys.KeyBindingPrefix + GameActions.Attack.Name, "Q");
        store.SetString(SavedKeys.PadBindingPrefix + GameActions.Roll.Name, "Banana");
        // NoButton is a valid saved value meaning deliberately unbound. It loads as null, unlike
        // Banana, which falls back to Roll's default button.
        store.SetString(SavedKeys.PadBindingPrefix + GameActions.Pause.Name, KeyBindings.NoButton);
        // The log may already hold lines, so the test compares counts. This must be read before
        // WorldOn, because loading is what writes the complaints.
        int before = Log.Lines.Count;
        using var world = WorldOn(store);
        var b = world.Input.Bindings;
        Assert.Equal(Key.Space, b.KeyOf(GameActions.Jump));
        // Roll comes first in the table and keeps Q; Attack, which claimed it too, is left without a key.
        Assert.Equal((Key.Q, Key.None), (b.KeyOf(GameActions.Roll), b.KeyOf(GameActions.Attack)));
        Assert.Equal(GameActions.Roll.DefaultButton, b.ButtonOf(GameActions.Roll));
        Assert.Null(b.ButtonOf(GameActions.Pause));
        // Three entries are at fault: the unknown key, the shared Q and the unknown button.
        // Further lines are tolerated.
        Assert.True(Log.Lines.Count - before >= 3);
    }

    [Fact]
    public void The_joystick_follows_rebound_movement_keys_and_arrows_always_work()
    {
        using var world = WorldOn(KeyValueStore.InMemory());
        var canvas = world.CreateCanvas("C");
        var stick = canvas.CreateWidget("Stick", UiBuild.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 300))
            .AddComponent<Joystick>(j => { j.upAction = GameActions.MoveForward; j.leftAction = GameActions.MoveLeft; });
        KeyBindings.RebindKey(world, GameActions.MoveForward, Key.I, out _);
        world.Input.SetKey(Key.I, true);
        world.Step(Dt);
        Assert.Equal(1f, stick.Vertical, 3);
        world.Input.SetKey(Key.I, false);
        world.Input.SetKey(Key.W, true);
        world.Step(Dt);
        Assert.Equal(0f, stick.Vertical, 3);
        world.Input.SetKey(Key.W, false);
        // Up is not the key bound to MoveForward at this point, yet it still pushes the stick
        // fully forward.
        world.Input.SetKey(Key.Up, true);
        world.Step(Dt);
        Assert.Equal(1f, stick.Vertical, 3);
    }
}
