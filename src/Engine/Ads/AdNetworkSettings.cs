namespace Shadeborn.Engine.Ads;

/// <summary>How the in-process network behaves: how long a fill takes, how often it fails, how long rewards take.</summary>
public sealed class AdNetworkSettings
{
    private float fillLatency = 1f;
    private float failureRate;
    private float rewardDuration = 5f;
    private float initializationLatency = 0.1f;

    /// <summary>Seconds of the ad clock between a load and its result.</summary>
    public float FillLatency { get => fillLatency; set => fillLatency = Check(value, 0f, 600f, nameof(FillLatency)); }

    /// <summary>Share of loads, 0 to 1, that end in "no fill".</summary>
    public float FailureRate { get => failureRate; set => failureRate = Check(value, 0f, 1f, nameof(FailureRate)); }

    /// <summary>Seconds a rewarded advert plays before its reward is earned.</summary>
    public float RewardDuration { get => rewardDuration; set => rewardDuration = Check(value, 0f, 600f, nameof(RewardDuration)); }

    /// <summary>Seconds the network takes to report that it is ready.</summary>
    public float InitializationLatency { get => initializationLatency; set => initializationLatency = Check(value, 0f, 600f, nameof(InitializationLatency)); }

    private static float Check(float v, float min, float max, string name)
    {
        if (!float.IsFinite(v) || v < min || v > max)
            throw new ArgumentOutOfRangeException(name, v, $"The ad network's {name} must be between {min} and {max}.");
        return v;
    }
}
