namespace Bowling.Server;

/// <summary>
/// The peers a pass of the loop has queued messages for, or received from (their acknowledgements are
/// due): at the end of the pass each of them sends once, everything queued for it merged into as few
/// datagrams as fit, and the peers nobody wrote to cost nothing.
/// </summary>
internal sealed class Outbox
{
    private readonly List<Session> _touched = new();

    public int Count => _touched.Count;

    public void Touch(Session s)
    {
        if (s.Touched) return;
        s.Touched = true;
        _touched.Add(s);
    }

    /// <summary>Sends for every touched peer; false when the transport could not, and a full update must.</summary>
    public bool Flush(ServerTransport transport)
    {
        var ok = true;
        foreach (var s in _touched)
        {
            if (ok) ok = transport.Flush(s.Peer);
            s.Touched = false;
        }
        _touched.Clear();
        return ok;
    }
}
