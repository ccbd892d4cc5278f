using System.Globalization;
using System.Text;
using Bowling.Engine.Core;
using Bowling.Game.core;

namespace Bowling.Game.lane;

/// <summary>
/// The machine-readable event log of a host: one JSON object per line after every resolved ball and at
/// the end of every match. The match controllers report here when a log is installed on their host.
/// </summary>
public sealed class MatchLog
{
    private readonly TextWriter? _writer;
    private readonly StringBuilder _line = new(256);

    /// <param name="mode">Written into every line: "single", "ai" or "online".</param>
    /// <param name="writer">Where the lines go; null keeps only the counters.</param>
    public MatchLog(string mode, TextWriter? writer)
    {
        Mode = mode;
        _writer = writer;
    }

    public string Mode { get; }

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

    /// <summary>Installs the log on a host (replacing an earlier one).</summary>
    public void Install(EngineContext context) => context.Replace(this);

    /// <summary>After a resolution: the ball's round and ball number before the cursors moved, the count it resolved.</summary>
    public void BallResolved(int player, int round, int ball, int pins, Round[] rounds, int total)
    {
        BallsResolved++;
        if (_writer is null) return;
        _line.Clear();
        _line.Append("{\"event\":\"ball\",\"mode\":");
        AppendString(_line, Mode);
        _line.Append(",\"player\":").Append(player.ToString(CultureInfo.InvariantCulture));
        _line.Append(",\"round\":").Append(round.ToString(CultureInfo.InvariantCulture));
        _line.Append(",\"ball\":").Append(ball.ToString(CultureInfo.InvariantCulture));
        _line.Append(",\"pins\":").Append(pins.ToString(CultureInfo.InvariantCulture));
        _line.Append(",\"rounds\":[");
        for (var i = 0; i < rounds.Length; i++)
        {
            if (i > 0) _line.Append(',');
            _line.Append(rounds[i].total.ToString(CultureInfo.InvariantCulture));
        }
        _line.Append("],\"total\":").Append(total.ToString(CultureInfo.InvariantCulture)).Append('}');
        Flush();
    }

    /// <summary>End of a one-player match.</summary>
    public void MatchEnded(int total, string panelText) => MatchEnded(new[] { total }, panelText);

    /// <summary>End of a match: every player's total and the text set on the result panel.</summary>
    public void MatchEnded(int[] totals, string panelText) => MatchEnded(totals, null, panelText);

    /// <summary>End of a match with a result from the first player's side ("win", "lose", "draw"); null writes none.</summary>
    public void MatchEnded(int[] totals, string? result, string panelText)
    {
        MatchesEnded++;
        LastPanelText = panelText;
        if (_writer is not null)
        {
            _line.Clear();
            _line.Append("{\"event\":\"end\",\"mode\":");
            AppendString(_line, Mode);
            _line.Append(",\"totals\":[");
            for (var i = 0; i < totals.Length; i++)
            {
                if (i > 0) _line.Append(',');
                _line.Append(totals[i].ToString(CultureInfo.InvariantCulture));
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

    /// <summary>A match that did not finish in time: where its cursors stood.</summary>
    public void Stuck(double gameSeconds, int match, (int player, int round, int ball)[] cursors)
    {
        if (_writer is null) return;
        _line.Clear();
        _line.Append("{\"event\":\"stuck\",\"mode\":");
        AppendString(_line, Mode);
        _line.Append(",\"match\":").Append(match.ToString(CultureInfo.InvariantCulture));
        _line.Append(",\"time\":").Append(gameSeconds.ToString("0.###", CultureInfo.InvariantCulture));
        _line.Append(",\"cursors\":[");
        for (var i = 0; i < cursors.Length; i++)
        {
            if (i > 0) _line.Append(',');
            var (p, r, b) = cursors[i];
            _line.Append("{\"player\":").Append(p.ToString(CultureInfo.InvariantCulture))
                .Append(",\"round\":").Append(r.ToString(CultureInfo.InvariantCulture))
                .Append(",\"ball\":").Append(b.ToString(CultureInfo.InvariantCulture)).Append('}');
        }
        _line.Append("]}");
        Flush();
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
                    if (ch < ' ') sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        sb.Append('"');
    }
}
