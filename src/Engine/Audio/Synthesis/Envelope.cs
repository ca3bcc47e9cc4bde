namespace Quarnel.Engine.Audio.Synthesis;

/// <summary>An attack-decay-sustain-release envelope; times in seconds, sustain as a level 0…1.</summary>
public readonly record struct Envelope(float AttackSeconds, float DecaySeconds, float Sustain, float ReleaseSeconds)
{
    /// <summary>A short pluck: fast attack, decay to silence, no sustain.</summary>
    public static Envelope Pluck(float decaySeconds) => new(0.003f, decaySeconds, 0f, 0.02f);

    /// <summary>A soft pad: slow attack and release around a full sustain.</summary>
    public static Envelope Pad(float attackSeconds, float releaseSeconds) => new(attackSeconds, 0.1f, 1f, releaseSeconds);

    /// <summary>Seconds the sound lasts after a note held for <paramref name="holdSeconds"/>.</summary>
    public float TotalSeconds(float holdSeconds) => MathF.Max(holdSeconds, 0f) + ReleaseSeconds;

    /// <summary>The level at <paramref name="t"/> seconds into a note released after <paramref name="holdSeconds"/>.</summary>
    public float Level(float t, float holdSeconds)
    {
        if (t < 0f)
        {
            return 0f;
        }
        if (t < holdSeconds)
        {
            return Held(t);
        }
        var releaseFrom = Held(holdSeconds);
        if (ReleaseSeconds <= 0f || t >= holdSeconds + ReleaseSeconds)
        {
            return 0f;
        }
        var r = (t - holdSeconds) / ReleaseSeconds;
        // An exponential-like release sounds natural and reaches exactly zero.
        return r >= 1f ? 0f : releaseFrom * (1f - r) * (1f - r);
    }

    private float Held(float t)
    {
        if (t < AttackSeconds)
        {
            return AttackSeconds <= 0f ? 1f : t / AttackSeconds;
        }
        var d = t - AttackSeconds;
        if (DecaySeconds <= 0f || d >= DecaySeconds * 4f)
        {
            return Sustain;
        }
        // Exponential decay towards the sustain level.
        return Sustain + (1f - Sustain) * MathF.Exp(-d / DecaySeconds * 1.5f);
    }
}
