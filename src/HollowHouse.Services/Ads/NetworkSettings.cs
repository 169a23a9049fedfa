namespace HollowHouse.Services.Ads;

/// <summary>How one simulated ad network behaves: how often it has an ad and how long a load takes.</summary>
public sealed class NetworkSettings
{
    /// <summary>Chance (0 to 1) that a load ends with an ad.</summary>
    public double FillRate { get; set; } = 0.8;

    /// <summary>Real seconds a load takes at least.</summary>
    public float LoadingSeconds { get; set; } = 2f;

    /// <summary>Up to this many real seconds more, drawn per load.</summary>
    public float LoadingJitterSeconds { get; set; } = 1f;

    /// <summary>Seconds before a placement that found no ad tries again (the Ensel service reloads by itself).</summary>
    public float RetrySeconds { get; set; } = 10f;

    internal bool DrawFill(Random random)
    {
        double rate = double.IsFinite(FillRate) ? Math.Clamp(FillRate, 0, 1) : 0;
        return random.NextDouble() < rate;
    }

    internal float DrawLoadingTime(Random random)
    {
        float min = float.IsFinite(LoadingSeconds) ? MathF.Max(0f, LoadingSeconds) : 0f;
        float jitter = float.IsFinite(LoadingJitterSeconds) ? MathF.Max(0f, LoadingJitterSeconds) : 0f;
        return min + (float)random.NextDouble() * jitter;
    }
}

/// <summary>The settings of every simulated service, with one seed so a run is exact.</summary>
public sealed class PhoneServiceSettings
{
    public int Seed { get; set; } = 20240601;

    public NetworkSettings AdMob { get; } = new() { FillRate = 0.8, LoadingSeconds = 2f, LoadingJitterSeconds = 1.5f };
    public NetworkSettings Ensel { get; } = new() { FillRate = 0.7, LoadingSeconds = 3f, LoadingJitterSeconds = 2f, RetrySeconds = 10f };
    public NetworkSettings Chartboost { get; } = new() { FillRate = 0.6, LoadingSeconds = 2.5f, LoadingJitterSeconds = 2f };

    /// <summary>Real seconds an interstitial runs before its close button appears.</summary>
    public float InterstitialCountdownSeconds { get; set; } = 3f;

    /// <summary>Real seconds a rewarded video plays.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;

    /// <summary>Reward amount in Chartboost's completion notice.</summary>
    public int ChartboostReward { get; set; } = 1;

    /// <summary>Chance (0 to 1) that the Ensel service fails to show content it handed out.</summary>
    public double EnselShowFailRate { get; set; }
}
