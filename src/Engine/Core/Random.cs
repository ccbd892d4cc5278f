namespace Bowling.Engine.Core;

/// <summary>The running host's uniform random source.</summary>
public static class Random
{
    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => EngineContext.Current.Random.Range(min, max);

    /// <summary>An integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => EngineContext.Current.Random.Range(min, maxExclusive);

    /// <summary>A uniform value in 0..1 from the running host's random source.</summary>
    public static float value => EngineContext.Current.Random.Value;
}
