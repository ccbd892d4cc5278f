namespace Bowling.Game.content;

/// <summary>
/// The menu tune: eight bars at 84 beats a minute. Every note is written around a circular buffer, so
/// tails that run past the end land at the start and the loop has no seam at all.
/// </summary>
internal static class TuneGenerator
{
    private const int SamplesPerBeat = 31500; // 44100 * 60 / 84, a whole number on purpose
    private const int Beats = 32;

    private static readonly int[][] Chords =
    [
        [60, 64, 67], [57, 60, 64], [57, 60, 65], [55, 59, 62],
        [60, 64, 67], [55, 59, 64], [57, 60, 65], [55, 59, 62],
    ];

    private static readonly int[] BassRoots = [36, 45, 41, 43, 36, 40, 41, 43];

    // (beat, note, length in beats)
    private static readonly (double Beat, int Note, double Length)[] Melody =
    [
        (0, 76, 1.5), (1.5, 74, 0.5), (2, 72, 1), (3, 67, 1),
        (4, 69, 1.5), (5.5, 72, 0.5), (6, 76, 2),
        (8, 77, 1), (9, 76, 0.5), (9.5, 74, 0.5), (10, 72, 1), (11, 69, 1),
        (12, 67, 1.5), (13.5, 69, 0.5), (14, 71, 1), (15, 74, 1),
        (16, 76, 1.5), (17.5, 79, 0.5), (18, 76, 1), (19, 72, 1),
        (20, 71, 1.5), (21.5, 74, 0.5), (22, 76, 2),
        (24, 81, 1), (25, 79, 0.5), (25.5, 77, 0.5), (26, 76, 1), (27, 72, 1),
        (28, 74, 2), (30, 71, 1), (31, 67, 1),
    ];

    public static int Length => SamplesPerBeat * Beats;

    public static float[] Render()
    {
        var length = Length;
        var mix = new float[length];

        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var start = bar * 4 * SamplesPerBeat;
            foreach (var note in Chords[bar])
            {
                var f = Hz(note);
                Note(mix, start, 4 * SamplesPerBeat, f, 0.055, 0.45, 0.9, [1, 0.22, 0.06], [9, 6, 4], detune: 0.003);
            }
            var root = Hz(BassRoots[bar]);
            Note(mix, start, (int)(1.8 * SamplesPerBeat), root, 0.32, 0.012, 0.25, [1, 0.35, 0.1], [0.9, 0.5, 0.3]);
            Note(mix, start + 2 * SamplesPerBeat, (int)(1.8 * SamplesPerBeat), root * (bar % 2 == 0 ? 1.5 : 1.0), 0.26, 0.012, 0.25, [1, 0.35, 0.1], [0.9, 0.5, 0.3]);
        }

        var melody = new float[length];
        foreach (var (beat, note, len) in Melody)
        {
            Note(melody, (int)(beat * SamplesPerBeat), (int)(len * SamplesPerBeat), Hz(note), 0.2, 0.006, 0.3, [1, 0.3, 0.12, 0.05], [1.1, 0.55, 0.3, 0.15]);
        }
        // A soft echo, also around the circle.
        var echo1 = (int)(0.75 * SamplesPerBeat);
        var echo2 = (int)(1.5 * SamplesPerBeat);
        for (var i = 0; i < length; i++)
        {
            mix[i] += melody[i] + 0.28f * melody[(i - echo1 + length) % length] + 0.12f * melody[(i - echo2 + length) % length];
        }

        // A brushed tick on the off-beats keeps it moving without a drum kit.
        var rng = new ContentRandom(71);
        var tickLen = Dsp.Samples(0.05);
        for (var beat = 0; beat < Beats; beat++)
        {
            var start = beat * SamplesPerBeat + SamplesPerBeat / 2;
            float prev = 0;
            for (var n = 0; n < tickLen; n++)
            {
                var w = rng.NextSigned();
                mix[(start + n) % length] += (float)((w - prev) * 0.012 * Math.Exp(-n / (0.012 * SoundSynthesis.SampleRate)));
                prev = w;
            }
        }
        Dsp.Normalize(mix);
        return mix;
    }

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// One note: harmonics with their own decay times (seconds), an attack, a hold of
    /// <paramref name="hold"/> samples and a release, all wrapped around the buffer. A non-zero
    /// <paramref name="detune"/> sounds as two voices that far apart (a soft chorus), made as one
    /// voice with the matching slow beat, which costs half.
    /// </summary>
    private static void Note(float[] buffer, int start, int hold, double frequency, double amplitude,
        double attackSeconds, double releaseSeconds, double[] gains, double[] decays, double detune = 0)
    {
        var length = buffer.Length;
        var attack = attackSeconds * SoundSynthesis.SampleRate;
        var release = releaseSeconds * SoundSynthesis.SampleRate;
        var total = hold + (int)release;
        var count = 0;
        Span<double> re = stackalloc double[gains.Length], im = stackalloc double[gains.Length];
        Span<double> cos = stackalloc double[gains.Length], sin = stackalloc double[gains.Length];
        Span<double> amp = stackalloc double[gains.Length], fall = stackalloc double[gains.Length];
        for (var h = 0; h < gains.Length; h++)
        {
            var f = frequency * (h + 1);
            if (f >= SoundSynthesis.SampleRate / 2.0) break;
            var w = 2 * Math.PI * f / SoundSynthesis.SampleRate;
            (cos[h], sin[h], re[h], im[h]) = (Math.Cos(w), Math.Sin(w), 1, 0);
            amp[h] = amplitude * gains[h] * (detune > 0 ? 2 : 1);
            fall[h] = Math.Exp(-1.0 / (decays[h] * SoundSynthesis.SampleRate));
            count++;
        }
        var wb = Math.PI * frequency * detune / SoundSynthesis.SampleRate;
        double bc = Math.Cos(wb), bs = Math.Sin(wb), bre = 1, bim = 0;
        var index = ((start % length) + length) % length;
        for (var n = 0; n < total; n++)
        {
            double env = n < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * n / attack) : 1;
            if (n >= hold) env *= 0.5 + 0.5 * Math.Cos(Math.PI * (n - hold) / release);
            double sum = 0;
            for (var h = 0; h < count; h++)
            {
                sum += im[h] * amp[h];
                var nr = re[h] * cos[h] - im[h] * sin[h];
                im[h] = re[h] * sin[h] + im[h] * cos[h];
                re[h] = nr;
                amp[h] *= fall[h];
            }
            if (detune > 0)
            {
                sum *= bre;
                var nb = bre * bc - bim * bs;
                bim = bre * bs + bim * bc;
                bre = nb;
            }
            buffer[index] += (float)(sum * env);
            if (++index == length) index = 0;
        }
    }
}
