namespace Bowling.Engine.Core;

/// <summary>Per-host clock: frame duration, time scale and the game time that the scale drives.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    /// <summary>A clock whose headless frames last <paramref name="fixedDeltaTime"/> seconds.</summary>
    public TimeState(float fixedDeltaTime) => HeadlessDeltaTime = fixedDeltaTime;

    /// <summary>The headless host's frame duration.</summary>
    public float HeadlessDeltaTime { get; }

    /// <summary>Frame duration in seconds, multiplied by the time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frame duration in seconds, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds since the host started: the sum of scaled frame durations.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real time in seconds since the host started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>0 stops physics, waits and delayed removals. Survives scene loads.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        GameTime += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
