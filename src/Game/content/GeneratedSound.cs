namespace Bowling.Game.content;

/// <summary>A generated clip: mono PCM at <see cref="SoundSynthesis.SampleRate"/>, and whether it is meant to loop.</summary>
public sealed record GeneratedSound(string Name, float[] Samples, bool Loops)
{
    public double Seconds => Samples.Length / (double)SoundSynthesis.SampleRate;
}
