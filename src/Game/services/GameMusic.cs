using Quarnel.Engine.Audio;
using Quarnel.Engine.Audio.Synthesis;

/// <summary>
/// The game's music, synthesized: a relaxed menu loop and one gameplay loop per world. Each loop is eight
/// bars of chords on a soft pad, a bass line, a plucked arpeggio, a tune and light drums, rendered once and
/// kept (a loop is a few megabytes).
/// </summary>
public static class GameMusic
{
    public const int StepsPerBar = 16;
    public const int Bars = 8;
    /// <summary>Peak level of a rendered loop; the sources play it lower still, so effects sit on top.</summary>
    public const float LoopPeak = 0.6f;

    public static readonly MusicStyle MenuStyle = new("Menu", 92f, 41, MusicStyle.Major, [0, 4, 5, 3, 0, 4, 3, 4], 7, 0.25f, 0.12f);

    /// <summary>
    /// Concurrent first readers block until one thread has rendered, and then all get the same
    /// clip. IsValueCreated turns true only after that render succeeds.
    /// </summary>
    private static readonly Lazy<AudioClip> Menu = new(() => Compose(MenuStyle), LazyThreadSafetyMode.ExecutionAndPublication);
    /// <summary>
    /// Keyed by the world index after negatives become 0; read and written only while holding Gate.
    /// Entries are never removed, so each world played keeps its clip in memory.
    /// </summary>
    private static readonly Dictionary<int, AudioClip> Gameplay = new();
    private static readonly object Gate = new();

    /// <summary>Styles of the worlds' gameplay loops in catalogue order (forest, wild west, docks, oil field, building
    /// site, western town, summer games); a later world index reuses them a tone higher.</summary>
    public static readonly MusicStyle[] WorldStyles =
    [
        new("Meadow", 116f, 43, MusicStyle.Major, [0, 3, 4, 3, 0, 3, 4, 4], 11, 0.7f, 0.1f),
        new("Canyon", 100f, 40, MusicStyle.Dorian, [0, 3, 0, 6, 0, 3, 6, 4], 23, 0.6f, 0.22f, Waveform.Saw, Waveform.Triangle, Groove.Gallop),
        new("Harbour", 108f, 41, MusicStyle.Mixolydian, [0, 3, 4, 0, 0, 3, 6, 4], 31, 0.75f, 0.12f, Waveform.Sine, Waveform.Triangle, Groove.Offbeat),
        new("Derrick", 92f, 38, MusicStyle.Minor, [0, 5, 3, 4, 0, 5, 6, 4], 43, 0.65f, 0f, Waveform.Square, Waveform.Saw, Groove.HalfTime),
        new("Girders", 112f, 45, MusicStyle.Dorian, [0, 3, 0, 4, 0, 3, 5, 4], 59, 0.8f, 0.15f, Waveform.Square, Waveform.Square, Groove.Straight),
        new("Main Street", 132f, 43, MusicStyle.Major, [0, 3, 4, 0, 0, 3, 4, 4], 67, 0.85f, 0.2f, Waveform.Saw, Waveform.Triangle, Groove.Gallop),
        new("Stadium", 128f, 46, MusicStyle.Major, [0, 4, 5, 3, 0, 4, 3, 4], 71, 0.95f, 0f, Waveform.Square, Waveform.Saw, Groove.Straight),
    ];

    /// <summary>The menu loop (rendered on first use).</summary>
    public static AudioClip MenuLoop => Menu.Value;

    /// <summary>True once the menu loop has been rendered.</summary>
    public static bool IsMenuLoopReady => Menu.IsValueCreated;

    /// <summary>Renders the menu loop on the thread pool; the boot can start this early.</summary>
    public static Task<AudioClip> MenuLoopAsync() => IsMenuLoopReady ? Task.FromResult(Menu.Value) : Task.Run(() => Menu.Value);

