/*
 * Launches a .NET tool as a child process, has OpenAL write its sound to a temporary wave file,
 * and turns the result into something a test can measure. Start does the whole run and returns an
 * instance holding the console text, the decoded recording and the phase times parsed from that
 * text. Tests then cut the recording with Windows and pass single stretches to Tone, which takes
 * the sample rate from the same recording.
 */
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
    private AudioCheckRun(string output, AudioClip? recording, Dictionary<string, (double Start, double End)> phases)
    {
        Output = output;
        Recording = recording;
        Phases = phases;
    }

    public string Output { get; }

    /// <summary>
    /// Null when the child left no wave file, as can happen when no wave driver was used; Windows
    /// and Tone need it to be present.
    /// </summary>
    public AudioClip? Recording { get; }

    public Dictionary<string, (double Start, double End)> Phases { get; }

    public static AudioCheckRun Start(string scene, string? driver = "wave")
    {
        // A fresh directory per run keeps runs from overwriting each other's recording and
        // configuration.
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
            // Both pipes must be drained at once: if stderr were read only after stdout, a child
            // filling the stderr pipe would block and stdout would never end.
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
                // Only lines of exactly four words starting with "phase" count, so "phase tone 0.5
                // 1.5" gives tone = (0.5, 1.5); Trim also drops the carriage return of Windows
                // line ends. A repeated name keeps its last times.
                if (parts is ["phase", var name, var start, var end])
                {
                    phases[name] = (double.Parse(start, CultureInfo.InvariantCulture), double.Parse(end, CultureInfo.InvariantCulture));
                }
            }
            // Decoding has to happen here, before the finally block deletes the directory with the
            // wave file.
            var recording = File.Exists(wave) ? WaveFile.Decode(File.ReadAllBytes(wave)) : null;
            return new AudioCheckRun(stdout, recording, phases);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The whole recording as mono stretches of <paramref name="seconds"/> each.</summary>
    public float[][] Windows(double seconds)
    {
        Assert.NotNull(Recording);
        var clip = Recording!;
        var frames = new float[clip.Samples * clip.Channels];
        clip.GetData(frames, 0);
        var size = (int)(seconds * clip.Frequency);
        // Integer division drops a tail shorter than one window: at 44100 Hz, 0.25 s is 11025
        // frames, so 30000 frames give 2 windows.
        var count = clip.Samples / size;
        var result = new float[count][];
        for (var w = 0; w < count; w++)
        {
            var mono = new float[size];
            for (var i = 0; i < size; i++)
            {
                var f = w * size + i;
                // Stereo samples are interleaved, so frame 6 sits at 12 and 13 and is averaged;
                // otherwise one sample per frame is assumed.
                mono[i] = clip.Channels == 2 ? (frames[2 * f] + frames[2 * f + 1]) / 2f : frames[f];
            }
            result[w] = mono;
        }
        return result;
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
        // Squared magnitude at the chosen frequency, from the last two filter states. Rounding can
        // push it just below zero, hence the clamp before the square root.
        var power = s1 * s1 + s2 * s2 - k * s1 * s2;
        // A sine of amplitude A over N samples has magnitude about A * N / 2, so scaling by 2 / N
        // gives back A whatever the window length.
        return (float)(2 * Math.Sqrt(Math.Max(power, 0)) / samples.Length);
    }

    private static string ToolPath()
    {
        var baseDir = AppContext.BaseDirectory;
        // The build output path ends in configuration and framework, as in bin/Debug/net10.0, so
        // the parent's name picks the tool built in the same configuration.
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
