using System.Net;
using System.Net.Sockets;
using Bowling.Multiplayer.Protocol;
using LiteNetLib;

namespace Bowling.Server;

/// <summary>
/// Admits peers and hands each packet to matchmaking or the relay. Runs on the server's one loop thread;
/// every packet is checked before anything is read from it, and nothing a peer sends can throw out of
/// the receive loop.
/// </summary>
internal sealed class RoomService
{
    private readonly ServerOptions _options;
    private readonly Action<string> _log;
    private readonly Dictionary<int, Session> _sessions = new();
    private readonly Matchmaker _matchmaker;
    private readonly Relay _relay;
    private readonly Outbox _outbox;
    private readonly ThrottledLog _throttled;
    private readonly ConnectionGate _gate;
    private NetManager _manager = null!;

    public RoomService(ServerOptions options, Action<string> log, Outbox outbox, ThrottledLog throttled)
    {
        _options = options;
        _log = log;
        _outbox = outbox;
        _throttled = throttled;
        _gate = new ConnectionGate(options, log);
        var refusals = new Refusals(log);
        _matchmaker = new Matchmaker(options, log, refusals);
        _relay = new Relay(options, log, refusals);
        if (options.Directory is { } directory)
            _cluster = _matchmaker.Cluster = new ClusterLink(directory, Self, Report, throttled);
    }

    private readonly ClusterLink? _cluster;

    /// <summary>This node as other nodes send players to it.</summary>
    public NodeAddress Self() => new(_options.PublicHost ?? _options.BindAddress.ToString(), _manager.LocalPort);

    private NodeReport Report() => new(Self(), _sessions.Count, _matchmaker.RoomCount, _options.MaxRooms, _matchmaker.OpenRooms());

    /// <summary>Players this node sent to another node of its cluster.</summary>
    public long Redirected => _cluster?.Redirected ?? 0;

    /// <summary>Takes this node's rooms out of the cluster's directory (it is stopping).</summary>
    public void LeaveCluster() => _cluster?.Leave(TimeSpan.FromSeconds(2));

    public int HalfOpenCount => _gate.HalfOpenCount;
    public int HalfOpenPeak => _gate.HalfOpenPeak;

    /// <summary>Whether a connect request from this address is read (see <see cref="ConnectionGate.TakesRequest"/>).</summary>
    public bool Admits(IPAddress address) => _gate.TakesRequest(address);

    /// <summary>Whether this pass reads connect requests at all (see <see cref="ConnectionGate.ReadsRequests"/>).</summary>
    public bool ReadsRequests => _gate.ReadsRequests;

    /// <summary>A new pass of the loop (see <see cref="ConnectionGate.NewPass"/>).</summary>
    public void NewPass() => _gate.NewPass();

    public int RoomCount => _matchmaker.RoomCount;
    public int SessionCount => _sessions.Count;
    public long MalformedPackets { get; private set; }
    public long RelayedMessages => _relay.RelayedMessages;
    public long CallsRefused => _relay.CallsRefused;
    public long PacketsHandled { get; private set; }

    public void Attach(NetManager manager, EventBasedNetListener listener)
    {
        _manager = manager;
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkErrorEvent += OnNetworkError;
        listener.NetworkLatencyUpdateEvent += OnLatencyUpdate;
    }

    /// <summary>See <see cref="ClusterLink.WaitForDirectory"/>.</summary>
    public void WaitForDirectory(TimeSpan limit) => _cluster?.WaitForDirectory(limit);

    /// <summary>Drops connections that never answered; call now and then from the loop.</summary>
    public void Sweep()
    {
        _gate.Sweep(_manager);
        _cluster?.Tick();
    }

    private void OnNetworkError(IPEndPoint endPoint, SocketError error) =>
        _throttled.Write("network error", $"network error from {endPoint}: {error}");

    // The answer to the transport's ping: the peer is there even if it has asked for nothing yet.
    private void OnLatencyUpdate(NetPeer peer, int latency)
    {
        if (_sessions.TryGetValue(peer.Id, out var s) && !s.Established && !s.Closing) Establish(s);
    }

