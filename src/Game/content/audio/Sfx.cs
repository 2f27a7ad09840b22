/*
 * Turns a slot into a playable clip by running a small recipe of notes, glides and noise bursts. A
 * request goes through Clip, which on a miss calls Render to pick the recipe; the recipe adds its
 * voices into a Synth buffer, Render scales the peak, and Clip converts the samples to 16 bits and
 * stores the result. The clip dictionary is the only state that changes, and a lock covers it. The
 * partial tables are shared by the recipes and only read.
 */
using Tolva.Engine;

namespace Tolva.Game.Content;

/// <summary>The sound slots of the game, one clip each.</summary>
public enum SoundSlot { Button, Shot, Hit, Merge, Split, Return, Lose, Start, Win, MenuMusic, LevelMusic }

/// <summary>The game's sounds, synthesised on first use as 44.1 kHz mono 16-bit clips and shared
/// afterwards. The two music clips are loops: every note ends inside the clip, so they start and end
/// at silence and repeat without a click.</summary>
public static class Sfx
{
    /// <summary>
    /// Recipes and clips both take this rate; if the two differed, playback would shift in pitch
    /// and length.
    /// </summary>
    public const int SampleRate = 44100;
    public const string ResourcePrefix = "Sounds/";

    static readonly object gate = new();
    static readonly Dictionary<SoundSlot, AudioClip> clips = new();

    public static IReadOnlyList<SoundSlot> Slots { get; } = Enum.GetValues<SoundSlot>();

    public static bool IsMusic(SoundSlot slot) => slot is SoundSlot.MenuMusic or SoundSlot.LevelMusic;

    /// <summary>"Sounds/" + the slot's name, for example "Sounds/Merge" or "Sounds/MenuMusic".</summary>
    public static string ResourcePath(SoundSlot slot) => ResourcePrefix + slot;

    /// <summary>
    /// Rendering happens inside the lock, so a second caller asking for the same slot waits and
    /// receives the same instance. If Render throws for an undefined slot, nothing is stored.
    /// </summary>
    public static AudioClip Clip(SoundSlot slot)
    {
        lock (gate)
        {
            if (!clips.TryGetValue(slot, out var c))
                clips[slot] = c = new AudioClip(slot.ToString(), SampleRate, 1, Synth.ToPcm16(Render(slot)));
            return c;
        }
    }

    /// <summary>The slot's samples before conversion to 16 bits.</summary>
    internal static float[] Render(SoundSlot slot)
    {
        // A new slot needs an arm here, or asking for its clip throws. A looping one must also be
        // added to IsMusic to get the music level.
        var s = slot switch
        {
            SoundSlot.Button => ButtonClick(),
            SoundSlot.Shot => Shot(),
            SoundSlot.Hit => Hit(),
            SoundSlot.Merge => Merge(),
            SoundSlot.Split => Split(),
            SoundSlot.Return => Return(),
            SoundSlot.Lose => Lose(),
            SoundSlot.Start => Start(),
            SoundSlot.Win => Win(),
            SoundSlot.MenuMusic => MenuMusic(),
            SoundSlot.LevelMusic => LevelMusic(),
            _ => throw new ArgumentOutOfRangeException(nameof(slot)),
        };
        // Gains inside a recipe only set the balance between its voices, since the finished mix is
        // rescaled here. Music peaks at 0.55 against 0.8 for effects.
        s.Normalize(IsMusic(slot) ? 0.55 : 0.8);
        return s.Buffer;
    }

