using Quarnel.Engine.Audio.Synthesis;

/// <summary>How a loop's drums and bass move: a straight beat, a galloping shuffle, an offbeat island skank or a heavy half-time stomp.</summary>
public enum Groove
{
    Straight,
    Gallop,
    Offbeat,
    HalfTime,
}

/// <summary>
/// What a synthesized music loop is made of: tempo, key (the bass root as a MIDI note), scale, one chord per
/// bar as scale degrees (0 = the tonic), and how busy the drums and the tune are.
/// </summary>
public sealed record MusicStyle(
    string Name,
    float BeatsPerMinute,
    int RootMidi,
    int[] Scale,
    int[] Progression,
    int Seed,
    float Energy,
    float Swing = 0f,
    Waveform Lead = Waveform.Triangle,
    Waveform Arp = Waveform.Square,
    Groove Groove = Groove.Straight)
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];
}
