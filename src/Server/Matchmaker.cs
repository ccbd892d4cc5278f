/*
 * Handles a session's requests to find, create, leave or change a room, and answers through one
 * shared packet writer. The handlers that read a packet return false when it does not parse to its
 * end, before changing session or room. A room sits in two tables, by name and by game version,
 * which creating and the last leave update together. A request this node cannot serve goes to the
 * cluster link if there is one, whose callback ends it on a later pass.
 */
using Bowling.Multiplayer.Protocol;

namespace Bowling.Server;

/// <summary>Lobbies by game version, rooms, joining and leaving, and what players publish about themselves.</summary>
internal sealed class Matchmaker
{
    private readonly ServerOptions _options;
    private readonly Action<string> _log;
    private readonly Refusals _refusals;
    /// <summary>
    /// Keyed by name alone, so two game versions cannot hold rooms of the same name on this node.
    /// </summary>
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// A game version has an entry only while it has a room; its list is in order of creation.
    /// </summary>
    private readonly Dictionary<string, List<ServerRoom>> _lobbies = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by the methods that send: finish and send one message before writing the next, since
    /// writing starts it over.
    /// </summary>
    private readonly PacketWriter _out = new(1024);
    private long _roomSerial;

    public Matchmaker(ServerOptions options, Action<string> log, Refusals refusals)
    {
        _options = options;
        _log = log;
        _refusals = refusals;
    }

    public int RoomCount => _rooms.Count;

    /// <summary>The rest of the cluster, when this node is part of one: where players go that this node cannot serve.</summary>
    public ClusterLink? Cluster { get; set; }

    /// <summary>The rooms of this node that still take players, as the cluster's directory shows them.</summary>
    public List<OpenRoom> OpenRooms()
    {
        var open = new List<OpenRoom>();
        // Flags go into the report as they are, so the directory itself can tell which of these
        // rooms a random join may find.
        foreach (var room in _rooms.Values)
            if ((room.Flags & RoomFlags.Open) != 0 && !room.IsFull) open.Add(new OpenRoom(room.GameVersion, room.Name, room.Flags, room.Members.Count));
        return open;
    }

    public bool Reply(Session s, MessageType type)
    {
        s.Send(_out.Reset().Put(type));
        return true;
    }

    private void Fail(Session s, MessageType type, ErrorCode code, string message)
    {
        Messages.WriteFailure(_out, type, code, message);
        s.Send(_out);
    }

    private static bool ReadIdentity(Session s, ref PacketReader r)
    {
        // Read into a separate dictionary so that a malformed packet leaves the old nickname and
        // properties in place. On success the new set replaces the old one entirely.
        var props = new Dictionary<string, int>(StringComparer.Ordinal);
        var nick = PlayerRecord.ReadIdentity(ref r, props);
        if (!r.OkAtEnd) return false;
        s.NickName = nick;
        s.Properties.Clear();
        foreach (var (k, v) in props) s.Properties[k] = v;
        return true;
    }

    public bool JoinRandom(Session s, ref PacketReader r)
    {
        if (!ReadIdentity(s, ref r)) return false;
        // While the directory is being asked, the session has no room yet but its request is still
        // open; a second one would start a second lookup.
        if (s.Room is not null || s.AwaitingDirectory)
        {
            Fail(s, MessageType.JoinRandomFailed, ErrorCode.AlreadyInRoom, "already in a room");
            return true;
        }
        if (JoinLocal(s)) return true;
        // Rooms of this node come first: a player sent here for one of them finds it without asking again.
        if (Cluster is { } cluster) cluster.FindRoom(s, JoinLocalOrFail);
        else NoMatch(s);
        return true;
    }

    private bool JoinLocal(Session s)
    {
        if (!_lobbies.TryGetValue(s.GameVersion, out var lobby)) return false;
        // The earliest created room that qualifies wins, so older rooms fill up before newer ones.
        foreach (var room in lobby)
        {
            if (!room.CanJoinRandom) continue;
            Join(s, room, created: false);
            return true;
        }
        return false;
    }

    // A room of this node may have opened while the directory was asked.
    private void JoinLocalOrFail(Session s)
    {
        // The cluster link skips sessions that closed or entered a room meanwhile, so the session
        // is still free to join here.
        if (!JoinLocal(s)) NoMatch(s);
    }

    private void NoMatch(Session s) => Fail(s, MessageType.JoinRandomFailed, ErrorCode.NoMatchFound, "No match found");

    /// <summary>
    /// Ends a create request on a full node, at once without a cluster, or as the callback when no
    /// other node takes the player.
    /// </summary>
    private void Full(Session s)
    {
        _log($"refused a room for {s}: room limit {_options.MaxRooms} reached");
        Fail(s, MessageType.CreateRoomFailed, ErrorCode.ServerFull, "the server holds no more rooms");
    }

