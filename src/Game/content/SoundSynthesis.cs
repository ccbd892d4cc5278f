namespace Bowling.Game.content;

/// <summary>
/// The game's sounds, made in code: mono float PCM at 44100 Hz, peaks at 0.8. One-shots fade in and
/// out at their edges; the loops (rumble, tune) run seamlessly from their last sample to their first.
/// Every call builds a fresh array from a fixed seed, so the same call always gives the same sound.
/// </summary>
public static class SoundSynthesis
{
    public const int SampleRate = 44100;

    public const double RumbleSeconds = 4.0;

    /// <summary>Every sound by name, for the audio layer to wrap into clips.</summary>
    public static IReadOnlyList<GeneratedSound> All() =>
    [
        new("Rolling", RollingRumble(), true),
        new("PinClatter", PinClatter(), false),
        new("RackReset", RackReset(), false),
        new("BallRelease", BallRelease(), false),
        new("Cheer", CrowdCheer(), false),
        new("BackgroundTune", BackgroundTune(), true),
        new("Click", UiClick(), false),
    ];

    /// <summary>A low rolling rumble of the ball on wood, 4 s, loops seamlessly.</summary>
    public static float[] RollingRumble()
    {
        var rng = new ContentRandom(11);
        var length = Dsp.Samples(RumbleSeconds);
        var overlap = Dsp.Samples(0.3);
        var x = new float[length + overlap];
        // Modulations use whole cycles per loop so the crossfade region lines up with the start.
        var roll = 2 * Math.PI * 10 / RumbleSeconds;
        var wobble = 2 * Math.PI * 3 / RumbleSeconds;
        var hum = 2 * Math.PI * 180 / RumbleSeconds;
        float lp1 = 0, lp2 = 0, hissLp = 0;
        var kLow = Dsp.OnePole(110);
        var kHiss = Dsp.OnePole(2500);
        var body = new Resonator();
        body.Set(72, 25);
        var wood = new Resonator();
        wood.Set(180, 60);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)SampleRate;
            var white = rng.NextSigned();
            lp1 += kLow * (white - lp1);
            lp2 += kLow * (lp1 - lp2);
            hissLp += kHiss * (white - hissLp);
            var hiss = white - hissLp;
            var am = 1 + 0.3 * Math.Sin(roll * t) + 0.12 * Math.Sin(wobble * t + 1.3);
            var v = lp2 * 6.0 + body.Process(white) * 9.0 + wood.Process(white) * 3.0;
            x[i] = (float)(v * am + hiss * 0.012 * am);
        }
        var loop = Dsp.CrossfadeLoop(x, length, overlap);
        // The hum repeats exactly over the loop, so it goes in after the noise has been folded.
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)SampleRate;
            loop[i] += (float)(0.12 * Math.Sin(hum * t) * (1 + 0.5 * Math.Sin(roll * t)) * (1 + 0.3 * Math.Sin(roll * t)));
        }
        Dsp.Normalize(loop);
        return loop;
    }

    /// <summary>Pins scattering: a hard first impact, then a cascade of wooden knocks, about 1.3 s.</summary>
    public static float[] PinClatter()
    {
        var rng = new ContentRandom(23);
        var buffer = new float[Dsp.Samples(1.3)];

        // The ball meets the head pin: a deep thock under the first knocks.
        Dsp.AddDecayingSine(buffer, 0, 95, 0.9, 0.09);
        Dsp.AddDecayingSine(buffer, 0, 210, 0.5, 0.04, 0.5);
        NoiseBurst(buffer, 0, 0.006, 0.8, ref rng);

        var time = 0.004;
        for (var hit = 0; hit < 40 && time < 1.0; hit++)
        {
            var strength = Math.Exp(-time / 0.45) * rng.Range(0.3, 1.0) * (hit < 3 ? 1.3 : 1.0);
            PinKnock(buffer, Dsp.Samples(time), strength, ref rng);
            // Knocks come thick at first and thin out as the pins settle.
            time += rng.Range(0.004, 0.018) + 0.09 * time * rng.NextDouble();
        }
        Dsp.Reverb(buffer, 0.22f);
        Dsp.FadeEdges(buffer, 0.0005, 0.2);
        Dsp.Normalize(buffer);
        return buffer;
    }

    /// <summary>The pinsetter: a motor whirr, a metal clank, the rack dropping with a thud, a latch, 0.8 s.</summary>
    public static float[] RackReset()
    {
        var rng = new ContentRandom(37);
        var buffer = new float[Dsp.Samples(0.8)];
        var kLow = Dsp.OnePole(500);
        float lp = 0;
        double phase = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (double)SampleRate;
            var env = Smooth(t / 0.06) * Smooth((0.72 - t) / 0.12);
            phase += (62 - 8 * t) / SampleRate;
            var saw = (float)(2 * (phase - Math.Floor(phase)) - 1);
            lp += kLow * (saw + rng.NextSigned() * 0.4f - lp);
            buffer[i] = (float)(lp * 0.22 * env);
        }
        Clank(buffer, 0.03, 1.0, 1.0);
        Thud(buffer, Dsp.Samples(0.36), 1.1, ref rng);
        Clank(buffer, 0.39, 0.55, 1.17);
        Clank(buffer, 0.66, 0.3, 1.6);
        NoiseBurst(buffer, Dsp.Samples(0.66), 0.003, 0.35, ref rng);
        Dsp.Reverb(buffer, 0.18f);
        Dsp.FadeEdges(buffer, 0.004, 0.08);
        Dsp.Normalize(buffer);
        return buffer;
    }

    /// <summary>The ball set down and let go on the approach: a soft low thud and a small bounce, 0.4 s.</summary>
    public static float[] BallRelease()
    {
        var rng = new ContentRandom(41);
        var buffer = new float[Dsp.Samples(0.4)];
        Thud(buffer, Dsp.Samples(0.005), 1.0, ref rng);
        Thud(buffer, Dsp.Samples(0.115), 0.3, ref rng);
        // The first instant of rolling.
        float lp = 0;
        var k = Dsp.OnePole(140);
        for (var i = Dsp.Samples(0.1); i < buffer.Length; i++)
        {
            var t = i / (double)SampleRate;
            lp += k * (rng.NextSigned() - lp);
            buffer[i] += (float)(lp * 0.9 * Smooth((t - 0.1) / 0.15));
        }
        Dsp.FadeEdges(buffer, 0.002, 0.12);
        Dsp.Normalize(buffer);
        return buffer;
    }

    /// <summary>A small crowd: applause with a rising "yay" of several voices, 2 s.</summary>
    public static float[] CrowdCheer()
    {
        var rng = new ContentRandom(53);
        var length = Dsp.Samples(2.0);
        var claps = new float[length];
        var clapLen = Dsp.Samples(0.03);
        for (var c = 0; c < 170; c++)
        {
            // More claps early, thinning towards the end.
            var t = Math.Pow(rng.NextDouble(), 1.6) * 1.85 + 0.02;
            var start = Dsp.Samples(t);
            var res = new Resonator();
            res.Set(rng.Range(900, 2600), rng.Range(500, 1200));
            var amp = rng.Range(0.4, 1.0);
            for (var n = 0; n < clapLen && start + n < length; n++)
                claps[start + n] += (float)(res.Process(rng.NextSigned()) * amp * Math.Exp(-n / (0.006 * SampleRate)));
        }
        Dsp.Normalize(claps, 1f);

        var voices = new float[length];
        for (var v = 0; v < 7; v++) Voice(voices, ref rng);
        Dsp.Normalize(voices, 1f);

        var mix = new float[length];
        for (var i = 0; i < length; i++) mix[i] = claps[i] * 0.45f + voices[i] * 0.8f;
        Dsp.Reverb(mix, 0.25f);
        Dsp.FadeEdges(mix, 0.01, 0.35);
        Dsp.Normalize(mix);
        return mix;
    }

    /// <summary>A calm looping tune of gentle chords, melody and soft bass, about 22.9 s, loops seamlessly.</summary>
    public static float[] BackgroundTune() => TuneGenerator.Render();

    /// <summary>A short soft tick for buttons, 50 ms.</summary>
    public static float[] UiClick()
    {
        var rng = new ContentRandom(61);
        var buffer = new float[Dsp.Samples(0.05)];
        Dsp.AddDecayingSine(buffer, 0, 3200, 0.6, 0.006, 0, 0.0003);
        Dsp.AddDecayingSine(buffer, 0, 1600, 0.4, 0.009, 0, 0.0003);
        NoiseBurst(buffer, 0, 0.0015, 0.2, ref rng);
        Dsp.FadeEdges(buffer, 0.0003, 0.01);
        Dsp.Normalize(buffer);
        return buffer;
    }

    private static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    private static void NoiseBurst(float[] buffer, int start, double seconds, double amplitude, ref ContentRandom rng)
    {
        var n = Dsp.Samples(seconds);
        var prev = 0f;
        for (var i = 0; i < n && start + i < buffer.Length; i++)
        {
            var w = rng.NextSigned();
            // Differenced noise: a bright click rather than a hiss.
            buffer[start + i] += (float)((w - prev) * 0.5 * amplitude * (1 - i / (double)n));
            prev = w;
        }
    }

    /// <summary>One pin struck: a click and the hollow wooden modes of a maple pin.</summary>
    private static void PinKnock(float[] buffer, int start, double strength, ref ContentRandom rng)
    {
        double[] ratios = [1.0, 1.59, 2.71, 3.93, 5.37];
        double[] gains = [1.0, 0.65, 0.45, 0.3, 0.18];
        double[] decays = [0.085, 0.065, 0.045, 0.032, 0.022];
        var f0 = rng.Range(560, 980);
        for (var m = 0; m < ratios.Length; m++)
        {
            var f = f0 * ratios[m] * rng.Range(0.97, 1.03);
            Dsp.AddDecayingSine(buffer, start, f, strength * gains[m] * 0.35, decays[m] * rng.Range(0.8, 1.25), rng.Range(0, 6.28));
        }
        // The hollow body under the knock.
        Dsp.AddDecayingSine(buffer, start, f0 * 0.41, strength * 0.3, 0.05, 0);
        Dsp.AddDecayingSine(buffer, start, rng.Range(170, 260), strength * 0.25, 0.025, 0);
        NoiseBurst(buffer, start, 0.003, strength * 0.5, ref rng);
    }

    private static void Clank(float[] buffer, double time, double amplitude, double pitch)
    {
        double[] freqs = [410, 1130, 1720, 2640, 3390];
        double[] decays = [0.16, 0.12, 0.09, 0.06, 0.045];
        var start = Dsp.Samples(time);
        for (var m = 0; m < freqs.Length; m++)
            Dsp.AddDecayingSine(buffer, start, freqs[m] * pitch, amplitude * 0.22 / (1 + m * 0.3), decays[m], m * 1.1);
    }

    /// <summary>A heavy low thump with a falling pitch.</summary>
    private static void Thud(float[] buffer, int start, double amplitude, ref ContentRandom rng)
    {
        var n = Dsp.Samples(0.25);
        double phase = 0;
        float lp = 0;
        var k = Dsp.OnePole(350);
        for (var i = 0; i < n && start + i < buffer.Length; i++)
        {
            var t = i / (double)SampleRate;
            var f = 52 + 70 * Math.Exp(-t / 0.025);
            phase += f / SampleRate;
            var attack = Math.Min(1, t / 0.001);
            lp += k * (rng.NextSigned() - lp);
            var tone = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.07);
            var noise = lp * 2.5 * Math.Exp(-t / 0.02);
            buffer[start + i] += (float)(amplitude * attack * (tone + noise));
        }
    }

    /// <summary>One voice of the crowd: a buzzy source through moving formants, "ee" opening to "ah".</summary>
    private static void Voice(float[] buffer, ref ContentRandom rng)
    {
        var f0 = rng.Range(180, 340);
        var onset = rng.Range(0.02, 0.2);
        var end = rng.Range(1.0, 1.5);
        var vibRate = rng.Range(4.5, 6.5);
        var glide = rng.Range(0.25, 0.4);
        Resonator r1 = new(), r2 = new(), r3 = new();
        double phase = 0;
        float tilt = 0;
        var kTilt = Dsp.OnePole(1800);
        var startSample = Dsp.Samples(onset);
        for (var i = startSample; i < buffer.Length; i++)
        {
            var t = i / (double)SampleRate - onset;
            if ((i - startSample) % 32 == 0)
            {
                var open = Smooth((t - 0.04) / glide);
                r1.Set(Lerp(280, 760, open), 70);
                r2.Set(Lerp(2250, 1150, open), 110);
                r3.Set(Lerp(3000, 2500, open), 160);
            }
            var contour = t < 0.35 ? Lerp(0.82, 1.18, Smooth(t / 0.35)) : Lerp(1.18, 0.92, Smooth((t - 0.35) / 1.1));
            var f = f0 * contour * (1 + 0.018 * Math.Sin(2 * Math.PI * vibRate * t));
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            var source = (float)(2 * phase - 1) + rng.NextSigned() * 0.35f;
            tilt += kTilt * (source - tilt);
            var env = Smooth(t / 0.08) * Smooth((end - t) / 0.45);
            if (t > end) break;
            var y = r1.Process(tilt) * 1.0f + r2.Process(tilt) * 0.7f + r3.Process(tilt) * 0.35f;
            buffer[i] += (float)(y * env);
        }
    }

    private static double Lerp(double a, double b, double t) => a + (b - a) * t;
}
