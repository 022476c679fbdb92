/*
 * Builds a scene with physics, navigation, animation, audio, routines and interface input, warms
 * it for 600 frames and then requires that further frames allocate no managed memory. Actor drives
 * each character from its frame callback and a routine, while the local Frame method feeds slider
 * and pointer input before it steps the world. Counters on the actors, the click count and the
 * audio peak are checked as well, because a scene that had gone idle could also allocate nothing.
 */
using System.Collections;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.Audio;
using Shadeborn.Engine.Navigation;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;

namespace Shadeborn.Tests.Core;

public class SteadyStateAllocationTests
{
    /// <summary>Pulls the mix into one buffer it keeps, as the desktop stream does.</summary>
    private sealed class PullOutput : IAudioOutput
    {
        /// <summary>
        /// Made once and reused, so pulling the audio adds no allocation of its own to the
        /// measurement.
        /// </summary>
        private readonly float[] block = new float[2 * 800];
        public float Peak;
        public void Advance(AudioSystem audio, float realDt)
        {
            audio.Mix(block);
            for (int i = 0; i < block.Length; i++) Peak = MathF.Max(Peak, MathF.Abs(block[i]));
        }
        public void Dispose() { }
    }

    /// <summary>Game-like behaviour: walks its agent back and forth, swings, plays sounds, waits in routines.</summary>
    private sealed class Actor : Component
    {
        public NavMeshAgent Agent = null!;
        public AnimationStateMachine Animator = null!;
        public AudioSource Voice = null!;
        public AudioClip Grunt = null!;
        public int Hits, Waits, Contacts;
        /// <summary>
        /// One shared wait object serves the routines of all actors, because a new one at each
        /// yield would allocate on every pass.
        /// </summary>
        private static readonly WaitSeconds Pause = new(0.25f);
        private bool east;

        protected internal override void OnStart() => StartRoutine(Pace());

        private IEnumerator Pace()
        {
            while (true)
            {
                yield return Pause;
                yield return null;
                Waits++;
            }
        }

        protected internal override void OnFrame()
        {
            if (!Agent.PathPending && Agent.RemainingDistance < 0.5f)
            {
                // Actors start at x = 10 with east false, so the first flip sends them to x = 30.
                // Covering 20 units at speed 3 takes about 6.7 s, or 400 frames, so the 600
                // warm-up frames leave room for a turn back.
                east = !east;
                Agent.SetDestination(new Vector3(east ? 30f : 10f, 0f, Transform.Position.Z));
            }
            Animator.SetFloat("Speed", Agent.Velocity.Length());
            if (World.FrameCount % 30 == 0) { Animator.SetTrigger("attack"); Voice.PlayOneShot(Grunt, 0.5f); }
        }

        /// <summary>
        /// Reached through the "Hit" events of the two clips, so the method name and the strings
        /// given to AddEvent must stay equal.
        /// </summary>
        public void Hit() => Hits++;
        protected internal override void OnTriggerStay(Collider other) => Contacts++;
    }

