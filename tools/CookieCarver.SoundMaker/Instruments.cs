namespace CookieCarver.SoundMaker;

/// <summary>One partial of an additive tone: a multiple of the pitch, its level and how fast it dies away.</summary>
internal readonly record struct Partial(double Ratio, double Level, double Decay);

/// <summary>Additive instruments: every partial is a sine, so nothing aliases and the timbre stays soft.</summary>
internal static class Instruments
{
    private static readonly Partial[] MarimbaPartials =
    [
        new(1.0, 1.0, 1.0),
        new(3.99, 0.28, 0.22),
        new(9.9, 0.06, 0.08),
    ];

    private static readonly Partial[] BellPartials =
    [
        new(1.0, 1.0, 1.0),
        new(2.0, 0.42, 0.6),
        new(3.0, 0.18, 0.4),
        new(4.16, 0.1, 0.25),
        new(5.43, 0.05, 0.15),
    ];

    /// <summary>Sums decaying partials, with a short fade at the end. Partials above 16 kHz are left out.</summary>
    public static double[] Additive(double frequency, double seconds, IReadOnlyList<Partial> partials, double decay, double attack, Rng? phases = null)
    {
        var tone = Dsp.Buffer(seconds);
        var attackSamples = Math.Max(1, Dsp.Samples(attack));
        foreach (var p in partials)
        {
            var f = frequency * p.Ratio;
            if (f > 16000)
            {
                continue;
            }

            var phase = phases is null ? 0.0 : phases.NextDouble() * 2 * Math.PI;
            var tau = decay * p.Decay;
            for (var i = 0; i < tone.Length; i++)
            {
                var t = i / (double)Dsp.SampleRate;
                tone[i] += p.Level * Math.Sin((2 * Math.PI * f * t) + phase) * Math.Exp(-t / tau);
            }
        }

        for (var i = 0; i < Math.Min(attackSamples, tone.Length); i++)
        {
            tone[i] *= i / (double)attackSamples;
        }

        // Whatever still rings when the note's time is up is faded, never cut.
        Dsp.FadeOut(tone, Math.Min(0.015, seconds * 0.2));
        return tone;
    }

    /// <summary>A soft-mallet marimba bar: fundamental, the bar's fourth and tenth harmonics, and a faint mallet knock.</summary>
    public static double[] Marimba(double frequency, double seconds, Rng rng, double decay = 0.0)
    {
        var tau = decay > 0 ? decay : 0.45 * Math.Pow(440.0 / frequency, 0.35);
        var tone = Additive(frequency, seconds, MarimbaPartials, tau, 0.0015);
        var knock = Dsp.Filter(Dsp.NoiseBurst(rng, 0.012, 0.0004, 0.0025), Biquad.BandPass(Math.Min(frequency * 2.5, 5000), 1.2));
        Dsp.Add(tone, knock, 0, 0.12);
        return tone;
    }

    /// <summary>A bright glassy bell.</summary>
    public static double[] Bell(double frequency, double seconds, double decay, Rng? phases = null) =>
        Additive(frequency, seconds, BellPartials, decay, 0.0015, phases);

    /// <summary>A soft harp-like pluck: harmonics that fall away faster the higher they are.</summary>
    public static double[] Pluck(double frequency, double seconds, double decay)
    {
        var partials = new Partial[8];
        for (var n = 1; n <= partials.Length; n++)
        {
            partials[n - 1] = new Partial(n, 1.0 / Math.Pow(n, 1.6), 1.0 / (1.0 + (0.9 * (n - 1))));
        }

        return Additive(frequency, seconds, partials, decay, 0.004);
    }

    /// <summary>
    /// A warm pad note: a few soft harmonics on two slightly detuned voices, a slow swell and a slow release.
    /// The note lasts <paramref name="hold"/> plus <paramref name="release"/> seconds.
    /// </summary>
    public static double[] Pad(double frequency, double hold, double attack, double release, Rng rng)
    {
        var tone = Dsp.Buffer(hold + release);
        var holdSamples = Dsp.Samples(hold);
        var attackSamples = Dsp.Samples(attack);
        var releaseSamples = Dsp.Samples(release);
        foreach (var detune in new[] { Dsp.Cents(-6), Dsp.Cents(5) })
        {
            for (var n = 1; n <= 6; n++)
            {
                var f = frequency * detune * n;
                var level = 0.5 / Math.Pow(n, 1.9);
                var phase = rng.NextDouble() * 2 * Math.PI;
                var wobble = rng.Range(0.15, 0.35);
                var wobblePhase = rng.NextDouble() * 2 * Math.PI;
                for (var i = 0; i < tone.Length; i++)
                {
                    var t = i / (double)Dsp.SampleRate;
                    var lfo = 1.0 + (0.12 * Math.Sin((2 * Math.PI * wobble * t) + wobblePhase));
                    tone[i] += level * lfo * Math.Sin((2 * Math.PI * f * t) + phase);
                }
            }
        }

        for (var i = 0; i < tone.Length; i++)
        {
            double env;
            if (i < attackSamples)
            {
                env = 0.5 - (0.5 * Math.Cos(Math.PI * i / attackSamples));
            }
            else if (i < holdSamples)
            {
                env = 1.0;
            }
            else
            {
                var r = (i - holdSamples) / (double)releaseSamples;
                env = r >= 1 ? 0 : 0.5 + (0.5 * Math.Cos(Math.PI * r));
            }

            tone[i] *= env;
        }

        return tone;
    }
}
