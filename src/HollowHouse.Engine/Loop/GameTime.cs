namespace HollowHouse.Engine.Loop;

/// <summary>The one clock of the world. The time scale is applied here and nowhere else.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of scaled time per fixed physics step.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The longest frame the game will see: a stall does not jump the game forward.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private const double FixedStepSeconds = 0.02;

    /// <summary>Frame times are floats: waits and steps due within this many seconds count as due.</summary>
    internal const double Tolerance = 1e-5;

    private float timeScale = 1f;
    private float deltaTime;
    private double time;
    private double sceneLoadTime;
    private double fixedTime;

    /// <summary>Factor of scaled time to real time: 0 stands still, 1 is normal.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step's length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled frame time smoothed over recent frames.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world began.</summary>
    public float Time => (float)time;
    public double TimeAsDouble => time;

    /// <summary>Real seconds since the world began, capped per frame like the rest.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public float TimeSinceSceneLoad => (float)(time - sceneLoadTime);

    /// <summary>Frames begun since the world began; 0 before the first.</summary>
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>A host frame's real seconds as the clock takes them: 0 when not a positive number, at most <see cref="MaximumDeltaTime"/>.</summary>
    public static float RealFrameSeconds(float realSeconds) =>
        float.IsFinite(realSeconds) && realSeconds > 0f ? MathF.Min(realSeconds, MaximumDeltaTime) : 0f;

    internal void BeginFrame(float realSeconds)
    {
        float real = RealFrameSeconds(realSeconds);
        FrameCount++;
        UnscaledDeltaTime = real;
        UnscaledTime += real;
        deltaTime = real * timeScale;
        time += deltaTime;
        SmoothDeltaTime = FrameCount == 1 ? deltaTime : SmoothDeltaTime + (deltaTime - SmoothDeltaTime) * 0.2f;
    }

    /// <summary>Takes one fixed step from the lag if a whole one is owed.</summary>
    internal bool TryTakeFixedStep()
    {
        // The tolerance keeps 0.02 + 0.02 + 0.02 from losing a step to rounding.
        if (time - fixedTime < FixedStepSeconds - Tolerance) return false;
        fixedTime += FixedStepSeconds;
        return true;
    }

    internal void SceneLoaded() => sceneLoadTime = time;
}