    /// <summary>The gameplay loop of a world (0-based; any index gives a loop). Rendered on first use.</summary>
    public static AudioClip GameplayLoop(int worldIndex)
    {
        var index = Math.Max(0, worldIndex);
        lock (Gate)
        {
            if (Gameplay.TryGetValue(index, out var clip))
            {
                return clip;
            }
        }
        // Composed outside the lock, so a slow render of one world does not hold up callers asking
        // for another. Two threads may therefore render the same world at once.
        var made = Compose(StyleForWorld(index));
        lock (Gate)
        {
            // The first clip stored wins and a late duplicate is dropped, so every caller for a
            // world receives the same instance.
            return Gameplay.TryAdd(index, made) ? made : Gameplay[index];
        }
    }

    /// <summary>Renders a world's loop on the thread pool (a loop takes a fraction of a second to make).</summary>
    public static Task<AudioClip> GameplayLoopAsync(int worldIndex) => Task.Run(() => GameplayLoop(worldIndex));

    /// <summary>
    /// Worlds past the end of the table wrap round to its start. Index 7 gives entry 1 in round 1:
    /// "Canyon 2", root 38 + 2 = 40 and seed 23 + 97 = 120, so it is both higher and has a
    /// different tune.
    /// </summary>
    public static MusicStyle StyleForWorld(int worldIndex)
    {
        var index = Math.Max(0, worldIndex);
        var style = WorldStyles[index % WorldStyles.Length];
        var round = index / WorldStyles.Length;
        return round == 0 ? style : style with { Name = style.Name + " " + (round + 1), RootMidi = style.RootMidi + 2 * round, Seed = style.Seed + 97 * round };
    }

    /// <summary>Composes and renders an eight-bar loop in a style.</summary>
    public static AudioClip Compose(MusicStyle style)
    {
        var random = new Random(style.Seed);
        var seq = new StepSequencer(style.BeatsPerMinute, StepsPerBar * Bars) { Swing = style.Swing };
        var energy = Math.Clamp(style.Energy, 0f, 1f);

        var pad = seq.AddTrack("pad", new ToneInstrument
        {
            Waveform = Waveform.Saw,
            DetuneCents = 8f,
            Envelope = Envelope.Pad(0.4f, 0.7f),
            CutoffHz = 700f,
            FilterEnvelopeHz = 600f,
            Gain = 0.2f,
        }, gain: 0.9f);
        var bass = seq.AddTrack("bass", new ToneInstrument
        {
            Waveform = Waveform.Saw,
            SubLevel = 0.8f,
            Envelope = new Envelope(0.005f, 0.25f, 0.45f, 0.08f),
            CutoffHz = 260f,
            FilterEnvelopeHz = 500f,
            Gain = 0.5f,
        });
        var arp = seq.AddTrack("arp", new ToneInstrument
        {
            Waveform = style.Arp,
            Envelope = Envelope.Pluck(0.18f),
            CutoffHz = 1400f,
            FilterEnvelopeHz = 1800f,
            Gain = 0.14f,
        }, pan: -0.55f).Echo(4f, 0.3f, 0.3f);
        var lead = seq.AddTrack("lead", new ToneInstrument
        {
            Waveform = style.Lead,
            Envelope = new Envelope(0.015f, 0.35f, 0.55f, 0.25f),
            CutoffHz = 3000f,
            VibratoCents = 10f,
            Gain = 0.34f,
        }, pan: 0.35f).Echo(3f, 0.35f, 0.28f);
        var kick = seq.AddTrack("kick", new DrumInstrument(DrumKind.Kick, 0.7f));
        var snare = seq.AddTrack("snare", new DrumInstrument(DrumKind.Snare, 0.32f, 5), pan: -0.12f);
        var hat = seq.AddTrack("hat", new DrumInstrument(energy > 0.5f ? DrumKind.HiHat : DrumKind.Shaker, 0.3f, 9), pan: 0.5f);

        var previousVoicing = new[] { 57, 60, 64 };
        var motifs = new List<(int Step, int Length, int Move)[]>();
        var melodyNote = DegreePitch(style, 7 + 2) + 12;
        for (var bar = 0; bar < Bars; bar++)
        {
            var at = bar * StepsPerBar;
            var degree = style.Progression[bar % style.Progression.Length];
            var chord = ChordPitchClasses(style, degree);
            var voicing = Voice(chord, previousVoicing);
            previousVoicing = voicing;
            pad.Chord(at, StepsPerBar - 1, 0.8f, voicing);

            var root = DegreePitch(style, degree);
            var fifth = DegreePitch(style, degree + 4);
            if (style.Groove == Groove.Straight)
            {
                AddBass(bass, at, root, fifth, energy, bar);
                AddArp(arp, at, voicing, energy, bar);
                AddDrums(kick, snare, hat, at, energy, bar);
            }
            else
            {
                AddGroove(style.Groove, bass, arp, kick, snare, hat, at, root, fifth, voicing, bar);
            }

            // Bars 4 and 5 answer bars 0 and 1 with the same rhythm and contour over their own chords.
            var motif = bar is 4 or 5 ? motifs[bar - 4] : bar == Bars - 1 ? Cadence() : NewMotif(random, energy);
            motifs.Add(motif);
            melodyNote = AddMelody(lead, style, at, motif, chord, melodyNote, last: bar == Bars - 1);
        }
        return seq.Render(style.Name + " loop", LoopPeak);
    }

