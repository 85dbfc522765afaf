namespace CookieCarver.SoundMaker;

/// <summary>A mono Freeverb-style room: eight damped combs into four all-passes.</summary>
internal sealed class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];

    private readonly double[][] _combs;
    private readonly int[] _combIndex;
    private readonly double[] _combStore;
    private readonly double[][] _allPasses;
    private readonly int[] _allPassIndex;
    private readonly double _feedback;
    private readonly double _damp;

    /// <param name="roomSize">0..1, longer tail when larger.</param>
    /// <param name="damping">0..1, darker tail when larger.</param>
    public Reverb(double roomSize, double damping)
    {
        var scale = Dsp.SampleRate / 44100.0;
        _combs = CombTunings.Select(t => new double[Math.Max(1, (int)(t * scale))]).ToArray();
        _combIndex = new int[_combs.Length];
        _combStore = new double[_combs.Length];
        _allPasses = AllPassTunings.Select(t => new double[Math.Max(1, (int)(t * scale))]).ToArray();
        _allPassIndex = new int[_allPasses.Length];
        _feedback = 0.7 + (0.28 * roomSize);
        _damp = damping * 0.4;
    }

    public double Process(double input)
    {
        var x = input * 0.015;
        double output = 0;
        for (var c = 0; c < _combs.Length; c++)
        {
            var buffer = _combs[c];
            var i = _combIndex[c];
            var y = buffer[i];
            _combStore[c] = (y * (1 - _damp)) + (_combStore[c] * _damp);
            buffer[i] = x + (_combStore[c] * _feedback);
            _combIndex[c] = (i + 1) % buffer.Length;
            output += y;
        }

        for (var a = 0; a < _allPasses.Length; a++)
        {
            var buffer = _allPasses[a];
            var i = _allPassIndex[a];
            var delayed = buffer[i];
            var y = delayed - output;
            buffer[i] = output + (delayed * 0.5);
            _allPassIndex[a] = (i + 1) % buffer.Length;
            output = y;
        }

        return output * 3.0;
    }

    /// <summary>Returns the wet signal of a one-shot sound.</summary>
    public double[] Wet(double[] dry)
    {
        var wet = new double[dry.Length];
        for (var i = 0; i < dry.Length; i++)
        {
            wet[i] = Process(dry[i]);
        }

        return wet;
    }

    /// <summary>
    /// Returns the wet signal of a loop: the loop is run through once to fill the room, and the second pass is kept,
    /// so the tail of the loop's end rings on into its start just as it does when the loop repeats.
    /// </summary>
    public double[] WetLooped(double[] dry)
    {
        _ = Wet(dry);
        return Wet(dry);
    }
}