    /// <summary>
    /// The third value multiplies a note's decay time: with decay 0.3, the partial at ratio 2 falls
    /// with a time constant of 0.18 s.
    /// </summary>
    static readonly Partial[] Bell = { new(1, 1, 1), new(2, 0.35, 0.6), new(3, 0.12, 0.4), new(4.2, 0.06, 0.3) };
    static readonly Partial[] Glass = { new(1, 1, 1), new(2.76, 0.3, 0.5), new(5.4, 0.1, 0.3) };
    static readonly Partial[] Soft = { new(1, 1), new(2, 0.18), new(3, 0.06) };
    static readonly Partial[] Pluck = { new(1, 1, 1), new(2, 0.5, 0.5), new(3, 0.25, 0.35), new(4, 0.12, 0.25) };
    static readonly Partial[] Bass = { new(1, 1), new(2, 0.3), new(3, 0.08) };
    /// <summary>
    /// Amplitude 1/n over eight harmonics: 1, 0.5, 0.33 and so on down to 0.125, all decaying at
    /// the same speed.
    /// </summary>
    static readonly Partial[] Brass = Enumerable.Range(1, 8).Select(n => new Partial(n, 1.0 / n, 1)).ToArray();
    static readonly Partial[] Sine = { new(1, 1) };

    static Synth ButtonClick()
    {
        // The last argument seeds the noise generator, so the click has the same samples on each
        // render.
        var s = new Synth(SampleRate, 0.07, 11);
        s.Noise(0, 0.006, 0.5, _ => 5000, q: 0.8);
        s.Note(0, 0.07, 1560, 0.8, new[] { new Partial(1, 1), new Partial(2.1, 0.3, 0.5) }, attack: 0.0008, decay: 0.012, release: 0.01);
        return s;
    }

    static Synth Shot()
    {
        var s = new Synth(SampleRate, 0.22, 12);
        // The noise centre drops from 3200 Hz to 2200 Hz over the 0.05 s burst.
        s.Noise(0, 0.05, 1.4, t => 3200 - 20000 * t, q: 0.9, decay: 0.008);
        s.Note(0, 0.2, 640, 0.7, new[] { new Partial(1, 1), new Partial(2.06, 0.5, 0.6), new Partial(3.9, 0.2, 0.4) }, attack: 0.0005, decay: 0.028, release: 0.03);
        // Glides from 170 Hz down to 110 Hz; a much longer duration would take this linear formula
        // below zero.
        s.Voice(0, 0.2, t => 170 - 300 * t, 0.6, Sine, attack: 0.001, decay: 0.045, release: 0.03);
        return s;
    }

    static Synth Hit()
    {
        var s = new Synth(SampleRate, 0.15, 13);
        s.Noise(0, 0.02, 0.8, _ => 6000, q: 1.2, decay: 0.004);
        s.Note(0, 0.15, 2150, 0.7, new[] { new Partial(1, 1), new Partial(1.58, 0.6, 0.8), new Partial(2.43, 0.35, 0.6) }, attack: 0.0004, decay: 0.018, release: 0.03);
        return s;
    }

    static Synth Merge()
    {
        var s = new Synth(SampleRate, 0.95, 14);
        double[] notes = { 84, 88, 91, 96 }; // C6 E6 G6 C7
        // Each note starts 0.065 s later and is shortened by the same amount, so all four end
        // together at 0.95 s, the buffer's end. Gain climbs from 0.5 to 0.8.
        for (int i = 0; i < notes.Length; i++)
            s.Note(i * 0.065, 0.95 - i * 0.065, Synth.Midi(notes[i]), 0.5 + 0.1 * i, Glass, attack: 0.002, decay: 0.28, release: 0.15);
        s.Voice(0, 0.3, t => 500 + 2400 * t, 0.18, Sine, attack: 0.05, decay: 0.2, release: 0.12);
        return s;
    }

    static Synth Split()
    {
        var s = new Synth(SampleRate, 0.45, 15);
        // Falls exponentially from 950 Hz to 285 Hz, and the first of the two plucks enters 0.02 s
        // before it ends.
        s.Voice(0, 0.22, t => 950 * Math.Pow(0.3, t / 0.22), 0.7, Soft, attack: 0.004, decay: 0.12, release: 0.05);
        s.Note(0.2, 0.12, Synth.Midi(79), 0.45, Pluck, attack: 0.001, decay: 0.04, release: 0.04);
        s.Note(0.29, 0.16, Synth.Midi(84), 0.45, Pluck, attack: 0.001, decay: 0.05, release: 0.06);
        return s;
    }

