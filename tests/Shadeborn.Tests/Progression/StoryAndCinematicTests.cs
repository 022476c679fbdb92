/*
 * Tests two timed sequences: storyController, which goes through its panels one tap at a time, and
 * showCinematic, which flies the camera along a path of points and hands it back to the player.
 * Time passes only through World.Step in frames of a sixtieth of a second, so waits can be checked
 * from just before to just after they end. The story waits in real time with the clock stopped,
 * while the cinematic follows the game clock and halts with it. Rig wires up the cinematic
 * switched off, and a test starts it by switching its object on.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Player;
using Shadeborn.Game.Progression;

namespace Shadeborn.Tests.Progression;

public sealed class StoryAndCinematicTests
{
    private const float Frame = 1f / 60f;

    private static void Run(World w, float seconds)
    {
        // The seconds are real ones: with ClockSpeed at 0 the frames still run, but game time
        // stands still.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) w.Step(Frame);
    }

    [Fact]
    public void AStoryOfThreePanelsNeedsThreeTapsEachAllowedEightRealSecondsAfterThePanelShows()
    {
        using var world = new World();
        var canvas = world.CreateCanvas();
        var root = canvas.CreateStretched("Story");
        var button = root.CreateStretched("Continue");
        button.SetActive(false);
        var panels = new List<AnimationStateMachine>();
        for (int i = 0; i < 3; i++)
            panels.Add(root.CreateStretched("Panel " + i).AddComponent<AnimationStateMachine>(a => a.Controller = StoryAnimations.StoryPanel));
        // The root is off while the controller is added and wired, so it begins only when its
        // panels and button are in place.
        root.SetActive(false);
        var story = root.AddComponent<storyController>(s => { s.tapToContinueButton = button; s.storyPanelsAnimator = panels; });
        root.SetActive(true);
        world.Step(Frame);
        Assert.Equal(0f, world.ClockSpeed);
        Assert.True(panels[0].GetBool(storyController.AnimateIn));

        for (int tap = 0; tap < 3; tap++)
        {
            // 7.9 s and then 0.2 s fall on either side of the eight-second wait. The wait starts
            // afresh with each tap, because the tap is what shows the next panel.
            Run(world, 7.9f);
            Assert.False(button.ActiveSelf, $"the button shows early before tap {tap + 1}");
            Run(world, 0.2f);
            Assert.True(button.ActiveSelf, $"the button is not back for tap {tap + 1}");
            story.taptoContinue();
            Assert.False(button.ActiveSelf);
            Assert.False(panels[tap].GetBool(storyController.AnimateIn));
            // The third tap has no next panel to bring in; it closes the whole story instead, as
            // checked after the loop.
            if (tap < 2) Assert.True(panels[tap + 1].GetBool(storyController.AnimateIn));
        }
        Assert.False(root.ActiveSelf);
        // The end of the story leaves the clock stopped, so whatever follows has to start it
        // again.
        Assert.Equal(0f, world.ClockSpeed);
    }

    private sealed class CinematicRig
    {
        public required World World;
        public required showCinematic Cinematic;
        public required CameraController Camera;
        public required followPositionAndRoataion Pivot;
        public required SceneObject Player;
        public required HealthManager Health;
    }

    /// <summary>
    /// Builds a player with 100 health, a pivot that follows the player, a camera under that pivot,
    /// and a cinematic over the given points. The obstructed and unobstructed offsets differ at the
    /// start, so a test can see what the flight does to each.
    /// </summary>
    private static CinematicRig Rig(World world, params Vector3[] path)
    {
        var player = world.CreateObject("Player", Vector3.Zero);
        var health = player.AddComponent<HealthManager>(h => h.maxHealth = 100f);
        var pivot = world.CreateObject("Pivot", Vector3.Zero);
        var follow = pivot.AddComponent<followPositionAndRoataion>(f => f.objectToFollow = player);
        var target = world.CreateChild(pivot, "Target");
        var camObject = world.CreateChild(pivot, "Camera");
        camObject.Transform.LocalPosition = new Vector3(0f, 3f, -6f);
        var camera = camObject.AddComponent<CameraController>(c =>
        {
            c.target = target;
            c.playerT = player;
            c.offset = new Vector3(0f, 3f, -6f);
            c.unobstructedOffset = new Vector3(0f, 3f, -6f);
            c.obstructedOffset = new Vector3(0f, 1f, -2f);
            c.followSpeed = 4f;
        });
        var points = path.Select((p, i) => world.CreateObject("Point " + i, p)).ToList();
        var o = world.CreateObject("Cinematic");
        o.SetActive(false);
        var cinematic = o.AddComponent<showCinematic>(c =>
        {
            c.cameraController = camera;
            c.playerHealthManager = health;
            c.camPivot = follow;
            c.cameraPath = points;
            // This is the time for the whole flight, shared out among the points: four points give
            // legs of 2 s, a single point one leg of 8 s.
            c.cinematicDuration = 8f;
            c.camReturnDelay = 1f;
            c.cameraOffset = new Vector3(0f, 9f, -14f);
        });
        return new CinematicRig { World = world, Cinematic = cinematic, Camera = camera, Pivot = follow, Player = player, Health = health };
    }

    [Fact]
    public void AFlyOverOfFourPointsFliesFourTwoSecondLegsHoldsAndGivesTheCameraBack()
    {
        using var world = new World();
        var r = Rig(world, new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10), new Vector3(-10, 0, 0));
        r.Cinematic.SceneObject.SetActive(true);
        // The flight does not start at once: 2.9 s is still too early and 3.1 s is enough, so the
        // delay is about three seconds.
        Run(world, 2.9f);
        Assert.False(r.Cinematic.started);
        Run(world, 0.2f);
        Assert.True(r.Cinematic.started);
        var placeholder = r.Cinematic.cameraPosPlaceHolder!;
        Assert.Equal(showCinematic.PlaceholderName, placeholder.Name);
        // The camera is flown by making its pivot follow the moving placeholder instead of the
        // player.
        Assert.Same(placeholder, r.Pivot.objectToFollow);
        Assert.False(r.Camera.checkObstrurcted);
        Assert.Equal(new Vector3(0f, 9f, -14f), r.Camera.unobstructedOffset);

        // Hurt meanwhile: nothing.
        r.Health.takeDamage(30f, 0f);
        Assert.Equal(100f, r.Health.currentHealth);

        // Each leg ends on its point (no sway set), two seconds after the one before.
        var ends = new List<float>();
        // n moves on when a leg ends. The completed flag is tested as well, so the wait for the
        // last leg ends even if n stays where it is.
        for (int leg = 0; leg < 4; leg++)
        {
            while (r.Cinematic.n == leg && !r.Cinematic.completedCinematic) world.Step(Frame);
            ends.Add((float)world.GameTime);
            Assert.True(Vector3.Distance(placeholder.Transform.Position, r.Cinematic.cameraPath[leg].Transform.Position) < 0.2f);
        }
        // The first leg's end serves only as the starting mark, so four ends give three gaps to
        // check.
        for (int leg = 1; leg < 4; leg++) Assert.InRange(ends[leg] - ends[leg - 1], 1.95f, 2.05f);
        Assert.True(r.Cinematic.completedCinematic);
        Assert.False(r.Cinematic.returnedToPLayer);
        // camReturnDelay is 1 s: at 0.95 s the camera is still held, at 1.05 s it is back with the
        // player.
        Run(world, 0.95f);
        Assert.False(r.Cinematic.returnedToPLayer);
        Run(world, 0.1f);
        Assert.True(r.Cinematic.returnedToPLayer);
        Assert.Same(r.Player, r.Pivot.objectToFollow);
        Assert.True(r.Camera.checkObstrurcted);
        Assert.Equal(new Vector3(0f, 3f, -6f), r.Camera.unobstructedOffset);
        // The obstructed offset began as (0, 1, -2), so the handover sets both offsets to the
        // camera's base offset.
        Assert.Equal(new Vector3(0f, 3f, -6f), r.Camera.obstructedOffset);
        Run(world, 0.1f);
        Assert.True(r.Cinematic.SceneObject.IsRemoved);
        // The same hit that did nothing during the flight now takes 30 from 100.
        r.Health.takeDamage(30f, 0f);
        Assert.Equal(70f, r.Health.currentHealth);
    }

    [Fact]
    public void AOnePointFlyOverFliesOneLegOfTheWholeDurationAndWaitsForAStoppedClock()
    {
        using var world = new World();
        var r = Rig(world, new Vector3(0, 0, 16));
        r.Cinematic.SceneObject.SetActive(true);
        world.ClockSpeed = 0f;
        // Ten real seconds on a stopped clock use up none of the start delay, which still has to
        // run in full afterwards.
        Run(world, 10f);
        Assert.False(r.Cinematic.started);
        world.ClockSpeed = 1f;
        Run(world, 3.05f);
        Assert.True(r.Cinematic.started);
        var placeholder = r.Cinematic.cameraPosPlaceHolder!;
        var from = r.Cinematic.startPos;
        Run(world, 4f);
        // Four of the eight seconds have passed, so the placeholder should be halfway from
        // startPos to the point. The margin of 0.3 covers the few frames flown before the count
        // began.
        Assert.True(Vector3.Distance(placeholder.Transform.Position, Vector3.Lerp(from, new Vector3(0, 0, 16), 0.5f)) < 0.3f);
        world.ClockSpeed = 0f;
        var held = placeholder.Transform.Position;
        Run(world, 2f);
        // Exact equality: with the clock stopped in mid-flight, the placeholder may not drift at
        // all.
        Assert.Equal(held, placeholder.Transform.Position);
        world.ClockSpeed = 1f;
        // 4 s were flown before the stop, so 4.1 s more is just enough to finish the 8 s leg.
        Run(world, 4.1f);
        Assert.True(r.Cinematic.completedCinematic);
    }
}
