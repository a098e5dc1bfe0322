namespace TileCascade.Engine;

/// <summary>
/// The scene's clock. The host tells it how much real time a frame took; game time is real time
/// multiplied by <see cref="TimeScale"/>. Tests and the headless host drive it with a fixed delta.
/// </summary>
public sealed class Time
{
    double time;
    double realTime;
    double fixedTime;
    float deltaTime;
    float unscaledDeltaTime;
    float timeScale = 1f;

    /// <summary>Game time in seconds since the scene started; stands almost still at a tiny time scale.</summary>
    public float GameTime => (float)time;

    public double GameTimeAsDouble => time;

    /// <summary>Real seconds since the scene started, whatever the time scale.</summary>
    public float RealTime => (float)realTime;

    public double RealTimeAsDouble => realTime;

    /// <summary>Game seconds of this frame; inside a fixed step, the fixed step's length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Length of one fixed (physics) step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Game time at the current or last fixed step.</summary>
    public float FixedTime => (float)fixedTime;

    /// <summary>The longest real frame the clock accepts; a longer stall (a debugger break, a slow load) is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>1 is normal speed; 0.000001 practically stops game time, physics and scaled waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is 0 or more.");
            timeScale = value;
        }
    }

    public int FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for; −1 lets it run as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0: vertical sync off; 1: wait for every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;

    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0)
            realDelta = 0;
        realDelta = MathF.Min(realDelta, MaximumDeltaTime);
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * timeScale;
        realTime += realDelta;
        time += (double)realDelta * timeScale;
        FixedAccumulator += (double)realDelta * timeScale;
        FrameCount++;
    }

    internal void AdvanceFixed() => fixedTime += FixedDeltaTime;
}
