/*
 * Feeds pointer, wheel and touch input into a world and checks what two HUD components make of it.
 * The look area turns or zooms the camera rig's wanted offset, and the touch field reports a drag
 * distance for others to read. Input is set first and takes effect in the next stepped frame, so
 * the tests alternate the two and read the fields afterwards. Finger ids and positions in the
 * touch list are different things here, and several tests depend on that difference.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Input;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Camera;
using static Shadeborn.Tests.CameraControl.CameraFixture;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Tests.CameraControl;

public sealed class TouchLookTests
{
    private static readonly Vector3 Offset = new(0f, 3f, -6f);

    /// <summary>
    /// Steps one frame before returning, so that the camera stands at its offset when a test reads
    /// its position.
    /// </summary>
    private static (CameraRig rig, RotateCameraOnTouch look) Scene(World world)
    {
        var rig = Rig(world, Offset);
        var canvas = world.CreateCanvas("HUD");
        var look = CameraRigFactory.CreateLookArea(canvas, rig.Controller);
        Frames(world, 1);
        return (rig, look);
    }

    /// <summary>
    /// Press, Move and Release each step one frame, so two calls are never seen as input of the
    /// same frame.
    /// </summary>
    private static void Press(World w, int id, float x, float y) { w.Input.SetPointer(id, x, y, true); w.Step(Dt); }
    private static void Move(World w, int id, float x, float y) { w.Input.MovePointer(id, x, y); w.Step(Dt); }
    private static void Release(World w, int id) { w.Input.ReleasePointer(id); w.Step(Dt); }

    [Fact]
    public void A_hundred_pixel_drag_in_a_frame_of_two_hundredths_turns_the_offsets_by_minus_two_radians()
    {
        using var world = new World();
        var (rig, _) = Scene(world);
        var cam = rig.Controller;
        Press(world, 0, 1500f, 600f);
        Move(world, 0, 1600f, 600f);

        // 100 px × 0.02 s gives 2 radians. The offset (0, 3, −6) turns about the vertical axis to
        // about (−5.46, 3, 2.50), its height unchanged.
        float c = MathF.Cos(-2f), s = MathF.Sin(-2f);
        var turned = new Vector3(-s * Offset.Z, Offset.Y, c * Offset.Z);
        AssertNear(turned, cam.unobstructedOffset);
        AssertNear(turned, cam.obstructedOffset);
        // Same length: the camera is there at once.
        AssertNear(turned, cam.offset);

        // A purely vertical drag of 300 px must change nothing.
        Move(world, 0, 1600f, 900f);
        AssertNear(turned, cam.unobstructedOffset);
    }

    [Fact]
    public void Pointer_bookkeeping_follows_presses_and_releases_and_a_third_finger_is_ignored()
    {
        using var world = new World();
        var (_, look) = Scene(world);
        var steps = new List<(int count, bool rotating, int zero, int one)>();
        void Note() => steps.Add((look.touchCount, look.rotatingCam, look.PointerIdZero, look.PointerIdOne));

        Press(world, 3, 1000f, 500f); Note();
        Press(world, 5, 1200f, 500f); Note();
        Press(world, 7, 1400f, 500f); Note();
        Release(world, 3); Note();
        Release(world, 5); Note();

        // Finger 7 leaves the state as it was. Releasing finger 3 clears both recorded ids,
        // although finger 5 is still down and keeps the count at 1 and the turning on.
        Assert.Equal(new (int, bool, int, int)[] { (1, true, 3, 0), (2, true, 3, 5), (2, true, 3, 5), (1, true, 0, 0), (0, false, 0, 0) }, steps);

        Press(world, 0, 1000f, 500f);
        // Disabling the component and pausing the world must each drop the touches at once, so
        // both are checked without stepping a frame. The release in between makes the next press a
        // new one.
        look.Enabled = false;
        Assert.Equal((0, false), (look.touchCount, look.rotatingCam));
        look.Enabled = true;
        Release(world, 0);
        Press(world, 0, 1000f, 500f);
        world.NotifyPause(true);
        Assert.Equal((0, false), (look.touchCount, look.rotatingCam));
    }

    [Theory]
    // wheel reading, expected zoom argument after clamping
    [InlineData(0.1f, 1f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(-0.05f, -0.5f)]
    public void The_wheel_zooms_by_ten_times_its_reading_clamped_to_one_and_a_half(float wheel, float value)
    {
        using var world = new World();
        var (rig, look) = Scene(world);
        // The offset is about 6.71 m long; a high limit keeps maxZoom from stopping the zoom-out
        // case.
        look.maxZoom = 100f;
        var cam = rig.Controller;
        var before = cam.unobstructedOffset;
        // Taken before the step, because the zoom itself moves the camera.
        var dir = Vector3.Normalize(rig.Target.Transform.Position - rig.CameraObject.Transform.Position);

        world.Input.AddScroll(wheel);
        world.Step(Dt);

        // A reading of 0.5 gives 5, clamped to 1.5. The step moves X and Z along the view
        // direction, but height drops by the whole step and not by the direction's Y share.
        float step = value * Dt * look.zoomSpeed;
        AssertNear(before + new Vector3(dir.X * step, -step, dir.Z * step), cam.unobstructedOffset);
        AssertNear(cam.unobstructedOffset, cam.obstructedOffset);
    }

    [Theory]
    // value, obstructed, allowZoom, maxZoom, minZoom, zooms
    [InlineData(1f, true, true, 3f, -1f, true)]     // spreading while pulled in still zooms in
    [InlineData(-1f, true, true, 100f, -1f, false)] // pinching while pulled in does nothing
    [InlineData(-1f, false, true, 3f, -1f, false)]  // longer than maxZoom: no zooming out
    [InlineData(-1f, false, true, 10f, -1f, true)]
    [InlineData(1f, false, true, 3f, 7f, false)]    // shorter than minZoom: no zooming in
    [InlineData(1f, false, false, 3f, -1f, false)]
    [InlineData(0f, false, true, 3f, -1f, false)]
    public void Zoom_limits(float value, bool obstructed, bool allowZoom, float maxZoom, float minZoom, bool zooms)
    {
        // The cases rest on the offset's length of about 6.71 m: over a maxZoom of 3, under one of
        // 10, and under a minZoom of 7.
        using var world = new World();
        var (rig, look) = Scene(world);
        var cam = rig.Controller;
        // Set by hand and followed by no frame, since the controller would work it out again from
        // the empty scene.
        cam.obstructed = obstructed;
        look.allowZoom = allowZoom;
        look.maxZoom = maxZoom;
        look.minZoom = minZoom;
        var before = cam.unobstructedOffset;

        look.zoomFunction(value);

        Assert.Equal(zooms, cam.unobstructedOffset != before);
        // Both offsets must move together, as a zoom also applies to the place the camera is
        // pulled in from.
        Assert.Equal(zooms, cam.obstructedOffset != before);
    }

    [Fact]
    public void Spreading_two_fingers_zooms_in_by_the_growth_of_their_distance()
    {
        using var world = new World();
        var (rig, look) = Scene(world);
        var cam = rig.Controller;
        Press(world, 0, 1000f, 500f);
        Press(world, 1, 1100f, 500f);
        var before = cam.unobstructedOffset;
        // 100 px apart, then 101.2: the pinch gives 1.2 (unclamped).
        world.Input.MovePointer(1, 1101.2f, 500f);
        world.Step(Dt);

        Assert.Equal(2, look.touchCount);
        // The drop is 1.2 × 0.02 = 0.024 m at a zoom speed of 1. Height is compared because
        // turning leaves it alone, so a drag by the same finger cannot disturb the result.
        Assert.Equal(before.Y - 1.2f * Dt, cam.unobstructedOffset.Y, 3);
    }

    [Fact]
    public void Pinch_with_a_recorded_id_outside_the_touch_list_does_nothing()
    {
        using var world = new World();
        var (rig, _) = Scene(world);
        // Ids 4 and 9 are used as positions in a list of two touches and fall outside it; ids 0
        // and 1 in the test above happen to fit. Exact equality also rules out a turn.
        Press(world, 4, 1000f, 500f);
        Press(world, 9, 1100f, 500f);
        var before = rig.Controller.unobstructedOffset;
        world.Input.MovePointer(9, 1300f, 500f);
        world.Step(Dt);
        Assert.Equal(before, rig.Controller.unobstructedOffset);
    }
}

public sealed class FixedTouchFieldTests
{
    /// <summary>
    /// Steps a frame after building the field, so that it is in place before the first press.
    /// </summary>
    private static FixedTouchField Field(World world)
    {
        var canvas = world.CreateCanvas("HUD");
        // The right three quarters: a finger at the far left is outside it.
        var area = canvas.CreateStretched("Drag", left: 480f);
        area.AddComponent<Image>(i => i.color = Color.Clear);
        var f = area.AddComponent<FixedTouchField>();
        world.Step(Dt);
        return f;
    }

    [Fact]
    public void On_a_desktop_the_drag_counts_from_the_press_or_the_last_reversal()
    {
        using var world = new World();
        var f = Field(world);
        var seen = new List<(float dist, float old)>();

        world.Input.SetPointer(0, 600f, 400f, true); world.Step(Dt);
        seen.Add((f.TouchDist.X, f.PointerOld.X));
        foreach (float x in new[] { 650f, 670f, 660f, 640f })
        {
            world.Input.MovePointer(0, x, 400f);
            world.Step(Dt);
            seen.Add((f.TouchDist.X, f.PointerOld.X));
        }

        // The distance is taken from PointerOld, which moves to the pointer only when the distance
        // changes sign. At 660 the finger is already going back, yet 660 − 650 is still 10; at 640
        // it becomes −10 and the reference moves to 640.
        Assert.Equal(new[] { (0f, 600f), (50f, 650f), (20f, 650f), (10f, 650f), (-10f, 640f) }, seen);
        Assert.True(f.Pressed);
        world.Input.ReleasePointer(0); world.Step(Dt);
        Assert.Equal((false, Vector2.Zero), (f.Pressed, f.TouchDist));
    }

    [Fact]
    public void On_a_handheld_the_drag_is_the_touch_movement_and_the_index_moves_up_when_an_earlier_touch_ends()
    {
        using var world = new World();
        var f = Field(world);
        world.Input.DeviceType = DeviceType.Handheld;
        // This touch lands left of the field's edge at 480, so the field ignores it, but it takes
        // place 0 in the touch list and the second touch gets place 1.
        world.Input.SetPointer(0, 100f, 100f, true); world.Step(Dt);
        world.Input.SetPointer(1, 900f, 500f, true); world.Step(Dt);
        Assert.Equal(1, f.PointerId);

        world.Input.MovePointer(1, 907f, 503f); world.Step(Dt);
        Assert.Equal(new Vector2(7f, 3f), f.TouchDist);

        // Touch 0 ends; it is listed once more as ended, then the list is shorter than the recorded index.
        world.Input.ReleasePointer(0);
        world.Input.MovePointer(1, 910f, 505f);
        world.Step(Dt);
        Assert.Equal((1, new Vector2(3f, 2f)), (f.PointerId, f.TouchDist));
        // In this frame the index is corrected to 0 and the last distance is left standing; the
        // frame after reads the unmoved touch and gives zero.
        world.Step(Dt);
        Assert.Equal(0, f.PointerId);
        Assert.Equal(new Vector2(3f, 2f), f.TouchDist);
        world.Step(Dt);
        Assert.Equal(Vector2.Zero, f.TouchDist);

        // Losing focus ends the press at once, without waiting for a frame.
        world.NotifyFocus(false);
        Assert.False(f.Pressed);
        world.Step(Dt);
        Assert.Equal(Vector2.Zero, f.TouchDist);
    }
}
