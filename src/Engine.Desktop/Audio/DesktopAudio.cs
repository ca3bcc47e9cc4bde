using Quarnel.Engine.Audio;

namespace Quarnel.Engine.Desktop.Audio;

/// <summary>Puts the engine's audio on the sound device: one call where the window starts.</summary>
public static class DesktopAudio
{
    /// <summary>
    /// Joins an output to <paramref name="host"/> that streams the engine's mix to the device. Without an audio
    /// device it logs one warning and returns an output that stays silent (playback bookkeeping goes on).
    /// </summary>
    public static DesktopAudioOutput Install(EngineHost host, int sampleRate = DesktopAudioOutput.DefaultSampleRate)
    {
        var existing = host.GetSubsystem<DesktopAudioOutput>();
        if (existing is not null)
        {
            return existing;
        }
        var output = new DesktopAudioOutput(AudioSystem.Require(), sampleRate);
        host.AddSubsystem(output);
        return output;
    }
}
