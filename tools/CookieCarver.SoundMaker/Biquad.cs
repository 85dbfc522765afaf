/*
 * Builds low-pass, high-pass and band-pass filters that run over sample buffers. A factory turns a
 * frequency and q into fixed coefficients; processing then carries the last two inputs and outputs
 * from sample to sample, so each separate sound needs a fresh instance.
 */
namespace CookieCarver.SoundMaker;

/// <summary>A second-order filter after the RBJ audio EQ cookbook (direct form I).</summary>
internal sealed class Biquad
{
    private readonly double _b0;
    private readonly double _b1;
    private readonly double _b2;
    private readonly double _a1;
    private readonly double _a2;
    private double _x1;
    private double _x2;
    private double _y1;
    private double _y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 here lets Process leave that term out.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    public static Biquad LowPass(double cutoff, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(cutoff, q);
        // At 0 Hz both coefficient sums equal 2 * (1 - cos), so a constant input settles at gain
        // 1.
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double cutoff, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(cutoff, q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band pass with 0 dB gain at the centre.</summary>
    public static Biquad BandPass(double centre, double q)
    {
        var (cos, alpha) = Prepare(centre, q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public double Process(double x)
    {
        var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        // Shift the older slot first, or _x1 would be lost.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    public void ProcessInPlace(double[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Process(samples[i]);
        }
    }

    private static (double Cos, double Alpha) Prepare(double frequency, double q)
    {
        // Limits the frequency to 10..21950 Hz at 44100 samples per second, so w stays between 0
        // and pi and alpha is positive for a positive q.
        var f = Math.Clamp(frequency, 10.0, (Dsp.SampleRate / 2.0) - 100.0);
        var w = 2 * Math.PI * f / Dsp.SampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }
}
