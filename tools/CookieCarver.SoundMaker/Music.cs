namespace CookieCarver.SoundMaker;

/// <summary>
/// The background tune: eight bars at 90 beats a minute in C major, soft pads, a plucked arpeggio, a round bass,
/// a gentle bell melody and the faintest shaker. Every note that rings past the end carries on at the start, and the
/// room's reverb is run over the loop twice, so the file loops without a seam.
/// </summary>
internal static class Music
{
    private const double Bpm = 90;
    private const double Beat = 60.0 / Bpm;
    private const int Bars = 8;
    private const int BeatsPerBar = 4;

    /// <summary>A chord of the progression: when it starts and how long it lasts (in beats), its pad voicing and its bass root.</summary>
    private readonly record struct Chord(double Start, double Length, int[] Pad, int Bass);

    /// <summary>A melody note: start and length in beats, MIDI note.</summary>
    private readonly record struct Note(double Start, double Length, int Pitch);

    private static readonly Chord[] Progression =
    [
        new(0, 4, [60, 64, 67, 71], 48),   // Cmaj7
        new(4, 4, [60, 64, 67, 69], 45),   // Am7
        new(8, 4, [60, 64, 65, 69], 41),   // Fmaj7
        new(12, 4, [59, 62, 64, 67], 43),  // G6
        new(16, 4, [62, 64, 67, 71], 40),  // Em7
        new(20, 4, [60, 64, 67, 69], 45),  // Am7
        new(24, 4, [60, 62, 65, 69], 38),  // Dm7
        new(28, 2, [60, 62, 65, 67], 43),  // G7sus4
        new(30, 2, [59, 62, 65, 67], 43),  // G7, back to Cmaj7 at the loop
    ];

    private static readonly Note[] Melody =
    [
        new(0, 1.5, 76), new(1.5, 0.5, 74), new(2, 2, 72),
        new(4, 1, 72), new(5, 1, 76), new(6, 2, 79),
        new(8, 1.5, 77), new(9.5, 0.5, 76), new(10, 2, 72),
        new(12, 2, 74), new(14, 1, 71), new(15, 1, 74),
        new(16, 1.5, 71), new(17.5, 0.5, 74), new(18, 2, 76),
        new(20, 1, 76), new(21, 1, 79), new(22, 2, 81),
        new(24, 1.5, 77), new(25.5, 0.5, 76), new(26, 2, 74),
        new(28, 2, 72), new(30, 2, 71),
    ];

    /// <summary>Which chord tone (0 = lowest) each eighth of a bar plays; odd and even bars differ.</summary>
    private static readonly int[][] ArpeggioPatterns =
    [
        [0, 1, 2, 3, 1, 2, 3, 2],
        [0, 2, 1, 3, 2, 1, 3, 1],
    ];

    private static readonly Partial[] BassPartials =
    [
        new(1, 1.0, 1.0),
        new(2, 0.35, 0.6),
        new(3, 0.1, 0.4),
    ];

    private static readonly Partial[] KeysPartials =
    [
        new(1, 1.0, 1.0),
        new(2, 0.22, 0.5),
        new(3, 0.07, 0.3),
        new(4, 0.03, 0.2),
    ];

    public static double LengthSeconds => Bars * BeatsPerBar * Beat;

    public static double[] Make()
    {
        var rng = new Rng(2024);
        var length = Dsp.Samples(LengthSeconds);
        var pads = new double[length];
        var bass = new double[length];
        var arpeggio = new double[length];
        var melody = new double[length];
        var shaker = new double[length];

        foreach (var chord in Progression)
        {
            var hold = chord.Length * Beat;
            foreach (var note in chord.Pad)
            {
                Dsp.Add(pads, Instruments.Pad(Dsp.Midi(note), hold, 0.6, 1.1, rng), chord.Start * Beat, 1.0, wrap: true);
            }
        }

        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * BeatsPerBar;
            var root = ChordAt(barStart).Bass;
            Dsp.Add(bass, BassNote(root, 2.4 * Beat), barStart * Beat, 1.0, wrap: true);
            Dsp.Add(bass, BassNote(ChordAt(barStart + 2.5).Bass, 1.4 * Beat), (barStart + 2.5) * Beat, 0.7, wrap: true);

            var pattern = ArpeggioPatterns[bar % 2];
            for (var eighth = 0; eighth < 8; eighth++)
            {
                var at = barStart + (eighth * 0.5);
                var tones = ChordAt(at).Pad.Order().ToArray();
                var velocity = (eighth % 2 == 0 ? 1.0 : 0.72) * rng.Range(0.9, 1.0);
                var pluck = Instruments.Pluck(Dsp.Midi(tones[pattern[eighth]]), 1.3, 0.32);
                Dsp.FadeOut(pluck, 0.2);
                Dsp.Add(arpeggio, pluck, at * Beat, velocity, wrap: true);

                if (eighth % 2 == 1)
                {
                    var hit = Dsp.NoiseBurst(rng, 0.12, 0.004, 0.022);
                    Dsp.Filter(hit, Biquad.HighPass(6000));
                    Dsp.Filter(hit, Biquad.LowPass(11000));
                    Dsp.Add(shaker, hit, at * Beat, rng.Range(0.8, 1.0), wrap: true);
                }
            }
        }

        foreach (var note in Melody)
        {
            var seconds = (note.Length * Beat) + 0.5;
            var tone = Instruments.Additive(Dsp.Midi(note.Pitch), seconds, KeysPartials, 0.9, 0.006);
            Dsp.FadeOut(tone, 0.35);
            Dsp.Add(melody, tone, note.Start * Beat, 1.0, wrap: true);
        }

        // Balance the parts by loudness, then put them in one warm room.
        var mix = new double[length];
        (double[] Part, double Rms)[] parts =
        [
            (pads, 0.085),
            (bass, 0.11),
            (arpeggio, 0.07),
            (melody, 0.1),
            (shaker, 0.006),
        ];
        foreach (var (part, rms) in parts)
        {
            Dsp.Add(mix, part, 0, rms / Rms(part));
        }

        var wet = new Reverb(0.78, 0.45).WetLooped(mix);
        Dsp.Add(mix, wet, 0, 0.32);
        Dsp.RemoveDc(mix);
        Dsp.NormalisePeak(mix, -6.0);
        return mix;
    }

    private static Chord ChordAt(double beat) => Progression.Last(c => c.Start <= beat);

    private static double[] BassNote(int note, double seconds)
    {
        var tone = Instruments.Additive(Dsp.Midi(note), seconds, BassPartials, 0.7, 0.008);
        Dsp.FadeOut(tone, 0.08);
        return tone;
    }

    private static double Rms(double[] samples) => Math.Sqrt(samples.Sum(s => s * s) / samples.Length);
}
