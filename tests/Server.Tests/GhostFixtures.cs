/*
 * Builds ghost bytes for other tests through GhostLayout.Write, spreading a ride's distance evenly
 * over records of four 0.02 s steps.
 */
using Quarnel.Server.Game;

namespace Quarnel.Server.Tests;

/// <summary>Ghost files that agree with a ride: steady driving of <paramref name="meters"/> in <paramref name="seconds"/>.</summary>
public static class GhostFixtures
{
    public static byte[] For(string vehicle, double meters, double seconds)
    {
        const int framesPerRecord = 4;
        var steps = (int)Math.Round(seconds / 0.02);
        var records = Math.Max(1, steps / framesPerRecord);
        var hundredths = (long)Math.Round(meters / 1.5 * 100);
        var list = new List<(sbyte, sbyte, sbyte, sbyte)>();
        long done = 0;
        for (var i = 0; i < records; i++)
        {
            var target = hundredths * (i + 1) / records;
            // Measuring from the cumulative target keeps rounding from adding up. The clamp caps a
            // record at 127, so 600 m in 20 s reaches 31,750 of 40,000 hundredths.
            var dx = (sbyte)Math.Clamp(target - done, -127, 127);
            done += dx;
            list.Add((framesPerRecord, dx, (sbyte)(i % 2 == 0 ? 1 : -1), 0));
        }
        return GhostLayout.Write(vehicle, 0, 160, 0, list);
    }
}
