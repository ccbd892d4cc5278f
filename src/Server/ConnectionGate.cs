using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Bowling.Server;

/// <summary>
/// Who gets a connection. A connection is half-open from its acceptance until the peer is heard from
/// (a request, or the answer to the transport's first ping); half-open ones are few per address and in
/// total, a newcomer pushes out the oldest of its address (or of the busiest address), and those never
/// heard from are dropped after a short time. A flood of requests that never answer so churns through
/// a small pool instead of filling the server, and a real player's first request gets it out of the pool.
/// </summary>
internal sealed class ConnectionGate
{
    private readonly ServerOptions _options;
    private readonly Action<string> _log;
    private readonly List<Session> _halfOpen = new();
    private readonly Dictionary<IPAddress, int> _halfOpenPerAddress = new();
    private readonly List<Session> _expired = new();
    private long _timedOut;
    private long _pushedOut;
    private long _lastReport = Stopwatch.GetTimestamp();

    public ConnectionGate(ServerOptions options, Action<string> log)
    {
        _options = options;
        _log = log;
    }

    public int HalfOpenCount => _halfOpen.Count;

    public int EstablishedCount { get; private set; }

    public bool Full => EstablishedCount >= _options.MaxClients;

    /// <summary>Frees a half-open place for a request from <paramref name="address"/> if none is left.</summary>
    public void MakeRoom(IPAddress address, NetManager manager)
    {
        if (_halfOpenPerAddress.GetValueOrDefault(address) >= _options.MaxHalfOpenPerAddress)
            PushOut(OldestFrom(address), manager);
        else if (_halfOpen.Count >= _options.MaxHalfOpen)
            PushOut(OldestFrom(BusiestAddress()), manager);
    }

    public void Admitted(Session s)
    {
        s.AcceptedAt = Stopwatch.GetTimestamp();
        _halfOpen.Add(s);
        _halfOpenPerAddress[s.Peer.Address] = _halfOpenPerAddress.GetValueOrDefault(s.Peer.Address) + 1;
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
            if (now - s.AcceptedAt < limit) break;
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

    private void PushOut(Session? s, NetManager manager)
    {
        if (s is null) return;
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

    private Session? OldestFrom(IPAddress? address)
    {
        if (address is null) return null;
        foreach (var s in _halfOpen)
            if (s.Peer.Address.Equals(address)) return s;
        return null;
    }

    private IPAddress? BusiestAddress()
    {
        IPAddress? busiest = null;
        var most = 0;
        foreach (var (address, count) in _halfOpenPerAddress)
        {
            if (count <= most) continue;
            most = count;
            busiest = address;
        }
        return busiest;
    }

    private void RemoveHalfOpen(Session s)
    {
        if (!_halfOpen.Remove(s)) return;
        var address = s.Peer.Address;
        var left = _halfOpenPerAddress.GetValueOrDefault(address) - 1;
        if (left <= 0) _halfOpenPerAddress.Remove(address);
        else _halfOpenPerAddress[address] = left;
    }
}
