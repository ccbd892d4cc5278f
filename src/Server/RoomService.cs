using System.Net;
using System.Net.Sockets;
using Bowling.Multiplayer.Protocol;
using LiteNetLib;

namespace Bowling.Server;

/// <summary>
/// Lobbies, rooms, players and relaying. Runs on the server's one loop thread; every packet is checked
/// before anything is read from it, and nothing a peer sends can throw out of the receive loop.
/// </summary>
internal sealed class RoomService
{
    private readonly ServerOptions _options;
    private readonly Action<string> _log;
    private readonly Dictionary<int, Session> _sessions = new();
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ServerRoom>> _lobbies = new(StringComparer.Ordinal);
    private readonly PacketWriter _out = new(1024);
    private readonly PacketWriter _relay = new(1024);
    private NetManager _manager = null!;
    private long _roomSerial;

    public RoomService(ServerOptions options, Action<string> log)
    {
        _options = options;
        _log = log;
    }

    public int RoomCount => _rooms.Count;
    public int SessionCount => _sessions.Count;
    public long MalformedPackets { get; private set; }
    public long RelayedMessages { get; private set; }
    public long PacketsHandled { get; private set; }

    public void Attach(NetManager manager, EventBasedNetListener listener)
    {
        _manager = manager;
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkErrorEvent += OnNetworkError;
    }

