namespace CookieCarver.SoundMaker;

/// <summary>The one-shot sound effects.</summary>
internal static class Effects
{
    /// <summary>How one biscuit crack differs from the others.</summary>
    internal readonly record struct CrackStyle(ulong Seed, double Length, double Brightness, double Body, int MicroCracks, int Crumbs);

    public static readonly CrackStyle[] Cracks =
    [
        new(101, 0.16, 3200, 520, 3, 9),
        new(202, 0.22, 2600, 430, 5, 14),
        new(303, 0.13, 3800, 610, 2, 6),
        new(404, 0.28, 2900, 380, 6, 20),
    ];

    /// <summary>
    /// A brittle biscuit snap: a crisp broadband crack, a few micro-cracks right after it as the fracture runs on,
    /// a short dry knock of the biscuit's body and a sprinkle of tiny crumbs.
    /// </summary>
    public static double[] Crack(CrackStyle style)
    {
        var rng = new Rng(style.Seed);
        var sound = Dsp.Buffer(style.Length);

        // The snap itself: filtered noise with a 0.3 ms attack and a quick decay, plus a touch of unfiltered noise for crispness.
        var snap = Dsp.NoiseBurst(rng, 0.06, 0.0003, 0.007);
        var snapBand = Dsp.Filter((double[])snap.Clone(), Biquad.BandPass(style.Brightness, 0.8));
        Dsp.Add(sound, snapBand, 0.0005, 1.0);
        Dsp.Add(sound, Dsp.Filter(snap, Biquad.HighPass(1500)), 0.0005, 0.35);

        // The fracture running on: a few shorter, weaker cracks within the first 30 ms.
        for (var k = 0; k < style.MicroCracks; k++)
        {
            var at = rng.Range(0.004, 0.03);
            var level = rng.Range(0.25, 0.7) * Math.Exp(-at / 0.03);
            var crack = Dsp.NoiseBurst(rng, 0.02, 0.0002, rng.Range(0.0012, 0.003));
            Dsp.Filter(crack, Biquad.BandPass(style.Brightness * rng.Range(0.7, 1.5), 1.0));
            Dsp.Add(sound, crack, at, level);
        }

        // The biscuit's body: two dry, heavily damped modes give it weight rather than hiss.
        Dsp.Add(sound, Dsp.DampedSine(style.Body, 0.009, 0.06, 0.0005), 0.0008, 0.22);
        Dsp.Add(sound, Dsp.DampedSine(style.Body * 2.37, 0.005, 0.04, 0.0005), 0.0008, 0.12);

        // Crumbs: tiny high clicks, denser early, fading out over the tail.
        var tailStart = 0.03;
        var tailLength = style.Length - tailStart - 0.025;
        for (var k = 0; k < style.Crumbs; k++)
        {
            var at = tailStart + (tailLength * Math.Pow(rng.NextDouble(), 1.7));
            var level = rng.Range(0.05, 0.2) * Math.Exp(-(at - tailStart) / (tailLength * 0.5));
            var crumb = Dsp.NoiseBurst(rng, 0.006, 0.0002, rng.Range(0.0005, 0.0012));
            Dsp.Filter(crumb, Biquad.BandPass(rng.Range(3000, 6500), 1.4));
            Dsp.Add(sound, crumb, at, level);
        }

        Dsp.Filter(sound, Biquad.HighPass(160));
        Dsp.Filter(sound, Biquad.LowPass(10000));
        return Dsp.Finish(sound, 0.0003, 0.015);
    }

    /// <summary>A cheerful pickup: two quick glassy notes a fourth apart (B5 then E6), the second ringing on.</summary>
    public static double[] Coin()
    {
        var sound = Dsp.Buffer(0.35);
        var first = Instruments.Bell(Dsp.Midi(83), 0.1, 0.045);
        Dsp.FadeOut(first, 0.02);
        Dsp.Add(sound, first, 0.0, 0.8);
        Dsp.Add(sound, Instruments.Bell(Dsp.Midi(88), 0.28, 0.1), 0.07, 1.0);

        // A faint detuned copy of the second note makes it shimmer a little.
        Dsp.Add(sound, Instruments.Bell(Dsp.Midi(88) * Dsp.Cents(9), 0.28, 0.08), 0.07, 0.18);
        var wet = new Reverb(0.35, 0.5).Wet(sound);
        Dsp.Add(sound, wet, 0, 0.12);
        return Dsp.Finish(sound, 0.0005, 0.03);
    }

