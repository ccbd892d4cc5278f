using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Bowling.Multiplayer.Protocol;
using LiteNetLib;

namespace Bowling.Multiplayer.Client;

/// <summary>
/// The client of the room service without any engine: connection, matchmaking, players, properties,
/// the room's objects and their owners, and the sending and decoding of every message. Reports reach
/// the handler only from <see cref="Poll"/>, on the caller's thread. While <see cref="Holding"/> is set,
/// everything the server sends waits, in order, until <see cref="Release"/>.
/// </summary>
public sealed class RoomClient : IDisposable
{
    private readonly IRoomClientHandler _handler;
    private readonly Action<string> _log;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly PacketWriter _out = new(512);
    private readonly PacketWriter _streams = new(512);
    private readonly Dictionary<int, NetworkPlayer> _players = new();
    private readonly List<NetworkPlayer> _playerList = new();
    private readonly List<NetworkPlayer> _others = new();
    private readonly Dictionary<int, NetworkObjectInfo> _objects = new();
    private readonly Queue<(byte Channel, byte[] Data)> _held = new();
    private readonly Queue<DisconnectCause> _pendingDisconnects = new();
    private NetPeer? _peer;
    private Task<IPAddress[]>? _resolving;
    private int _port;
    private int _streamCount;
    private int _nextViewSequence;
    private ClientState _stateBeforeJoin;

    // Fallback to an embedded server while connecting to the default local address.
    private Func<int, IDisposable>? _startEmbedded;
    private long _connectStartedAt;
    private TimeSpan _embeddedWait;
    private IDisposable? _embedded;

    public RoomClient(IRoomClientHandler handler, string applicationKey = ProtocolLimits.DefaultApplicationKey, Action<string>? log = null)
    {
        _handler = handler;
        ApplicationKey = applicationKey;
        _log = log ?? (_ => { });
        LocalPlayer = new NetworkPlayer(this, 0, isLocal: true);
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

    public string ApplicationKey { get; }

    public ClientState State { get; private set; }

    public string GameVersion { get; private set; } = "";

    /// <summary>Connected and able to take matchmaking or room requests.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToServer or ClientState.InLobby or ClientState.InRoom;

    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting);

    public bool InLobby => State == ClientState.InLobby;

    public bool InRoom => State == ClientState.InRoom;

    public NetworkPlayer LocalPlayer { get; }

    public Room? CurrentRoom { get; private set; }

    public int MasterActorNumber { get; private set; }

    public bool IsMasterClient => InRoom && MasterActorNumber == LocalPlayer.ActorNumber;

    public NetworkPlayer? MasterClient => InRoom ? _players.GetValueOrDefault(MasterActorNumber) : null;

    /// <summary>The other players by actor number, then this client's own player.</summary>
    public IReadOnlyList<NetworkPlayer> PlayerList => _playerList;

    /// <summary>The other players by actor number.</summary>
    public IReadOnlyList<NetworkPlayer> PlayerListOthers => _others;

    /// <summary>Round-trip time to the server in milliseconds (0 when not connected).</summary>
    public int RoundTripTime => _peer is { ConnectionState: ConnectionState.Connected } p ? p.RoundTripTime : 0;

    /// <summary>Incoming messages wait while set (a scene is loading).</summary>
    public bool Holding { get; private set; }

    public int HeldCount => _held.Count;

    public IReadOnlyDictionary<int, NetworkObjectInfo> Objects => _objects;

    public NetworkPlayer? FindPlayer(int actorNumber) => _players.GetValueOrDefault(actorNumber);

    /// <summary>The owner of a networked object, or 0 when the client knows no such object.</summary>
    public int OwnerOf(int viewId) => _objects.TryGetValue(viewId, out var o) ? o.OwnerActorNumber : 0;

