/*
 * Turns one server message into changes of the client's state and roster, followed by handler
 * calls. RoomClient passes in each message, at once or when held ones are released, and logs it as
 * malformed when Decode returns false. The channel and the first byte pick the branch, and the
 * reader then consumes the rest. Room messages that arrive outside a room are ignored but still
 * return true, so false is kept for content that is refused.
 */
using Bowling.Multiplayer.Protocol;

namespace Bowling.Multiplayer.Client;

/// <summary>
/// Reads each message the server sends, applies it to the client's state and room, and reports it to
/// the handler. A message that does not parse whole changes nothing.
/// </summary>
internal sealed class MessageDecoder
{
    private readonly RoomClient _client;
    private readonly RoomRoster _roster;
    private readonly IRoomClientHandler _handler;

    public MessageDecoder(RoomClient client, RoomRoster roster, IRoomClientHandler handler)
    {
        _client = client;
        _roster = roster;
        _handler = handler;
    }

    private bool InRoom => _client.State == ClientState.InRoom;

    /// <summary>False when the message is malformed.</summary>
    public bool Decode(byte channel, ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return false;
        var type = (MessageType)data[0];
        var r = new PacketReader(data[1..]);
        // The stream channel carries StreamFrom only; on another channel that type falls to the
        // default case and is refused.
        if (channel == ProtocolLimits.StreamChannel) return type == MessageType.StreamFrom && DecodeStreams(ref r);
        switch (type)
        {
            case MessageType.LobbyJoined:
                if (_client.State == ClientState.JoiningLobby) _client.State = ClientState.InLobby;
                _handler.OnLobbyJoined();
                return r.OkAtEnd;
            case MessageType.JoinRandomFailed:
            case MessageType.CreateRoomFailed:
            {
                Messages.ReadFailure(ref r, out var code, out var message);
                if (!r.OkAtEnd) return false;
                // StartJoin saved the earlier state, so a join tried from InLobby returns to
                // InLobby. It is restored before the report, which lets the handler start another
                // join from inside the callback.
                if (_client.State == ClientState.Joining) _client.State = _client.StateBeforeJoin;
                if (type == MessageType.JoinRandomFailed) _handler.OnJoinRandomFailed(code, message);
                else _handler.OnCreateRoomFailed(code, message);
                return true;
            }
            case MessageType.RoomCreated:
                // Only a report: the state stays Joining until RoomJoined brings the room's
                // contents.
                _handler.OnRoomCreated();
                return r.OkAtEnd;
            case MessageType.RoomJoined:
                return DecodeRoomJoined(ref r);
            case MessageType.LeftRoom:
                if (_client.State == ClientState.Leaving)
                {
                    _roster.Clear();
                    _client.State = _client.StateBeforeJoin;
                    _handler.OnLeftRoom();
                }
                return r.OkAtEnd;
            case MessageType.PlayerEntered:
            {
                // While Leaving, for example, InRoom is already false, so late room traffic is
                // dropped unread.
                if (!InRoom) return true;
                var p = ToPlayer(PlayerRecord.Read(ref r));
                if (!r.OkAtEnd || p is null || _roster.Contains(p.ActorNumber)) return false;
                _roster.Add(p);
                _handler.OnPlayerEntered(p);
                return true;
            }
            case MessageType.PlayerLeft:
            {
                Messages.ReadPlayerLeft(ref r, out var actor, out var master);
                if (!r.OkAtEnd) return false;
                if (!InRoom) return true;
                // The roster takes the departure and the new master together, so both callbacks
                // see the final roster and Find(master) has a player to return.
                if (!_roster.Remove(actor, master, out var left, out var switched)) return false;
                _handler.OnPlayerLeft(left!);
                if (switched) _handler.OnMasterClientSwitched(_roster.Find(master)!);
                return true;
            }
            case MessageType.PlayerChanged:
            {
                if (!InRoom) return true;
                var record = PlayerRecord.Read(ref r);
                // The local player's name and properties are set on this side, so a record naming
                // it is refused, as is an unknown actor.
                if (!r.OkAtEnd || _roster.Find(record.ActorNumber) is not { IsLocal: false } p) return false;
                p.NickName = record.NickName;
                // The record replaces the whole set: {a=1, b=2} followed by a record with only b=3
                // leaves just b=3. The NetworkPlayer instance stays the same, so references held
                // by the game remain current.
                p.Properties.Clear();
                foreach (var (k, v) in record.Properties) p.Properties[k] = v;
                _handler.OnPlayerPropertiesUpdated(p);
                return true;
            }
            case MessageType.RoomFlagsChanged:
            {
                var flags = Messages.ReadRoomFlags(ref r);
                if (!r.OkAtEnd) return false;
                // Sets Flags directly because the IsOpen and IsVisible setters would send a
                // request to the server.
                if (_roster.CurrentRoom is { } room) room.Flags = flags;
                return true;
            }
            case MessageType.RemoteCallFrom:
            {
                Messages.ReadRemoteCallFrom(ref r, out var sender, out var viewId, out var method, out var args);
                if (!r.OkAtEnd) return false;
                if (InRoom) _handler.OnRemoteCall(sender, viewId, method, args);
                return true;
            }
            case MessageType.Instantiated:
            {
                var o = ToObject(ObjectRecord.Read(ref r), ref r);
                if (!r.OkAtEnd || o is null) return false;
                if (!InRoom) return true;
                _roster.Objects[o.ViewId] = o;
                _handler.OnObjectCreated(o);
                return true;
            }
            case MessageType.Destroyed:
            {
                var viewId = r.ReadInt32();
                if (!r.OkAtEnd) return false;
                // An object that SendDestroy has already removed here is not found and so not
                // reported.
                if (InRoom && _roster.Objects.Remove(viewId)) _handler.OnObjectRemoved(viewId);
                return true;
            }
            default:
                return false;
        }
    }