    private void OnNetworkError(IPEndPoint endPoint, SocketError error) => _log($"network error from {endPoint}: {error}");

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
        if (_manager.ConnectedPeersCount >= _options.MaxClients)
        {
            Refuse(request, RejectReason.ServerFull, "server full");
            return;
        }
        var peer = request.Accept();
        var session = new Session(peer, version);
        _sessions[peer.Id] = session;
        _log($"connected {session} game version {LogText.Quote(version)}");
    }

    private void Refuse(ConnectionRequest request, RejectReason reason, string why)
    {
        _log($"refused {request.RemoteEndPoint}: {why}");
        Span<byte> data = [(byte)reason];
        request.Reject(data);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!_sessions.Remove(peer.Id, out var s)) return;
        _log($"disconnected {s}: {info.Reason}");
        LeaveRoom(s, reply: false);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        PacketsHandled++;
        if (!_sessions.TryGetValue(peer.Id, out var s) || s.Closing) return;
        var data = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
        bool ok;
        try
        {
            ok = Handle(s, data, channel);
        }
        catch (Exception e)
        {
            // A fault of ours must not take the loop down; the packet counts as bad.
            _log($"error handling a packet of {s}: {e.Message}");
            ok = false;
        }
        if (!ok) CountMalformed(s);
    }

    private void CountMalformed(Session s)
    {
        MalformedPackets++;
        s.Malformed++;
        if (s.Malformed == 1) _log($"malformed packet from {s}");
        if (s.Malformed < _options.MaxMalformedPackets) return;
        _log($"disconnecting {s}: {s.Malformed} malformed packets");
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
            return type == MessageType.Stream && data.Length <= ProtocolLimits.MaxStreamMessageBytes && HandleStream(s, ref r);
        return type switch
        {
            MessageType.JoinLobby => r.OkAtEnd && Reply(s, MessageType.LobbyJoined),
            MessageType.JoinRandomRoom => HandleJoinRandom(s, ref r),
            MessageType.CreateRoom => HandleCreate(s, ref r),
            MessageType.LeaveRoom => r.OkAtEnd && LeaveRoom(s, reply: true),
            MessageType.SetNickName => HandleNickName(s, ref r),
            MessageType.SetProperties => HandleProperties(s, ref r),
            MessageType.SetRoomFlags => HandleRoomFlags(s, ref r),
            MessageType.RemoteCall => HandleRemoteCall(s, ref r),
            MessageType.Instantiate => HandleInstantiate(s, ref r),
            MessageType.Destroy => HandleDestroy(s, ref r),
            _ => false,
        };
    }

    private bool Reply(Session s, MessageType type)
    {
        _out.Reset().Put(type);
        Send(s, _out);
        return true;
    }

    private void Fail(Session s, MessageType type, ErrorCode code, string message)
    {
        _out.Reset().Put(type).Put((short)code);
        _out.TryPut(message, 256);
        Send(s, _out);
    }

    private static void Send(Session s, PacketWriter w, byte channel = ProtocolLimits.ReliableChannel,
        DeliveryMethod method = DeliveryMethod.ReliableOrdered) => s.Peer.Send(w.Data, channel, method);

    private bool ReadPlayerIdentity(Session s, ref PacketReader r)
    {
        var nick = r.ReadString(ProtocolLimits.MaxNickNameBytes);
        var props = new Dictionary<string, int>(StringComparer.Ordinal);
        WireFormat.ReadProperties(ref r, props);
        if (!r.OkAtEnd) return false;
        s.NickName = nick;
        s.Properties.Clear();
        foreach (var (k, v) in props) s.Properties[k] = v;
        return true;
    }

    private bool HandleJoinRandom(Session s, ref PacketReader r)
    {
        if (!ReadPlayerIdentity(s, ref r)) return false;
        if (s.Room is not null)
        {
            Fail(s, MessageType.JoinRandomFailed, ErrorCode.AlreadyInRoom, "already in a room");
            return true;
        }
        if (_lobbies.TryGetValue(s.GameVersion, out var lobby))
        {
            foreach (var room in lobby)
            {
                if (!room.CanJoinRandom) continue;
                Join(s, room, created: false);
                return true;
            }
        }
        Fail(s, MessageType.JoinRandomFailed, ErrorCode.NoMatchFound, "No match found");
        return true;
    }

    private bool HandleCreate(Session s, ref PacketReader r)
    {
        var name = r.ReadString(ProtocolLimits.MaxRoomNameBytes);
        var flags = (RoomFlags)r.ReadByte();
        var maxPlayers = r.ReadByte();
        if ((flags & ~(RoomFlags.Open | RoomFlags.Visible)) != 0) return false;
        if (!ReadPlayerIdentity(s, ref r)) return false;
        if (s.Room is not null)
        {
            Fail(s, MessageType.CreateRoomFailed, ErrorCode.AlreadyInRoom, "already in a room");
            return true;
        }
        if (_rooms.Count >= _options.MaxRooms)
        {
            _log($"refused a room for {s}: room limit {_options.MaxRooms} reached");
            Fail(s, MessageType.CreateRoomFailed, ErrorCode.ServerFull, "the server holds no more rooms");
            return true;
        }
        if (name.Length == 0) name = $"room-{++_roomSerial}-{Guid.NewGuid():N}";
        else if (_rooms.ContainsKey(name))
        {
            Fail(s, MessageType.CreateRoomFailed, ErrorCode.RoomNameTaken, "A room with that name exists already");
            return true;
        }
        var room = new ServerRoom(name, s.GameVersion, flags, maxPlayers);
        _rooms.Add(name, room);
        if (!_lobbies.TryGetValue(s.GameVersion, out var lobby)) _lobbies[s.GameVersion] = lobby = new List<ServerRoom>();
        lobby.Add(room);
        _log($"room {LogText.Quote(name)} created by {s} (game version {LogText.Quote(s.GameVersion)}, limit {maxPlayers}, {flags})");
        Join(s, room, created: true);
        return true;
    }

    private void Join(Session s, ServerRoom room, bool created)
    {
        s.Room = room;
        s.ActorNumber = room.NextActor++;
        room.Members.Add(s);
        if (created) room.MasterActor = s.ActorNumber;
        _log($"{s} joined room {LogText.Quote(room.Name)} as actor {s.ActorNumber}");
        if (created) Reply(s, MessageType.RoomCreated);

        _out.Reset().Put(MessageType.RoomJoined);
        _out.TryPut(room.Name, ProtocolLimits.MaxRoomNameBytes);
        _out.Put((byte)room.Flags).Put((byte)room.MaxPlayers).Put(s.ActorNumber).Put(room.MasterActor);
        _out.Put((byte)room.Members.Count);
        foreach (var m in room.Members) WritePlayer(_out, m);
        _out.Put((ushort)room.ObjectCount);
        foreach (var o in room.Objects) WriteObject(_out, o);
        Send(s, _out);

        _out.Reset().Put(MessageType.PlayerEntered);
        WritePlayer(_out, s);
        SendToOthers(s, _out);
    }

    private static void WritePlayer(PacketWriter w, Session m)
    {
        w.Put(m.ActorNumber);
        w.TryPut(m.NickName, ProtocolLimits.MaxNickNameBytes);
        WireFormat.WriteProperties(w, m.Properties);
    }

    private static void WriteObject(PacketWriter w, RoomObject o)
    {
        w.Put(o.Owner).Put(o.ViewId);
        w.TryPut(o.Template, ProtocolLimits.MaxTemplateNameBytes);
        w.Put(o.Position).Put(o.Rotation).Put(o.Group);
    }

    private void SendToOthers(Session s, PacketWriter w, byte channel = ProtocolLimits.ReliableChannel,
        DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        var members = s.Room!.Members;
        for (var i = 0; i < members.Count; i++)
            if (members[i] != s) members[i].Peer.Send(w.Data, channel, method);
    }

    private bool LeaveRoom(Session s, bool reply)
    {
        var room = s.Room;
        if (room is null)
        {
            if (reply) Reply(s, MessageType.LeftRoom);
            return true;
        }
        room.Members.Remove(s);
        s.Room = null;
        var actor = s.ActorNumber;
        s.ActorNumber = 0;
        _log($"{s} left room {LogText.Quote(room.Name)}");
        if (reply) Reply(s, MessageType.LeftRoom);
        if (room.Members.Count == 0)
        {
            _rooms.Remove(room.Name);
            if (_lobbies.TryGetValue(room.GameVersion, out var lobby))
            {
                lobby.Remove(room);
                if (lobby.Count == 0) _lobbies.Remove(room.GameVersion);
            }
            _log($"room {LogText.Quote(room.Name)} closed");
            return true;
        }
        if (room.MasterActor == actor)
        {
            var lowest = int.MaxValue;
            foreach (var m in room.Members) lowest = Math.Min(lowest, m.ActorNumber);
            room.MasterActor = lowest;
        }
        room.TransferObjects(actor, room.MasterActor);
        _out.Reset().Put(MessageType.PlayerLeft).Put(actor).Put(room.MasterActor);
        foreach (var m in room.Members) Send(m, _out);
        return true;
    }

    private bool HandleNickName(Session s, ref PacketReader r)
    {
        var nick = r.ReadString(ProtocolLimits.MaxNickNameBytes);
        if (!r.OkAtEnd) return false;
        s.NickName = nick;
        BroadcastPlayerChanged(s);
        return true;
    }

    private bool HandleProperties(Session s, ref PacketReader r)
    {
        var props = new Dictionary<string, int>(s.Properties, StringComparer.Ordinal);
        WireFormat.ReadProperties(ref r, props);
        if (!r.OkAtEnd) return false;
        s.Properties.Clear();
        foreach (var (k, v) in props) s.Properties[k] = v;
        BroadcastPlayerChanged(s);
        return true;
    }

    private void BroadcastPlayerChanged(Session s)
    {
        if (s.Room is null) return;
        _out.Reset().Put(MessageType.PlayerChanged);
        WritePlayer(_out, s);
        SendToOthers(s, _out);
    }

    private bool HandleRoomFlags(Session s, ref PacketReader r)
    {
        var flags = (RoomFlags)r.ReadByte();
        if (!r.OkAtEnd || (flags & ~(RoomFlags.Open | RoomFlags.Visible)) != 0) return false;
        if (s.Room is not { } room) return Refused(s, "changed room settings outside a room");
        if (room.MasterActor != s.ActorNumber) return Refused(s, "changed room settings without being the master client");
        room.Flags = flags;
        _log($"room {LogText.Quote(room.Name)} now {flags}");
        _out.Reset().Put(MessageType.RoomFlagsChanged).Put((byte)flags);
        foreach (var m in room.Members) Send(m, _out);
        return true;
    }

    /// <summary>A well-formed request the peer may not make: dropped and logged (sparingly), not counted as garbage.</summary>
    private bool Refused(Session s, string what)
    {
        s.Refused++;
        if (s.Refused <= 20 || s.Refused % 100 == 0) _log($"refused {s}: {what} ({s.Refused} so far)");
        return true;
    }

    /// <summary>Streams come many times a second: only the first refusal and every hundredth are logged.</summary>
    private void RefusedStream(Session s, string what)
    {
        s.RefusedStreams++;
        if (s.RefusedStreams == 1 || s.RefusedStreams % 100 == 0) _log($"refused {s}: {what} ({s.RefusedStreams} so far)");
    }

    private bool HandleRemoteCall(Session s, ref PacketReader r)
    {
        var start = r.Position;
        var viewId = r.ReadInt32();
        r.ReadStringBytes(ProtocolLimits.MaxMethodNameBytes);
        WireFormat.SkipArguments(ref r);
        if (!r.OkAtEnd || viewId <= 0) return false;
        var body = r.SliceFrom(start);
        if (s.Room is not { } room) return Refused(s, "sent a remote call outside a room");
        if (!ProtocolLimits.IsSceneViewId(viewId) && room.FindObject(viewId) is null) return true;
        _relay.Reset().Put(MessageType.RemoteCallFrom).Put(s.ActorNumber).PutRaw(body);
        SendToOthers(s, _relay);
        RelayedMessages++;
        return true;
    }

    private bool HandleInstantiate(Session s, ref PacketReader r)
    {
        var viewId = r.ReadInt32();
        var template = r.ReadString(ProtocolLimits.MaxTemplateNameBytes);
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var group = r.ReadByte();
        if (!r.OkAtEnd || template.Length == 0) return false;
        if (s.Room is not { } room) return Refused(s, "created an object outside a room");
        if (ProtocolLimits.ActorOfViewId(viewId) != s.ActorNumber || viewId % ProtocolLimits.ViewIdsPerActor == 0)
            return Refused(s, $"created view {viewId} outside its own range");
        if (room.FindObject(viewId) is not null) return Refused(s, $"created view {viewId} twice");
        if (room.ObjectCount >= ProtocolLimits.MaxObjectsPerRoom) return Refused(s, "exceeded the object limit of the room");
        var o = new RoomObject { ViewId = viewId, Owner = s.ActorNumber, Template = template, Position = position, Rotation = rotation, Group = group };
        room.AddObject(o);
        _out.Reset().Put(MessageType.Instantiated);
        WriteObject(_out, o);
        SendToOthers(s, _out);
        RelayedMessages++;
        return true;
    }

    private bool HandleDestroy(Session s, ref PacketReader r)
    {
        var viewId = r.ReadInt32();
        if (!r.OkAtEnd) return false;
        if (s.Room is not { } room) return Refused(s, "removed an object outside a room");
        var o = room.FindObject(viewId);
        if (o is null) return true;
        if (o.Owner != s.ActorNumber) return Refused(s, $"removed view {viewId} it does not own");
        room.RemoveObject(viewId);
        _out.Reset().Put(MessageType.Destroyed).Put(viewId);
        SendToOthers(s, _out);
        RelayedMessages++;
        return true;
    }

    private bool HandleStream(Session s, ref PacketReader r)
    {
        var count = r.ReadByte();
        if (count > ProtocolLimits.MaxStreamEntries) return false;
        var room = s.Room;
        _relay.Reset().Put(MessageType.StreamFrom).Put(s.ActorNumber).Put((byte)0);
        var kept = 0;
        for (var i = 0; i < count && r.Ok; i++)
        {
            var start = r.Position;
            var viewId = r.ReadInt32();
            r.ReadBlock(ProtocolLimits.MaxStreamEntryBytes);
            if (!r.Ok) break;
            if (room is null || !MayStream(s, room, viewId)) continue;
            _relay.PutRaw(r.SliceFrom(start));
            kept++;
        }
        if (!r.OkAtEnd) return false;
        if (room is null)
        {
            RefusedStream(s, "streamed outside a room");
            return true;
        }
        if (kept != count) RefusedStream(s, "streamed a view it does not own");
        if (kept == 0) return true;
        _relay.SetByte(5, (byte)kept);
        SendToOthers(s, _relay, ProtocolLimits.StreamChannel, DeliveryMethod.Sequenced);
        RelayedMessages++;
        return true;
    }

    private static bool MayStream(Session s, ServerRoom room, int viewId)
    {
        if (ProtocolLimits.IsSceneViewId(viewId)) return room.MasterActor == s.ActorNumber;
        return room.FindObject(viewId) is { } o && o.Owner == s.ActorNumber;
    }
}
