/*
 * Runs GhostInfo on files in a temporary folder and checks its exit code, report and error text.
 * Inspect does the shared work: it writes the given bytes, calls GhostInfo.Run with string writers
 * and returns what came out. A readable ghost gives code 0 and no error text, a broken one code 1
 * and no report.
 */
namespace Quarnel.Tests;

public sealed class GhostInfoTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees the file of another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quarnel-ghostinfo-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Null bytes leave the file unwritten, which gives the missing-file case.
    /// </summary>
    private (int code, string output, string error) Inspect(byte[]? bytes)
    {
        var path = Path.Combine(_dir, "g.ghost");
        if (bytes is not null)
        {
            File.WriteAllBytes(path, bytes);
        }
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GhostInfo.Run(path, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void DescribesAGhost()
    {
        // Positions are in hundredths and a step lasts 0.02 s, so 100 + 4 + 27 + 1 = 132 steps
        // make 2.64 s. The end is the origin plus all records: x is -250 + 120 + 7 = -123, y is 99
        // - 20 + 1 = 80 and rotation is 350 + 15 - 2 - 10 = 353.
        var file = new GhostFile("jeep1") { OriginX = -250, OriginY = 99, OriginR = 350 };
        file.Add(100, 0, 0, 0);
        file.Add(4, 120, -20, 15);
        file.Add(27, 7, 1, -2);
        file.Add(1, 0, 0, -10);
        // The two extra bytes are mentioned in the report but don't change the exit code.
        var (code, output, error) = Inspect([.. file.Bytes, 1, 2]);
        Assert.Equal(0, code);
        Assert.Empty(error);
        Assert.Contains("version:  3", output);
        Assert.Contains("vehicle:  jeep1", output);
        Assert.Contains("origin:   x -2.50, y 0.99, rotation 350°", output);
        Assert.Contains("records:  4", output);
        Assert.Contains("steps:    132", output);
        Assert.Contains("duration: 2.64 s", output);
        Assert.Contains("end:      x -1.23, y 0.80, rotation 353°", output);
        Assert.Contains("2 trailing bytes", output);
    }

    [Theory]
    [InlineData(null, "no such file")]
    [InlineData(new byte[] { 1, 2 }, "too short")]
    [InlineData(new byte[] { 0x50, 0x4B, 3, 4, 0, 0 }, "not a ghost file")]
    [InlineData(new byte[] { 0x47, 0x48, 0x4F, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "unsupported ghost version 4")]
    [InlineData(new byte[] { 0x47, 0x48, 0x4F, 3, 5, (byte)'j', (byte)'e' }, "broken ghost header")]
    [InlineData(new byte[] { 0x47, 0x48, 0x4F, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "names no vehicle")]
    public void RejectsABrokenFileInOneLine(byte[]? bytes, string reason)
    {
        var (code, output, error) = Inspect(bytes);
        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Contains(reason, error);
        // TrimEnd removes the final line break, which would otherwise count as a second line.
        Assert.Single(error.TrimEnd().Split('\n'));
    }
}