    /// <summary>
    /// Pitch of a 0-based scale degree, which must not be negative. Degrees from 7 up continue in
    /// the next octave: degree 9 is scale entry 2 plus 12.
    /// </summary>
    private static int DegreePitch(MusicStyle style, int degree)
    {
        var octave = degree / 7;
        var d = degree % 7;
        return style.RootMidi + style.Scale[d] + 12 * octave;
    }

    /// <summary>
    /// A triad built by taking every other scale degree, reduced to 0–11 so that Voice can choose
    /// the octave.
    /// </summary>
    private static int[] ChordPitchClasses(MusicStyle style, int degree) =>
        [DegreePitch(style, degree) % 12, DegreePitch(style, degree + 2) % 12, DegreePitch(style, degree + 4) % 12];

    /// <summary>Places each chord tone near the previous chord, so the pad moves smoothly.</summary>
    private static int[] Voice(int[] pitchClasses, int[] previous)
    {
        var centre = previous.Average();
        var notes = new List<int>();
        foreach (var pc in pitchClasses)
        {
            var best = 0;
            var bestDistance = double.MaxValue;
            for (var n = 52; n <= 74; n++)
            {
                // The range 52–74 spans more than an octave, so each pitch class occurs in it at
                // least once. Around 60.33, classes 5, 9 and 0 pick 65, 57 and 60. Equal distances
                // keep the lower note.
                if (n % 12 == pc && Math.Abs(n - centre) < bestDistance && !notes.Contains(n))
                {
                    best = n;
                    bestDistance = Math.Abs(n - centre);
                }
            }
            notes.Add(best);
        }
        // AddArp indexes the voicing as low, middle, high, so the order matters beyond the pad:
        // the example becomes 57, 60, 65.
        notes.Sort();
        return notes.ToArray();
    }

    private static void AddBass(SequencerTrack bass, int at, int root, int fifth, float energy, int bar)
    {
        if (energy < 0.5f)
        {
            bass.Add(at, root, 5f, 0.9f).Add(at + 6, root, 2f, 0.6f).Add(at + 8, fifth - 12 < root ? fifth : fifth - 12, 4f, 0.75f)
                .Add(at + 14, root + 12, 1.5f, 0.5f);
            return;
        }
        bass.Add(at, root, 2.5f, 1f).Add(at + 3, root, 1f, 0.6f).Add(at + 6, root + 12, 1.5f, 0.7f)
            .Add(at + 8, root, 2.5f, 0.9f).Add(at + 11, fifth, 1f, 0.6f);
        // The closing note alternates between the fifth and the octave, so neighbouring bars do
        // not end alike.
        bass.Add(at + 14, bar % 2 == 0 ? fifth : root + 12, 1.5f, 0.7f);
    }

