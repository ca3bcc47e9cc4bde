namespace Quarnel.Engine.Rendering;

/// <summary>
/// Frame times of the latest finished frames. The window backend records one timing per frame (the GPU time
/// arrives a few frames late, when the driver's timer query is ready); a reader calls <see cref="Capture"/>
/// once per frame, then <see cref="GetLatest"/>. Headless hosts record nothing.
/// </summary>
public static class FrameTimings
{
    /// <summary>How many timings are kept.</summary>
    public const int Capacity = 120;

    private static readonly FrameTiming[] Ring = new FrameTiming[Capacity];
    private static readonly FrameTiming[] Captured = new FrameTiming[Capacity];
    private static readonly object Gate = new();
    private static int _next;
    private static int _count;
    private static int _capturedCount;

    /// <summary>Draw calls of the latest drawn frame; -1 where the backend does not count them (headless).</summary>
    public static int LastDrawCalls { get; set; } = -1;

    /// <summary>Whether the backend measures GPU time on this machine.</summary>
    public static bool GpuTimingSupported { get; set; }

    /// <summary>Takes a snapshot of the recorded timings for <see cref="GetLatest"/>.</summary>
    public static void Capture()
    {
        lock (Gate)
        {
            _capturedCount = _count;
            for (var i = 0; i < _count; i++)
            {
                Captured[i] = Ring[(_next - 1 - i + Capacity) % Capacity];
            }
        }
    }

    /// <summary>Copies up to <paramref name="into"/>.Length of the captured timings, newest first; returns how many.</summary>
    public static int GetLatest(Span<FrameTiming> into)
    {
        lock (Gate)
        {
            var n = Math.Min(into.Length, _capturedCount);
            Captured.AsSpan(0, n).CopyTo(into);
            return n;
        }
    }

    /// <summary>The backend adds one timing per finished frame.</summary>
    public static void Record(FrameTiming timing)
    {
        lock (Gate)
        {
            Ring[_next] = timing;
            _next = (_next + 1) % Capacity;
            _count = Math.Min(_count + 1, Capacity);
        }
    }

    public static void Reset()
    {
        lock (Gate)
        {
            _next = 0;
            _count = 0;
            _capturedCount = 0;
        }
    }
}
