/*
 * Reads a ghost file, checks it step by step and prints a summary of its header and recording.
 * Each failed check goes through Fail, which writes one line to the error writer and returns 1;
 * the summary goes to the output writer with 0. FinalPose replays the records to find where the
 * recording ends, and WhyNotAGhost inspects the raw bytes when the parser returns null.
 */
using System.Globalization;
using Quarnel.Engine;

namespace Quarnel;

/// <summary>The ghost inspector behind --ghost-info: describes a ghost file, or says in one line why it is not one.</summary>
public static class GhostInfo
{
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        byte[] content;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return Fail(error, path, "no such file");
            }
            // The size is tested before reading, so an oversized file is not loaded into memory.
            if (info.Length > GhostFile.MaxFileSize)
            {
                return Fail(error, path, $"too large for a ghost ({info.Length} bytes, at most {GhostFile.MaxFileSize})");
            }
            content = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(error, path, $"cannot be read: {e.Message}");
        }

        GhostFile? file;
        try
        {
            // Three outcomes: an exception for a broken header, null for content not recognised as
            // a ghost, or a file whose Valid flag is still to be checked.
            file = GhostFile.Parse(content);
        }
        catch (InvalidDataException e)
        {
            return Fail(error, path, $"broken ghost header: {e.Message}");
        }
        if (file is null)
        {
            return Fail(error, path, WhyNotAGhost(content));
        }
        if (!file.Valid)
        {
            return Fail(error, path, "the ghost names no vehicle");
        }

        var records = file.RecordCount;
        var steps = file.Steps;
        var end = FinalPose(file);
        var trailing = file.TrailingBytes;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"file:     {path}");
        output.WriteLine($"version:  {file.Version}");
        output.WriteLine($"vehicle:  {file.Vehicle}");
        output.WriteLine(string.Format(c, "origin:   x {0:0.00}, y {1:0.00}, rotation {2}°", file.OriginX / 100.0, file.OriginY / 100.0, file.OriginR));
        output.WriteLine($"records:  {records}");
        output.WriteLine($"steps:    {steps}");
        output.WriteLine(string.Format(c, "duration: {0:0.00} s at {1:0.###} s per step", steps * (double)Time.DefaultFixedDeltaTime, Time.DefaultFixedDeltaTime));
        // Positions are divided by 100 for display, so 1234 prints as 12.34. The double remainder
        // brings negative angles into 0 to 359: -90 becomes 270, and -360 becomes 0.
        output.WriteLine(string.Format(c, "end:      x {0:0.00}, y {1:0.00}, rotation {2}°", end.x / 100.0, end.y / 100.0, ((end.r % 360) + 360) % 360));
        if (trailing != 0)
        {
            output.WriteLine($"note:     {trailing} trailing bytes make no whole record and are not played");
        }
        return 0;
    }

    /// <summary>The pose at the end of the recording, as playback reaches it (version 2 repair included).</summary>
    internal static GhostPosition FinalPose(GhostFile file)
    {
        var pose = new GhostPosition(file.OriginX, file.OriginY, file.OriginR);
        var lastX = 0;
        while (file.Get() is { } record)
        {
            int dx = record.x;
            if (file.Version == 2)
            {
                // Compares with the previous step after its own repair. With lastX 100, a
                // four-frame record of -100 differs by 200 and is flipped to 100; one of -20
                // differs by 120 and stays.
                if (record.frames == 4 && Math.Abs(dx - lastX) >= 128)
                {
                    dx = -dx;
                }
                lastX = dx;
            }
            pose.x += dx;
            pose.y += record.y;
            var r = pose.r + record.r;
            /// <summary>
            /// Wraps by one turn at most and keeps the sign: 370 becomes 10, -370 becomes -10,
            /// while -360 stays.
            /// </summary>
            pose.r = r >= 360 ? r - 360 : r <= -361 ? r + 360 : r;
        }
        return pose;
    }

    private static string WhyNotAGhost(byte[] content)
    {
        // Must come first, since the checks below index up to content[3].
        if (content.Length < 4)
        {
            return $"too short for a ghost ({content.Length} bytes)";
        }
        if (content[0] != 'G' || content[1] != 'H' || content[2] != 'O')
        {
            return "not a ghost file (it does not start with \"GHO\")";
        }
        // The byte prints as a number, so a file with the character "4" here reports version 52.
        return $"unsupported ghost version {content[3]} (versions 2 and 3 are read)";
    }

    private static int Fail(TextWriter error, string path, string reason)
    {
        error.WriteLine($"quarnel: --ghost-info {path}: {reason}");
        return 1;
    }
}
