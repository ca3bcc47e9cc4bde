namespace Quarnel.Engine.Audio.Synthesis;

/// <summary>Something that renders one note: a tone or a drum.</summary>
public abstract class Instrument
{
    /// <summary>Seconds a note held for <paramref name="holdSeconds"/> sounds, release included.</summary>
    public abstract float TailSeconds(float holdSeconds);

    /// <summary>Adds one note to <paramref name="mono"/> (which starts at the note's onset).</summary>
    public abstract void Render(Span<float> mono, int sampleRate, float frequencyHz, float holdSeconds, float velocity);
}
