using System.Diagnostics;

namespace Bowling.Server;

/// <summary>
/// A log that a flood cannot fill: each kind of line gets a few a second, and what was held back is
/// counted in the next line of its kind that gets through.
/// </summary>
internal sealed class ThrottledLog
{
    private readonly Action<string> _log;
    private readonly int _perSecond;
    private readonly Dictionary<string, Budget> _budgets = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Func<long> _clock;

    public ThrottledLog(Action<string> log, int perSecond = 3, Func<long>? clock = null)
    {
        _log = log;
        _perSecond = perSecond;
        _clock = clock ?? Stopwatch.GetTimestamp;
    }

    private sealed class Budget
    {
        public long WindowStart;
        public int Written;
        public long Held;
    }

    /// <summary>
    /// Whether a line of this kind would be written now, so a caller can skip building one that would not;
    /// a refused line counts as held back.
    /// </summary>
    public bool Admits(string kind)
    {
        lock (_gate)
        {
            if (!_budgets.TryGetValue(kind, out var b) || b.Written < _perSecond || _clock() - b.WindowStart >= Stopwatch.Frequency) return true;
            b.Held++;
            return false;
        }
    }

    /// <summary>Writes the line unless its kind has used up this second; may be called from any thread.</summary>
    public void Write(string kind, string line)
    {
        string? text = null;
        lock (_gate)
        {
            var now = _clock();
            if (!_budgets.TryGetValue(kind, out var b)) _budgets[kind] = b = new Budget { WindowStart = now };
            if (now - b.WindowStart >= Stopwatch.Frequency)
            {
                b.WindowStart = now;
                b.Written = 0;
            }
            if (b.Written < _perSecond)
            {
                b.Written++;
                text = b.Held == 0 ? line : $"{line} ({b.Held} more like it held back)";
                b.Held = 0;
            }
            else
            {
                b.Held++;
            }
        }
        if (text is not null) _log(text);
    }
}
