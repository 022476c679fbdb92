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
    /// <remarks>With neither, 600 frames. Seconds give at least one frame, however few.</remarks>
    public void Run(long? frames, double? seconds)
    {
        for (long i = 0, limit = FrameLimit(frames, seconds); i < limit && !QuitRequested; i++) StepOnce();
    }

    /// <summary>How many frames a run of <paramref name="frames"/> or <paramref name="seconds"/> steps (the fewer of the two).</summary>
    public static long FrameLimit(long? frames, double? seconds)
    {
        if (frames is null && seconds is null) return DefaultFrames;
        long limit = frames ?? long.MaxValue;
        if (seconds is double s)
        {
            double n = Math.Max(1.0, Math.Round(s / FrameTime));
            limit = Math.Min(limit, n >= long.MaxValue ? long.MaxValue : (long)n);
        }
        return limit;
    }

    public const long DefaultFrames = 600;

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
