using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using LiteNetLib;

namespace Bowling.Server;

/// <summary>
/// The transport in its manual mode, with what a busy relay needs beyond the library's public surface:
/// its sockets to wait on, a large receive buffer, receiving many datagrams per system call, and
/// sending one peer's queued messages without walking every peer.
/// </summary>
internal sealed class ServerTransport(INetEventListener listener, UnknownSenderFilter filter) : NetManager(listener, filter)
{
    private const string PacketType = "LiteNetLib.NetPacket, LiteNetLib";

    private readonly List<Socket> _waitList = new(2);
    private readonly IPEndPoint _anyV4 = new(IPAddress.Any, 0);
    private readonly IPEndPoint _anyV6 = new(IPAddress.IPv6Any, 0);
    private readonly SocketAddress _fromV4 = new(AddressFamily.InterNetwork);
    private readonly SocketAddress _fromV6 = new(AddressFamily.InterNetworkV6);
    private DatagramBatch? _batch;
    private bool _peerFlushMissing;

    // The library's own receive, fed from our batches: a packet from its pool, its peer table, its handling.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PoolGetPacket")]
    [return: UnsafeAccessorType(PacketType)]
    private static extern object PoolGetPacket(LiteNetManager manager, int size);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RawData")]
    private static extern ref byte[] PacketData([UnsafeAccessorType(PacketType)] object packet);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Size")]
    private static extern ref int PacketSize([UnsafeAccessorType(PacketType)] object packet);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "TryGetPeer")]
    private static extern bool TryGetPeer(LiteNetManager manager, SocketAddress address, out LiteNetPeer peer);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OnMessageReceived")]
    private static extern void OnMessageReceived(LiteNetManager manager, [UnsafeAccessorType(PacketType)] object packet, IPEndPoint from);

    /// <summary>Errors of the batched receive (a system error number), for the log.</summary>
    public Action<int>? ReceiveFailed { get; set; }

    /// <summary>False where the system or the library lacks what batches need: the library's own receive then runs.</summary>
    public bool ReceivesInBatches => _batch is not null;

    /// <summary>Once started: receives in batches from now on, if this system and library allow it.</summary>
    public void UseBatchedReceive()
    {
        if (!DatagramBatch.Supported || _udpSocketv4 is null) return;
        try
        {
            // Each accessor once: a library without one of them throws here, not in the loop.
            var probe = PoolGetPacket(this, NetConstants.MaxPacketSize);
            _ = PacketData(probe).Length;
            PacketSize(probe) = 0;
            // An empty packet goes straight back to the pool.
            OnMessageReceived(this, probe, _anyV4);
            TryGetPeer(this, _fromV4, out _);
        }
        catch (MissingMemberException)
        {
            return;
        }
        _batch = new DatagramBatch(NetConstants.MaxPacketSize);
    }

    /// <summary>
    /// Receives and handles up to <paramref name="max"/> datagrams of those that have arrived: how many
    /// (0 when the library's own receive ran, which does not tell).
    /// </summary>
    public int Receive(int max)
    {
        if (_batch is null)
        {
            PollEvents();
            return 0;
        }
        var taken = 0;
        if (_udpSocketv4 is { } v4) taken += ReceiveBatches(v4, _fromV4, _anyV4, max);
        if (SocketV6(this) is { } v6 && v6 != _udpSocketv4 && taken < max) taken += ReceiveBatches(v6, _fromV6, _anyV6, max - taken);
        return taken;
    }

    private int ReceiveBatches(Socket socket, SocketAddress from, IPEndPoint any, int max)
    {
        var taken = 0;
        while (taken < max)
        {
            var wanted = Math.Min(max - taken, DatagramBatch.Slots);
            var got = _batch!.Receive(socket.SafeHandle, wanted);
            if (got < 0) ReceiveFailed?.Invoke(-got);
            if (got <= 0) break;
            for (var i = 0; i < got; i++) Deliver(i, from, any);
            taken += got;
            if (got < wanted) break;
        }
        return taken;
    }

    private void Deliver(int slot, SocketAddress from, IPEndPoint any)
    {
        // A datagram longer than any the transport sends is not one of its packets.
        if (!_batch!.TryGet(slot, out var data, out var sender) || data.IsEmpty)
        {
            filter.CountDropped();
            return;
        }
        IPEndPoint to;
        if (PeerAt(sender) is { } known)
        {
            to = known;
        }
        else
        {
            // Only a sender not in our own table needs the address copied for the transport's look-ups.
            if (sender.Length > from.Buffer.Length)
            {
                filter.CountDropped();
                return;
            }
            from.Size = sender.Length;
            sender.CopyTo(from.Buffer.Span);
            if (TryGetPeer(this, from, out var peer))
            {
                to = peer;
            }
            else if (UnknownSenderFilter.IsConnectRequest(data) && filter.ReadsRequests?.Invoke() != false)
            {
                to = (IPEndPoint)any.Create(from);
            }
            else
            {
                // A stranger's garbage costs a look-up: no packet, no address, nothing for the transport to parse.
                filter.CountDropped();
                return;
            }
        }
        var packet = PoolGetPacket(this, NetConstants.MaxPacketSize);
        data.CopyTo(PacketData(packet));
        PacketSize(packet) = data.Length;
        OnMessageReceived(this, packet, to);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_udpSocketv6")]
    private static extern ref Socket? SocketV6Field(LiteNetManager manager);

    private static Socket? SocketV6(LiteNetManager manager)
    {
        try
        {
            return SocketV6Field(manager);
        }
        catch (MissingFieldException)
        {
            return null;
        }
    }

    private OutgoingDatagrams? _outgoing;
    private int _holdingThread;
    private long _sentInBatches;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "IPv6Support")]
    private static extern ref bool IPv6SupportField(LiteNetManager? manager);

    /// <summary>
    /// Where a datagram goes that was taken for a batch: with IPv6 support and no IPv6 socket the
    /// transport sends nothing there, not even a system call.
    /// </summary>
    internal static readonly IPEndPoint Nowhere = new(IPAddress.IPv6None, 0);

    /// <summary>Errors of the batched send (a system error number), for the log.</summary>
    public Action<int>? SendFailed { get; set; }

    /// <summary>False where the system or the library lacks what batched sends need: each datagram then has its own call.</summary>
    public bool SendsInBatches => _outgoing is not null;

    /// <summary>Datagrams sent in batches so far (read on the loop thread).</summary>
    public long SentInBatches => _sentInBatches;

    /// <summary>Once started, on IPv4 only: datagrams can be held and sent many per system call (see <see cref="HoldSends"/>).</summary>
    public void UseBatchedSend()
    {
        if (!DatagramSlots.Supported || _udpSocketv4 is null || SocketV6(this) is not null) return;
        try
        {
            // Without it the transport would send to Nowhere from its IPv4 socket, and fail loudly.
            if (!IPv6SupportField(null)) return;
        }
        catch (MissingFieldException)
        {
            return;
        }
        _outgoing = new OutgoingDatagrams(NetConstants.MaxPacketSize);
        filter.Outgoing = Hold;
    }

    /// <summary>From now on what the calling thread sends is held until <see cref="SendHeld"/>; other threads send at once.</summary>
    public void HoldSends() => _holdingThread = _outgoing is null ? 0 : Environment.CurrentManagedThreadId;

    /// <summary>Sends what is held, in the order it was sent.</summary>
    public void SendHeld()
    {
        if (_outgoing is not { Count: > 0 } outgoing) return;
        _sentInBatches += outgoing.Count;
        if (_udpSocketv4 is { } socket) outgoing.Send(socket.SafeHandle, SendFailed);
        else outgoing.Clear();
    }

    /// <summary>Sends what is held and holds nothing more.</summary>
    public void StopHolding()
    {
        SendHeld();
        _holdingThread = 0;
    }

    private bool Hold(IPEndPoint to, ReadOnlySpan<byte> datagram)
    {
        if (_holdingThread != Environment.CurrentManagedThreadId || to.AddressFamily != AddressFamily.InterNetwork) return false;
        if (_outgoing!.Full) SendHeld();
        return _outgoing.TryAdd(datagram, to.Serialize());
    }

    // The library's per-peer update: sends what is queued (one merged datagram), resends what is due.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void UpdatePeer(LiteNetPeer peer, float deltaTime);

    /// <summary>False when the library lacks the per-peer update: every flush then updates all peers.</summary>
    public bool FlushesSinglePeers => !_peerFlushMissing;

    /// <summary>Asks the kernel for a receive buffer that rides out a pass of heavy work (as much as it allows).</summary>
    public void EnlargeReceiveBuffers(int bytes)
    {
        foreach (var s in Sockets())
        {
            try
            {
                s.ReceiveBufferSize = bytes;
                // As root the system's cap can be passed over.
                if (OperatingSystem.IsLinux() && s.ReceiveBufferSize < bytes)
                    s.SetRawSocketOption(1 /* SOL_SOCKET */, 33 /* SO_RCVBUFFORCE */, BitConverter.GetBytes(bytes));
            }
            catch (SocketException)
            {
                // What the system grants is enough to run.
            }
        }
    }

    public int ReceiveBufferBytes => _udpSocketv4?.ReceiveBufferSize ?? 0;

    private IEnumerable<Socket> Sockets()
    {
        if (_udpSocketv4 is { } v4) yield return v4;
        if (SocketV6(this) is { } v6 && v6 != _udpSocketv4) yield return v6;
    }

    /// <summary>Blocks until a datagram arrives or the time is up.</summary>
    public void WaitForData(TimeSpan timeout)
    {
        // The wait is in whole milliseconds underneath: rounding down would spin through the last one.
        var micros = (int)Math.Clamp(Math.Ceiling(timeout.TotalMilliseconds) * 1000, 0, 1_000_000);
        try
        {
            if (SocketV6(this) is not { } v6 || v6 == _udpSocketv4)
            {
                _udpSocketv4?.Poll(micros, SelectMode.SelectRead);
                return;
            }
            _waitList.Clear();
            _waitList.Add(_udpSocketv4!);
            _waitList.Add(v6);
            Socket.Select(_waitList, null, null, micros);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // A closed or failing socket: the loop's next receive reports it.
        }
    }

    private struct Turn
    {
        public LiteNetPeer Peer;
        public long UpdatedAt;
    }

    // Every peer of the transport with when it last had its update, for the loop to update a few at a time.
    private readonly List<Turn> _turns = new();
    private int _nextTurn;
    private double _turnsOwed;
    private long _lastTurns;
    private bool _removalDue;
    private long _lastRemoval;

    /// <summary>Set before the start when the loop updates peers with <see cref="UpdateSome"/> instead of full updates.</summary>
    public bool UpdatesInTurns { get; set; }

    /// <summary>Peers the turns go round (those gone from the transport leave at their next turn).</summary>
    public int TurnCount => _turns.Count;

    protected override LiteNetPeer CreateIncomingPeer(LiteConnectionRequest request, int id) => Tracked(base.CreateIncomingPeer(request, id));

    protected override LiteNetPeer CreateRejectPeer(IPEndPoint remoteEndPoint, int id) => Tracked(base.CreateRejectPeer(remoteEndPoint, id));

    protected override LiteNetPeer CreateOutgoingPeer(IPEndPoint remoteEndPoint, int id, byte connectNum, ReadOnlySpan<byte> connectData) =>
        Tracked(base.CreateOutgoingPeer(remoteEndPoint, id, connectNum, connectData));

    private LiteNetPeer Tracked(LiteNetPeer peer)
    {
        if (!UpdatesInTurns || _peerFlushMissing) return peer;
        _turns.Add(new Turn { Peer = peer, UpdatedAt = Stopwatch.GetTimestamp() });
        if (AddressKey(peer) is { } key) _byAddress[key] = peer;
        return peer;
    }

    // The peers the turns know, by IPv4 address and port: the library's own look-up takes a lock and
    // hashes the whole socket address, about a microsecond a datagram at a thousand rooms.
    private readonly Dictionary<long, LiteNetPeer> _byAddress = new();

    private static long? AddressKey(IPEndPoint endPoint)
    {
        Span<byte> address = stackalloc byte[4];
        if (endPoint.AddressFamily != AddressFamily.InterNetwork || !endPoint.Address.TryWriteBytes(address, out _)) return null;
        return (long)BinaryPrimitives.ReadUInt32BigEndian(address) << 16 | (ushort)endPoint.Port;
    }

    /// <summary>The peer a datagram from this IPv4 socket address (as the kernel wrote it) is from, if the turns know it.</summary>
    private LiteNetPeer? PeerAt(ReadOnlySpan<byte> sender)
    {
        // sockaddr_in: family, port and address in network order.
        if (_byAddress.Count == 0 || sender.Length < 8 || BinaryPrimitives.ReadUInt16LittleEndian(sender) != (ushort)AddressFamily.InterNetwork) return null;
        var key = (long)BinaryPrimitives.ReadUInt32BigEndian(sender[4..]) << 16 | BinaryPrimitives.ReadUInt16BigEndian(sender[2..]);
        // One that left the transport is not answered for: its address may be a new peer's, or a stranger's.
        return _byAddress.TryGetValue(key, out var peer) && GetPeerById(peer.Id) == peer ? peer : null;
    }

    private void Forget(LiteNetPeer peer)
    {
        if (AddressKey(peer) is { } key && _byAddress.TryGetValue(key, out var known) && known == peer) _byAddress.Remove(key);
    }

    /// <summary>
    /// Updates the share of the peers whose turn has come, so each is updated once a <paramref name="period"/>
    /// (pings, resends, timeouts) with the time since its own last update; false when only a full update
    /// can (see <see cref="FlushesSinglePeers"/>). At a thousand rooms a full update walked every peer for
    /// a quarter to two milliseconds, every period, and held back all that arrived meanwhile.
    /// </summary>
    public bool UpdateSome(TimeSpan period)
    {
        if (_peerFlushMissing) return false;
        var now = Stopwatch.GetTimestamp();
        if (_lastTurns != 0)
            _turnsOwed = Math.Min(_turnsOwed + _turns.Count * (double)(now - _lastTurns) / (period.TotalSeconds * Stopwatch.Frequency), _turns.Count);
        _lastTurns = now;
        try
        {
            for (; _turnsOwed >= 1 && _turns.Count > 0; _turnsOwed--)
            {
                if (_nextTurn >= _turns.Count) _nextTurn = 0;
                var turn = _turns[_nextTurn];
                var peer = turn.Peer;
                if (GetPeerById(peer.Id) != peer)
                {
                    // Gone from the transport (its id may be another peer's by now): the last takes its place.
                    Forget(peer);
                    _turns[_nextTurn] = _turns[^1];
                    _turns.RemoveAt(_turns.Count - 1);
                    continue;
                }
                UpdatePeer(peer, (float)Stopwatch.GetElapsedTime(turn.UpdatedAt, now).TotalMilliseconds);
                _turns[_nextTurn++] = turn with { UpdatedAt = now };
                if (peer.ConnectionState == ConnectionState.Disconnected && peer.TimeSinceLastPacket > DisconnectTimeout) _removalDue = true;
            }
        }
        catch (MissingMethodException)
        {
            PeerUpdateMissing();
            return false;
        }
        if (_removalDue && Stopwatch.GetElapsedTime(_lastRemoval, now) >= RemovalInterval)
        {
            // Only the library's full update takes disconnected peers out of its table; with no time
            // passing it does nothing else. One walk a second at most, and only when one is due.
            ManualUpdate(0);
            _removalDue = false;
            _lastRemoval = now;
        }
        return true;
    }

    private static readonly TimeSpan RemovalInterval = TimeSpan.FromSeconds(1);

    // Peers one wake-up updates when nothing else wakes the loop: turns come in small groups, not one by one.
    private const int TurnsPerWait = 64;

    /// <summary>How long the loop may wait on the socket before turns are due (see <see cref="UpdateSome"/>).</summary>
    public TimeSpan TurnWait(TimeSpan period) =>
        _turns.Count <= TurnsPerWait ? period : period * TurnsPerWait / _turns.Count;

    /// <summary>Sends what is queued for one peer now; false when only a full update can (see <see cref="FlushesSinglePeers"/>).</summary>
    public bool Flush(NetPeer peer)
    {
        if (_peerFlushMissing) return false;
        try
        {
            UpdatePeer(peer, 0);
            return true;
        }
        catch (MissingMethodException)
        {
            PeerUpdateMissing();
            return false;
        }
    }

    private void PeerUpdateMissing()
    {
        _peerFlushMissing = true;
        _turns.Clear();
        _byAddress.Clear();
    }
}
