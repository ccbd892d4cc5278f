/*
 * Checks the synthesised sounds by measuring them: length, peak, average level, edges, brightness
 * and repeatability. A table of expected values drives the tests that run once per sound, and the
 * sounds themselves are generated once and shared. Looping sounds are judged by the join between
 * end and start, the others by silent edges. A last test reads an encoded WAV file back field by
 * field.
 */
using System.Buffers.Binary;
using Bowling.Game.content;

namespace Bowling.Game.Tests.content;

public class SoundSynthesisTests
{
    private static readonly IReadOnlyList<GeneratedSound> All = SoundSynthesis.All();

    public static TheoryData<string, double, double, bool> Expected => new()
    {
        // name, min seconds, max seconds, loops
        { "Rolling", 3.0, 6.0, true },
        { "PinClatter", 0.8, 1.6, false },
        { "RackReset", 0.6, 1.0, false },
        { "BallRelease", 0.3, 0.5, false },
        { "Cheer", 1.6, 2.5, false },
        { "BackgroundTune", 20.0, 30.0, true },
        { "Click", 0.02, 0.1, false },
    };

    /// <summary>
    /// Fails the test when the name is missing or occurs twice, so each name must be unique.
    /// </summary>
    private static GeneratedSound Get(string name) => Assert.Single(All, s => s.Name == name);

    [Theory]
    [MemberData(nameof(Expected))]
    public void Length_peak_and_level_are_in_range(string name, double minSeconds, double maxSeconds, bool loops)
    {
        var sound = Get(name);
        Assert.Equal(loops, sound.Loops);
        Assert.InRange(sound.Seconds, minSeconds, maxSeconds);
        // One NaN or infinite sample would make the peak and level figures below meaningless.
        Assert.All(sound.Samples, v => Assert.True(float.IsFinite(v)));
        var peak = sound.Samples.Max(Math.Abs);
        Assert.InRange(peak, 0.78f, 0.801f);
        var rms = Math.Sqrt(sound.Samples.Average(v => (double)v * v));
        // Not silence, and not a square wave either.
        Assert.InRange(rms, 0.02, 0.4);
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void Edges_are_silent_or_loop_seam_is_continuous(string name, double minSeconds, double maxSeconds, bool loops)
    {
        // The shared table supplies four columns, so the method has to accept the two lengths
        // although it does not use them.
        _ = (minSeconds, maxSeconds);
        var x = Get(name).Samples;
        if (loops)
        {
            // The step across the seam is no bigger than the steps inside the sound.
            var typicalStep = Enumerable.Range(1, x.Length - 1).Select(i => Math.Abs(x[i] - x[i - 1])).Max();
            Assert.True(Math.Abs(x[0] - x[^1]) <= typicalStep, $"seam step {Math.Abs(x[0] - x[^1])} > {typicalStep}");
            // And the level is steady across it: no gap or burst at the loop point.
            var n = SoundSynthesis.SampleRate / 100;
            // Compares the last 10 ms with the first 10 ms. Equal loudness gives 1, and neither
            // end may be more than twice as loud as the other.
            Assert.InRange(Rms(x, x.Length - n, n) / Rms(x, 0, n), 0.5, 2.0);
        }
        else
        {
            Assert.True(Math.Abs(x[0]) < 1e-3 && Math.Abs(x[^1]) < 1e-3, $"edges {x[0]} {x[^1]}");
            // The last 200 samples must be nearly silent together, since a single quiet final
            // sample could be chance.
            Assert.True(Rms(x, x.Length - 200, 200) < 0.01);
        }
    }

    [Fact]
    public void Rumble_is_low_and_click_is_bright()
    {
        // Zero crossings per second: a rough brightness measure.
        Assert.InRange(Crossings(Get("Rolling").Samples), 40, 600);
        Assert.True(Crossings(Get("Click").Samples) > 1000);
        Assert.True(Crossings(Get("PinClatter").Samples) > Crossings(Get("BallRelease").Samples));
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        // Arrays are compared element by element, so two separate runs must yield identical
        // samples.
        Assert.Equal(SoundSynthesis.PinClatter(), SoundSynthesis.PinClatter());
        Assert.Equal(Get("BackgroundTune").Samples, SoundSynthesis.BackgroundTune());
    }

    [Fact]
    public void Wav_header_and_samples_are_sixteen_bit_pcm()
    {
        // The last two inputs are an out-of-range value and a NaN, to pin down how the encoder
        // handles them.
        var wav = WavWriter.Encode([0f, 1f, -1f, 0.5f, 2f, float.NaN], 22050, 1);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first 8 bytes, which are the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: 22050 samples of 2 bytes on one channel.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples scale by 32767, so 0.5 gives 16383.5 and is rounded to 16384. The value 2 is
        // clamped to full scale, and NaN becomes silence.
        short[] expected = [0, 32767, -32767, 16384, 32767, 0];
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)));
    }

    /// <summary>
    /// Root mean square of count samples from start. The range must lie inside the array and hold
    /// at least one sample.
    /// </summary>
    private static double Rms(float[] x, int start, int count)
    {
        double sum = 0;
        for (var i = start; i < start + count; i++) sum += x[i] * x[i];
        return Math.Sqrt(sum / count);
    }

    /// <summary>
    /// Counts sign changes, halves them because a full wave has two, and divides by the length in
    /// seconds. A 100 Hz tone changes sign about 200 times a second and gives about 100. Zero
    /// counts as positive, so silence gives 0.
    /// </summary>
    private static double Crossings(float[] x)
    {
        var count = 0;
        for (var i = 1; i < x.Length; i++) if ((x[i - 1] < 0) != (x[i] < 0)) count++;
        return count / 2.0 / (x.Length / (double)SoundSynthesis.SampleRate);
    }
}
