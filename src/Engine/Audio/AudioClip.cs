namespace Bowling.Engine.Audio;

/// <summary>
/// A sound made of PCM samples (interleaved when there is more than one channel, values from -1 to 1).
/// Clips are plain data: the audio backend uploads them the first time they play. A clip may be made before its
/// samples are (see <see cref="Create(string, Func{float[]}, int, int)"/>): they are then made on first use.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _data;

    private AudioClip(string name, Lazy<float[]> data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>Name shown in logs and in the recorded sounds of headless runs.</summary>
    public string name { get; }

    /// <summary>Number of channels (1 mono, 2 stereo).</summary>
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames (one frame holds a sample of every channel).</summary>
    public int samples => DataArray.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The interleaved samples, read-only: a clip may share them with other hosts.</summary>
    public ReadOnlySpan<float> Data => DataArray;

    internal float[] DataArray => _data.Value;

    /// <summary>Makes a clip from samples generated in code.</summary>
    /// <param name="name">Name for logs and recordings.</param>
    /// <param name="samples">Interleaved samples from -1 to 1; the length must be a multiple of <paramref name="channels"/>.</param>
    /// <param name="channels">1 or 2.</param>
    /// <param name="sampleRate">Frames per second, for example 44100.</param>
    public static AudioClip Create(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckShape(name, channels, sampleRate);
        CheckCount(samples, channels);
        return new AudioClip(name, new Lazy<float[]>(samples), channels, sampleRate);
    }

    /// <summary>
    /// Makes a clip whose samples <paramref name="samples"/> makes on first use, on whichever thread asks first
    /// (others wait for it): a clip nobody plays costs nothing, and one made ahead on a worker is ready.
    /// </summary>
    /// <param name="name">Name for logs and recordings.</param>
    /// <param name="samples">Makes the interleaved samples from -1 to 1; the length must be a multiple of <paramref name="channels"/>.</param>
    /// <param name="channels">1 or 2.</param>
    /// <param name="sampleRate">Frames per second, for example 44100.</param>
    public static AudioClip Create(string name, Func<float[]> samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckShape(name, channels, sampleRate);
        return new AudioClip(name, new Lazy<float[]>(() =>
        {
            var made = samples() ?? throw new InvalidOperationException($"The samples of {name} came out null.");
            CheckCount(made, channels);
            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication), channels, sampleRate);
    }

    private static void CheckShape(string name, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
    }

    private static void CheckCount(float[] samples, int channels)
    {
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(samples));
    }

    public override string ToString() => name;
}
