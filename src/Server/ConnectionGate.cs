using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Bowling.Server;

/// <summary>
/// Who gets a connection. A connection is half-open from its acceptance until the peer is heard from
/// (a request, or the answer to the transport's first ping). Half-open connections do not count
/// against the client limit; they have a pool of their own, bounded per address and in total. When it
/// is full, a newcomer pushes out the oldest of its address (or the oldest of all) if that one has had
/// time to answer and has not; otherwise the request is dropped unread and the client's next attempt
/// comes back later; so are those past a pass's share. Those never heard from go after a short time. A flood of requests that never
/// answer so churns through the pool at the cost of a table look-up for most of them, and a real
/// player, who answers within a round trip, leaves the pool at once.
/// </summary>
internal sealed class ConnectionGate
{
    private readonly ServerOptions _options;
    private readonly Action<string> _log;
    private readonly LinkedList<Session> _halfOpen = new();
    private readonly Dictionary<IPAddress, LinkedList<Session>> _halfOpenByAddress = new();
    private readonly List<Session> _expired = new();
    private long _timedOut;
    private long _pushedOut;
    private long _lastReport = Stopwatch.GetTimestamp();

    // A real client answers its acceptance within a round trip and a frame; one silent for this long may be pushed out.
    private static readonly long PushOutAge = Stopwatch.Frequency;

    // Expiring a whole burst in one pass would stall the relay behind it.
    private const int MaxExpiredPerSweep = 256;

    public ConnectionGate(ServerOptions options, Action<string> log)
    {
        _options = options;
        _log = log;
    }

    public int HalfOpenCount => _halfOpen.Count;

    /// <summary>The most half-open connections held at once so far.</summary>
    public int HalfOpenPeak { get; private set; }

    public int EstablishedCount { get; private set; }

    public bool Full => EstablishedCount >= _options.MaxClients;

    // Each request read costs the transport a peer, or a refusal, and a datagram: a burst of thousands
    // read at once held up every player's datagrams queued behind it for tens of milliseconds. Past
    // this many in a pass the rest are dropped unread, and a real client's next attempt comes back.
    internal const int MaxRequestsPerPass = 8;

    private int _requestsThisPass;

    /// <summary>A new pass of the loop: its share of connect requests may be read.</summary>
    public void NewPass() => _requestsThisPass = 0;

    /// <summary>Whether this pass may read another connect request at all (before its address is known).</summary>
    public bool ReadsRequests => _requestsThisPass < MaxRequestsPerPass;

    /// <summary>
    /// Whether a connect request from <paramref name="address"/> is read: this pass has not read its
    /// share, and there is a place or one to push out. A request read counts against the pass's share.
    /// </summary>
    public bool TakesRequest(IPAddress address)
    {
        if (!ReadsRequests || Displaced(address) is { } s && Stopwatch.GetTimestamp() - s.AcceptedAt < PushOutAge) return false;
        _requestsThisPass++;
        return true;
    }

    /// <summary>Frees a half-open place for a request from <paramref name="address"/> if none is left.</summary>
    public void MakeRoom(IPAddress address, NetManager manager)
    {
        if (Displaced(address) is { } s) PushOut(s, manager);
    }

    /// <summary>The connection a request from this address would push out, or null when there is room.</summary>
    private Session? Displaced(IPAddress address)
    {
        if (_halfOpenByAddress.TryGetValue(address, out var mine) && mine.Count >= _options.MaxHalfOpenPerAddress) return mine.First!.Value;
        return _halfOpen.Count >= _options.MaxHalfOpen ? _halfOpen.First!.Value : null;
    }

    public void Admitted(Session s)
    {
        s.AcceptedAt = Stopwatch.GetTimestamp();
        s.HalfOpenNode = _halfOpen.AddLast(s);
        if (!_halfOpenByAddress.TryGetValue(s.Peer.Address, out var mine)) _halfOpenByAddress[s.Peer.Address] = mine = new LinkedList<Session>();
        s.HalfOpenAddressNode = mine.AddLast(s);
        HalfOpenPeak = Math.Max(HalfOpenPeak, _halfOpen.Count);
    }

    /// <summary>The peer was heard from. False when the server is full of established players already.</summary>
    public bool Establish(Session s)
    {
        if (s.Established) return true;
        RemoveHalfOpen(s);
        if (Full) return false;
        s.Established = true;
        EstablishedCount++;
        return true;
    }

    /// <summary>The connection is gone, whatever its stage.</summary>
    public void Forget(Session s)
    {
        if (s.Established)
        {
            s.Established = false;
            EstablishedCount--;
        }
        else
        {
            RemoveHalfOpen(s);
        }
    }

    /// <summary>Drops half-open connections past the handshake time, and now and then says how many went.</summary>
    public void Sweep(NetManager manager)
    {
        var now = Stopwatch.GetTimestamp();
        var limit = (long)(_options.HandshakeTimeoutMs / 1000.0 * Stopwatch.Frequency);
        _expired.Clear();
        foreach (var s in _halfOpen)
        {
            if (now - s.AcceptedAt < limit || _expired.Count == MaxExpiredPerSweep) break;
            _expired.Add(s);
        }
        foreach (var s in _expired)
        {
            _timedOut++;
            Drop(s, manager);
        }
        if (now - _lastReport < 10 * Stopwatch.Frequency) return;
        _lastReport = now;
        if (_timedOut == 0 && _pushedOut == 0) return;
        _log($"half-open connections in the last 10 s: {_timedOut} never answered in time, {_pushedOut} pushed out by newer requests");
        _timedOut = 0;
        _pushedOut = 0;
    }

    private void PushOut(Session s, NetManager manager)
    {
        _pushedOut++;
        Drop(s, manager);
    }

    private void Drop(Session s, NetManager manager)
    {
        RemoveHalfOpen(s);
        s.Closing = true;
        // Nothing is sent: the address may not even be the sender's.
        manager.DisconnectPeerForce(s.Peer);
    }

    private void RemoveHalfOpen(Session s)
    {
        if (s.HalfOpenNode is not { } node) return;
        _halfOpen.Remove(node);
        s.HalfOpenNode = null;
        if (s.HalfOpenAddressNode is { List: { } mine } addressNode)
        {
            mine.Remove(addressNode);
            if (mine.Count == 0) _halfOpenByAddress.Remove(s.Peer.Address);
        }
        s.HalfOpenAddressNode = null;
    }
}
