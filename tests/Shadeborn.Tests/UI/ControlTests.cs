/*
 * Drives Button, Slider, Toggle and Joystick through simulated input and checks their state and
 * events. Each test builds a World with a canvas, adds one control at a known place, and then
 * sends Press, Move and Release with a pointer id and canvas coordinates. Pointer effects are
 * asserted straight after the call, whereas keys, gamepad and script stick are asserted only after
 * a world step. The expected numbers follow from the control's position and size, so moving or
 * resizing a control means recomputing them.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using static Shadeborn.Tests.UI.UiFixture;

namespace Shadeborn.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Puts a button at 0..100 and a second widget at 200..300, so a test can release over either
    /// or over nothing. The caller must dispose the world. The count comes back as a function
    /// because the listener goes on changing the captured n after this method returns.
    /// </summary>
    private static (World world, Button button, Func<int> clicks) ButtonAt00()
    {
        var world = new World();
        var canvas = world.CreateCanvas();
        var o = Box(canvas, "Button", 0, 0, 100, 100);
        Box(canvas, "Other", 200, 0, 100, 100);
        var button = o.AddComponent<Button>();
        int n = 0;
        button.onClick.AddListener(() => n++);
        return (world, button, () => n);
    }

    [Theory]
    [InlineData(50, 50, true)]        // released over itself
    [InlineData(250, 50, false)]      // released over another widget
    [InlineData(900, 900, false)]     // released over nothing
    public void ButtonClicksOnlyOnReleaseOverItself(float releaseX, float releaseY, bool clicks)
    {
        var (world, button, count) = ButtonAt00();
        using var _ = world;
        Press(world, 0, 50, 50);
        Assert.Equal(0, count());                                 // nothing on the press
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedColor, button.GetComponent<Panel>()!.StateTint);
        // The pointer is moved before the release, because Release takes no position of its own.
        Move(world, 0, releaseX, releaseY);
        Release(world, 0);
        Assert.Equal(clicks ? 1 : 0, count());
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void ButtonPressedElsewhereAndReleasedOverItDoesNotClick_NorWhenNotInteractable()
    {
        var (world, button, count) = ButtonAt00();
        using var _ = world;
        // This press lands on the other widget. Arriving over the button with the pointer already
        // down must not make it the pressed one.
        Press(world, 0, 250, 50);
        Move(world, 0, 50, 50);
        Release(world, 0);
        Assert.Equal(0, count());

        // A button that is not interactable shows its disabled tint as well as ignoring the click.
        button.interactable = false;
        Press(world, 0, 50, 50);
        Release(world, 0);
        Assert.Equal(0, count());
        Assert.Equal(button.disabledColor, button.GetComponent<Panel>()!.StateTint);

        button.interactable = true;
        Press(world, 0, 50, 50);
        // Leaving the button does not cancel the press; what counts is where the pointer is on
        // release.
        Move(world, 0, 400, 400);
        Move(world, 0, 60, 60);                                   // dragged off and back
        Release(world, 0);
        Assert.Equal(1, count());
    }

    [Fact]
    public void SliderRaisesValueChangedOnlyWhenTheValueChanges()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var slider = canvas.CreateWidget("Music", UiBuild.LowerLeft, Vector2.Zero, new Vector2(200, 40)).AddComponent<Slider>();
        var seen = new List<float>();
        // The listener gets no argument, so it reads the value back, which shows that the slider
        // is updated before it raises the event.
        slider.onValueChanged.AddListener(() => seen.Add(slider.value));

        slider.value = 1f;        // from code: raised
        slider.value = 1f;        // same value: not raised
        slider.value = 7f;        // clamped to 1: unchanged, not raised
        // Changes the value silently, so 0.25 is missing from the list, while the step from it to
        // 0.5 is recorded.
        slider.SetValueWithoutNotify(0.25f);
        slider.value = 0.5f;
        Assert.Equal(new[] { 1f, 0.5f }, seen);

        slider.wholeNumbers = true;   // 0.5 rounds (to even) to 0: a change
        Assert.Equal(0f, slider.value);
        slider.wholeNumbers = false;
        slider.maxValue = 10f;
        // Drops whatever the changes of settings raised, so that the list below holds the drag
        // alone.
        seen.Clear();

        Press(world, 0, 50, 20);      // a quarter along the track
        Move(world, 0, 150, 20);
        Move(world, 0, 150, 30);      // vertical movement only: same value, no event
        Move(world, 0, 500, 30);      // beyond the end: clamped
        Release(world, 0);
        // The track is 200 wide and the range 0 to 10, so x = 50 gives 50 / 200 * 10 = 2.5 and x =
        // 150 gives 7.5. The press itself already sets the value, and x = 500 is held at 10.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, seen);
    }

    [Fact]
    public void ToggleFlipsOnClickAndReportsChanges()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var toggle = canvas.CreateWidget("Sound", UiBuild.LowerLeft, Vector2.Zero, new Vector2(60, 60)).AddComponent<Toggle>();
        int changes = 0;
        toggle.onValueChanged.AddListener(() => changes++);
        Press(world, 0, 30, 30);
        Release(world, 0);
        Assert.True(toggle.isOn);
        // Already on after the click, so this raises nothing. The two changes counted are the
        // click and the switch to off.
        toggle.isOn = true;
        toggle.isOn = false;
        Assert.Equal(2, changes);
    }

    /// <summary>
    /// Each axis is the offset from the centre divided by the radius: y = 150 gives (150 - 300) /
    /// 200 = -0.75. At x = 900 the quotient would be 3, which is limited to 1. At x = 325 the
    /// result is the plain 25 / 200 = 0.125, so values past the dead zone are not rescaled to start
    /// from 0.
    /// </summary>
    public static TheoryData<float, float, Vector2> StickDrags => new()
    {
        // pointer position -> axes; the pad is centred on (300, 300) with a 200 px radius
        { 300, 300, Vector2.Zero },
        { 500, 300, new Vector2(1, 0) },
        { 300, 150, new Vector2(0, -0.75f) },
        { 900, 300, new Vector2(1, 0) },               // beyond the rim: full deflection
        { 315, 300, Vector2.Zero },                    // 0.075 of the radius: inside the dead zone
        { 325, 300, new Vector2(0.125f, 0) },          // just outside it
    };

    [Theory]
    [MemberData(nameof(StickDrags))]
    public void JoystickAxesFollowThePointerDragWithADeadZone(float x, float y, Vector2 expected)
    {
        using var world = new World();
        var stick = world.CreateCanvas().CreateWidget("Joystick", UiBuild.LowerLeft, new Vector2(100, 100), new Vector2(400, 400)).AddComponent<Joystick>();
        Press(world, 2, 300, 300);
        Move(world, 2, x, y);
        Assert.Equal(expected.X, stick.Horizontal, 4);
        Assert.Equal(expected.Y, stick.Vertical, 4);
        Release(world, 2);
        // Letting go returns the stick to rest at once, with no world step in between.
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void JoystickIgnoresOtherFingersAndRestsWhenSwitchedOff()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var pad = canvas.CreateWidget("Joystick", UiBuild.LowerLeft, new Vector2(100, 100), new Vector2(400, 400));
        var stick = pad.AddComponent<Joystick>();
        // The first finger owns the stick from here on: (400 - 300) / 200 = 0.5 to the right.
        // Neither the moves nor the release of finger 2 may alter that.
        Press(world, 1, 400, 300);
        Assert.Equal(1, stick.PointerId);
        Press(world, 2, 300, 450);                                // a second finger lands on the pad
        Move(world, 2, 300, 100);
        Assert.Equal(new Vector2(0.5f, 0), stick.Direction);
        Release(world, 2);
        Assert.Equal(new Vector2(0.5f, 0), stick.Direction);

        // Finger 1 is never released. Switching the pad off has to end its press, or the stick
        // would still be deflected when shown again.
        pad.SetActive(false);
        Assert.Equal(Vector2.Zero, stick.Direction);
        pad.SetActive(true);
        Assert.Equal(Vector2.Zero, stick.Direction);              // the press did not survive
        // The id is -1 while no pointer holds the stick.
        Assert.Equal(-1, stick.PointerId);
    }

    [Fact]
    public void KeysGamepadAndScriptStickFeedTheSameAxes()
    {
        using var world = new World();
        var stick = world.CreateCanvas().CreateWidget("Joystick", UiBuild.LowerLeft, new Vector2(100, 100), new Vector2(400, 400)).AddComponent<Joystick>();
        var input = world.Input;
        // The stick picks up these inputs during a step, so each change needs one before its
        // assertion.
        void Frame() => world.Step(Dt);

        input.SetKey(Shadeborn.Engine.Input.Key.W, true); Frame();
        Assert.Equal(new Vector2(0, 1), stick.Direction);
        // W is still held, so up and right combine. The diagonal is scaled to length 1, which
        // makes each axis 1 / sqrt(2) = 0.7071 and keeps diagonals from being stronger.
        input.SetKey(Shadeborn.Engine.Input.Key.D, true); Frame();
        Assert.Equal(0.7071f, stick.Horizontal, 3);
        Assert.Equal(0.7071f, stick.Vertical, 3);
        input.SetKey(Shadeborn.Engine.Input.Key.W, false);
        input.SetKey(Shadeborn.Engine.Input.Key.D, false);
        input.SetKey(Shadeborn.Engine.Input.Key.Left, true); Frame();
        Assert.Equal(new Vector2(-1, 0), stick.Direction);
        input.SetKey(Shadeborn.Engine.Input.Key.Left, false);

        // The gamepad value arrives with its sign unchanged, and -0.6 lies well outside the dead
        // zone.
        input.SetGamepadAxis(Shadeborn.Engine.Input.GamepadAxis.LeftY, -0.6f); Frame();
        Assert.Equal(new Vector2(0, -0.6f), stick.Direction);
        input.SetGamepadAxis(Shadeborn.Engine.Input.GamepadAxis.LeftY, 0.05f); Frame();   // stick drift: dead zone
        Assert.Equal(Vector2.Zero, stick.Direction);

        input.SetStick(0.3f, 0.4f); Frame();
        Assert.Equal(new Vector2(0.3f, 0.4f), stick.Direction);
        // With keyboard input off, S adds nothing, while the script stick set earlier still holds
        // in the next frame.
        stick.keyboardInput = false;
        input.SetKey(Shadeborn.Engine.Input.Key.S, true); Frame();
        Assert.Equal(new Vector2(0.3f, 0.4f), stick.Direction);
    }
}
