using Quarnel.Engine;
using Quarnel.Engine.Audio;

/// <summary>Lets an animation event play an effect.</summary>
public sealed class AnimationSound : Behaviour
{
    public void PlaySound(AudioClip? clip)
    {
        if (IsActiveAndEnabled)
        {
            AudioManager.PlaySfxClip(clip, 1f);
        }
    }
}