    [Fact]
    public void A_busy_scene_allocates_nothing_per_frame_once_warm()
    {
        using var world = new World(7);
        var output = new PullOutput();
        world.Audio.Output = output;

        // Ground, navigation, and bodies falling and settling on it.
        var hf = new Heightfield(41, 41, 1f, Vector3.Zero);
        world.CreateObject("Ground").AddComponent<TerrainCollider>(t => t.Terrain = hf);
        world.Navigation.Bake(hf);
        for (int i = 0; i < 20; i++)
        {
            // Start heights run from 2 to 7.7, so the balls land and settle at different times.
            var ball = world.CreateObject("Ball" + i, new Vector3(5f + i, 2f + i * 0.3f, 35f));
            ball.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
            ball.AddComponent<Rigidbody>();
        }

        // Characters: an animator with an event each pass, an agent, a voice, a trigger around them.
        var swing = new AnimationClip("Swing", 0.5f, loop: false).AddEvent(0.5f, "Hit");
        var walk = new AnimationClip("Walk", 1f, loop: true).AddEvent(0.25f, "Hit");
        var controller = new ControllerBuilder("Creature").Float("Speed").Trigger("attack")
            .State("Walk", walk).State("Swing", swing)
            .Transition("Walk", "Swing", t => t.If("attack"))
            .Transition("Swing", "Walk", t => t.ExitTime(1f))
            .Build();
        var grunt = new AudioClip("grunt", ClipSynth.Buffer(0.05f));
        var loop = new AudioClip("wind", Enumerable.Repeat(0.1f, 4800).ToArray());
        var actors = new List<Actor>();
        for (int i = 0; i < 10; i++)
        {
            var o = world.CreateObject("Boar" + i, new Vector3(10f, 0f, 4f + 3f * i));
            var agent = o.AddComponent<NavMeshAgent>(a => a.Speed = 3f);
            var sm = o.AddComponent<AnimationStateMachine>(m => m.Controller = controller);
            var voice = o.AddComponent<AudioSource>(s => { s.Clip = loop; s.Loop = true; s.PlayOnEnable = true; });
            o.AddComponent<SphereCollider>(c => { c.Radius = 1.5f; c.IsTrigger = true; });
            o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            // Actor comes last because its fields take the components added just above, and its
            // frame callback uses them without a null check.
            actors.Add(o.AddComponent<Actor>(a => { a.Agent = agent; a.Animator = sm; a.Voice = voice; a.Grunt = grunt; }));
        }

        // Interface: a slider set every frame, a button pressed and released, a joystick dragged.
        var canvas = world.CreateCanvas();
        var slider = canvas.CreateWidget("Volume", UiBuild.LowerLeft, new Vector2(0, 0), new Vector2(300, 40)).AddComponent<Slider>();
        int clicks = 0;
        var button = canvas.CreateWidget("Jump", UiBuild.LowerLeft, new Vector2(1600, 100), new Vector2(200, 200)).AddComponent<Button>();
        button.onClick.AddListener(() => clicks++);
        canvas.CreateWidget("Stick", UiBuild.LowerLeft, new Vector2(100, 100), new Vector2(400, 400)).AddComponent<Joystick>();
        canvas.CreateWidget("Label", UiBuild.LowerLeft, new Vector2(800, 1000), new Vector2(300, 60)).AddComponent<Text>(t => t.text = "Shade");

        void Frame(int f)
        {
            // Cycles through 0 to 0.99, so the slider gets a different value from one frame to the
            // next and has to update.
            slider.value = (f % 100) / 100f;
            switch (f % 20)
            {
                // The point lies in the middle of the button; pressed at 0 and released at 2, it
                // gives one click per 20 frames.
                case 0: world.Input.SetPointer(0, 1700, 200, true); break;
                case 2: world.Input.ReleasePointer(0); break;
                case 5: world.Input.SetPointer(1, 300, 300, true); break;
                // Drags to x = 420, 440 and 460, still within the stick's area of 100 to 500.
                case 6: case 7: case 8: world.Input.MovePointer(1, 300 + (f % 20) * 20, 320); break;
                case 9: world.Input.ReleasePointer(1); break;
            }
            world.Step(1f / 60f);
        }

        for (int f = 0; f < 600; f++) Frame(f);
        // The number carries on from the warm-up and across repeats of the measured action, so the
        // input cycles go on unbroken.
        int next = 600;
        long allocated = AllocationProbe.LeastOf3(() => { for (int n = 0; n < 100; n++) Frame(next++); });

        // The scene really was busy while it was measured.
        Assert.True(actors.Sum(a => a.Hits) > 20 && actors.Sum(a => a.Waits) > 20 && actors.Sum(a => a.Contacts) > 0);
        // The warm-up alone gives 600 / 20 = 30 clicks.
        Assert.True(clicks >= 30 && output.Peak > 0f);
        Assert.Equal(0, allocated);
    }
}
