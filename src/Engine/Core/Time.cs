namespace Quarnel.Engine;

/// <summary>The engine's clocks. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.</summary>
public static class Time
{
    /// <summary>Seconds per physics step; every installation must use the same value (ghosts count steps).</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>At most this many fixed steps run in one frame.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private static float _timeScale = 1f;

    /// <summary>Scaled seconds since start (stops while the time scale is 0).</summary>
    public static float TimeSinceStart { get; internal set; }

    /// <summary>Scaled seconds of this frame, or the fixed step inside a fixed step.</summary>
    public static float DeltaTime => InFixedTimeStep ? FixedDeltaTime : FrameDeltaTime;

    internal static float FrameDeltaTime { get; set; }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled time at the start of the current fixed step.</summary>
    public static float FixedTime { get; internal set; }

    public static float UnscaledTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Seconds of the host clock since start, uncapped and unscaled.</summary>
    public static double RealtimeSinceStartup { get; internal set; }

    public static int FrameCount { get; internal set; }

    /// <summary>Fixed steps run since start.</summary>
    public static long FixedStepCount { get; internal set; }

    /// <summary>A frame longer than this counts as this long (so a stall does not explode the simulation).</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static bool InFixedTimeStep { get; internal set; }

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is 0 or more.");
            }
            _timeScale = value;
        }
    }

    internal static void Reset()
    {
        TimeSinceStart = 0;
        FrameDeltaTime = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        FixedTime = 0;
        UnscaledTime = 0;
        UnscaledDeltaTime = 0;
        RealtimeSinceStartup = 0;
        FrameCount = 0;
        FixedStepCount = 0;
        MaximumDeltaTime = 1f / 3f;
        InFixedTimeStep = false;
        _timeScale = 1f;
    }
}
