using System.Numerics;

namespace Quarnel.Game.Tests.Ghosts;

/// <summary>What a ghost file describes, step by step, for comparing it with the car that recorded it.</summary>
internal static class GhostPaths
{
    /// <summary>Step by step, the pose a ghost of this file shows: each record's end pose plus the steps taken into it.</summary>
    public static List<(Vector2 position, float rotation)> ShownPath(GhostFile file)
    {
        var path = new List<(Vector2, float)> { (new Vector2(file.OriginX / 100f, file.OriginY / 100f), file.OriginR) };
        double x = file.OriginX, y = file.OriginY, r = file.OriginR;
        while (file.Get() is { } record)
        {
            x += record.x;
            y += record.y;
            r += record.r;
            for (var k = 1; k <= record.frames; k++)
            {
                var along = (double)k / record.frames;
                path.Add((new Vector2((float)((x + record.x * along) / 100), (float)((y + record.y * along) / 100)), (float)(r + record.r * along)));
            }
        }
        return path;
    }
}
