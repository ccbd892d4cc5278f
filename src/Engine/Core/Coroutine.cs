using System.Collections;

namespace Bowling.Engine.Core;

/// <summary>A running timed sequence: a C# iterator resumed on the main thread.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Component Owner { get; private set; }

    // The run of a kept sequence: this coroutine is the scheduler's own, never handed out, and used again.
    internal TimedStepsRun? Run;

    internal void Restart(Component owner)
    {
        Owner = owner;
        Stack.Clear();
        Stack.Push(Run!);
        IsDone = false;
    }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal double WakeAtGameTime;
    internal Func<bool>? WaitCondition;
    internal Coroutine? WaitingFor;

    /// <summary>True once the sequence has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
