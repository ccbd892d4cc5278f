namespace Bowling.Engine.Core;

/// <summary>Uniform random numbers, seedable so tests and autoplay repeat exactly.</summary>
public sealed class RandomSource
{
    private System.Random _random;

    /// <summary>A source seeded with <paramref name="seed"/>, or from the clock when null.</summary>
    public RandomSource(int? seed) => _random = seed is int s ? new System.Random(s) : new System.Random();

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Reseed(int seed) => _random = new System.Random(seed);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>An integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();
}