    /// <summary>A soft pop: a sine whose pitch drops quickly, with the lightest tick on top.</summary>
    public static double[] Click()
    {
        var rng = new Rng(505);
        var sound = Dsp.Buffer(0.08);
        double phase = 0;
        for (var i = 0; i < sound.Length; i++)
        {
            var t = i / (double)Dsp.SampleRate;
            var f = 380 + (620 * Math.Exp(-t / 0.012));
            phase += 2 * Math.PI * f / Dsp.SampleRate;
            var env = Math.Min(1.0, t / 0.0012) * Math.Exp(-t / 0.016);
            sound[i] = (Math.Sin(phase) + (0.15 * Math.Sin(2 * phase))) * env;
        }

        var tick = Dsp.Filter(Dsp.NoiseBurst(rng, 0.01, 0.0002, 0.0008), Biquad.BandPass(3500, 1.0));
        Dsp.Add(sound, tick, 0, 0.25);
        Dsp.Filter(sound, Biquad.HighPass(120));
        return Dsp.Finish(sound, 0.0003, 0.015);
    }

    /// <summary>A short wooden tick: a few inharmonic, quickly damped modes of a small block, struck.</summary>
    public static double[] RouletteTick()
    {
        var rng = new Rng(606);
        var sound = Dsp.Buffer(0.05);
        Partial[] modes =
        [
            new(1.0, 1.0, 1.0),
            new(2.32, 0.45, 0.55),
            new(3.86, 0.22, 0.35),
            new(5.6, 0.1, 0.22),
        ];
        Dsp.Add(sound, Instruments.Additive(1150, 0.05, modes, 0.009, 0.0004), 0);
        var knock = Dsp.Filter(Dsp.NoiseBurst(rng, 0.01, 0.0002, 0.0006), Biquad.BandPass(2500, 0.9));
        Dsp.Add(sound, knock, 0, 0.35);
        Dsp.Filter(sound, Biquad.HighPass(200));
        return Dsp.Finish(sound, 0.0002, 0.01);
    }

    /// <summary>
    /// The roulette's loop: the wooden tick at the start of 0.3 s of silence, so a looping channel ticks
    /// once for every stop of the highlight.
    /// </summary>
    public static double[] RouletteLoop()
    {
        var sound = Dsp.Buffer(0.3);
        Dsp.Add(sound, RouletteTick(), 0.002);
        return Dsp.Finish(sound, 0.0005, 0.01);
    }

    /// <summary>
    /// One second of a countdown, made to loop: a clock's tick at the start and a softer tock half way,
    /// silence round them, so a looping channel ticks once a second.
    /// </summary>
    public static double[] Countdown()
    {
        var rng = new Rng(808);
        var sound = Dsp.Buffer(1.0);
        Partial[] modes =
        [
            new(1.0, 1.0, 1.0),
            new(2.7, 0.4, 0.5),
            new(4.1, 0.18, 0.3),
        ];
        Dsp.Add(sound, Instruments.Additive(1700, 0.06, modes, 0.012, 0.0004), 0.002);
        Dsp.Add(sound, Instruments.Additive(1250, 0.06, modes, 0.010, 0.0004), 0.502, 0.55);
        var knock = Dsp.Filter(Dsp.NoiseBurst(rng, 0.012, 0.0002, 0.0008), Biquad.BandPass(3200, 1.1));
        Dsp.Add(sound, knock, 0.002, 0.3);
        Dsp.Filter(sound, Biquad.HighPass(300));
        return Dsp.Finish(sound, 0.0005, 0.01, -6.0);
    }

    /// <summary>A happy marimba jingle: G4 C5 E5 G5 rising, then a C major chord with a bell sparkle on top.</summary>
    public static double[] Win()
    {
        var rng = new Rng(707);
        var sound = Dsp.Buffer(1.5);
        int[] run = [67, 72, 76, 79];
        for (var k = 0; k < run.Length; k++)
        {
            Dsp.Add(sound, Instruments.Marimba(Dsp.Midi(run[k]), 1.5 - (k * 0.09), rng), k * 0.09, 0.75 + (0.05 * k));
        }

        var chordAt = 0.38;
        (int Note, double Offset, double Level)[] chord = [(60, 0.0, 0.5), (76, 0.004, 0.55), (79, 0.008, 0.6), (84, 0.012, 0.95)];
        foreach (var (note, offset, level) in chord)
        {
            Dsp.Add(sound, Instruments.Marimba(Dsp.Midi(note), 1.5 - chordAt - offset, rng, 0.42), chordAt + offset, level);
        }

        // Sparkle: two soft high bells over the chord.
        Dsp.Add(sound, Instruments.Bell(Dsp.Midi(91), 1.0, 0.35, rng), chordAt + 0.03, 0.18);
        Dsp.Add(sound, Instruments.Bell(Dsp.Midi(96), 1.0, 0.3, rng), chordAt + 0.09, 0.12);

        var wet = new Reverb(0.55, 0.45).Wet(sound);
        Dsp.Add(sound, wet, 0, 0.22);
        return Dsp.Finish(sound, 0.001, 0.2);
    }