    /// <summary>
    /// Starts connecting; the report comes from a later <see cref="Poll"/>. With
    /// <paramref name="startEmbeddedServer"/>, a server that does not answer within
    /// <paramref name="embeddedWait"/> is started in this process on <paramref name="port"/> and connected to.
    /// </summary>
    public bool Connect(string host, int port, string gameVersion,
        Func<int, IDisposable>? startEmbeddedServer = null, TimeSpan embeddedWait = default)
    {
        if (State != ClientState.Disconnected)
        {
            _log("Connect ignored: already connected or connecting.");
            return false;
        }
        if (System.Text.Encoding.UTF8.GetByteCount(gameVersion) > ProtocolLimits.MaxGameVersionBytes)
        {
            _log("Connect refused: the game version text is too long.");
            return false;
        }
        if (port is <= 0 or > 65535)
        {
            _log($"Connect refused: {port} is not a port.");
            return false;
        }
        if (!_manager.IsRunning && !_manager.Start())
        {
            _log("Connect failed: no local UDP socket.");
            return false;
        }
        GameVersion = gameVersion;
        _port = port;
        _startEmbedded = startEmbeddedServer;
        _embeddedWait = embeddedWait > TimeSpan.Zero ? embeddedWait : TimeSpan.FromSeconds(1);
        State = ClientState.Connecting;
        if (IPAddress.TryParse(host, out var address)) BeginConnect(address);
        else _resolving = Dns.GetHostAddressesAsync(host);
        return true;
    }

    private void BeginConnect(IPAddress address)
    {
        WireFormat.WriteConnectRequest(_out, ApplicationKey, GameVersion);
        _connectStartedAt = Stopwatch.GetTimestamp();
        _peer = _manager.Connect(new IPEndPoint(address, _port), _out.Data);
        if (_peer is null) FailConnect(DisconnectCause.ServerUnreachable);
    }

    private void FailConnect(DisconnectCause cause)
    {
        _peer = null;
        ResetRoomState();
        State = ClientState.Disconnected;
        _handler.OnDisconnected(cause);
    }

