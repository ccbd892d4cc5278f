using System.Numerics;
using Bowling.Multiplayer.Protocol;

namespace Bowling.Multiplayer.Client;

/// <summary>
/// The client of the room service without any engine: the state of the session, and the requests a
/// game makes (matchmaking, identity, remote calls, objects, streams). Reports reach the handler only
/// from <see cref="Poll"/>, on the caller's thread. While <see cref="Holding"/> is set, everything the
/// server sends waits, in order, until <see cref="Release"/>.
/// </summary>
public sealed class RoomClient : IDisposable
{
    private readonly IRoomClientHandler _handler;
    private readonly Action<string> _log;
    private readonly RoomConnection _connection;
    private readonly RoomRoster _roster;
    private readonly MessageDecoder _decoder;
    private readonly StreamBatcher _streams;
    private readonly PacketWriter _out = new(512);
    private readonly Queue<(byte Channel, byte[] Data)> _held = new();
    private readonly Queue<DisconnectCause> _pendingDisconnects = new();
    private int _nextViewSequence;

    public RoomClient(IRoomClientHandler handler, string applicationKey = ProtocolLimits.DefaultApplicationKey, Action<string>? log = null,
        bool manualTransport = false)
    {
        _handler = handler;
        ApplicationKey = applicationKey;
        _log = log ?? (_ => { });
        _roster = new RoomRoster(new NetworkPlayer(this, 0, isLocal: true));
        _decoder = new MessageDecoder(this, _roster, handler);
        _streams = new StreamBatcher(data => InRoom && _connection!.Send(ProtocolLimits.StreamChannel, data), _log);
        _connection = new RoomConnection(_log, () => State, manualTransport);
        _connection.Connected += OnConnected;
        _connection.Closed += OnClosed;
        _connection.Received += OnReceived;
    }

    public string ApplicationKey { get; }

    public ClientState State { get; internal set; }

    /// <summary>Where a failed join or a left room returns to.</summary>
    internal ClientState StateBeforeJoin { get; private set; }

    public string GameVersion { get; private set; } = "";

