namespace Bowling.Engine.Core;

/// <summary>Yielded from a timed sequence: resume on the first frame the condition holds.</summary>
public sealed class WaitUntil
{
    /// <summary>Resumes the sequence on the first frame <paramref name="condition"/> holds.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition;

    /// <summary>What the sequence waits for.</summary>
    public Func<bool> Condition { get; }
}
