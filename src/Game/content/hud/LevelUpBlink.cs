using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.UI;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Hud;

/// <summary>Pulses a button's face while the state machine's bool "blink" is set (a level gained, window not yet opened).</summary>
public sealed class LevelUpBlink : Component
{
    public const string BlinkParameter = "blink";
    public const float PulsesPerSecond = 1.6f;

    private static readonly Lazy<AnimationController> controller = new(() =>
        new ControllerBuilder("Stats button").Bool(BlinkParameter).State("Idle").Build());

    /// <summary>The controller the button's state machine runs: just the "blink" flag.</summary>
    public static AnimationController Controller => controller.Value;

    public AnimationStateMachine? machine;
    public Panel? face;
    public Color normal;
    public Color lit = new(0.98f, 0.78f, 0.25f, 0.95f);

    private float phase;

    protected override void OnStart()
    {
        if (face.Exists()) normal = face!.color;
    }

    protected override void OnFrame()
    {
        if (!face.Exists() || !machine.Exists()) return;
        if (!machine!.GetBool(BlinkParameter))
        {
            if (phase != 0f) { phase = 0f; face!.color = normal; }
            return;
        }
        // Real time: the pulse keeps going while the game clock is slowed or stopped.
        phase += World.UnscaledDeltaTime * PulsesPerSecond;
        float k = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
        face!.color = Color.Lerp(normal, lit, k);
    }
}