    /// <summary>Connected and able to take matchmaking or room requests.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToServer or ClientState.InLobby or ClientState.InRoom;

    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting);

    public bool InLobby => State == ClientState.InLobby;

    public bool InRoom => State == ClientState.InRoom;

    public NetworkPlayer LocalPlayer => _roster.LocalPlayer;

    public Room? CurrentRoom => _roster.CurrentRoom;

    public int MasterActorNumber => _roster.MasterActorNumber;

    public bool IsMasterClient => InRoom && MasterActorNumber == LocalPlayer.ActorNumber;

    public NetworkPlayer? MasterClient => InRoom ? _roster.Find(MasterActorNumber) : null;

    /// <summary>The other players by actor number, then this client's own player.</summary>
    public IReadOnlyList<NetworkPlayer> PlayerList => _roster.PlayerList;

    /// <summary>The other players by actor number.</summary>
    public IReadOnlyList<NetworkPlayer> PlayerListOthers => _roster.Others;

    /// <summary>Round-trip time to the server in milliseconds (0 when not connected).</summary>
    public int RoundTripTime => _connection.RoundTripTime;

    /// <summary>Incoming messages wait while set (a scene is loading).</summary>
    public bool Holding { get; private set; }

    public int HeldCount => _held.Count;

    public IReadOnlyDictionary<int, NetworkObjectInfo> Objects => _roster.Objects;

    public NetworkPlayer? FindPlayer(int actorNumber) => _roster.Find(actorNumber);

    /// <summary>The owner of a networked object, or 0 when the client knows no such object.</summary>
    public int OwnerOf(int viewId) => _roster.Objects.TryGetValue(viewId, out var o) ? o.OwnerActorNumber : 0;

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
        if (Utf8Text.ByteCount(gameVersion) > ProtocolLimits.MaxGameVersionBytes)
        {
            _log("Connect refused: the game version text is too long.");
            return false;
        }
        if (port is <= 0 or > 65535)
        {
            _log($"Connect refused: {port} is not a port.");
            return false;
        }
        GameVersion = gameVersion;
        State = ClientState.Connecting;
        if (_connection.Open(host, port, ApplicationKey, gameVersion, startEmbeddedServer, embeddedWait)) return true;
        State = ClientState.Disconnected;
        return false;
    }

    /// <summary>Ends the connection at once; the disconnect report follows on the next poll.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected) return;
        _connection.Close();
        // Nothing of the old session may reach a later one.
        _held.Clear();
        Holding = false;
        _roster.Clear();
        ForgetIdentity();
        State = ClientState.Disconnected;
        _pendingDisconnects.Enqueue(DisconnectCause.ClientLogic);
    }

    /// <summary>Receives and reports; call once per frame on the thread that owns the client.</summary>
    public void Poll()
    {
        while (_pendingDisconnects.TryDequeue(out var cause)) _handler.OnDisconnected(cause);
        _connection.Poll();
    }

    /// <summary>Sends what is queued now instead of at the transport's next tick.</summary>
    public void Flush() => _connection.Flush();

    /// <summary>With a manual transport: lets <paramref name="seconds"/> pass for it (resends, pings, timeouts) and sends.</summary>
    public void Advance(double seconds) => _connection.Advance(seconds);

    public void Hold() => Holding = true;

    /// <summary>Delivers held messages in order; stops early if one of them makes the client hold again.</summary>
    public void Release()
    {
        Holding = false;
        while (!Holding && _held.TryDequeue(out var m)) Dispatch(m.Channel, m.Data);
    }

    private void OnConnected()
    {
        State = ClientState.ConnectedToServer;
        _handler.OnConnected();
    }

    private void OnClosed(DisconnectCause cause)
    {
        _held.Clear();
        Holding = false;
        _roster.Clear();
        if (State != ClientState.Connecting) ForgetIdentity();
        State = ClientState.Disconnected;
        _handler.OnDisconnected(cause);
    }

    private void OnReceived(byte channel, ReadOnlySpan<byte> data)
    {
        if (Holding)
        {
            _held.Enqueue((channel, data.ToArray()));
            return;
        }
        Dispatch(channel, data);
    }

    private void Dispatch(byte channel, ReadOnlySpan<byte> data)
    {
        if (!_decoder.Decode(channel, data)) _log($"Dropped a malformed message from the server ({data.Length} bytes).");
    }

    /// <summary>The name and properties published in a room belong to that connection; the next one publishes its own.</summary>
    private void ForgetIdentity()
    {
        LocalPlayer.NickName = "";
        LocalPlayer.Properties.Clear();
    }

    /// <summary>A room was just joined: created objects count from the start of this player's range again.</summary>
    internal void OnJoined() => _nextViewSequence = 0;

    private bool Send(PacketWriter w) => _connection.Send(w.Data);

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
        Messages.WriteJoinRandom(_out, LocalPlayer.NickName, LocalPlayer.Properties);
        return StartJoin();
    }

    /// <summary>Creates a room (no name: the server names it) and joins it as master client.</summary>
    public bool CreateRoom(string? roomName, RoomOptions? options = null)
    {
        if (!CanMatchmake("CreateRoom")) return false;
        options ??= new RoomOptions();
        if (Utf8Text.ByteCount(roomName ?? "") > ProtocolLimits.MaxRoomNameBytes)
        {
            _log("CreateRoom refused: the room name is too long.");
            return false;
        }
        var flags = (options.IsVisible ? RoomFlags.Visible : 0) | (options.IsOpen ? RoomFlags.Open : 0);
        Messages.WriteCreateRoom(_out, roomName ?? "", flags, options.MaxPlayers, LocalPlayer.NickName, LocalPlayer.Properties);
        return StartJoin();
    }

    private bool StartJoin()
    {
        StateBeforeJoin = State;
        if (!Send(_out)) return false;
        State = ClientState.Joining;
        return true;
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
            if (Utf8Text.ByteCount(value) > ProtocolLimits.MaxNickNameBytes)
            {
                _log($"Nickname cut to {ProtocolLimits.MaxNickNameBytes} bytes.");
                value = Utf8Text.Cut(value, ProtocolLimits.MaxNickNameBytes);
            }
            LocalPlayer.NickName = value;
            if (!InRoom) return;
            Messages.WriteSetNickName(_out, value);
            Send(_out);
        }
    }

    internal bool SetLocalProperty(NetworkPlayer player, string key, int value)
    {
        if (!player.IsLocal)
        {
            _log($"Property {key} of player {player.ActorNumber} not set: only the local player's can be.");
            return false;
        }
        var keyBytes = Utf8Text.ByteCount(key);
        if (keyBytes == 0 || keyBytes > ProtocolLimits.MaxPropertyKeyBytes
            || (!player.Properties.ContainsKey(key) && player.Properties.Count >= ProtocolLimits.MaxProperties))
        {
            _log($"Property {key} not set: empty or too long key, or too many properties.");
            return false;
        }
        player.Properties[key] = value;
        if (!InRoom) return true;
        Messages.WriteSetProperty(_out, key, value);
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
        Messages.WriteRoomFlags(_out, MessageType.SetRoomFlags, flags);
        Send(_out);
    }

    /// <summary>Checks that a call can cross the wire, before it runs anywhere.</summary>
    public bool CanSendRemoteCall(string methodName, ReadOnlySpan<object?> arguments, out string reason)
    {
        reason = "";
        var bytes = Utf8Text.ByteCount(methodName);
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
                if (a is string s && Utf8Text.ByteCount(s) > ProtocolLimits.MaxStringArgumentBytes)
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
        if (!Messages.TryWriteRemoteCall(_out, viewId, methodName, arguments))
        {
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
            if (!_roster.Objects.ContainsKey(id)) return id;
        }
        return 0;
    }

    /// <summary>Records and announces an object this client has just created.</summary>
    public NetworkObjectInfo? SendInstantiate(int viewId, string templateName, Vector3 position, Quaternion rotation, byte group)
    {
        if (!InRoom || ProtocolLimits.ActorOfViewId(viewId) != LocalPlayer.ActorNumber || _roster.Objects.ContainsKey(viewId)) return null;
        var record = new ObjectRecord(LocalPlayer.ActorNumber, viewId, templateName, position, rotation, group);
        if (!record.CanWrite) return null;
        _out.Reset().Put(MessageType.Instantiate);
        record.WriteRequest(_out);
        if (!Send(_out)) return null;
        var info = new NetworkObjectInfo(viewId, LocalPlayer.ActorNumber, templateName, position, rotation, group);
        _roster.Objects[viewId] = info;
        return info;
    }

    /// <summary>Removes an object this client owns, for everyone; false (nothing sent) otherwise.</summary>
    public bool SendDestroy(int viewId)
    {
        if (!InRoom || !_roster.Objects.TryGetValue(viewId, out var o) || o.OwnerActorNumber != LocalPlayer.ActorNumber) return false;
        _roster.Objects.Remove(viewId);
        Messages.WriteViewId(_out, MessageType.Destroy, viewId);
        return Send(_out);
    }

    /// <summary>Starts a batch of stream updates (one per view, sent sequenced).</summary>
    public void BeginStreams() => _streams.Begin();

    public void AddStream(int viewId, ReadOnlySpan<byte> payload) => _streams.Add(viewId, payload);

    public void EndStreams() => _streams.End();

    /// <summary>Sends bytes as they are, past every check of this client (tests of the server's own checks).</summary>
    internal void SendRaw(byte channel, ReadOnlySpan<byte> data) => _connection.Send(channel, data);

    public void Dispose()
    {
        Disconnect();
        _connection.Dispose();
    }
}
