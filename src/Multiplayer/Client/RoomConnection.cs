using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Bowling.Multiplayer.Protocol;
using LiteNetLib;

namespace Bowling.Multiplayer.Client;

/// <summary>
/// The client's one connection to a room server: name resolution, the connect request, the fall-back to
/// a server started in this process, following a node of a cluster that sends the client to another one,
/// sending, and the reason a connection ended. Reports come only from <see cref="Poll"/>.
/// </summary>
internal sealed class RoomConnection : IDisposable
{
    private readonly Action<string> _log;
    private readonly Func<ClientState> _state;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly PacketWriter _request = new(160);
    private NetPeer? _peer;
    private Task<IPAddress[]>? _resolving;
    private string _applicationKey = "";
    private string _gameVersion = "";
    private int _port;

    // Fallback to an embedded server while connecting to the default local address.
    private Func<int, IDisposable>? _startEmbedded;
    private long _connectStartedAt;
    private TimeSpan _embeddedWait;
    private IDisposable? _embedded;

    // Set while connecting to the server this game has just started: on a slow or busy machine its cold start can
    // take longer than the transport's connect attempts last, so a failed attempt is made again for a while.
    private long _embeddedStartedAt;
    private static readonly TimeSpan EmbeddedStartLimit = TimeSpan.FromSeconds(20);

    private readonly bool _manual;

    // The last join or create, asked again of the node a redirect names; the hop count stops a ring of nodes.
    private byte[]? _matchRequest;
    private int _redirects;
    private bool _redirecting;

    // The node that sent the client on, to go back to when the other cannot be reached (it died since it last reported).
    private IPEndPoint? _origin;
    private bool _returning;
    private const int MaxRedirects = 3;

