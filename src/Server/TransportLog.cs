using System.Globalization;
using LiteNetLib;

namespace Bowling.Server;

/// <summary>
/// The transport library's own messages, in the server's log: one line each (never a stack trace),
/// and only a few a second whatever a peer sends.
/// </summary>
internal sealed class TransportLog(ThrottledLog log, UnknownSenderFilter? filter = null) : INetLogger
{
    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        // The transport's complaint about a packet the filter already dropped.
        if (filter is not null && str.EndsWith("bad!", StringComparison.Ordinal) && filter.TakePoisoned()) return;
        if (!log.Admits("transport")) return;
        var text = args is { Length: > 0 } ? SafeFormat(str, args) : str;
        var end = text.IndexOfAny(['\r', '\n']);
        if (end >= 0) text = text[..end];
        log.Write("transport", $"transport {level.ToString().ToLowerInvariant()}: {text}");
    }

    private static string SafeFormat(string format, object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
