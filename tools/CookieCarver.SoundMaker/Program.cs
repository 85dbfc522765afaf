/*
 * Builds a list of named sound makers, then renders each in turn, encodes it as WAV and overwrites
 * its file in the output folder. Nothing is synthesised until the second loop calls the delegate,
 * so one sound is written before the next is made.
 */
using System.Globalization;
using CookieCarver.SoundMaker;

// Usage: dotnet run --project tools/CookieCarver.SoundMaker -- [output folder, default assets/sounds]
// Every sound is synthesised from fixed seeds, so a run writes the same bytes every time.
var output = args.Length > 0 ? args[0] : Path.Combine("assets", "sounds");
Directory.CreateDirectory(output);

var sounds = new List<(string Name, Func<double[]> Make)>();
for (var i = 0; i < Effects.Cracks.Length; i++)
{
    // The lambda runs only after this loop has ended, so it captures a local of this pass;
    // capturing i instead would index past the array.
    var style = Effects.Cracks[i];
    sounds.Add(($"break_{i + 1}", () => Effects.Crack(style)));
}

sounds.Add(("coin", Effects.Coin));
sounds.Add(("click", Effects.Click));
sounds.Add(("win", Effects.Win));
sounds.Add(("fail", Effects.Fail));
sounds.Add(("roulette", Effects.RouletteLoop));
sounds.Add(("countdown", Effects.Countdown));
sounds.Add(("fireworks", Effects.Fireworks));
sounds.Add(("unlock", Effects.Unlock));
sounds.Add(("music", Music.Make));

foreach (var (name, make) in sounds)
{
    var samples = make();
    var path = Path.Combine(output, name + ".wav");
    File.WriteAllBytes(path, WavWriter.Encode(samples, Dsp.SampleRate));
    var peak = Dsp.Peak(samples);
    var rms = Math.Sqrt(samples.Sum(s => s * s) / samples.Length);
    Console.WriteLine(string.Create(
        CultureInfo.InvariantCulture,
        $"{path,-32} {samples.Length / (double)Dsp.SampleRate,6:0.000} s  peak {20 * Math.Log10(peak),6:0.0} dBFS  rms {20 * Math.Log10(rms),6:0.0} dBFS"));
}