    /// <param name="log">Where the connection's own lines go.</param>
    /// <param name="state">The client's state, for those lines.</param>
    /// <param name="manual">
    /// No transport thread: receiving happens in <see cref="Poll"/>, time passes and sending happens only in
    /// <see cref="Advance"/>, so tests can step clients and server in lockstep.
    /// </param>
    public RoomConnection(Action<string> log, Func<ClientState> state, bool manual = false)
    {
        _log = log;
        _state = state;
        _manual = manual;
        _manager = new NetManager(_listener)
        {
            ChannelsCount = ProtocolLimits.ChannelCount,
            AutoRecycle = true,
            UpdateTime = 5,
            DisconnectTimeout = 5000,
            ReconnectDelay = 200,
            MaxConnectAttempts = 25,
        };
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>The server accepted the connection.</summary>
    public event Action? Connected;

    /// <summary>The connection ended, or could not be made, for this reason.</summary>
    public event Action<DisconnectCause>? Closed;

    /// <summary>One message from the server, on its channel; the bytes are valid only during the call.</summary>
    public event ReceivedHandler? Received;

    public delegate void ReceivedHandler(byte channel, ReadOnlySpan<byte> data);

    public bool IsConnected => _peer is { ConnectionState: ConnectionState.Connected };

    /// <summary>Round-trip time to the server in milliseconds (0 when not connected).</summary>
    public int RoundTripTime => _peer is { ConnectionState: ConnectionState.Connected } p ? p.RoundTripTime : 0;

    /// <summary>Starts connecting; false (and logged) when no local socket can be opened.</summary>
    public bool Open(string host, int port, string applicationKey, string gameVersion,
        Func<int, IDisposable>? startEmbeddedServer, TimeSpan embeddedWait)
    {
        if (!_manager.IsRunning && !(_manual ? _manager.StartInManualMode(0) : _manager.Start()))
        {
            _log("Connect failed: no local UDP socket.");
            return false;
        }
        _applicationKey = applicationKey;
        _gameVersion = gameVersion;
        _port = port;
        _startEmbedded = startEmbeddedServer;
        _embeddedWait = embeddedWait > TimeSpan.Zero ? embeddedWait : TimeSpan.FromSeconds(1);
        if (IPAddress.TryParse(host, out var address)) BeginConnect(address);
        else _resolving = Dns.GetHostAddressesAsync(host);
        return true;
    }

    private void BeginConnect(IPAddress address)
    {
        WireFormat.WriteConnectRequest(_request, _applicationKey, _gameVersion);
        _connectStartedAt = Stopwatch.GetTimestamp();
        _peer = _manager.Connect(new IPEndPoint(address, _port), _request.Data);
        if (_peer is null) Fail(DisconnectCause.ServerUnreachable);
    }

    private void Fail(DisconnectCause cause)
    {
        _peer = null;
        Closed?.Invoke(cause);
    }

    /// <summary>Ends the connection at once, without a report.</summary>
    public void Close()
    {
        var peer = _peer;
        _peer = null;
        _redirecting = false;
        _returning = false;
        _origin = null;
        _matchRequest = null;
        _resolving = null;
        _startEmbedded = null;
        _embeddedStartedAt = 0;
        if (peer is not null) _manager.DisconnectPeer(peer);
    }

    public void Poll()
    {
        if (_resolving is { IsCompleted: true } task)
        {
            _resolving = null;
            var address = task.IsCompletedSuccessfully
                ? Array.Find(task.Result, a => a.AddressFamily == AddressFamily.InterNetwork) ?? task.Result.FirstOrDefault()
                : null;
            if (address is null && _redirecting && _origin is not null) ReturnToOrigin("its name does not resolve");
            else if (address is null) Fail(DisconnectCause.InvalidAddress);
            else BeginConnect(address);
        }
        if (_peer is { ConnectionState: not ConnectionState.Connected } && _startEmbedded is not null
            && Stopwatch.GetElapsedTime(_connectStartedAt) > _embeddedWait)
            FallBackToEmbedded();
        _manager.PollEvents();
    }

    private void FallBackToEmbedded()
    {
        var start = _startEmbedded!;
        _startEmbedded = null;
        var stale = _peer;
        _peer = null;
        if (stale is not null) _manager.DisconnectPeerForce(stale);
        try
        {
            _embedded ??= start(_port);
            _embeddedStartedAt = Stopwatch.GetTimestamp();
            _log($"No server answered on port {_port}; started one on this machine.");
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or IOException)
        {
            _log($"Could not start a server in this process: {e.Message}");
            Fail(DisconnectCause.ServerUnreachable);
            return;
        }
        BeginConnect(IPAddress.Loopback);
    }

    /// <summary>Sends what is queued now instead of at the transport's next tick.</summary>
    public void Flush()
    {
        if (!_manual) _manager.TriggerUpdate();
    }

    /// <summary>Manual transport only: the transport's time moves on by <paramref name="seconds"/>, and it sends.</summary>
    public void Advance(double seconds)
    {
        if (_manual && _manager.IsRunning) _manager.ManualUpdate((float)(seconds * 1000));
    }

    /// <summary>Sends reliably and in order; false when not connected.</summary>
    public bool Send(ReadOnlySpan<byte> data) => Send(ProtocolLimits.ReliableChannel, data);

    /// <summary>Sends on a channel with its own delivery (streams sequenced, the rest reliable and ordered).</summary>
    public bool Send(byte channel, ReadOnlySpan<byte> data)
    {
        if (_peer is not { ConnectionState: ConnectionState.Connected } peer) return false;
        if (channel == ProtocolLimits.ReliableChannel && data.Length > 0
            && (MessageType)data[0] is MessageType.JoinRandomRoom or MessageType.CreateRoom)
        {
            _matchRequest = data.ToArray();
            _redirects = 0;
        }
        peer.Send(data, channel, channel == ProtocolLimits.StreamChannel ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>
    /// The node serves this request elsewhere: leave it, connect to the node it names and ask there again.
    /// The client above sees none of it, only a join that took a little longer.
    /// </summary>
    private void FollowRedirect(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data[1..]);
        Messages.ReadRedirect(ref r, out var host, out var port);
        if (!r.OkAtEnd || _matchRequest is null)
        {
            _log($"Ignored a redirect from the server ({data.Length} bytes): {(_matchRequest is null ? "no request was sent" : "malformed")}.");
            return;
        }
        if (_redirects >= MaxRedirects)
        {
            // Nodes that keep passing the player on: as good as no match here, so the game opens a room of its own.
            _log($"Not following a redirect to {host}:{port}: {MaxRedirects} in a row.");
            GiveUpRequest();
            return;
        }
        _redirects++;
        _log($"The server sent this client to {host}:{port}.");
        var old = _peer;
        _peer = null;
        _origin = old is null ? null : new IPEndPoint(old.Address, old.Port);
        if (old is not null) _manager.DisconnectPeer(old);
        _port = port;
        _redirecting = true;
        if (IPAddress.TryParse(host, out var address)) BeginConnect(address);
        else _resolving = Dns.GetHostAddressesAsync(host);
    }

    /// <summary>The join or create is answered here as a node would answer it had it nowhere to send the player.</summary>
    private void GiveUpRequest()
    {
        if (_matchRequest is not { } request) return;
        _matchRequest = null;
        var failure = new PacketWriter(64);
        var join = (MessageType)request[0] == MessageType.JoinRandomRoom;
        Messages.WriteFailure(failure, join ? MessageType.JoinRandomFailed : MessageType.CreateRoomFailed,
            join ? ErrorCode.NoMatchFound : ErrorCode.ServerFull, join ? "No match found" : "the server holds no more rooms");
        Received?.Invoke(ProtocolLimits.ReliableChannel, failure.Data);
    }

    /// <summary>The node a redirect named cannot be reached: back to the one that sent the client, which then opens its own room.</summary>
    private void ReturnToOrigin(string why)
    {
        var origin = _origin!;
        _origin = null;
        _returning = true;
        _log($"The node the server sent this client to cannot be reached ({why}); back to {origin}.");
        _port = origin.Port;
        BeginConnect(origin.Address);
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (peer != _peer) return;
        _startEmbedded = null;
        _embeddedStartedAt = 0;
        if (_redirecting)
        {
            _redirecting = false;
            _origin = null;
            if (_returning)
            {
                _returning = false;
                GiveUpRequest();
            }
            else if (_matchRequest is { } request) peer.Send(request, ProtocolLimits.ReliableChannel, DeliveryMethod.ReliableOrdered);
            return;
        }
        Connected?.Invoke();
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != _peer) return;
        var cause = CauseOf(info);
        _log($"Connection to {peer} closed: {info.Reason}{(info.SocketErrorCode == SocketError.Success ? "" : ", " + info.SocketErrorCode)} (while {_state()}).");
        if (_startEmbedded is not null && cause == DisconnectCause.ServerUnreachable)
        {
            FallBackToEmbedded();
            return;
        }
        if (_embeddedStartedAt != 0 && cause == DisconnectCause.ServerUnreachable && Stopwatch.GetElapsedTime(_embeddedStartedAt) < EmbeddedStartLimit)
        {
            _log("The server started on this machine does not answer yet; trying again.");
            BeginConnect(IPAddress.Loopback);
            return;
        }
        _embeddedStartedAt = 0;
        if (_redirecting && _origin is not null && cause is DisconnectCause.ServerUnreachable or DisconnectCause.Timeout)
        {
            _peer = null;
            ReturnToOrigin(info.Reason.ToString());
            return;
        }
        _redirecting = false;
        _returning = false;
        Fail(cause);
    }

    private static DisconnectCause CauseOf(DisconnectInfo info)
    {
        var code = info.AdditionalData.AvailableBytes >= 1 ? (RejectReason)info.AdditionalData.RawData[info.AdditionalData.Position] : RejectReason.Unknown;
        return info.Reason switch
        {
            DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable => DisconnectCause.ServerUnreachable,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose => code switch
            {
                RejectReason.WrongApplicationKey => DisconnectCause.InvalidApplicationKey,
                RejectReason.WrongRevision => DisconnectCause.IncompatibleProtocol,
                RejectReason.ServerFull => DisconnectCause.MaxClientsReached,
                RejectReason.ServerShuttingDown => DisconnectCause.ServerShutdown,
                RejectReason.ProtocolViolations => DisconnectCause.ProtocolViolation,
                _ => DisconnectCause.ServerLogic,
            },
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.ClientLogic,
            _ => DisconnectCause.ServerLogic,
        };
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer != _peer) return;
        var data = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
        if (channel == ProtocolLimits.ReliableChannel && data.Length > 0 && (MessageType)data[0] == MessageType.Redirect)
        {
            FollowRedirect(data);
            return;
        }
        Received?.Invoke(channel, data);
    }

    public void Dispose()
    {
        Close();
        _manager.Stop(true);
        _embedded?.Dispose();
        _embedded = null;
    }
}
