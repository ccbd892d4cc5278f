namespace Bowling.Engine.Core;

/// <summary>The running host's clock, in the shape game components expect.</summary>
public static class Time
{
    /// <summary>Frame duration in seconds, scaled (0 while paused).</summary>
    public static float deltaTime => EngineContext.Current.Time.DeltaTime;

    /// <summary>This frame's duration in seconds, not scaled.</summary>
    public static float unscaledDeltaTime => EngineContext.Current.Time.UnscaledDeltaTime;

    /// <summary>Game time in seconds.</summary>
    public static float time => (float)EngineContext.Current.Time.GameTime;

    /// <summary>How fast game time runs: 1 normal, 0 frozen; it outlives scene loads.</summary>
    public static float timeScale
    {
        get => EngineContext.Current.Time.TimeScale;
        set => EngineContext.Current.Time.TimeScale = value;
    }

    /// <summary>Frames run so far.</summary>
    public static long frameCount => EngineContext.Current.Time.FrameCount;
}
