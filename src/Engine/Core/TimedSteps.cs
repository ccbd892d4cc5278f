namespace Bowling.Engine.Core;

/// <summary>
/// A timed sequence built once and started again and again without allocating: steps run in order, a wait
/// between them holds the sequence that many seconds of game time, and a step that returns false ends it
/// there. It runs as an iterator sequence would (the steps before the first wait at once on start), and any
/// number of runs of it may be under way at a time.
/// </summary>
public sealed class TimedSteps
{
    private readonly List<(WaitForSeconds? Wait, Func<bool>? Step)> _items = new();

    /// <summary>Then waits <paramref name="seconds"/> of game time.</summary>
    public TimedSteps Wait(float seconds)
    {
        _items.Add((new WaitForSeconds(seconds), null));
        return this;
    }

    /// <summary>Then runs <paramref name="step"/>.</summary>
    public TimedSteps Then(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _items.Add((null, () =>
        {
            step();
            return true;
        }));
        return this;
    }

    /// <summary>Then runs <paramref name="step"/>; false ends the sequence there.</summary>
    public TimedSteps ThenIf(Func<bool> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _items.Add((null, step));
        return this;
    }

    internal int Count => _items.Count;

    internal (WaitForSeconds? Wait, Func<bool>? Step) this[int i] => _items[i];
}

/// <summary>One run of a <see cref="TimedSteps"/>, kept by the scheduler and used again once the run is over.</summary>
internal sealed class TimedStepsRun : System.Collections.IEnumerator
{
    private TimedSteps? _steps;
    private int _next;

    public object? Current { get; private set; }

    public void Begin(TimedSteps steps)
    {
        _steps = steps;
        _next = 0;
        Current = null;
    }

    public void End()
    {
        _steps = null;
        Current = null;
    }

    public bool MoveNext()
    {
        var steps = _steps;
        if (steps is null) return false;
        while (_next < steps.Count)
        {
            var (wait, step) = steps[_next++];
            if (wait is not null)
            {
                Current = wait;
                return true;
            }
            if (!step!()) break;
        }
        _next = steps.Count;
        Current = null;
        return false;
    }

    public void Reset() => _next = 0;
}
