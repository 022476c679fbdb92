/*
 * Pins down how InputState turns raw device calls into per-frame state. Calls such as SetKey,
 * SetPointer and AddScroll record changes between frames, and World.Step publishes them as levels,
 * edges, touches and scroll. Edges and scroll describe a single frame, while held levels last
 * until a release is published. Each test therefore alternates input calls with steps and reads
 * the state before stepping again.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;

namespace Shadeborn.Tests.Input;

public class InputStateTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void KeyEdgesLastOneFrameAndHeldStaysUntilRelease()
    {
        using var world = new World();
        var input = world.Input;
        input.SetKey(Key.Space, true);
        world.Step(Dt);
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));
        Assert.False(input.GetKeyUp(Key.Space));

        // No new input is given, so this step ends the down edge while the held level carries
        // over.
        world.Step(Dt);
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));

        input.SetKey(Key.Space, false);
        world.Step(Dt);
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));
        Assert.False(input.GetKeyDown(Key.Q));
    }

    [Fact]
    public void TapBetweenTwoFramesIsNotLost()
    {
        using var world = new World();
        var input = world.Input;
        input.SetKey(Key.Q, true);
        // Press and release both arrive before a step. Keeping just the final level would drop the
        // tap, so the press is shown in the first frame and the release is held back to the
        // second.
        input.SetKey(Key.Q, false);
        world.Step(Dt);
        Assert.True(input.GetKeyDown(Key.Q));
        world.Step(Dt);
        Assert.True(input.GetKeyUp(Key.Q));
        Assert.False(input.GetKey(Key.Q));
        world.Step(Dt);
        Assert.False(input.GetKeyUp(Key.Q));

        // Repeating the same level is not a new press.
        input.SetKey(Key.E, true);
        world.Step(Dt);
        input.SetKey(Key.E, true);
        world.Step(Dt);
        Assert.False(input.GetKeyDown(Key.E));
        Assert.True(input.GetKey(Key.E));
    }

    [Fact]
    public void TouchesListPressedPointersInPressOrderWithPhasesAndDeltas()
    {
        using var world = new World();
        var input = world.Input;
        input.SetPointer(7, 100, 100, true);
        world.Step(Dt);
        input.SetPointer(3, 500, 200, true);
        // Delta is measured from the position at the previous frame: (110, 95) minus (100, 100)
        // gives (10, -5). Pointer 3 was pressed in this frame and has no earlier position, so its
        // delta is zero.
        input.MovePointer(7, 110, 95);
        world.Step(Dt);

        Assert.Equal(2, input.TouchCount);
        Assert.Equal(7, input.Touches[0].Id);                 // pressed first, listed first, whatever its id
        Assert.Equal(TouchPhase.Moved, input.Touches[0].Phase);
        Assert.Equal(new Vector2(10, -5), input.Touches[0].Delta);
        Assert.Equal(3, input.Touches[1].Id);
        Assert.Equal(TouchPhase.Began, input.Touches[1].Phase);
        Assert.Equal(Vector2.Zero, input.Touches[1].Delta);

        // No position is passed, so the ended touch reports its last known one. It stays listed
        // for one frame with the Ended phase, which lets readers see the release, and is gone
        // after the next step.
        input.ReleasePointer(7);
        world.Step(Dt);
        Assert.Equal(TouchPhase.Ended, input.Touches[0].Phase);
        Assert.Equal(new Vector2(110, 95), input.Touches[0].Position);
        Assert.Equal(TouchPhase.Stationary, input.Touches[1].Phase);

        world.Step(Dt);
        Assert.Equal(3, Assert.Single(input.Touches).Id);      // the list moved up
    }

    [Fact]
    public void MouseIsPrimaryAndATouchOnlyWhileHeld()
    {
        using var world = new World();
        var input = world.Input;
        input.SetPointer(InputState.MousePointerId, 300, 400, false);
        input.SetPointer(5, 900, 100, true);
        world.Step(Dt);
        // The mouse supplies the pointer position even when it is not pressed and another pointer
        // is. An unpressed mouse is left out of the touch list, which holds pointer 5 alone.
        Assert.Equal(new Vector2(300, 400), input.PointerPosition);
        Assert.False(input.PrimaryHeld);
        Assert.Equal(5, Assert.Single(input.Touches).Id);

        // Once pressed, the mouse counts as a touch beside pointer 5, making two.
        input.SetPointer(InputState.MousePointerId, 320, 380, true);
        world.Step(Dt);
        Assert.True(input.PrimaryPressed);
        Assert.Equal(2, input.TouchCount);
    }

    [Fact]
    public void WheelAddsUpWithinAFrameAndResetsAfterIt()
    {
        using var world = new World();
        var input = world.Input;
        input.AddScroll(0.1f);
        input.AddScroll(0.1f);
        // NaN must be dropped on entry, since adding it would turn the whole sum into NaN. The two
        // valid steps still give 0.2.
        input.AddScroll(float.NaN);
        world.Step(Dt);
        Assert.Equal(0.2f, input.ScrollDelta, 5);
        world.Step(Dt);
        Assert.Equal(0f, input.ScrollDelta);
    }

    /// <summary>
    /// Names match regardless of case, as "space" shows, and the bare character "1" stands for the
    /// digit key.
    /// </summary>
    [Theory]
    [InlineData("W", Key.W)]
    [InlineData("space", Key.Space)]
    [InlineData("LeftShift", Key.LeftShift)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("F11", Key.F11)]
    [InlineData("1", Key.Digit1)]
    public void KeyNamesParseAsOnTheKeyboard(string name, Key expected)
    {
        Assert.True(KeyNames.TryParse(name, out var key));
        Assert.Equal(expected, key);
    }
}
