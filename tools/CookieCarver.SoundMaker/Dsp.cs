namespace CookieCarver.SoundMaker;

/// <summary>Buffer helpers: all sounds are built as double samples in [-1, 1] and only turned into 16-bit at the end.</summary>
internal static class Dsp
{
    public const int SampleRate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double[] Buffer(double seconds) => new double[Samples(seconds)];

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    public static double Cents(double cents) => Math.Pow(2.0, cents / 1200.0);

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> at a time; with wrap, what runs past the end starts again at the beginning.</summary>
    public static void Add(double[] target, double[] source, double atSeconds, double gain = 1.0, bool wrap = false)
    {
        var offset = Samples(atSeconds);
        for (var i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if (wrap)
            {
                j %= target.Length;
            }
            else if (j >= target.Length)
            {
                break;
            }

            if (j >= 0)
            {
                target[j] += source[i] * gain;
            }
        }
    }

    public static void Scale(double[] samples, double gain)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Raised-cosine fade from silence over the first seconds.</summary>
    public static void FadeIn(double[] samples, double seconds)
    {
        var n = Math.Min(samples.Length, Samples(seconds));
        for (var i = 0; i < n; i++)
        {
            samples[i] *= 0.5 - (0.5 * Math.Cos(Math.PI * i / n));
        }
    }

    /// <summary>Raised-cosine fade to silence over the last seconds; the last sample is exactly zero.</summary>
    public static void FadeOut(double[] samples, double seconds)
    {
        var n = Math.Min(samples.Length, Samples(seconds));
        for (var i = 0; i < n; i++)
        {
            var k = samples.Length - 1 - i;
            samples[k] *= 0.5 - (0.5 * Math.Cos(Math.PI * i / n));
        }
    }

    public static void RemoveDc(double[] samples)
    {
        var mean = samples.Average();
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }
    }

    public static double Peak(double[] samples) => samples.Max(Math.Abs);

    /// <summary>Scales so the highest peak sits at the given level in dB below full scale.</summary>
    public static void NormalisePeak(double[] samples, double dbfs)
    {
        var peak = Peak(samples);
        if (peak > 0)
        {
            Scale(samples, Math.Pow(10.0, dbfs / 20.0) / peak);
        }
    }

    /// <summary>Rounded-off ends, no offset, the peak at the level: the last step of every one-shot sound.</summary>
    public static double[] Finish(double[] samples, double fadeInSeconds, double fadeOutSeconds, double dbfs = -3.0)
    {
        RemoveDc(samples);
        FadeIn(samples, fadeInSeconds);
        FadeOut(samples, fadeOutSeconds);
        NormalisePeak(samples, dbfs);
        return samples;
    }

    public static double[] Filter(double[] samples, Biquad filter)
    {
        filter.ProcessInPlace(samples);
        return samples;
    }

    /// <summary>White noise shaped by an attack ramp and an exponential decay, faded at the end.</summary>
    public static double[] NoiseBurst(Rng rng, double seconds, double attack, double decay)
    {
        var burst = Buffer(seconds);
        var attackSamples = Math.Max(1, Samples(attack));
        for (var i = 0; i < burst.Length; i++)
        {
            var t = i / (double)SampleRate;
            var env = Math.Min(1.0, i / (double)attackSamples) * Math.Exp(-t / decay);
            burst[i] = rng.Signed() * env;
        }

        FadeOut(burst, Math.Min(0.002, seconds * 0.2));
        return burst;
    }

    /// <summary>A decaying sine, starting at zero so it has no click, with a short attack ramp and a fade at the end.</summary>
    public static double[] DampedSine(double frequency, double decay, double seconds, double attack = 0.001)
    {
        var tone = Buffer(seconds);
        var attackSamples = Math.Max(1, Samples(attack));
        for (var i = 0; i < tone.Length; i++)
        {
            var t = i / (double)SampleRate;
            var env = Math.Min(1.0, i / (double)attackSamples) * Math.Exp(-t / decay);
            tone[i] = Math.Sin(2 * Math.PI * frequency * t) * env;
        }

        FadeOut(tone, Math.Min(0.005, seconds * 0.2));
        return tone;
    }
}
