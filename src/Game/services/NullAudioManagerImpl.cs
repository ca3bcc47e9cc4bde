using Quarnel.Engine;
using Quarnel.Engine.Audio;

/// <summary>The silent stand-in used until the audio template is set: it only logs what it would play.</summary>
public sealed class NullAudioManagerImpl : BaseAudioManagerImpl
{
    public override void PlaySfxClip(AudioClip? clip, float volumeScale) => Debug.Log("Play: " + (clip?.Name ?? ""));

    public override void PlayClick() => Debug.Log("PlayClick");
}
