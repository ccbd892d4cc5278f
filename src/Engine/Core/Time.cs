namespace Bowling.Engine.Core;

/// <summary>The running host's clock, in the shape game components expect.</summary>
public static class Time
{
    /// <summary>Frame duration in seconds, scaled (0 while paused).</summary>
    public static float deltaTime => EngineContext.Current.Time.DeltaTime;

    public static float unscaledDeltaTime => EngineContext.Current.Time.UnscaledDeltaTime;

    /// <summary>Game time in seconds.</summary>
    public static float time => (float)EngineContext.Current.Time.GameTime;

    public static float timeScale
    {
        get => EngineContext.Current.Time.TimeScale;
        set => EngineContext.Current.Time.TimeScale = value;
    }

    public static long frameCount => EngineContext.Current.Time.FrameCount;
}
