namespace Bowling.Engine.Core;

/// <summary>Yielded from a timed sequence: resume after this many seconds of game time.</summary>
public sealed class WaitForSeconds
{
    /// <summary>Resumes the sequence after <paramref name="seconds"/> of game time.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>The wait in seconds of game time.</summary>
    public float Seconds { get; }
}
