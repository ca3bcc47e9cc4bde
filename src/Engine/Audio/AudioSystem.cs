namespace Quarnel.Engine.Audio;

/// <summary>
/// The host's audio: every playing voice, the mixers in use, and a software mix of them into stereo. With an
/// output attached (the desktop backend), playback advances as the output pulls samples; headless, it
/// advances with the frame's real time, so tests can check what plays and for how long.
/// </summary>
public sealed class AudioSystem : IEngineSubsystem
{
    /// <summary>Peak level above which the master soft-limits, so loud mixes bend instead of clipping.</summary>
    private const float Sqrt2 = 1.41421356f;
    private readonly MasterBus _master = new();

    private static AudioSystem? _current;
    private static EngineHost? _currentHost;

    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioMixer> _mixers = new();
    private readonly object _gate = new();

    private AudioSystem()
    {
    }

    /// <summary>Raised on the main thread whenever a clip starts on a source (one-shot or not).</summary>
    public event Action<AudioVoice>? Started;

    /// <summary>The running host's audio system, or none before anything touched audio.</summary>
    public static AudioSystem? Current => _currentHost is not null && ReferenceEquals(_currentHost, EngineHost.Current) ? _current : null;

    public int Order => 100;

    /// <summary>True when a backend pulls mixed samples (playback then follows the device's clock).</summary>
    public bool HasOutput { get; set; }

    /// <summary>Voices playing now.</summary>
    public IReadOnlyList<AudioVoice> Voices
    {
        get
        {
            lock (_gate)
            {
                return _voices.Where(v => !v.Finished).ToArray();
            }
        }
    }

    /// <summary>The running host's audio system, created and joined to the host on first use.</summary>
    public static AudioSystem Require()
    {
        var host = EngineHost.RequireCurrent();
        if (_current is null || !ReferenceEquals(_currentHost, host))
        {
            _current = host.GetSubsystem<AudioSystem>() ?? new AudioSystem();
            _currentHost = host;
            if (host.GetSubsystem<AudioSystem>() is null)
            {
                host.AddSubsystem(_current);
            }
        }
        return _current;
    }

    internal static void Track(AudioMixer mixer)
    {
        if (EngineHost.Current is null)
        {
            return;
        }
        var system = Require();
        lock (system._gate)
        {
            if (!system._mixers.Contains(mixer))
            {
                system._mixers.Add(mixer);
            }
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        lock (_gate)
        {
            foreach (var v in _voices)
            {
                if (!v.Finished && v.Source == source && !v.Held)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Mixes every voice into interleaved stereo at <paramref name="sampleRate"/>, advances them, and passes the
    /// mix through the master bus (DC blocker and peak limiter): what the speakers get.
    /// </summary>
    public void Render(Span<float> stereo, int sampleRate)
    {
        RenderMix(stereo, sampleRate);
        _master.Process(stereo, sampleRate);
    }

    /// <summary>The voices' mix alone, before the master bus (advances the voices like <see cref="Render"/>).</summary>
    public void RenderMix(Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        lock (_gate)
        {
            foreach (var voice in _voices)
            {
                if (voice.Finished)
                {
                    continue;
                }
                var gain = voice.Gain;
                if (voice.Held)
                {
                    voice.LastGain = 0f;
                    continue;
                }
                MixVoice(voice, stereo, frames, sampleRate, gain);
            }
            _voices.RemoveAll(v => v.Finished);
        }
    }

    void IEngineSubsystem.LateFrame()
    {
        var dt = Time.UnscaledDeltaTime;
        lock (_gate)
        {
            foreach (var mixer in _mixers)
            {
                mixer.Advance(dt);
            }
            if (!HasOutput)
            {
                foreach (var voice in _voices)
                {
                    if (!voice.Finished && !voice.Held)
                    {
                        Advance(voice, dt * voice.Source.pitch * voice.Clip.Frequency);
                    }
                }
            }
            _voices.RemoveAll(v => v.Finished || v.Source.IsDestroyed);
        }
    }

    void IEngineSubsystem.Shutdown()
    {
        lock (_gate)
        {
            _voices.Clear();
            _mixers.Clear();
        }
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, float? pan = null)
    {
        var voice = new AudioVoice(source, clip, volumeScale, oneShot, loop: !oneShot && source.loop) { Pan = pan };
        lock (_gate)
        {
            _voices.Add(voice);
        }
        if (source.outputAudioMixerGroup is { } group)
        {
            Track(group.Mixer);
        }
        Started?.Invoke(voice);
        return voice;
    }

    internal void StopAll(AudioSource source)
    {
        lock (_gate)
        {
            foreach (var v in _voices)
            {
                if (v.Source == source || ReferenceEquals(v.Source, source))
                {
                    v.Finished = true;
                }
            }
        }
    }

    private static void Advance(AudioVoice voice, double frames)
    {
        voice.Position += frames;
        var length = voice.Clip.Samples;
        if (voice.Position >= length)
        {
            if (voice.Loop && length > 0)
            {
                voice.Position %= length;
            }
            else
            {
                voice.Finished = true;
            }
        }
    }

    private static void MixVoice(AudioVoice voice, Span<float> stereo, int frames, int sampleRate, float gain)
    {
        var clip = voice.Clip;
        var data = clip.Data;
        var length = clip.Samples;
        if (length == 0)
        {
            voice.Finished = true;
            return;
        }
        var step = voice.Source.pitch * clip.Frequency / (double)sampleRate;
        var from = voice.LastGain < 0f ? gain : voice.LastGain;
        var pos = voice.Position;
        var stereoClip = clip.Channels == 2;
        // Constant-power placement, normalised so a centred voice keeps its level on both sides.
        var angle = (voice.EffectivePan + 1f) * MathF.PI / 4f;
        var panLeft = MathF.Cos(angle) * Sqrt2;
        var panRight = MathF.Sin(angle) * Sqrt2;
        if (stereoClip)
        {
            // A stereo clip keeps its own image; placement only leans it (balance).
            panLeft = MathF.Min(1f, panLeft);
            panRight = MathF.Min(1f, panRight);
        }
        for (var i = 0; i < frames; i++)
        {
            if (pos >= length)
            {
                if (!voice.Loop)
                {
                    voice.Finished = true;
                    break;
                }
                pos -= length;
            }
            var g = from + (gain - from) * ((float)i / frames);
            var index = (int)pos;
            var frac = (float)(pos - index);
            var next = index + 1 < length ? index + 1 : (voice.Loop ? 0 : index);
            float left, right;
            if (stereoClip)
            {
                left = data[index * 2] + (data[next * 2] - data[index * 2]) * frac;
                right = data[index * 2 + 1] + (data[next * 2 + 1] - data[index * 2 + 1]) * frac;
            }
            else
            {
                left = right = data[index] + (data[next] - data[index]) * frac;
            }
            stereo[i * 2] += left * g * panLeft;
            stereo[i * 2 + 1] += right * g * panRight;
            pos += step;
        }
        voice.Position = pos;
        voice.LastGain = gain;
    }
}