    private bool Establish(Session s)
    {
        if (_gate.Establish(s))
        {
            _log($"connected {s} game version {LogText.Quote(s.GameVersion)}");
            return true;
        }
        _throttled.Write("full", $"refused {s}: server full");
        s.Closing = true;
        Span<byte> data = [(byte)RejectReason.ServerFull];
        _manager.DisconnectPeer(s.Peer, data.ToArray());
        return false;
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var data = request.Data;
        var bytes = new ReadOnlySpan<byte>(data.RawData, data.Position, data.AvailableBytes);
        if (!WireFormat.TryReadConnectRequest(bytes, out var key, out var revision, out var version))
        {
            Refuse(request, RejectReason.BadRequest, "malformed connect request");
            return;
        }
        if (!string.Equals(key, _options.ApplicationKey, StringComparison.Ordinal))
        {
            Refuse(request, RejectReason.WrongApplicationKey, "wrong application key");
            return;
        }
        if (revision != ProtocolLimits.Revision)
        {
            Refuse(request, RejectReason.WrongRevision, $"protocol revision {revision}");
            return;
        }
        if (_gate.Full)
        {
            Refuse(request, RejectReason.ServerFull, "server full");
            return;
        }
        _gate.MakeRoom(request.RemoteEndPoint.Address, _manager);
        var peer = request.Accept();
        var session = new Session(peer, version, _outbox);
        _sessions[peer.Id] = session;
        _gate.Admitted(session);
    }

    private void Refuse(ConnectionRequest request, RejectReason reason, string why)
    {
        _throttled.Write("refused", $"refused {request.RemoteEndPoint}: {why}");
        // One answer and no state kept: a refused request costs nothing later.
        Span<byte> data = [(byte)reason];
        request.Reject(data, force: true);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!_sessions.Remove(peer.Id, out var s)) return;
        s.Gone = true;
        var established = s.Established;
        _gate.Forget(s);
        if (established) _log($"disconnected {s}: {info.Reason}");
        _matchmaker.Leave(s, reply: false);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        PacketsHandled++;
        if (!_sessions.TryGetValue(peer.Id, out var s) || s.Closing) return;
        // A reliable packet's acknowledgement goes out with this pass; the others have none.
        if (method is not (DeliveryMethod.Unreliable or DeliveryMethod.Sequenced)) _outbox.Touch(s);
        if (!s.Established && !Establish(s)) return;
        var data = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
        bool ok;
        try
        {
            ok = Handle(s, data, channel);
        }
        catch (Exception e)
        {
            // A fault of ours must not take the loop down; the packet counts as bad.
            _throttled.Write("handler error", $"error handling a packet of {s}: {e.Message}");
            ok = false;
        }
        if (!ok) CountMalformed(s);
    }

    private void CountMalformed(Session s)
    {
        MalformedPackets++;
        s.Malformed++;
        if (s.Malformed == 1) _throttled.Write("malformed", $"malformed packet from {s}");
        if (s.Malformed < _options.MaxMalformedPackets) return;
        _throttled.Write("malformed", $"disconnecting {s}: {s.Malformed} malformed packets");
        s.Closing = true;
        Span<byte> data = [(byte)RejectReason.ProtocolViolations];
        _manager.DisconnectPeer(s.Peer, data.ToArray());
    }

    /// <summary>False when the packet is malformed.</summary>
    private bool Handle(Session s, ReadOnlySpan<byte> data, byte channel)
    {
        if (data.Length == 0) return false;
        var type = (MessageType)data[0];
        var r = new PacketReader(data[1..]);
        if (channel == ProtocolLimits.StreamChannel)
            return type == MessageType.Stream && data.Length <= ProtocolLimits.MaxStreamMessageBytes && _relay.Stream(s, ref r);
        return type switch
        {
            MessageType.JoinLobby => r.OkAtEnd && _matchmaker.Reply(s, MessageType.LobbyJoined),
            MessageType.JoinRandomRoom => _matchmaker.JoinRandom(s, ref r),
            MessageType.CreateRoom => _matchmaker.Create(s, ref r),
            MessageType.LeaveRoom => r.OkAtEnd && _matchmaker.Leave(s, reply: true),
            MessageType.SetNickName => _matchmaker.SetNickName(s, ref r),
            MessageType.SetProperties => _matchmaker.SetProperties(s, ref r),
            MessageType.SetRoomFlags => _matchmaker.SetRoomFlags(s, ref r),
            MessageType.RemoteCall => _relay.RemoteCall(s, ref r),
            MessageType.Instantiate => _relay.Instantiate(s, ref r),
            MessageType.Destroy => _relay.Destroy(s, ref r),
            _ => false,
        };
    }
}