    static Synth Return()
    {
        var s = new Synth(SampleRate, 0.5, 16);
        // The centre rises ninefold, from 300 to 2700 Hz, while the voice below triples from 320
        // to 960 Hz.
        s.Noise(0, 0.5, 0.9, t => 300 * Math.Pow(9, t / 0.5), q: 3, attack: 0.18, release: 0.25);
        s.Voice(0, 0.5, t => 320 * Math.Pow(3, t / 0.5), 0.3, Soft, attack: 0.15, release: 0.3);
        return s;
    }

    static Synth Start()
    {
        var s = new Synth(SampleRate, 0.75, 17);
        s.Note(0, 0.45, Synth.Midi(79), 0.6, Bell, attack: 0.002, decay: 0.18, release: 0.1);
        s.Note(0.14, 0.61, Synth.Midi(86), 0.7, Bell, attack: 0.002, decay: 0.3, release: 0.2);
        s.Note(0.14, 0.61, Synth.Midi(91), 0.25, Glass, attack: 0.002, decay: 0.2, release: 0.2);
        return s;
    }

    static Synth Win()
    {
        var s = new Synth(SampleRate, 1.9, 18);
        double[] run = { 67, 72, 76 }; // G4 C5 E5
        // Notes last 0.16 s but start 0.13 s apart, so neighbours overlap slightly; the chord
        // enters at 0.39 s, which is 3 × 0.13.
        for (int i = 0; i < run.Length; i++)
            s.Note(i * 0.13, 0.16, Synth.Midi(run[i]), 0.35, Brass, attack: 0.012, decay: 0.5, release: 0.04);
        foreach (var n in new double[] { 72, 76, 79, 84 })
            s.Note(0.39, 1.5, Synth.Midi(n), 0.22, Brass, attack: 0.02, decay: 1.4, release: 0.5);
        s.Note(0.39, 1.5, Synth.Midi(96), 0.3, Bell, attack: 0.002, decay: 0.5, release: 0.4);
        // Synth.Noise caps the centre at 0.16 of the rate, so 8000 Hz becomes 7056 Hz, and it
        // raises q to 0.9.
        s.Noise(0.39, 0.5, 0.15, _ => 8000, q: 0.7, decay: 0.15);
        return s;
    }

    static Synth Lose()
    {
        var s = new Synth(SampleRate, 1.7, 19);
        double[] fall = { 64, 63, 62 }; // E4 D#4 D4, then a held C#4
        for (int i = 0; i < fall.Length; i++)
            s.Note(i * 0.3, 0.32, Synth.Midi(fall[i]), 0.35, Brass.Take(5).ToArray(), attack: 0.03, decay: 0.6, release: 0.08);
        // A non-zero vibrato sends Note through Voice, which sways the pitch by up to 1.2 %,
        // growing over the first 0.3 s.
        s.Note(0.9, 0.8, Synth.Midi(61), 0.4, Brass.Take(5).ToArray(), attack: 0.03, decay: 0.9, release: 0.4, vibrato: 0.012);
        s.Note(0.9, 0.8, Synth.Midi(37), 0.3, Bass, attack: 0.03, decay: 0.6, release: 0.4);
        return s;
    }