    /// <summary>Ends the connection at once; the disconnect report follows on the next poll.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected) return;
        var peer = _peer;
        _peer = null;
        _resolving = null;
        if (peer is not null) _manager.DisconnectPeer(peer);
        // Nothing of the old session may reach a later one.
        _held.Clear();
        Holding = false;
        ResetRoomState();
        State = ClientState.Disconnected;
        _pendingDisconnects.Enqueue(DisconnectCause.ClientLogic);
    }

    /// <summary>Receives and reports; call once per frame on the thread that owns the client.</summary>
    public void Poll()
    {
        while (_pendingDisconnects.TryDequeue(out var cause)) _handler.OnDisconnected(cause);
        if (_resolving is { IsCompleted: true } task)
        {
            _resolving = null;
            var address = task.IsCompletedSuccessfully
                ? Array.Find(task.Result, a => a.AddressFamily == AddressFamily.InterNetwork) ?? task.Result.FirstOrDefault()
                : null;
            if (address is null) FailConnect(DisconnectCause.InvalidAddress);
            else BeginConnect(address);
        }
        if (State == ClientState.Connecting && _peer is not null && _startEmbedded is not null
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
            _log($"No server answered on port {_port}; started one in this process.");
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or IOException)
        {
            _log($"Could not start a server in this process: {e.Message}");
            FailConnect(DisconnectCause.ServerUnreachable);
            return;
        }
        BeginConnect(IPAddress.Loopback);
    }

    /// <summary>Sends what is queued now instead of at the transport's next tick.</summary>
    public void Flush() => _manager.TriggerUpdate();

    public void Hold() => Holding = true;

    /// <summary>Delivers held messages in order; stops early if one of them makes the client hold again.</summary>
    public void Release()
    {
        Holding = false;
        while (!Holding && _held.TryDequeue(out var m)) Dispatch(m.Channel, m.Data);
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (peer != _peer) return;
        State = ClientState.ConnectedToServer;
        _startEmbedded = null;
        _handler.OnConnected();
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != _peer) return;
        var code = info.AdditionalData.AvailableBytes >= 1 ? (RejectReason)info.AdditionalData.RawData[info.AdditionalData.Position] : RejectReason.Unknown;
        var cause = info.Reason switch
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
        _log($"Connection to {peer} closed: {info.Reason}{(info.SocketErrorCode == SocketError.Success ? "" : ", " + info.SocketErrorCode)} (while {State}).");
        if (State == ClientState.Connecting && _startEmbedded is not null && cause == DisconnectCause.ServerUnreachable)
        {
            FallBackToEmbedded();
            return;
        }
        _peer = null;
        _held.Clear();
        Holding = false;
        ResetRoomState();
        State = ClientState.Disconnected;
        _handler.OnDisconnected(cause);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer != _peer) return;
        var data = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
        if (Holding)
        {
            _held.Enqueue((channel, data.ToArray()));
            return;
        }
        Dispatch(channel, data);
    }

    private void Dispatch(byte channel, ReadOnlySpan<byte> data)
    {
        if (data.Length == 0 || !Decode(channel, (MessageType)data[0], data[1..]))
            _log($"Dropped a malformed message from the server ({data.Length} bytes).");
    }

    private bool Decode(byte channel, MessageType type, ReadOnlySpan<byte> body)
    {
        var r = new PacketReader(body);
        if (channel == ProtocolLimits.StreamChannel) return type == MessageType.StreamFrom && DecodeStreams(ref r);
        switch (type)
        {
            case MessageType.LobbyJoined:
                if (State == ClientState.JoiningLobby) State = ClientState.InLobby;
                _handler.OnLobbyJoined();
                return r.OkAtEnd;
            case MessageType.JoinRandomFailed:
            case MessageType.CreateRoomFailed:
            {
                var code = r.ReadInt16();
                var message = r.ReadString(256);
                if (!r.OkAtEnd) return false;
                if (State == ClientState.Joining) State = _stateBeforeJoin;
                if (type == MessageType.JoinRandomFailed) _handler.OnJoinRandomFailed(code, message);
                else _handler.OnCreateRoomFailed(code, message);
                return true;
            }
            case MessageType.RoomCreated:
                _handler.OnRoomCreated();
                return r.OkAtEnd;
            case MessageType.RoomJoined:
                return DecodeRoomJoined(ref r);
            case MessageType.LeftRoom:
                if (State == ClientState.Leaving)
                {
                    ResetRoomState();
                    State = _stateBeforeJoin;
                    _handler.OnLeftRoom();
                }
                return r.OkAtEnd;
            case MessageType.PlayerEntered:
            {
                if (!InRoom) return true;
                var p = ReadPlayer(ref r, out _);
                if (!r.OkAtEnd || p is null || _players.ContainsKey(p.ActorNumber)) return false;
                _players.Add(p.ActorNumber, p);
                RebuildLists();
                _handler.OnPlayerEntered(p);
                return true;
            }
            case MessageType.PlayerLeft:
            {
                var actor = r.ReadInt32();
                var master = r.ReadInt32();
                if (!r.OkAtEnd) return false;
                if (!InRoom) return true;
                if (!_players.Remove(actor, out var left) || !_players.ContainsKey(master)) return false;
                var switched = master != MasterActorNumber;
                MasterActorNumber = master;
                foreach (var o in _objects.Values)
                    if (o.OwnerActorNumber == actor) o.OwnerActorNumber = master;
                RebuildLists();
                _handler.OnPlayerLeft(left);
                if (switched) _handler.OnMasterClientSwitched(_players[master]);
                return true;
            }
            case MessageType.PlayerChanged:
            {
                if (!InRoom) return true;
                var actor = r.ReadInt32();
                var nick = r.ReadString(ProtocolLimits.MaxNickNameBytes);
                var props = new Dictionary<string, int>(StringComparer.Ordinal);
                WireFormat.ReadProperties(ref r, props);
                if (!r.OkAtEnd || !_players.TryGetValue(actor, out var p) || p.IsLocal) return false;
                p.NickName = nick;
                p.Properties.Clear();
                foreach (var (k, v) in props) p.Properties[k] = v;
                _handler.OnPlayerPropertiesUpdated(p);
                return true;
            }
            case MessageType.RoomFlagsChanged:
            {
                var flags = (RoomFlags)r.ReadByte();
                if (!r.OkAtEnd) return false;
                if (CurrentRoom is not null) CurrentRoom.Flags = flags;
                return true;
            }
            case MessageType.RemoteCallFrom:
            {
                var sender = r.ReadInt32();
                var viewId = r.ReadInt32();
                var method = r.ReadString(ProtocolLimits.MaxMethodNameBytes);
                var args = WireFormat.ReadArguments(ref r);
                if (!r.OkAtEnd) return false;
                if (InRoom) _handler.OnRemoteCall(sender, viewId, method, args);
                return true;
            }
            case MessageType.Instantiated:
            {
                var o = ReadObject(ref r);
                if (!r.OkAtEnd || o is null) return false;
                if (!InRoom) return true;
                _objects[o.ViewId] = o;
                _handler.OnObjectCreated(o);
                return true;
            }
            case MessageType.Destroyed:
            {
                var viewId = r.ReadInt32();
                if (!r.OkAtEnd) return false;
                if (InRoom && _objects.Remove(viewId)) _handler.OnObjectRemoved(viewId);
                return true;
            }
            default:
                return false;
        }
    }

    private bool DecodeRoomJoined(ref PacketReader r)
    {
        var name = r.ReadString(ProtocolLimits.MaxRoomNameBytes);
        var flags = (RoomFlags)r.ReadByte();
        var max = r.ReadByte();
        var self = r.ReadInt32();
        var master = r.ReadInt32();
        var count = r.ReadByte();
        var players = new List<NetworkPlayer>(count);
        for (var i = 0; i < count && r.Ok; i++)
        {
            var p = ReadPlayer(ref r, out var actor);
            if (actor == self) players.Add(LocalPlayer);
            else if (p is not null) players.Add(p);
        }
        var objectCount = r.ReadUInt16();
        if (objectCount > ProtocolLimits.MaxObjectsPerRoom) r.Fail();
        var objects = new List<NetworkObjectInfo>(r.Ok ? objectCount : 0);
        for (var i = 0; i < objectCount && r.Ok; i++)
            if (ReadObject(ref r) is { } o) objects.Add(o);
        if (!r.OkAtEnd) return false;
        if (State != ClientState.Joining) return true;
        if (!players.Contains(LocalPlayer) || (master != self && !players.Exists(p => !p.IsLocal && p.ActorNumber == master)))
            return false;
        ResetRoomState();
        CurrentRoom = new Room(this, name, flags, max);
        LocalPlayer.ActorNumber = self;
        MasterActorNumber = master;
        foreach (var p in players) _players[p.IsLocal ? self : p.ActorNumber] = p;
        foreach (var o in objects) _objects[o.ViewId] = o;
        _nextViewSequence = 0;
        RebuildLists();
        State = ClientState.InRoom;
        _handler.OnRoomJoined();
        foreach (var o in objects) _handler.OnObjectCreated(o);
        return true;
    }

    /// <summary>Reads a player record; the local player's own record yields null with its actor number.</summary>
    private NetworkPlayer? ReadPlayer(ref PacketReader r, out int actor)
    {
        actor = r.ReadInt32();
        var nick = r.ReadString(ProtocolLimits.MaxNickNameBytes);
        var props = new Dictionary<string, int>(StringComparer.Ordinal);
        WireFormat.ReadProperties(ref r, props);
        if (!r.Ok || actor <= 0) return null;
        var p = new NetworkPlayer(this, actor, isLocal: false) { NickName = nick };
        foreach (var (k, v) in props) p.Properties[k] = v;
        return p;
    }

    private static NetworkObjectInfo? ReadObject(ref PacketReader r)
    {
        var owner = r.ReadInt32();
        var viewId = r.ReadInt32();
        var template = r.ReadString(ProtocolLimits.MaxTemplateNameBytes);
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var group = r.ReadByte();
        if (!r.Ok || viewId < ProtocolLimits.ViewIdsPerActor) return null;
        return new NetworkObjectInfo(viewId, owner, template, position, rotation, group);
    }

    private bool DecodeStreams(ref PacketReader r)
    {
        var sender = r.ReadInt32();
        var count = r.ReadByte();
        for (var i = 0; i < count && r.Ok; i++)
        {
            var viewId = r.ReadInt32();
            var payload = r.ReadBlock(ProtocolLimits.MaxStreamEntryBytes);
            if (r.Ok && InRoom) _handler.OnStream(sender, viewId, payload);
        }
        return r.OkAtEnd;
    }

    private void ResetRoomState()
    {
        CurrentRoom = null;
        MasterActorNumber = 0;
        LocalPlayer.ActorNumber = 0;
        _players.Clear();
        _objects.Clear();
        RebuildLists();
    }

    private void RebuildLists()
    {
        _others.Clear();
        foreach (var p in _players.Values)
            if (!p.IsLocal) _others.Add(p);
        _others.Sort(static (a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
        _playerList.Clear();
        _playerList.AddRange(_others);
        if (InRoomOrJoining && LocalPlayer.ActorNumber != 0) _playerList.Add(LocalPlayer);
    }

    private bool InRoomOrJoining => State is ClientState.InRoom or ClientState.Joining;

    private bool Send(PacketWriter w)
    {
        if (_peer is not { ConnectionState: ConnectionState.Connected } peer) return false;
        peer.Send(w.Data, ProtocolLimits.ReliableChannel, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private bool CanMatchmake(string what)
    {
        if (State is ClientState.ConnectedToServer or ClientState.InLobby) return true;
        _log($"{what} ignored: the client is {State}, not ready for matchmaking.");
        return false;
    }

    /// <summary>Asks for the default lobby of this game version.</summary>
    public bool JoinLobby()
    {
        if (State != ClientState.ConnectedToServer)
        {
            _log($"JoinLobby ignored: the client is {State}.");
            return false;
        }
        State = ClientState.JoiningLobby;
        return Send(_out.Reset().Put(MessageType.JoinLobby));
    }

    /// <summary>Joins any open, visible room of this game version; failure is reported.</summary>
    public bool JoinRandomRoom()
    {
        if (!CanMatchmake("JoinRandomRoom")) return false;
        _out.Reset().Put(MessageType.JoinRandomRoom);
        WriteIdentity(_out);
        return StartJoin();
    }

    /// <summary>Creates a room (no name: the server names it) and joins it as master client.</summary>
    public bool CreateRoom(string? roomName, RoomOptions? options = null)
    {
        if (!CanMatchmake("CreateRoom")) return false;
        options ??= new RoomOptions();
        _out.Reset().Put(MessageType.CreateRoom);
        if (!_out.TryPut(roomName ?? "", ProtocolLimits.MaxRoomNameBytes))
        {
            _log("CreateRoom refused: the room name is too long.");
            return false;
        }
        var flags = (options.IsVisible ? RoomFlags.Visible : 0) | (options.IsOpen ? RoomFlags.Open : 0);
        _out.Put((byte)flags).Put(options.MaxPlayers);
        WriteIdentity(_out);
        return StartJoin();
    }

    private bool StartJoin()
    {
        _stateBeforeJoin = State;
        if (!Send(_out)) return false;
        State = ClientState.Joining;
        return true;
    }

    private void WriteIdentity(PacketWriter w)
    {
        w.TryPut(LocalPlayer.NickName, ProtocolLimits.MaxNickNameBytes);
        WireFormat.WriteProperties(w, LocalPlayer.Properties);
    }

    public bool LeaveRoom()
    {
        if (!InRoom) return false;
        State = ClientState.Leaving;
        return Send(_out.Reset().Put(MessageType.LeaveRoom));
    }

    /// <summary>The local player's nickname; published to the room when in one.</summary>
    public string NickName
    {
        get => LocalPlayer.NickName;
        set
        {
            value ??= "";
            if (System.Text.Encoding.UTF8.GetByteCount(value) > ProtocolLimits.MaxNickNameBytes)
            {
                _log($"Nickname cut to {ProtocolLimits.MaxNickNameBytes} bytes.");
                value = CutToBytes(value, ProtocolLimits.MaxNickNameBytes);
            }
            LocalPlayer.NickName = value;
            if (!InRoom) return;
            _out.Reset().Put(MessageType.SetNickName);
            _out.TryPut(value, ProtocolLimits.MaxNickNameBytes);
            Send(_out);
        }
    }

    private static string CutToBytes(string s, int maxBytes)
    {
        var length = s.Length;
        while (length > 0 && System.Text.Encoding.UTF8.GetByteCount(s.AsSpan(0, length)) > maxBytes) length--;
        if (length > 0 && char.IsHighSurrogate(s[length - 1])) length--;
        return s[..length];
    }

    internal bool SetLocalProperty(NetworkPlayer player, string key, int value)
    {
        if (!player.IsLocal)
        {
            _log($"Property {key} of player {player.ActorNumber} not set: only the local player's can be.");
            return false;
        }
        var keyBytes = System.Text.Encoding.UTF8.GetByteCount(key);
        if (keyBytes == 0 || keyBytes > ProtocolLimits.MaxPropertyKeyBytes
            || (!player.Properties.ContainsKey(key) && player.Properties.Count >= ProtocolLimits.MaxProperties))
        {
            _log($"Property {key} not set: empty or too long key, or too many properties.");
            return false;
        }
        player.Properties[key] = value;
        if (!InRoom) return true;
        _out.Reset().Put(MessageType.SetProperties).Put((byte)1);
        _out.TryPut(key, ProtocolLimits.MaxPropertyKeyBytes);
        _out.Put(value);
        return Send(_out);
    }

    internal void SetRoomFlags(RoomFlags flags)
    {
        if (CurrentRoom is not { } room) return;
        if (!IsMasterClient)
        {
            _log("Room settings not changed: only the master client changes them.");
            return;
        }
        room.Flags = flags;
        Send(_out.Reset().Put(MessageType.SetRoomFlags).Put((byte)flags));
    }

    /// <summary>Checks that a call can cross the wire, before it runs anywhere.</summary>
    public bool CanSendRemoteCall(string methodName, ReadOnlySpan<object?> arguments, out string reason)
    {
        reason = "";
        var bytes = System.Text.Encoding.UTF8.GetByteCount(methodName);
        if (bytes == 0 || bytes > ProtocolLimits.MaxMethodNameBytes) reason = "its method name is empty or too long";
        else if (arguments.Length > ProtocolLimits.MaxArguments) reason = $"it has more than {ProtocolLimits.MaxArguments} arguments";
        else
        {
            foreach (var a in arguments)
            {
                if (!WireFormat.IsSupportedArgument(a))
                {
                    reason = $"an argument of type {a?.GetType().Name ?? "null"} cannot be sent";
                    break;
                }
                if (a is string s && System.Text.Encoding.UTF8.GetByteCount(s) > ProtocolLimits.MaxStringArgumentBytes)
                {
                    reason = $"a text argument is longer than {ProtocolLimits.MaxStringArgumentBytes} bytes";
                    break;
                }
            }
        }
        return reason.Length == 0;
    }

    /// <summary>Sends a call to the other players of the room (the caller runs its own share itself).</summary>
    public bool SendRemoteCall(int viewId, string methodName, ReadOnlySpan<object?> arguments)
    {
        if (!InRoom) return false;
        if (!CanSendRemoteCall(methodName, arguments, out var reason))
        {
            _log($"Remote call {methodName} not sent: {reason}.");
            return false;
        }
        _out.Reset().Put(MessageType.RemoteCall).Put(viewId);
        _out.TryPut(methodName, ProtocolLimits.MaxMethodNameBytes);
        _out.Put((byte)arguments.Length);
        foreach (var a in arguments)
        {
            if (WireFormat.TryWriteArgument(_out, a)) continue;
            _log($"Remote call {methodName} not sent: an argument is not finite.");
            return false;
        }
        return Send(_out);
    }

    /// <summary>A fresh identity in this player's range for an object it creates.</summary>
    public int AllocateViewId()
    {
        var actor = LocalPlayer.ActorNumber;
        if (!InRoom || actor <= 0 || actor > ProtocolLimits.MaxActorNumber) return 0;
        for (var tries = 0; tries < ProtocolLimits.ViewIdsPerActor; tries++)
        {
            _nextViewSequence = _nextViewSequence % (ProtocolLimits.ViewIdsPerActor - 1) + 1;
            var id = actor * ProtocolLimits.ViewIdsPerActor + _nextViewSequence;
            if (!_objects.ContainsKey(id)) return id;
        }
        return 0;
    }

    /// <summary>Records and announces an object this client has just created.</summary>
    public NetworkObjectInfo? SendInstantiate(int viewId, string templateName, Vector3 position, Quaternion rotation, byte group)
    {
        if (!InRoom || ProtocolLimits.ActorOfViewId(viewId) != LocalPlayer.ActorNumber || _objects.ContainsKey(viewId)) return null;
        if (!WireFormat.IsFinite(position) || !WireFormat.IsFinite(rotation)) return null;
        _out.Reset().Put(MessageType.Instantiate).Put(viewId);
        if (templateName.Length == 0 || !_out.TryPut(templateName, ProtocolLimits.MaxTemplateNameBytes)) return null;
        _out.Put(position).Put(rotation).Put(group);
        if (!Send(_out)) return null;
        var info = new NetworkObjectInfo(viewId, LocalPlayer.ActorNumber, templateName, position, rotation, group);
        _objects[viewId] = info;
        return info;
    }

    /// <summary>Removes an object this client owns, for everyone; false (nothing sent) otherwise.</summary>
    public bool SendDestroy(int viewId)
    {
        if (!InRoom || !_objects.TryGetValue(viewId, out var o) || o.OwnerActorNumber != LocalPlayer.ActorNumber) return false;
        _objects.Remove(viewId);
        return Send(_out.Reset().Put(MessageType.Destroy).Put(viewId));
    }

    /// <summary>Starts a batch of stream updates (one per view, sent sequenced).</summary>
    public void BeginStreams()
    {
        _streams.Reset().Put(MessageType.Stream).Put((byte)0);
        _streamCount = 0;
    }

    public void AddStream(int viewId, ReadOnlySpan<byte> payload)
    {
        if (payload.Length > ProtocolLimits.MaxStreamEntryBytes)
        {
            _log($"Stream of view {viewId} not sent: {payload.Length} bytes is more than {ProtocolLimits.MaxStreamEntryBytes}.");
            return;
        }
        if (_streamCount == ProtocolLimits.MaxStreamEntries || _streams.Length + 6 + payload.Length > ProtocolLimits.MaxStreamMessageBytes)
        {
            SendStreamBatch();
            BeginStreams();
        }
        _streams.Put(viewId).PutBlock(payload);
        _streamCount++;
    }

    public void EndStreams() => SendStreamBatch();

    private void SendStreamBatch()
    {
        if (_streamCount == 0 || !InRoom || _peer is not { ConnectionState: ConnectionState.Connected } peer) return;
        _streams.SetByte(1, (byte)_streamCount);
        peer.Send(_streams.Data, ProtocolLimits.StreamChannel, DeliveryMethod.Sequenced);
        _streamCount = 0;
    }

    /// <summary>Sends bytes as they are, past every check of this client (tests of the server's own checks).</summary>
    internal void SendRaw(byte channel, ReadOnlySpan<byte> data)
    {
        if (_peer is { ConnectionState: ConnectionState.Connected } peer)
            peer.Send(data, channel, channel == ProtocolLimits.StreamChannel ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
    }

    public void Dispose()
    {
        Disconnect();
        _manager.Stop(true);
        _embedded?.Dispose();
        _embedded = null;
    }
}
