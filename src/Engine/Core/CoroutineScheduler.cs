/*
 * Start puts a sequence on the running list and advances it at once; from then on Tick resumes it
 * whenever its wait is over. Advance runs the iterator on top of the sequence's stack until one
 * yields something to wait for, and records that wait on the coroutine for Tick to test. Stopping
 * only sets a flag, and the list shrinks solely at the end of Tick.
 */
using System.Collections;

namespace Bowling.Engine.Core;

/// <summary>
/// Resumes timed sequences once per frame after the components' updates. Waits count game time, so a
/// time scale of 0 holds every sequence that waits seconds; a one-frame wait still resumes.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly EngineContext _context;
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Resumed code may start sequences, which adds to the running list, so Tick walks this copy;
    /// the new ones get their next step in a later Tick.
    /// </summary>
    private readonly List<Coroutine> _snapshot = new();
    private readonly Stack<Coroutine> _spare = new();

    internal CoroutineScheduler(EngineContext context) => _context = context;

    /// <summary>Timed sequences running or waiting.</summary>
    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        _running.Add(co);
        // The first step runs at once, as callers expect.
        Advance(co);
        return co;
    }

    internal void Start(Component owner, TimedSteps steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!_spare.TryPop(out var co))
        {
            var fresh = new TimedStepsRun();
            co = new Coroutine(owner, fresh) { Run = fresh };
        }
        // The run must hold its steps before Advance, which calls it straight away.
        co.Run!.Begin(steps);
        co.Restart(owner);
        _running.Add(co);
        Advance(co);
    }

    internal void Stop(Coroutine co)
    {
        // Removing it here would break a Tick or StopAll loop over the list, so it still counts in
        // Count until Tick ends.
        co.IsDone = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) co.IsDone = true;
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var co in _running)
            if (co.Owner.gameObject == go) co.IsDone = true;
    }

    internal void Tick()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        var now = _context.Time.GameTime;
        foreach (var co in _snapshot)
        {
            if (co.IsDone) continue;
            if (!co.Owner.IsAlive() || !co.Owner.gameObject.activeInHierarchy)
            {
                // An inactive object ends its sequences for good rather than pausing them.
                co.IsDone = true;
                continue;
            }
            if (co.WaitingFor is { IsDone: false }) continue;
            if (co.WaitCondition is not null && !co.WaitCondition()) continue;
            if (co.WakeAtGameTime > now) continue;
            Advance(co);
        }
        // Finished runs leave the list in order; the scheduler's own coroutines are kept for the next start.
        var kept = 0;
        // Live entries slide down over finished ones: with A and C done in A, B, C, D, B and D
        // move to 0 and 1 and the last two are cut.
        for (var i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsDone) _running[kept++] = co;
            else if (co.Run is { } run)
            {
                run.End();
                // Reuse starts only once the coroutine is leaving the list, so it can't be listed
                // twice.
                _spare.Push(co);
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private void Advance(Coroutine co)
    {
        co.WaitCondition = null;
        co.WaitingFor = null;
        co.WakeAtGameTime = 0;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            if (co.IsDone) return;
            if (!top.MoveNext())
            {
                co.Stack.Pop();
                // The outer iterator goes on in the same call, so a finished nested one costs no
                // frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    // At game time 10, a 1.5 second wait resumes in the first Tick at 11.5 or
                    // later.
                    co.WakeAtGameTime = _context.Time.GameTime + w.Seconds;
                    return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    co.WaitCondition = u.Condition;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        co.IsDone = true;
    }
}