    /// <summary>
    /// A gentle "aww": a soft, ocarina-like voice sings B4, G4, E4 with little glides between them and sinks
    /// a semitone on the last note with a slow vibrato; a soft marimba marks each note.
    /// </summary>
    public static double[] Fail()
    {
        var rng = new Rng(808);
        var length = 1.2;
        var sound = Dsp.Buffer(length);
        (double At, double Note)[] notes = [(0.0, 71), (0.26, 67), (0.52, 64)];
        var glide = 0.045;
        double phase = 0;
        for (var i = 0; i < sound.Length; i++)
        {
            var t = i / (double)Dsp.SampleRate;
            var note = notes[0].Note;
            for (var k = 1; k < notes.Length; k++)
            {
                if (t >= notes[k].At)
                {
                    var g = Math.Min(1.0, (t - notes[k].At) / glide);
                    note = notes[k - 1].Note + ((notes[k].Note - notes[k - 1].Note) * (0.5 - (0.5 * Math.Cos(Math.PI * g))));
                }
            }

            // The last note sinks by a semitone and gains a gentle vibrato.
            var sink = Math.Clamp((t - 0.7) / 0.45, 0, 1);
            note -= sink * sink;
            var vibrato = 0.18 * Math.Clamp((t - 0.6) / 0.3, 0, 1) * Math.Sin(2 * Math.PI * 5.2 * t);
            var f = Dsp.Midi(note + vibrato);
            phase += 2 * Math.PI * f / Dsp.SampleRate;

            // Swell in, a small dip at each new note, and a long soft release.
            var env = Math.Min(1.0, t / 0.03);
            foreach (var (at, _) in notes.Skip(1))
            {
                var d = (t - at) / 0.05;
                if (d is > -1 and < 1)
                {
                    env *= 1 - (0.3 * (0.5 + (0.5 * Math.Cos(Math.PI * d))));
                }
            }

            env *= Math.Clamp((length - t) / 0.55, 0, 1);
            var voice = Math.Sin(phase) + (0.45 * Math.Sin(2 * phase)) + (0.18 * Math.Sin(3 * phase)) + (0.06 * Math.Sin(4 * phase));
            sound[i] = voice * env * 0.5;
        }

        foreach (var (at, note) in notes)
        {
            Dsp.Add(sound, Instruments.Marimba(Dsp.Midi(note), length - at, rng), at, 0.32);
        }

        Dsp.Add(sound, Instruments.Marimba(Dsp.Midi(52), length - 0.52, rng), 0.52, 0.2);
        Dsp.Filter(sound, Biquad.LowPass(4500));
        var wet = new Reverb(0.5, 0.5).Wet(sound);
        Dsp.Add(sound, wet, 0, 0.2);
        // A sustained voice sounds louder than a struck note at the same peak, so this one sits a little lower.
        return Dsp.Finish(sound, 0.002, 0.12, -5.0);
    }

    /// <summary>A rocket's whoosh rising, a soft pop, and a crackle of sparks falling away.</summary>
    public static double[] Fireworks()
    {
        var rng = new Rng(909);
        var length = 1.5;
        var sound = Dsp.Buffer(length);

        // Whoosh: noise through a band pass that sweeps up, swelling until the pop.
        var popAt = 0.55;
        var whooshSamples = Dsp.Samples(popAt + 0.02);
        var whoosh = new double[whooshSamples];
        double lowState = 0;
        for (var i = 0; i < whooshSamples; i++)
        {
            var t = i / (double)Dsp.SampleRate;
            var x = t / popAt;
            var noise = rng.Signed();
            lowState += 0.5 * (noise - lowState);
            var env = Math.Pow(Math.Min(1, x), 2.2) * Math.Clamp((popAt + 0.02 - t) / 0.03, 0, 1);
            whoosh[i] = lowState * env;
        }

        var sweep = SweepBandPass(whoosh, t => 350 * Math.Pow(2600.0 / 350.0, Math.Min(1, t / popAt)), 1.6);
        Dsp.Add(sound, sweep, 0, 0.9);

        // Pop: a soft low thump with a puff of dark noise.
        double phase = 0;
        var thump = Dsp.Buffer(0.5);
        for (var i = 0; i < thump.Length; i++)
        {
            var t = i / (double)Dsp.SampleRate;
            var f = 70 + (150 * Math.Exp(-t / 0.035));
            phase += 2 * Math.PI * f / Dsp.SampleRate;
            thump[i] = Math.Sin(phase) * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.08);
        }

