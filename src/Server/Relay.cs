/*
 * Handles the messages a player sends to the others in its room. A handler reads its packet,
 * checks the sender's room and the view it names, updates the room's objects where needed, and
 * passes the result to SendToOthers. False means malformed; a forbidden or outdated request
 * returns true, so it is dropped without counting as garbage. The handlers build into one shared
 * writer, so a message must be sent before the next is begun.
 */
using Bowling.Multiplayer.Protocol;
using LiteNetLib;

namespace Bowling.Server;

/// <summary>What players send each other inside a room: remote calls, object creation and removal, state streams.</summary>
internal sealed class Relay
{
    private readonly ServerOptions _options;
    private readonly Action<string> _log;
    private readonly Refusals _refusals;
    private readonly PacketWriter _out = new(1024);

    public Relay(ServerOptions options, Action<string> log, Refusals refusals)
    {
        _options = options;
        _log = log;
        _refusals = refusals;
    }

    public long RelayedMessages { get; private set; }

    /// <summary>Remote calls the game's rules refused.</summary>
    public long CallsRefused { get; private set; }

    /// <summary>
    /// Decodes the body a second time, only for rooms that have call rules; relaying itself passes
    /// on the same bytes. It relies on CheckRemoteCall having accepted the body.
    /// </summary>
    private static string CallOf(ReadOnlySpan<byte> body, out object?[] arguments)
    {
        var r = new PacketReader(body);
        r.ReadInt32();
        var name = r.ReadString(ProtocolLimits.MaxMethodNameBytes);
        arguments = WireFormat.ReadArguments(ref r);
        return name;
    }

    public bool RemoteCall(Session s, ref PacketReader r)
    {
        var body = Messages.CheckRemoteCall(ref r, out var viewId);
        if (!r.OkAtEnd || viewId <= 0) return false;
        if (s.Room is not { } room) return _refusals.Request(s, "sent a remote call outside a room");
        // The object may have been removed while the call was on its way, so the call is dropped
        // without a refusal. Scene views skip this lookup.
        if (!ProtocolLimits.IsSceneViewId(viewId) && room.FindObject(viewId) is null) return true;
        // C# evaluates arguments left to right, so CallOf has filled arguments before it is passed
        // on. A null answer from Check lets the call through.
        if (room.Calls is { } rules && rules.Check(room, s, viewId, CallOf(body, out var arguments), arguments) is { } why)
        {
            CallsRefused++;
            return _refusals.Request(s, why);
        }
        Messages.WriteRemoteCallFrom(_out, s.ActorNumber, body);
        room.SendToOthers(s, _out);
        RelayedMessages++;
        return true;
    }

    public bool Instantiate(Session s, ref PacketReader r)
    {
        var o = ObjectRecord.ReadRequest(ref r, s.ActorNumber);
        if (!r.OkAtEnd || o.Template.Length == 0) return false;
        if (s.Room is not { } room) return _refusals.Request(s, "created an object outside a room");
        var viewId = o.ViewId;
        // A player may use only ids from its own actor's range, and no multiple of
        // ViewIdsPerActor, so two players cannot claim the same id.
        if (ProtocolLimits.ActorOfViewId(viewId) != s.ActorNumber || viewId % ProtocolLimits.ViewIdsPerActor == 0)
            return _refusals.Request(s, $"created view {viewId} outside its own range");
        if (room.FindObject(viewId) is not null) return _refusals.Request(s, $"created view {viewId} twice");
        if (room.ObjectCount >= _options.MaxObjectsPerRoom)
        {
            // Logged once per room, so a client that keeps on creating does not fill the log.
            if (!room.ObjectLimitLogged) _log($"room {LogText.Quote(room.Name)} holds {room.ObjectCount} objects, its limit: further creations in it are refused");
            room.ObjectLimitLogged = true;
            return true;
        }
        if (room.CreatedBy(s.ActorNumber) >= _options.MaxObjectsPerPlayer)
        {
            if (!s.ObjectLimitLogged) _log($"{s} has {_options.MaxObjectsPerPlayer} objects in room {LogText.Quote(room.Name)}, its limit: its further creations are refused");
            s.ObjectLimitLogged = true;
            return true;
        }
        room.AddObject(new RoomObject { ViewId = viewId, Owner = s.ActorNumber, Template = o.Template, Position = o.Position, Rotation = o.Rotation, Group = o.Group });
        _out.Reset().Put(MessageType.Instantiated);
        o.Write(_out);
        room.SendToOthers(s, _out);
        RelayedMessages++;
        return true;
    }

    public bool Destroy(Session s, ref PacketReader r)
    {
        var viewId = r.ReadInt32();
        if (!r.OkAtEnd) return false;
        if (s.Room is not { } room) return _refusals.Request(s, "removed an object outside a room");
        var o = room.FindObject(viewId);
        // A view that is already gone needs no removal and is no offence.
        if (o is null) return true;
        if (o.Owner != s.ActorNumber) return _refusals.Request(s, $"removed view {viewId} it does not own");
        room.RemoveObject(viewId);
        Messages.WriteViewId(_out, MessageType.Destroyed, viewId);
        room.SendToOthers(s, _out);
        RelayedMessages++;
        return true;
    }

    public bool Stream(Session s, ref PacketReader r)
    {
        var count = r.ReadByte();
        if (count > ProtocolLimits.MaxStreamEntries) return false;
        var room = s.Room;
        StreamBatch.BeginRelay(_out, s.ActorNumber);
        var kept = 0;
        for (var i = 0; i < count && r.Ok; i++)
        {
            var start = r.Position;
            var viewId = StreamBatch.ReadEntry(ref r, out _);
            if (!r.Ok) break;
            if (room is null || !MayStream(s, room, viewId)) continue;
            // Entries are copied as raw bytes while the packet is still being read; nothing is
            // sent until OkAtEnd has confirmed all of it.
            _out.PutRaw(r.SliceFrom(start));
            kept++;
        }
        if (!r.OkAtEnd) return false;
        if (room is null)
        {
            _refusals.Stream(s, "streamed outside a room");
            return true;
        }
        // One refusal per packet, however many entries were dropped: of 3 entries with 1 not the
        // sender's, kept is 2 and those 2 still go out.
        if (kept != count) _refusals.Stream(s, "streamed a view it does not own");
        if (kept == 0) return true;
        StreamBatch.SetCount(_out, kept);
        room.SendToOthers(s, _out, ProtocolLimits.StreamChannel, DeliveryMethod.Sequenced);
        RelayedMessages++;
        return true;
    }

    /// <summary>
    /// A scene view is streamed by the room's master, any other by its present owner, and an
    /// unknown view by nobody.
    /// </summary>
    private static bool MayStream(Session s, ServerRoom room, int viewId)
    {
        if (ProtocolLimits.IsSceneViewId(viewId)) return room.MasterActor == s.ActorNumber;
        return room.FindObject(viewId) is { } o && o.Owner == s.ActorNumber;
    }
}
