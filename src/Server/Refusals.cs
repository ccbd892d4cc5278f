namespace Bowling.Server;

/// <summary>
/// Well-formed requests a peer may not make: dropped and logged sparingly, not counted as garbage.
/// </summary>
internal sealed class Refusals(Action<string> log)
{
    /// <summary>Logs the first twenty and then every hundredth; always true (the packet was well formed).</summary>
    public bool Request(Session s, string what)
    {
        s.Refused++;
        if (s.Refused <= 20 || s.Refused % 100 == 0) log($"refused {s}: {what} ({s.Refused} so far)");
        return true;
    }

    /// <summary>Streams come many times a second: only the first refusal and every hundredth are logged.</summary>
    public void Stream(Session s, string what)
    {
        s.RefusedStreams++;
        if (s.RefusedStreams == 1 || s.RefusedStreams % 100 == 0) log($"refused {s}: {what} ({s.RefusedStreams} so far)");
    }
}