    private bool DecodeRoomJoined(ref PacketReader r)
    {
        RoomRecord.ReadHeader(ref r, out var name, out var flags, out var max, out var self, out var master);
        var records = new List<PlayerRecord>();
        var objectRecords = new List<ObjectRecord>();
        RoomRecord.ReadMembers(ref r, records, objectRecords);
        if (!r.OkAtEnd) return false;
        var players = new List<NetworkPlayer>(records.Count);
        foreach (var record in records)
        {
            // Reuses the existing LocalPlayer instance; the name and properties in its record are
            // not copied.
            if (record.ActorNumber == self) players.Add(_roster.LocalPlayer);
            else if (ToPlayer(record) is { } p) players.Add(p);
        }
        var objects = new List<NetworkObjectInfo>(objectRecords.Count);
        foreach (var record in objectRecords)
            if (ToObject(record, ref r) is { } o) objects.Add(o);
        if (_client.State != ClientState.Joining) return true;
        // This client must be listed, and the master must be itself or a listed player: with self
        // 3 and master 1, a record for actor 1 is required. The comparison uses self because
        // LocalPlayer gets its number only in Enter.
        if (!players.Contains(_roster.LocalPlayer) || (master != self && !players.Exists(p => !p.IsLocal && p.ActorNumber == master)))
            return false;
        // The roster, view sequence and state are all set before the first callback, so the
        // handler can already allocate view ids or send calls from OnRoomJoined.
        _roster.Enter(new Room(_client, name, flags, max), self, master, players, objects);
        _client.OnJoined();
        _client.State = ClientState.InRoom;
        _handler.OnRoomJoined();
        foreach (var o in objects) _handler.OnObjectCreated(o);
        return true;
    }

    /// <summary>
    /// Returns null for an actor number below 1; PlayerEntered then refuses the message, while
    /// DecodeRoomJoined skips that record.
    /// </summary>
    private NetworkPlayer? ToPlayer(PlayerRecord record)
    {
        if (record.ActorNumber <= 0) return null;
        var p = new NetworkPlayer(_client, record.ActorNumber, isLocal: false) { NickName = record.NickName };
        foreach (var (k, v) in record.Properties) p.Properties[k] = v;
        return p;
    }

    /// <summary>Objects in the scene's range are never created over the network: such a record is dropped.</summary>
    private static NetworkObjectInfo? ToObject(ObjectRecord o, ref PacketReader r)
    {
        // AllocateViewId yields actor * ViewIdsPerActor plus at least 1, with actor at least 1, so
        // ids made by players lie above this bound.
        if (!r.Ok || o.ViewId < ProtocolLimits.ViewIdsPerActor) return null;
        return new NetworkObjectInfo(o.ViewId, o.Owner, o.Template, o.Position, o.Rotation, o.Group);
    }

    private bool DecodeStreams(ref PacketReader r)
    {
        var sender = r.ReadInt32();
        var count = r.ReadByte();
        for (var i = 0; i < count && r.Ok; i++)
        {
            var viewId = StreamBatch.ReadEntry(ref r, out var payload);
            // InRoom is tested for each entry because the handler may leave the room during
            // OnStream; the remaining entries are still read so the reader can reach the end.
            if (r.Ok && InRoom) _handler.OnStream(sender, viewId, payload);
        }
        return r.OkAtEnd;
    }
}
