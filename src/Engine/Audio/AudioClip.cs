namespace Bowling.Engine.Audio;

/// <summary>
/// A sound made of PCM samples (interleaved when there is more than one channel, values from -1 to 1).
/// Clips are plain data: the audio backend uploads them the first time they play.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        DataArray = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
        length = (float)samples / frequency;
    }

    /// <summary>Name shown in logs and in the recorded sounds of headless runs.</summary>
    public string name { get; }

    /// <summary>Number of channels (1 mono, 2 stereo).</summary>
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames (one frame holds a sample of every channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length { get; }

    /// <summary>The interleaved samples, read-only: a clip may share them with other hosts.</summary>
    public ReadOnlySpan<float> Data => DataArray;

    internal float[] DataArray { get; }

    /// <summary>Makes a clip from samples generated in code.</summary>
    /// <param name="name">Name for logs and recordings.</param>
    /// <param name="samples">Interleaved samples from -1 to 1; the length must be a multiple of <paramref name="channels"/>.</param>
    /// <param name="channels">1 or 2.</param>
    /// <param name="sampleRate">Frames per second, for example 44100.</param>
    public static AudioClip Create(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(samples));
        return new AudioClip(name, samples, channels, sampleRate);
    }

    public override string ToString() => name;
}
