using System.Globalization;
using System.Text;
using Bowling.Engine.Core;
using Bowling.Game.frontend;

namespace Bowling.Game.core;

/// <summary>
/// The machine-readable event log of a host: one JSON object per line after every resolved ball and at
/// the end of every match. The match controllers report here when a log is installed on their host.
/// </summary>
public sealed class MatchLog : IDepartureLog
{
    private readonly TextWriter? _writer;
    private readonly StringBuilder _line = new(256);
    private EngineContext? _context;

    /// <param name="mode">Written into every line: "single", "ai" or "online".</param>
    /// <param name="writer">Where the lines go; null keeps only the counters.</param>
    public MatchLog(string mode, TextWriter? writer)
    {
        Mode = mode;
        _writer = writer;
    }

    public string Mode { get; }

    /// <summary>The pins before and after each ball, written into its line.</summary>
    public BallAudit Audit { get; } = new();

    /// <summary>Balls resolved since the log was installed.</summary>
    public int BallsResolved { get; private set; }

    /// <summary>End-of-match calls since the log was installed.</summary>
    public int MatchesEnded { get; private set; }

    /// <summary>The text the last finished match put on its result panel.</summary>
    public string LastPanelText { get; private set; } = "";

    /// <summary>Raised after an end-of-match line was written.</summary>
    public event Action? MatchEnd;

    /// <summary>The log of the host running on this thread, or null when none is installed.</summary>
    public static MatchLog? Current => EngineContext.CurrentOrNull?.Find<MatchLog>();

    /// <summary>Installs the log on a host (replacing an earlier one); its lines then carry that host's game time.</summary>
    public void Install(EngineContext context)
    {
        _context = context;
        context.Replace(this);
        context.Replace<IDepartureLog>(this);
    }

    /// <summary>
    /// After a resolution: the ball's round and ball number before the cursors moved, the count it resolved, and the
    /// audit of what the physics did (pins standing at the let-go and now, seconds from the let-go to the first pin).
    /// </summary>
    public void BallResolved(int player, int round, int ball, int pins, Round[] rounds, int total)
    {
        // A ball still resolving behind the departure message belongs to no match: the match ended at its "left".
        if (_left) return;
        BallsResolved++;
        if (_writer is null) return;
        BeginEvent("ball");
        _line.Append(",\"player\":").Append(CultureInfo.InvariantCulture, $"{player}");
        _line.Append(",\"round\":").Append(CultureInfo.InvariantCulture, $"{round}");
        _line.Append(",\"ball\":").Append(CultureInfo.InvariantCulture, $"{ball}");
        _line.Append(",\"pins\":").Append(CultureInfo.InvariantCulture, $"{pins}");
        _line.Append(",\"rounds\":[");
        for (var i = 0; i < rounds.Length; i++)
        {
            if (i > 0) _line.Append(',');
            _line.Append(CultureInfo.InvariantCulture, $"{rounds[i].total}");
        }
        _line.Append("],\"total\":").Append(CultureInfo.InvariantCulture, $"{total}");
        Audit.AppendTo(_line);
        _line.Append('}');
        Flush();
    }

    /// <summary>End of a one-player match.</summary>
    public void MatchEnded(int total, string panelText) => MatchEnded([total], null, panelText);

    /// <summary>End of a match: every player's total and the text set on the result panel.</summary>
    public void MatchEnded(ReadOnlySpan<int> totals, string panelText) => MatchEnded(totals, null, panelText);

    /// <summary>End of a match with a result from the first player's side ("win", "lose", "draw"); null writes none.</summary>
    public void MatchEnded(ReadOnlySpan<int> totals, string? result, string panelText)
    {
        MatchesEnded++;
        LastPanelText = panelText;
        if (_writer is not null)
        {
            BeginEvent("end");
            _line.Append(",\"totals\":[");
            for (var i = 0; i < totals.Length; i++)
            {
                if (i > 0) _line.Append(',');
                _line.Append(CultureInfo.InvariantCulture, $"{totals[i]}");
            }
            _line.Append(']');
            if (result is not null)
            {
                _line.Append(",\"result\":");
                AppendString(_line, result);
            }
            _line.Append(",\"panel\":");
            AppendString(_line, panelText);
            _line.Append('}');
            Flush();
        }
        MatchEnd?.Invoke();
    }

    /// <summary>An online match began on this phone's lane, as Player 1 (the room's creator) or Player 2.</summary>
    public void OnlineMatchStarted(int player)
    {
        _left = false;
        if (_writer is null) return;
        BeginEvent("start");
        _line.Append(",\"player\":").Append(CultureInfo.InvariantCulture, $"{player}");
        _line.Append('}');
        Flush();
    }

    /// <summary>How the last match that could not be played to its end ended: "opponent" or "server"; null while none did.</summary>
    public string? LeftBy { get; private set; }

    private bool _left;

    /// <summary>An online match (or the search for one) that ended before its last ball: who went, and why.</summary>
    public void Left(string who, string why)
    {
        LeftBy = who;
        _left = true;
        if (_writer is null) return;
        BeginEvent("left");
        _line.Append(",\"who\":");
        AppendString(_line, who);
        _line.Append(",\"why\":");
        AppendString(_line, why);
        _line.Append('}');
        Flush();
    }

    /// <summary>A match that did not finish in time: where its cursors stood.</summary>
    public void Stuck(double gameSeconds, int match, (int player, int round, int ball)[] cursors)
    {
        if (_writer is null) return;
        BeginEvent("stuck");
        _line.Append(",\"match\":").Append(CultureInfo.InvariantCulture, $"{match}");
        _line.Append(",\"time\":").Append(CultureInfo.InvariantCulture, $"{gameSeconds:0.###}");
        _line.Append(",\"cursors\":[");
        for (var i = 0; i < cursors.Length; i++)
        {
            if (i > 0) _line.Append(',');
            var (p, r, b) = cursors[i];
            _line.Append("{\"player\":").Append(CultureInfo.InvariantCulture, $"{p}")
                .Append(",\"round\":").Append(CultureInfo.InvariantCulture, $"{r}")
                .Append(",\"ball\":").Append(CultureInfo.InvariantCulture, $"{b}").Append('}');
        }
        _line.Append("]}");
        Flush();
    }

    /// <summary>Starts a line: its kind, the mode and "t", the host's game seconds, so a run's speed is its last "t" over its wall time.</summary>
    private void BeginEvent(string kind)
    {
        _line.Clear();
        _line.Append("{\"event\":\"").Append(kind).Append("\",\"mode\":");
        AppendString(_line, Mode);
        var t = _context?.Time.GameTime ?? 0.0;
        _line.Append(CultureInfo.InvariantCulture, $",\"t\":{t:0.###}");
    }

    private void Flush()
    {
        _writer!.Write(_line);
        _writer.Write('\n');
        _writer.Flush();
    }

    /// <summary>Appends a JSON string literal.</summary>
    internal static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (ch < ' ') sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)ch:x4}");
                    else sb.Append(ch);
                    break;
            }
        }
        sb.Append('"');
    }
}
