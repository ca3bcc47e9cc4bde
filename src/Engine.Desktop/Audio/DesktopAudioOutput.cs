using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Quarnel.Engine.Audio;

namespace Quarnel.Engine.Desktop.Audio;

/// <summary>
/// Streams the engine's software mix to OpenAL through a MonoGame dynamic sound instance: a few short
/// buffers stay queued and each frame tops them up, so playback follows the device's clock.
/// </summary>
public sealed class DesktopAudioOutput : IEngineSubsystem
{
    public const int DefaultSampleRate = 44100;
    /// <summary>Sample frames per submitted buffer (about 23 ms at 44.1 kHz).</summary>
    public const int FramesPerBuffer = 1024;
    /// <summary>Buffers kept queued: enough to ride out a slow frame, few enough to keep effects prompt.</summary>
    public const int QueuedBuffers = 4;

    private readonly AudioSystem _system;
    private readonly float[] _mix = new float[FramesPerBuffer * 2];
    // The device copies each submitted buffer at once, so one array serves every submission.
    private readonly byte[] _pcm = new byte[FramesPerBuffer * 2 * 2];
    private DynamicSoundEffectInstance? _instance;

    internal DesktopAudioOutput(AudioSystem system, int sampleRate)
    {
        _system = system;
        SampleRate = sampleRate;
        try
        {
            _instance = new DynamicSoundEffectInstance(sampleRate, AudioChannels.Stereo);
            _system.HasOutput = true;
        }
        catch (Exception e)
        {
            // Any failure to reach a device (no hardware, no driver, the native library missing) means silence.
            _instance = null;
            Reason = e.GetBaseException().Message;
            Debug.LogWarning($"Audio: no audio device is available ({Reason}); the game runs silent.");
        }
    }

    public int Order => 200;

    public int SampleRate { get; }

    /// <summary>True while samples reach a device.</summary>
    public bool IsAudible => _instance is not null;

    /// <summary>Why there is no sound, when there is none.</summary>
    public string? Reason { get; private set; }

    /// <summary>Sample frames handed to the device so far.</summary>
    public long FramesSubmitted { get; private set; }

    void IEngineSubsystem.LateFrame() => Pump();

    /// <summary>Tops the device queue up; the window loop calls it every frame through the host.</summary>
    public void Pump()
    {
        if (_instance is null)
        {
            return;
        }
        try
        {
            FrameworkDispatcher.Update();
            while (_instance.PendingBufferCount < QueuedBuffers)
            {
                _system.Render(_mix, SampleRate);
                for (var i = 0; i < _mix.Length; i++)
                {
                    var s = WaveFile.ToPcm16(_mix[i]);
                    _pcm[i * 2] = (byte)s;
                    _pcm[i * 2 + 1] = (byte)(s >> 8);
                }
                _instance.SubmitBuffer(_pcm);
                FramesSubmitted += FramesPerBuffer;
            }
            if (_instance.State != SoundState.Playing)
            {
                _instance.Play();
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NoAudioHardwareException or ObjectDisposedException)
        {
            // A device that disappears mid-game (unplugged headset) leaves the game silent rather than broken.
            Debug.LogWarning($"Audio: the audio device stopped working ({e.Message}); the game runs silent.");
            Reason = e.Message;
            Release();
        }
    }

    void IEngineSubsystem.Shutdown() => Release();

    private void Release()
    {
        _system.HasOutput = false;
        var instance = _instance;
        _instance = null;
        try
        {
            instance?.Stop();
            instance?.Dispose();
        }
        catch (ObjectDisposedException)
        {
            // The window closed the sound system first; the instance went with it.
        }
        catch (InvalidOperationException e)
        {
            Debug.LogWarning($"Audio: closing the audio device failed: {e.Message}");
        }
    }
}