    public bool Create(Session s, ref PacketReader r)
    {
        Messages.ReadCreateRoom(ref r, out var name, out var flags, out var maxPlayers);
        // The identity follows the room settings in the same packet, so the check for the packet's
        // end happens in ReadIdentity.
        if (!r.Ok || !ReadIdentity(s, ref r)) return false;
        if (s.Room is not null || s.AwaitingDirectory)
        {
            Fail(s, MessageType.CreateRoomFailed, ErrorCode.AlreadyInRoom, "already in a room");
            return true;
        }
        // Checked before the name, so a full node passes the player on even if the name is taken
        // here.
        if (_rooms.Count >= _options.MaxRooms)
        {
            if (Cluster is { } cluster) cluster.FindNodeForRoom(s, Full);
            else Full(s);
            return true;
        }
        // An empty name asks for a generated one, such as room-1- followed by 32 hex digits. Only
        // a name the client chose needs the check for duplicates, on which Add would throw.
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
        Cluster?.Changed();
        Join(s, room, created: true);
        return true;
    }

    private void Join(Session s, ServerRoom room, bool created)
    {
        s.Room = room;
        // Numbers only go up within a room, so a player who leaves and returns gets a new one.
        s.ActorNumber = room.NextActor++;
        room.Members.Add(s);
        Cluster?.Changed();
        // Must precede the joined message below, which tells the creator who the master client is.
        if (created) room.MasterActor = s.ActorNumber;
        _log($"{s} joined room {LogText.Quote(room.Name)} as actor {s.ActorNumber}");
        if (created) Reply(s, MessageType.RoomCreated);

        // The newcomer is already a member, so its own record is in this list.
        var players = room.Members.Select(m => m.Record).ToList();
        var objects = room.Objects.Select(o => o.Record).ToList();
        RoomRecord.WriteJoined(_out, room.Name, room.Flags, room.MaxPlayers, s.ActorNumber, room.MasterActor, players, objects);
        s.Send(_out);

        _out.Reset().Put(MessageType.PlayerEntered);
        s.Record.Write(_out);
        room.SendToOthers(s, _out);
    }

    public bool Leave(Session s, bool reply)
    {
        var room = s.Room;
        // Leaving without being in a room still gets the normal answer, so repeating the request
        // does no harm.
        if (room is null)
        {
            if (reply) Reply(s, MessageType.LeftRoom);
            return true;
        }
        room.Members.Remove(s);
        s.Room = null;
        Cluster?.Changed();
        // Kept because the session's number is cleared next, while the master check, the object
        // transfer and the message still need it.
        var actor = s.ActorNumber;
        s.ActorNumber = 0;
        _log($"{s} left room {LogText.Quote(room.Name)}");
        if (reply) Reply(s, MessageType.LeftRoom);
        // The last one out closes the room: it goes from both tables, which frees its name and its
        // place under the room limit.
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
            // The lowest remaining number takes over: if actor 1 leaves 2, 3 and 5, the master
            // client becomes 2.
            var lowest = int.MaxValue;
            foreach (var m in room.Members) lowest = Math.Min(lowest, m.ActorNumber);
            room.MasterActor = lowest;
        }
        // Comes after the choice of master, so that the objects do not go to the player who just
        // left.
        room.TransferObjects(actor, room.MasterActor);
        Messages.WritePlayerLeft(_out, actor, room.MasterActor);
        room.SendToAll(_out);
        return true;
    }

    public bool SetNickName(Session s, ref PacketReader r)
    {
        var nick = r.ReadString(ProtocolLimits.MaxNickNameBytes);
        if (!r.OkAtEnd) return false;
        s.NickName = nick;
        BroadcastPlayerChanged(s);
        return true;
    }

    public bool SetProperties(Session s, ref PacketReader r)
    {
        // Starts from a copy of the current properties, unlike ReadIdentity, which starts empty;
        // the session's own change only once the packet has parsed.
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
        // Outside a room the change is only stored, as there is nobody to tell.
        if (s.Room is null) return;
        _out.Reset().Put(MessageType.PlayerChanged);
        s.Record.Write(_out);
        s.Room.SendToOthers(s, _out);
    }

    public bool SetRoomFlags(Session s, ref PacketReader r)
    {
        var flags = Messages.ReadRoomFlags(ref r);
        if (!r.OkAtEnd) return false;
        if (s.Room is not { } room) return _refusals.Request(s, "changed room settings outside a room");
        if (room.MasterActor != s.ActorNumber) return _refusals.Request(s, "changed room settings without being the master client");
        room.Flags = flags;
        // The flags decide whether the room is reported as open, so the directory needs a new
        // report.
        Cluster?.Changed();
        _log($"room {LogText.Quote(room.Name)} now {flags}");
        Messages.WriteRoomFlags(_out, MessageType.RoomFlagsChanged, flags);
        // Goes to the master client too, which gets its confirmation this way.
        room.SendToAll(_out);
        return true;
    }
}
