using System.Diagnostics;
using System.Globalization;
using Quarnel.Engine.Audio;

namespace Quarnel.Engine.Desktop.Tests.Audio;

/// <summary>
/// Runs a scene of the AudioCheck tool in its own process with OpenAL's wave writer as the device, and reads
/// back the recording by phase. OpenAL chooses its driver once per process, hence the child process.
/// </summary>
internal sealed class AudioCheckRun
{
    /// <summary>Time to skip at the start of an aligned phase before its sound is settled (fades, queued buffers).</summary>
    private const double SettleSeconds = 0.3;

    private AudioCheckRun(string output, AudioClip? recording, Dictionary<string, (double Start, double End)> phases)
    {
        Output = output;
        Recording = recording;
        Phases = phases;
    }

    public string Output { get; }

    public AudioClip? Recording { get; }

    public Dictionary<string, (double Start, double End)> Phases { get; }

    /// <summary>Seconds the recording runs behind the tool's clock (device and queue latency), once aligned.</summary>
    public double Latency { get; private set; }

    /// <summary>
    /// Lines the recording up with the tool's clock: the first audible sample belongs to the start of
    /// <paramref name="firstSoundPhase"/>, so a loaded machine's extra output latency does not shift the windows.
    /// </summary>
    public AudioCheckRun AlignTo(string firstSoundPhase)
    {
        Assert.NotNull(Recording);
        var clip = Recording!;
        var frames = new float[clip.Samples * clip.Channels];
        clip.GetData(frames, 0);
        var first = Array.FindIndex(frames, x => MathF.Abs(x) > 0.002f);
        Assert.True(first >= 0, "the recording holds no sound at all");
        var soundStart = (double)(first / clip.Channels) / clip.Frequency;
        Latency = Math.Max(0, soundStart - Phases[firstSoundPhase].Start);
        return this;
    }

    public static AudioCheckRun Start(string scene, string? driver = "wave")
    {
        var dir = Path.Combine(Path.GetTempPath(), "quarnel-wave-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var wave = Path.Combine(dir, "out.wav");
            var conf = Path.Combine(dir, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers={driver}\n[wave]\nfile={wave}\n");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(ToolPath());
            info.ArgumentList.Add(scene);
            info.Environment["ALSOFT_DRIVERS"] = driver;
            info.Environment["ALSOFT_CONF"] = conf;
            using var process = Process.Start(info)!;
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(60_000))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("AudioCheck did not finish within a minute.");
            }
            Assert.True(process.ExitCode == 0, $"AudioCheck failed ({process.ExitCode}):\n{stdout}\n{stderr.GetAwaiter().GetResult()}");
            var phases = new Dictionary<string, (double, double)>();
            foreach (var line in stdout.Split('\n'))
            {
                var parts = line.Trim().Split(' ');
                if (parts is ["phase", var name, var start, var end])
                {
                    phases[name] = (double.Parse(start, CultureInfo.InvariantCulture), double.Parse(end, CultureInfo.InvariantCulture));
                }
            }
            var recording = File.Exists(wave) ? WaveFile.Decode(File.ReadAllBytes(wave)) : null;
            return new AudioCheckRun(stdout, recording, phases);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The settled part of a phase, as mono samples (both channels averaged).</summary>
    public float[] Phase(string name, double settleSeconds = SettleSeconds)
    {
        Assert.NotNull(Recording);
        var (start, end) = Phases[name];
        start += Latency;
        end += Latency;
        var clip = Recording!;
        var from = (int)((start + settleSeconds) * clip.Frequency);
        var to = (int)((end - 0.05) * clip.Frequency);
        Assert.True(to > from && to <= clip.Samples, $"phase {name} ({start}–{end} s) lies outside the {clip.Length:0.00} s recording");
        var frames = new float[(to - from) * clip.Channels];
        clip.GetData(frames, from);
        var mono = new float[to - from];
        for (var i = 0; i < mono.Length; i++)
        {
            mono[i] = clip.Channels == 2 ? (frames[2 * i] + frames[2 * i + 1]) / 2f : frames[i];
        }
        return mono;
    }

    /// <summary>Amplitude of one frequency in a stretch of samples (the Goertzel algorithm).</summary>
    public float Tone(float[] samples, float frequencyHz)
    {
        var k = 2 * Math.Cos(2 * Math.PI * frequencyHz / Recording!.Frequency);
        double s1 = 0, s2 = 0;
        foreach (var x in samples)
        {
            var s0 = x + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        var power = s1 * s1 + s2 * s2 - k * s1 * s2;
        return (float)(2 * Math.Sqrt(Math.Max(power, 0)) / samples.Length);
    }

    private static string ToolPath()
    {
        var baseDir = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(baseDir).Parent!.Name;
        for (var dir = new DirectoryInfo(baseDir); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tools", "AudioCheck", "bin", configuration, "net10.0", "AudioCheck.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("AudioCheck.dll was not built next to the tests.");
    }
}
