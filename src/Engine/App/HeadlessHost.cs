namespace Shadeborn.Engine.App;

/// <summary>Steps a world at a fixed 1/60 s frame, as fast as it can, with a simulated real clock.</summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    private readonly World world;

    public HeadlessHost(World world) { this.world = world; }

    public FrameStats Stats { get; } = new();

    /// <summary>Runs a hook before each frame (input scripts feed the input state here).</summary>
    public Action<World>? BeforeFrame { get; set; }

    /// <summary>Set by game code (a quit button) to stop the run early.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Runs until <paramref name="frames"/> frames or <paramref name="seconds"/> of simulated real time.</summary>
    public void Run(long? frames, double? seconds)
    {
        long limit = frames ?? long.MaxValue;
        if (seconds is double s) limit = Math.Min(limit, (long)Math.Round(s / FrameTime));
        if (limit == long.MaxValue) limit = 600;
        for (long i = 0; i < limit && !QuitRequested; i++) StepOnce();
    }

    public void StepOnce()
    {
        // The script stands in for a player: its playback is not part of the game's frame.
        BeforeFrame?.Invoke(world);
        Stats.BeginFrame();
        world.Step(FrameTime);
        Stats.EndUpdate();
        Stats.EndFrame();
    }
}
