using System.Numerics;
using Raylib_cs;
using Shadeborn.Desktop.Input;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;

namespace Shadeborn.Tests.Input;

/// <summary>The window's devices as a test sets them: levels now, and the queue of presses since the last frame.</summary>
internal sealed class FakeRawInput : IRawInput
{
    public readonly HashSet<KeyboardKey> Down = new();
    public readonly Queue<KeyboardKey> Pressed = new();

    public bool IsKeyDown(int code) => Down.Contains((KeyboardKey)code);
    public int NextPressedKey() => Pressed.Count > 0 ? (int)Pressed.Dequeue() : 0;

    public Vector2 MousePosition { get; set; }
    public bool IsMouseDown { get; set; }
    public bool MousePressed { get; set; }
    public float Wheel { get; set; }
    public bool GamepadAvailable => false;
    public bool IsGamepadButtonDown(int code) => false;
    public bool GamepadButtonPressed(int code) => false;
    public float GamepadAxis(int code) => 0f;

    /// <summary>A key went down and up again since the last frame: in the queue, not down now.</summary>
    public void Tap(KeyboardKey k) => Pressed.Enqueue(k);
}

public sealed class PollerTests
{
    private const float Dt = 1f / 20f;

    private static (World world, FakeRawInput raw, RaylibInputPoller poller) Window()
    {
        var world = new World();
        var raw = new FakeRawInput();
        return (world, raw, new RaylibInputPoller(raw));
    }

    private static void Frame(World world, FakeRawInput raw, RaylibInputPoller poller)
    {
        poller.Poll(world.Input, 1280, 720, 1f);
        world.Step(Dt);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_counts_as_one_down_and_one_up()
    {
        var (world, raw, poller) = Window();
        using var _ = world;
        raw.Tap(KeyboardKey.Escape);
        Frame(world, raw, poller);
        Assert.True(world.Input.GetKeyDown(Key.Escape));
        Frame(world, raw, poller);
        Assert.True(world.Input.GetKeyUp(Key.Escape));
        Assert.False(world.Input.GetKey(Key.Escape));
        Frame(world, raw, poller);
        Assert.False(world.Input.GetKeyDown(Key.Escape) || world.Input.GetKeyUp(Key.Escape));

        // Let go and pressed again between two frames while held: a new press, still held after it.
        raw.Down.Add(KeyboardKey.E);
        raw.Pressed.Enqueue(KeyboardKey.E);
        Frame(world, raw, poller);
        Assert.True(world.Input.GetKeyDown(Key.E));
        raw.Pressed.Enqueue(KeyboardKey.E);
        Frame(world, raw, poller);
        Assert.True(world.Input.GetKeyUp(Key.E));
        Frame(world, raw, poller);
        Assert.True(world.Input.GetKeyDown(Key.E));
        Frame(world, raw, poller);
        Assert.True(world.Input.GetKey(Key.E));
    }

    [Fact]
    public void A_scripts_held_key_and_the_real_keyboard_add_up()
    {
        var (world, raw, poller) = Window();
        using var _ = world;
        world.Input.SetKey(Key.W, true);
        for (int i = 0; i < 5; i++) Frame(world, raw, poller);
        Assert.True(world.Input.GetKey(Key.W), "the idle keyboard released the script's key");

        // The real W pressed and let go while the script holds it: W stays held throughout.
        raw.Down.Add(KeyboardKey.W);
        raw.Pressed.Enqueue(KeyboardKey.W);
        Frame(world, raw, poller);
        raw.Down.Remove(KeyboardKey.W);
        Frame(world, raw, poller);
        Frame(world, raw, poller);
        Assert.True(world.Input.GetKey(Key.W));
        world.Input.SetKey(Key.W, false);
        Frame(world, raw, poller);
        Assert.True(world.Input.GetKeyUp(Key.W));

        // And the other way round: the script lets go of a key the player holds.
        raw.Down.Add(KeyboardKey.D);
        Frame(world, raw, poller);
        world.Input.SetKey(Key.D, true);
        world.Input.SetKey(Key.D, false);
        Frame(world, raw, poller);
        Frame(world, raw, poller);
        Assert.True(world.Input.GetKey(Key.D));
    }

    [Fact]
    public void An_idle_mouse_leaves_a_scripts_pointer_where_the_script_put_it_and_a_quick_click_still_clicks()
    {
        var (world, raw, poller) = Window();
        using var _ = world;
        raw.MousePosition = new Vector2(100f, 100f);
        Frame(world, raw, poller);
        world.Input.SetPointer(InputState.MousePointerId, 1500f, 600f, true);
        Frame(world, raw, poller);
        Frame(world, raw, poller);
        Assert.True(world.Input.TryGetPointer(InputState.MousePointerId, out var at, out bool held));
        Assert.Equal((new Vector2(1500f, 600f), true), (at, held));
        world.Input.SetPointer(InputState.MousePointerId, 1500f, 600f, false);
        Frame(world, raw, poller);

        // Pressed since the last frame and already up: a press then a release.
        raw.MousePressed = true;
        Frame(world, raw, poller);
        raw.MousePressed = false;
        Assert.True(world.Input.PrimaryPressed);
        Frame(world, raw, poller);
        Assert.True(world.Input.PrimaryReleased);
    }
}
