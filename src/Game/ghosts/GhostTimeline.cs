using System.Numerics;

/// <summary>
/// A ghost file laid out by physics step: where each record starts, the pose it ends on and its per-step motion
/// (version 2 deltas already repaired). <see cref="PoseAt"/> gives the pose a <see cref="GhostVehiclePlayer"/> shows
/// after playing a number of steps, computed the same way and so equal float for float; finding a step is a binary
/// search plus at most one record's steps, whatever the length of the ghost.
/// </summary>
public sealed class GhostTimeline
{
    private readonly int[] _start;
    private readonly int[] _frames;
    private readonly int[] _dx;
    private readonly int[] _dy;
    private readonly int[] _dr;
    private readonly GhostPosition[] _end;

    public GhostTimeline(GhostFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Origin = new GhostPosition(file.OriginX, file.OriginY, file.OriginR);
        Version2 = file.Version == 2;
        var data = file.data;
        var count = file.RecordCount;
        _start = new int[count];
        _frames = new int[count];
        _dx = new int[count];
        _dy = new int[count];
        _dr = new int[count];
        _end = new GhostPosition[count];
        var pose = Origin;
        var step = 0;
        var lastDx = 0;
        for (var i = 0; i < count; i++)
        {
            int n = data![i * GhostFile.RecordSize], dx = data[i * GhostFile.RecordSize + 1], dy = data[i * GhostFile.RecordSize + 2], dr = data[i * GhostFile.RecordSize + 3];
            if (Version2)
            {
                // The version 2 recorder could flip the sign of a 4-step x delta; the player undoes it the same way.
                if (n == 4 && Math.Abs(dx - lastDx) >= 128)
                {
                    dx = -dx;
                }
                lastDx = dx;
            }
            pose.x += dx;
            pose.y += dy;
            pose.r = WrapRotation(pose.r + dr);
            _start[i] = step;
            _frames[i] = n;
            _dx[i] = dx;
            _dy[i] = dy;
            _dr[i] = dr;
            _end[i] = pose;
            step += n;
        }
        TotalSteps = step;
    }

    /// <summary>The pose before the first step.</summary>
    public GhostPosition Origin { get; }

    /// <summary>The file was written by the version 2 recorder (its deltas are repaired here).</summary>
    public bool Version2 { get; }

    public int RecordCount => _start.Length;

    /// <summary>Physics steps the records span; the player ends one step later.</summary>
    public long TotalSteps { get; }

    /// <summary>The first step after which the player stands still at the end of the recording.</summary>
    public long EndStep => TotalSteps + 1;

    /// <summary>The record being played at <paramref name="step"/> (1 and later): the last one read by then; −1 at step 0 or without records.</summary>
    public int RecordAt(long step)
    {
        if (step <= 0 || _start.Length == 0)
        {
            return -1;
        }
        if (step > TotalSteps)
        {
            return _start.Length - 1;
        }
        // The last record whose start lies before the step.
        int lo = 0, hi = _start.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_start[mid] < step)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    /// <summary>The step at which record <paramref name="index"/> starts (its first step is one later).</summary>
    public long StartOf(int index) => _start[index];

    public int FramesOf(int index) => _frames[index];

    /// <summary>The record's deltas after the version 2 repair.</summary>
    public (int x, int y, int r) DeltaOf(int index) => (_dx[index], _dy[index], _dr[index]);

    /// <summary>The stored pose at the end of record <paramref name="index"/>.</summary>
    public GhostPosition EndOf(int index) => _end[index];

    /// <summary>The per-step motion of a record, as the player adds it.</summary>
    public (Vector3 position, float rotation) StepOf(int index)
    {
        var n = _frames[index];
        return (new Vector3(_dx[index] / (n * 100f), _dy[index] / (n * 100f), 0f), (float)_dr[index] / n);
    }

    /// <summary>
    /// The pose the player shows after <paramref name="step"/> steps (z is <paramref name="z"/>): the origin at 0, the end of the
    /// record read plus the steps taken into it, and once the records run out the last pose it stopped on.
    /// </summary>
    public (Vector3 position, float rotation) PoseAt(long step, float z = 0f)
    {
        var index = RecordAt(step);
        if (index < 0)
        {
            return (new Vector3(Origin.x / 100f, Origin.y / 100f, z), Origin.r);
        }
        var taken = Math.Min(step, EndStep) - _start[index];
        var end = _end[index];
        var position = new Vector3(end.x / 100f, end.y / 100f, z);
        float rotation = end.r;
        var (stepPosition, stepRotation) = StepOf(index);
        // Added one step at a time, as the player does, so that the rounding is the same.
        for (long k = 0; k < taken; k++)
        {
            position += stepPosition;
            rotation += stepRotation;
        }
        return (position, rotation);
    }

    /// <summary>
    /// The recorded path's x (world units) after <paramref name="step"/> steps: the record poses joined by straight
    /// lines, which is where the recording car was, not the pose the player shows ahead of it.
    /// </summary>
    public float RecordedX(long step)
    {
        if (step <= 0 || _start.Length == 0)
        {
            return Origin.x / 100f;
        }
        if (step >= TotalSteps)
        {
            return _end[^1].x / 100f;
        }
        var index = RecordAt(step);
        var before = index == 0 ? Origin.x : _end[index - 1].x;
        var along = (double)(step - _start[index]) / _frames[index];
        return (float)((before + _dx[index] * along) / 100.0);
    }

    /// <summary>
    /// The first step at which the recorded path satisfies <paramref name="reached"/> (given its x), or none when it never
    /// does; the steps are tried in order, so a path that goes back and forth counts its first pass. Between two stored
    /// poses the path follows the parabola through them and the next one (the previous one at the end): a car that speeds
    /// up or slows down between poses is placed where it was, not on the straight line that runs ahead of or behind it.
    /// </summary>
    public long? FirstStepWhere(Func<float, bool> reached)
    {
        ArgumentNullException.ThrowIfNull(reached);
        if (reached(Origin.x / 100f))
        {
            return 0;
        }
        // Node j is the pose after j records: step Tj, x Xj (hundredths).
        double NodeT(int j) => j == 0 ? 0 : _start[j - 1] + _frames[j - 1];
        double NodeX(int j) => j == 0 ? Origin.x : _end[j - 1].x;
        var nodes = _start.Length + 1;
        for (var i = 0; i < _start.Length; i++)
        {
            var first = nodes >= 3 ? Math.Min(i, nodes - 3) : -1;
            var n = _frames[i];
            for (var k = 1; k <= n; k++)
            {
                double t = _start[i] + k, x;
                if (first < 0)
                {
                    x = NodeX(i) + _dx[i] * ((double)k / n);
                }
                else
                {
                    // Lagrange form through nodes first, first + 1, first + 2.
                    double t0 = NodeT(first), t1 = NodeT(first + 1), t2 = NodeT(first + 2);
                    x = NodeX(first) * (t - t1) * (t - t2) / ((t0 - t1) * (t0 - t2))
                        + NodeX(first + 1) * (t - t0) * (t - t2) / ((t1 - t0) * (t1 - t2))
                        + NodeX(first + 2) * (t - t0) * (t - t1) / ((t2 - t0) * (t2 - t1));
                }
                if (reached((float)(x / 100.0)))
                {
                    return _start[i] + k;
                }
            }
        }
        return null;
    }

    private static long WrapRotation(long r) => r >= 360 ? r - 360 : r <= -361 ? r + 360 : r;
}
