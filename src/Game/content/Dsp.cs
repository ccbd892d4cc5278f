namespace Bowling.Game.content;

/// <summary>The handful of signal steps the sound generators share.</summary>
internal static class Dsp
{
    public const int Rate = SoundSynthesis.SampleRate;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>
    /// Adds an exponentially decaying sine starting at <paramref name="start"/>; stops once inaudible.
    /// A recursive rotation instead of Math.Sin keeps thousands of partials cheap.
    /// </summary>
    public static void AddDecayingSine(float[] buffer, int start, double frequency, double amplitude, double decaySeconds, double phase = 0, double attackSeconds = 0.0005)
    {
        if (frequency <= 0 || frequency >= Rate / 2.0) return;
        var w = 2 * Math.PI * frequency / Rate;
        double c = Math.Cos(w), s = Math.Sin(w);
        double re = Math.Cos(phase), im = Math.Sin(phase);
        var decay = Math.Exp(-1.0 / (decaySeconds * Rate));
        var attack = Math.Max(1, attackSeconds * Rate);
        var amp = amplitude;
        var end = Math.Min(buffer.Length, start + (int)(decaySeconds * Rate * 9.2) + (int)attack);
        for (int i = Math.Max(0, start), n = i - start; i < end; i++, n++)
        {
            var gate = n < attack ? n / attack : 1.0;
            buffer[i] += (float)(im * amp * gate);
            var nr = re * c - im * s;
            im = re * s + im * c;
            re = nr;
            amp *= decay;
        }
    }

    /// <summary>One-pole low-pass coefficient for a cutoff in Hz.</summary>
    public static float OnePole(double cutoff) => (float)(1 - Math.Exp(-2 * Math.PI * cutoff / Rate));

    /// <summary>Scales so the largest magnitude is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak = 0.8f)
    {
        var max = 0f;
        foreach (var v in buffer) max = Math.Max(max, Math.Abs(v));
        if (max <= 0f) return;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Raised-cosine fades at both ends so a one-shot starts and stops at silence.</summary>
    public static void FadeEdges(float[] buffer, double inSeconds, double outSeconds)
    {
        var fin = Math.Min(buffer.Length, Math.Max(1, Samples(inSeconds)));
        for (var i = 0; i < fin; i++) buffer[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fin));
        var fout = Math.Min(buffer.Length, Math.Max(1, Samples(outSeconds)));
        for (var i = 0; i < fout; i++) buffer[buffer.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fout));
    }

    /// <summary>
    /// Folds the <paramref name="overlap"/> samples past the loop's end into its start with an
    /// equal-power crossfade, so the last sample runs straight on into the first.
    /// </summary>
    public static float[] CrossfadeLoop(float[] source, int length, int overlap)
    {
        var loop = new float[length];
        Array.Copy(source, loop, length);
        for (var i = 0; i < overlap; i++)
        {
            var t = (i + 0.5) / overlap;
            loop[i] = (float)(source[i] * Math.Sin(t * Math.PI / 2) + source[length + i] * Math.Cos(t * Math.PI / 2));
        }
        return loop;
    }

    /// <summary>
    /// A small Schroeder room (four combs, two all-passes) mixed in at <paramref name="wet"/>.
    /// </summary>
    public static void Reverb(float[] buffer, float wet, float feedback = 0.78f, float damping = 0.35f)
    {
        int[] combs = [1116, 1188, 1277, 1356];
        int[] passes = [556, 441];
        var outBuf = new float[buffer.Length];
        foreach (var delay in combs)
        {
            var line = new float[delay];
            var pos = 0;
            var low = 0f;
            for (var i = 0; i < buffer.Length; i++)
            {
                var y = line[pos];
                low = y * (1 - damping) + low * damping;
                line[pos] = buffer[i] + low * feedback;
                outBuf[i] += y * 0.25f;
                if (++pos == delay) pos = 0;
            }
        }
        foreach (var delay in passes)
        {
            var line = new float[delay];
            var pos = 0;
            for (var i = 0; i < outBuf.Length; i++)
            {
                var d = line[pos];
                var x = outBuf[i];
                line[pos] = x + d * 0.5f;
                outBuf[i] = d - x * 0.5f;
                if (++pos == delay) pos = 0;
            }
        }
        for (var i = 0; i < buffer.Length; i++) buffer[i] = buffer[i] * (1 - wet) + outBuf[i] * wet;
    }
}