        Dsp.Add(sound, thump, popAt, 0.45);
        var puff = Dsp.Filter(Dsp.NoiseBurst(rng, 0.4, 0.001, 0.05), Biquad.LowPass(1800));
        Dsp.Add(sound, puff, popAt, 0.6);

        // Sparks: crackles and tiny high pings, denser right after the pop, dying away.
        for (var k = 0; k < 140; k++)
        {
            var at = popAt + 0.04 + (0.85 * Math.Pow(rng.NextDouble(), 1.6));
            var fall = Math.Exp(-(at - popAt) / 0.55);
            if (rng.NextDouble() < 0.7)
            {
                var crackle = Dsp.NoiseBurst(rng, 0.01, 0.0002, rng.Range(0.0006, 0.0018));
                Dsp.Filter(crackle, Biquad.BandPass(rng.Range(2500, 7000), 1.2));
                Dsp.Add(sound, crackle, at, rng.Range(0.3, 0.8) * fall);
            }
            else
            {
                var ping = Dsp.DampedSine(rng.Range(3000, 7500), rng.Range(0.01, 0.03), 0.12, 0.0008);
                Dsp.Add(sound, ping, at, rng.Range(0.07, 0.16) * fall);
            }
        }

        Dsp.Filter(sound, Biquad.HighPass(35));
        var wet = new Reverb(0.7, 0.4).Wet(sound);
        Dsp.Add(sound, wet, 0, 0.3);
        return Dsp.Finish(sound, 0.005, 0.2);
    }

    /// <summary>A magical shimmer: a quick rising run of bells over a swelling major-seventh chord and a breath of sparkle.</summary>
    public static double[] Unlock()
    {
        var rng = new Rng(1010);
        var length = 1.0;
        var sound = Dsp.Buffer(length);

        // The swelling chord (C E G B), soft sines only.
        int[] chord = [72, 76, 79, 83];
        foreach (var note in chord)
        {
            foreach (var detune in new[] { Dsp.Cents(-7), Dsp.Cents(7) })
            {
                var f = Dsp.Midi(note) * detune;
                var phase = rng.NextDouble() * 2 * Math.PI;
                for (var i = 0; i < sound.Length; i++)
                {
                    var t = i / (double)Dsp.SampleRate;
                    var env = Math.Pow(Math.Min(1, t / 0.3), 1.5) * Math.Exp(-Math.Max(0, t - 0.3) / 0.35);
                    sound[i] += 0.06 * env * Math.Sin((2 * Math.PI * f * t) + phase);
                }
            }
        }

        // The rising run: C6 D6 E6 G6 A6 C7 E7.
        int[] run = [84, 86, 88, 91, 93, 96, 100];
        for (var k = 0; k < run.Length; k++)
        {
            var bell = Instruments.Bell(Dsp.Midi(run[k]), 0.7, 0.28, rng);
            Dsp.Add(sound, bell, 0.02 + (k * 0.05), 0.3 * (1 - (0.06 * k)));
        }

        // A breath of sparkle: high noise fluttering over the run.
        var air = new double[sound.Length];
        for (var i = 0; i < air.Length; i++)
        {
            var t = i / (double)Dsp.SampleRate;
            var env = Math.Min(1, t / 0.15) * Math.Exp(-t / 0.3) * (0.6 + (0.4 * Math.Sin(2 * Math.PI * 17 * t)));
            air[i] = rng.Signed() * env;
        }

        Dsp.Filter(air, Biquad.HighPass(6500));
        Dsp.Add(sound, air, 0, 0.05);
        var wet = new Reverb(0.75, 0.35).Wet(sound);
        Dsp.Add(sound, wet, 0, 0.35);
        return Dsp.Finish(sound, 0.002, 0.15);
    }

    /// <summary>Band pass whose centre moves over time (coefficients renewed every 32 samples, state kept).</summary>
    private static double[] SweepBandPass(double[] input, Func<double, double> centreAt, double q)
    {
        var output = new double[input.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        double b0 = 0, b2 = 0, a1 = 0, a2 = 0;
        for (var i = 0; i < input.Length; i++)
        {
            if (i % 32 == 0)
            {
                var w = 2 * Math.PI * centreAt(i / (double)Dsp.SampleRate) / Dsp.SampleRate;
                var alpha = Math.Sin(w) / (2 * q);
                var a0 = 1 + alpha;
                b0 = alpha / a0;
                b2 = -alpha / a0;
                a1 = -2 * Math.Cos(w) / a0;
                a2 = (1 - alpha) / a0;
            }

            var x = input[i];
            var y = (b0 * x) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            output[i] = y;
        }

        return output;
    }
}
