using Bowling.Multiplayer.Protocol;
using LiteNetLib;

namespace Bowling.Server;

/// <summary>A room: its members in join order, its master client and its remembered objects.</summary>
internal sealed class ServerRoom
{
    private readonly Dictionary<int, RoomObject> _objects = new();
    private readonly List<int> _objectOrder = new();
    private readonly Dictionary<int, int> _createdBy = new();

    public ServerRoom(string name, string gameVersion, RoomFlags flags, int maxPlayers)
    {
        Name = name;
        GameVersion = gameVersion;
        Flags = flags;
        MaxPlayers = maxPlayers;
        if (CallRules.Governs(gameVersion)) Calls = new CallAuthority();
    }

    /// <summary>The game's rules for remote calls, in rooms of its version; other versions relay every call.</summary>
    public CallAuthority? Calls { get; }

    public string Name { get; }
    public string GameVersion { get; }
    public RoomFlags Flags { get; set; }

    /// <summary>0 means no limit.</summary>
    public int MaxPlayers { get; }

    public List<Session> Members { get; } = new();
    public int MasterActor { get; set; }
    public int NextActor { get; set; } = 1;

    public bool IsFull => (MaxPlayers > 0 && Members.Count >= MaxPlayers) || Members.Count >= ProtocolLimits.MaxPlayersPerRoom;

    public bool CanJoinRandom => (Flags & (RoomFlags.Open | RoomFlags.Visible)) == (RoomFlags.Open | RoomFlags.Visible) && !IsFull;

    public int ObjectCount => _objects.Count;

    public IEnumerable<RoomObject> Objects
    {
        get
        {
            foreach (var id in _objectOrder) yield return _objects[id];
        }
    }

    public RoomObject? FindObject(int viewId) => _objects.GetValueOrDefault(viewId);

    /// <summary>Objects in the room that this actor created (whoever owns them now).</summary>
    public int CreatedBy(int actor) => _createdBy.GetValueOrDefault(actor);

    /// <summary>The room's object limit was reached once already (one line in the log is enough).</summary>
    public bool ObjectLimitLogged { get; set; }

    public void AddObject(RoomObject o)
    {
        _objects.Add(o.ViewId, o);
        _objectOrder.Add(o.ViewId);
        var creator = ProtocolLimits.ActorOfViewId(o.ViewId);
        _createdBy[creator] = CreatedBy(creator) + 1;
    }

    public void RemoveObject(int viewId)
    {
        if (!_objects.Remove(viewId)) return;
        _objectOrder.Remove(viewId);
        var creator = ProtocolLimits.ActorOfViewId(viewId);
        if (CreatedBy(creator) <= 1) _createdBy.Remove(creator);
        else _createdBy[creator]--;
    }

    /// <summary>Hands every object of a leaver to the master client.</summary>
    public void TransferObjects(int fromActor, int toActor)
    {
        foreach (var o in _objects.Values)
            if (o.Owner == fromActor) o.Owner = toActor;
    }

    public void SendToAll(PacketWriter w)
    {
        for (var i = 0; i < Members.Count; i++) Members[i].Send(w);
    }

    public void SendToOthers(Session sender, PacketWriter w, byte channel = ProtocolLimits.ReliableChannel,
        DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        for (var i = 0; i < Members.Count; i++)
            if (Members[i] != sender) Members[i].Send(w, channel, method);
    }
}