    /// <summary>Calm loop in F major, 84 beats a minute, four bars: Fmaj7, Dm7, B♭maj7, C.</summary>
    static Synth MenuMusic()
    {
        // One beat is about 0.714 s, so the 16 beats last about 11.43 s.
        const double bpm = 84, beat = 60 / bpm;
        var s = new Synth(SampleRate, 16 * beat, 21);
        int[] roots = { 41, 38, 46, 48 };
        int[][] pads = { new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 57, 62, 65 }, new[] { 55, 60, 64 } };
        int[][] arps = { new[] { 65, 69, 72, 76 }, new[] { 62, 65, 69, 72 }, new[] { 65, 69, 70, 74 }, new[] { 64, 67, 72, 74 } };
        // Indexes into the bar's arpeggio: bar 0 plays 65, 72, 69, 76, 72, 69, 76, 72.
        int[] pattern = { 0, 2, 1, 3, 2, 1, 3, 2 };
        int[] tops = { 81, 77, 77, 76 };
        for (int bar = 0; bar < 4; bar++)
        {
            double t0 = bar * 4 * beat;
            // Pads run 0.35 s into the next bar so the chords cross over; the last is cut at the
            // buffer's end, still fading to zero. Bar 0 has no earlier tail beneath it, and its
            // shorter attack brings the chord in sooner.
            foreach (var n in pads[bar])
                s.Note(t0, 4 * beat + 0.35, Synth.Midi(n), 0.11, Soft, attack: bar == 0 ? 0.25 : 0.45, release: 0.6);
            s.Note(t0, 2 * beat, Synth.Midi(roots[bar]), 0.3, Bass, attack: 0.01, decay: 0.9, release: 0.3);
            // Seven semitones above the root is the fifth, held for the bar's second half.
            s.Note(t0 + 2 * beat, 2 * beat, Synth.Midi(roots[bar] + 7), 0.22, Bass, attack: 0.01, decay: 0.9, release: 0.3);
            for (int k = 0; k < 8; k++)
                s.Note(t0 + k * beat / 2, 0.6, Synth.Midi(arps[bar][pattern[k]]), k % 2 == 0 ? 0.16 : 0.11, Bell, attack: 0.003, decay: 0.3, release: 0.08);
            s.Note(t0 + 0.02, 3.5 * beat, Synth.Midi(tops[bar]), 0.1, Glass, attack: 0.004, decay: 0.9, release: 0.5);
        }
        return s;
    }

    /// <summary>Gently driving loop in A minor, 96 beats a minute, four bars: Am, F, C, G.</summary>
    static Synth LevelMusic()
    {
        const double bpm = 96, beat = 60 / bpm;
        // A beat is 0.625 s, giving a 10 s loop.
        var s = new Synth(SampleRate, 16 * beat, 22);
        int[] roots = { 45, 41, 48, 43 };
        int[][] pads = { new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 } };
        (double at, int note)[][] tunes =
        {
            new[] { (0.0, 76), (1.5, 72), (2.5, 69) },
            new[] { (0.0, 77), (1.5, 72), (2.5, 69) },
            new[] { (0.0, 76), (1.5, 79), (2.5, 72) },
            new[] { (0.0, 74), (1.5, 71), (2.5, 67), (3.0, 74) },
        };
        // Semitones above the bar's root, one per half beat: 7 is the fifth, 12 the octave. Bar 0
        // plays 45, 45, 57, 45, 45, 52, 57, 52.
        int[] bassSteps = { 0, 0, 12, 0, 0, 7, 12, 7 };
        for (int bar = 0; bar < 4; bar++)
        {
            double t0 = bar * 4 * beat;
            foreach (var n in pads[bar])
                s.Note(t0, 4 * beat + 0.3, Synth.Midi(n), 0.07, Soft, attack: bar == 0 ? 0.2 : 0.4, release: 0.5);
            for (int k = 0; k < 8; k++)
                s.Note(t0 + k * beat / 2, beat / 2, Synth.Midi(roots[bar] + bassSteps[k]), k % 2 == 0 ? 0.3 : 0.2, Pluck, attack: 0.004, decay: 0.12, release: 0.05);
            // Tune times are in beats from the bar's start. The last note begins at 9.375 s, so
            // the buffer's end trims its 0.9 s to 0.625 s.
            foreach (var (at, note) in tunes[bar])
                s.Note(t0 + at * beat, 0.9, Synth.Midi(note), 0.17, Bell, attack: 0.003, decay: 0.35, release: 0.15);
            // A thump on the first and third beats: pitch starts at 120 Hz and sinks towards 45
            // Hz, reaching about 73 Hz after 0.04 s.
            for (int b = 0; b < 4; b += 2)
                s.Voice(t0 + b * beat, 0.25, t => 45 + 75 * Math.Exp(-t / 0.04), 0.55, Sine, attack: 0.002, decay: 0.1, release: 0.05);
            // Odd half-beat steps put these short ticks between the beats.
            for (int k = 1; k < 8; k += 2)
                s.Noise(t0 + k * beat / 2, 0.06, 0.12, _ => 7500, q: 1.2, decay: 0.02, release: 0.02);
        }
        return s;
    }
}
