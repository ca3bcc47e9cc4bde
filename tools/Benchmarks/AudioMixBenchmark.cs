using BenchmarkDotNet.Attributes;
using Quarnel.Engine;
using Quarnel.Engine.Audio;

namespace Quarnel.Benchmarks;

/// <summary>
/// The software mix the desktop backend streams: one buffer of 1,024 stereo frames at 44.1 kHz (23 ms of
/// sound) with 16 voices through mixer groups. The mean must stay far below 23 ms; memory must read 0 B.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmark
{
    public const int Voices = 16;

    private readonly float[] _buffer = new float[1024 * 2];
    private EngineHost? _host;
    private string? _dir;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quarnel-bench-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineOptions { DataDirectory = _dir, LogToConsole = false });
        var mixer = new AudioMixer("bench");
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("Effects");
        mixer.ExposeParameter("sfxVolume", sfx, -6f);
        var loop = GameMusic.MenuLoop;
        for (var i = 0; i < Voices; i++)
        {
            var source = new GameObject("v" + i).AddComponent<AudioSource>();
            source.clip = i == 0 ? loop : GameSounds.Coin;
            source.loop = true;
            source.pitch = 0.75f + 0.05f * i;
            source.outputAudioMixerGroup = i == 0 ? music : sfx;
            source.Play();
        }
        AudioSystem.Require().HasOutput = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (_dir is not null && Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Benchmark]
    public void MixOneBuffer() => AudioSystem.Require().Render(_buffer, 44100);
}
