using Quarnel.Engine;
using Quarnel.Engine.Rendering;

namespace Quarnel.Performance;

/// <summary>
/// Measures GPU frame times while a run is raced: a histogram of 1/3 ms buckets up to 60 ms, sums and the count
/// of slow frames. Enabling starts a period; disabling ends it and stores the averages in <see cref="Timings"/>.
/// </summary>
public sealed class PerformanceProfiler : Behaviour
{
    public const double frameTimeCap = 60;
    public const int bucketsPerMs = 3;
    public const int buckets = 180;
    public const double msPerBucket = 1.0 / 3.0;
    public const int targetFps = 60;
    public const double targetMs = 1000.0 / 60.0;

    private int[] gpuBuckets = new int[buckets];
    private double gpuTotalTime;
    private float gpuTotalLoad;
    private int gpuSlowFrames;
    private int gpuFrames;
    private int lastFrame = -1;
    private readonly FrameTiming[] timings = new FrameTiming[1];

    /// <summary>The result of the last measurement period.</summary>
    public AverageTimings Timings { get; private set; }

    protected override void OnEnable()
    {
        gpuBuckets = new int[buckets];
        gpuTotalTime = 0;
        gpuTotalLoad = 0;
        gpuSlowFrames = 0;
        gpuFrames = 0;
    }

    protected override void Update()
    {
        FrameTimings.Capture();
        if (FrameTimings.GetLatest(timings) == 0 || timings[0].FrameCount == lastFrame)
        {
            return;
        }
        lastFrame = timings[0].FrameCount;
        AddFrame(timings[0].GpuFrameTime);
    }

    protected override void OnDisable() => Timings = Compute();

    /// <summary>Counts one measured GPU frame time in milliseconds (0 or less: not measured).</summary>
    public void AddFrame(double t)
    {
        if (!(t > 0))
        {
            return;
        }
        var index = (int)Math.Min(Math.Floor(t / msPerBucket), buckets - 1);
        gpuBuckets[index]++;
        gpuTotalTime += t;
        gpuTotalLoad += (float)Math.Clamp(t / targetMs, 0, 1);
        if (t > targetMs)
        {
            gpuSlowFrames++;
        }
        gpuFrames++;
    }

    /// <summary>The averages of the period so far.</summary>
    public AverageTimings Compute()
    {
        var n = gpuFrames;
        if (n == 0)
        {
            return default;
        }
        var r = n / 10;
        var percentile = 0f;
        for (var k = buckets - 1; k >= 0; k--)
        {
            r -= gpuBuckets[k];
            if (r <= 0)
            {
                percentile = (float)((k + 1) * msPerBucket);
                break;
            }
        }
        return new AverageTimings(n, (float)(gpuTotalTime / n), percentile, gpuTotalLoad / n, (float)gpuSlowFrames / n);
    }

    /// <summary>The figures of one measurement period.</summary>
    public readonly record struct AverageTimings(
        int gpuFrames,
        float gpuAverageFrameTime,
        float gpu90thPercentileFrameTime,
        float gpuAverageLoad,
        float gpuSlowFrameRate);
}