    private static void AddArp(SequencerTrack arp, int at, int[] voicing, float energy, int bar)
    {
        int[] order = [0, 1, 2, 1, 0, 2, 1, 2];
        // Calm styles play on every second step and go through the order once a bar; others play
        // each step and go through it twice.
        var every = energy < 0.5f ? 2 : 1;
        for (var i = 0; i < StepsPerBar; i += every)
        {
            if (energy < 0.5f && bar % 2 == 1 && i >= 12)
            {
                // In calm styles, odd bars leave the last four steps empty as a breath.
                break;
            }
            var note = voicing[order[(i / every) % order.Length]] + 12;
            var velocity = i % 4 == 0 ? 0.8f : 0.5f;
            arp.Add(at + i, note, every * 0.8f, velocity);
        }
    }

    private static void AddDrums(SequencerTrack kick, SequencerTrack snare, SequencerTrack hat, int at, float energy, int bar)
    {
        if (energy < 0.5f)
        {
            kick.Pattern("x.......o.o.....", at);
            snare.Pattern("....o.......o...", at);
            hat.Pattern("o.o.o.o.o.o.o.oo", at);
            return;
        }
        // Bars 3 and 7 swap in busier kick and snare patterns, a fill that closes each half of the
        // loop.
        kick.Pattern(bar % 4 == 3 ? "x.....x...x.x..." : "x.....x.x.......", at);
        snare.Pattern(bar % 4 == 3 ? "....x.......x.oo" : "....x.......x...", at);
        hat.Pattern(energy > 0.75f ? "xoxoxoxoxoxoxoxo" : "o.x.o.x.o.x.o.x.", at);
    }

    /// <summary>The bass, the comping and the drums of the grooves other than the straight beat.</summary>
    private static void AddGroove(Groove groove, SequencerTrack bass, SequencerTrack arp, SequencerTrack kick, SequencerTrack snare, SequencerTrack hat,
        int at, int root, int fifth, int[] voicing, int bar)
    {
        var low = fifth - 12 < root ? fifth : fifth - 12;
        switch (groove)
        {
            case Groove.Gallop:
                // Boom-chicka: root and fifth on the beats, the chord stabbed in a galloping triplet feel.
                for (var beat = 0; beat < 4; beat++)
                {
                    bass.Add(at + beat * 4, beat % 2 == 0 ? root : low, 1.5f, beat == 0 ? 1f : 0.8f);
                    arp.Chord(at + beat * 4 + 2, 1, 0.55f, voicing.Select(n => n + 12).ToArray());
                    arp.Chord(at + beat * 4 + 3, 1, 0.4f, voicing.Select(n => n + 12).ToArray());
                }
                kick.Pattern("x...x...x...x...", at);
                snare.Pattern(bar % 4 == 3 ? "..o...o...o..ooo" : "..o...o...o...o.", at);
                hat.Pattern("x.ox.ox.ox.ox.ox", at);
                break;
            case Groove.Offbeat:
                // Island skank: the chord on every offbeat over a bouncing bass.
                bass.Add(at, root, 3f, 1f).Add(at + 4, root + 12, 1.5f, 0.6f).Add(at + 6, low, 2f, 0.8f).Add(at + 10, root, 2f, 0.8f).Add(at + 14, low + 2, 1.5f, 0.6f);
                for (var beat = 0; beat < 4; beat++)
                {
                    arp.Chord(at + beat * 4 + 2, 1.2f, 0.6f, voicing.Select(n => n + 12).ToArray());
                }
                kick.Pattern("x.......x.....x.", at);
                snare.Pattern("....x.......x...", at);
                hat.Pattern("o.x.o.x.o.x.o.xo", at);
                break;
            case Groove.HalfTime:
                // A heavy stomp: long low notes, a snare on three, a machine-like eighth pulse.
                bass.Add(at, root, 6f, 1f).Add(at + 7, root, 1f, 0.6f).Add(at + 8, low, 5f, 0.9f).Add(at + 14, root + 12, 1.5f, 0.5f);
                for (var i = 0; i < 16; i += 2)
                {
                    arp.Add(at + i, voicing[i / 2 % 3] + (i % 4 == 0 ? 0 : 12), 1.2f, i % 8 == 0 ? 0.7f : 0.4f);
                }
                kick.Pattern(bar % 2 == 1 ? "x.....x...x....." : "x.........x.....", at);
                snare.Pattern("........x.......", at);
                hat.Pattern("x.o.x.o.x.o.x.o.", at);
                break;
        }
    }

    private static (int Step, int Length, int Move)[] NewMotif(Random random, float energy)
    {
        (int Step, int Length)[][] rhythms =
        [
            [(0, 3), (4, 2), (6, 2), (8, 4), (12, 4)],
            [(0, 2), (2, 2), (4, 4), (10, 2), (12, 4)],
            [(0, 6), (6, 2), (8, 2), (10, 2), (12, 4)],
            [(2, 2), (4, 2), (6, 4), (12, 2), (14, 2)],
            [(0, 4), (6, 2), (8, 6)],
        ];
        // Calm loops keep to the sparser rhythms.
        var pick = energy < 0.5f ? new[] { 0, 2, 4 }[random.Next(3)] : random.Next(rhythms.Length);
        // The upper bound is exclusive, so moves run from -2 to 2 scale steps. ToArray fixes the
        // draws now; a lazy sequence would draw again when bars 4 and 5 reuse the motif.
        return rhythms[pick].Select(r => (r.Step, r.Length, random.Next(-2, 3))).ToArray();
    }

    private static (int Step, int Length, int Move)[] Cadence() => [(0, 4, 1), (4, 4, -1), (8, 8, 0)];

    /// <summary>
    /// Returns the last note played, from which the next bar's first move is counted.
    /// </summary>
    private static int AddMelody(SequencerTrack lead, MusicStyle style, int at, (int Step, int Length, int Move)[] motif, int[] chord, int from, bool last)
    {
        var note = from;
        foreach (var (step, length, move) in motif)
        {
            note = StepInScale(style, note, move);
            if (last && step == motif[^1].Step)
            {
                // The loop's last phrase comes home to the tonic, so the repeat sounds like a new start.
                note = NearestChordTone(note, [style.RootMidi % 12]);
            }
            else if (step % 4 == 0)
            {
                note = NearestChordTone(note, chord);
            }
            // Applied after the snap, so the range wins over the chord: 86 becomes 84 whatever the
            // harmony. The clamped note is also the start of the next move.
            note = Math.Clamp(note, 67, 84);
            lead.Add(at + step, note, length * 0.9f, step % 4 == 0 ? 0.85f : 0.65f);
        }
        return note;
    }

    /// <summary>
    /// Moves by scale notes, not semitones. With root 41 in major, 69 moved by 2 goes to 70, skips
    /// 71 and stops at 72. Zero steps return the note unchanged, even when it lies outside the
    /// scale.
    /// </summary>
    private static int StepInScale(MusicStyle style, int note, int steps)
    {
        var result = note;
        var direction = Math.Sign(steps);
        for (var i = 0; i < Math.Abs(steps); i++)
        {
            do
            {
                // Moves before testing, so a note already in the scale still advances. The doubled
                // modulo in the test keeps notes below the root within 0–11.
                result += direction;
            }
            while (!style.Scale.Contains(((result - style.RootMidi) % 12 + 12) % 12));
        }
        return result;
    }

    /// <summary>
    /// Searches outwards one semitone at a time, looking down first, so ties resolve downwards: 62
    /// with classes 0 and 4 gives 60, not 64.
    /// </summary>
    private static int NearestChordTone(int note, int[] chordPitchClasses)
    {
        for (var d = 0; d < 12; d++)
        {
            if (chordPitchClasses.Contains(((note - d) % 12 + 12) % 12))
            {
                return note - d;
            }
            if (chordPitchClasses.Contains((note + d) % 12))
            {
                return note + d;
            }
        }
        // Reached only when the array holds no value from 0 to 11, such as an empty one, because
        // twelve distances cover every pitch class.
        return note;
    }
}
