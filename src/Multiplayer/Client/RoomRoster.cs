namespace Bowling.Multiplayer.Client;

/// <summary>What the client knows of its room: the players in the order the game reads them, the master client and the objects with their owners.</summary>
internal sealed class RoomRoster
{
    private readonly Dictionary<int, NetworkPlayer> _players = new();
    private readonly List<NetworkPlayer> _playerList = new();
    private readonly List<NetworkPlayer> _others = new();
    private readonly Dictionary<int, NetworkObjectInfo> _objects = new();

    public RoomRoster(NetworkPlayer localPlayer) => LocalPlayer = localPlayer;

    public NetworkPlayer LocalPlayer { get; }

    public Room? CurrentRoom { get; private set; }

    public int MasterActorNumber { get; private set; }

    /// <summary>The other players by actor number, then this client's own player.</summary>
    public IReadOnlyList<NetworkPlayer> PlayerList => _playerList;

    /// <summary>The other players by actor number.</summary>
    public IReadOnlyList<NetworkPlayer> Others => _others;

    public Dictionary<int, NetworkObjectInfo> Objects => _objects;

    public NetworkPlayer? Find(int actorNumber) => _players.GetValueOrDefault(actorNumber);

    public bool Contains(int actorNumber) => _players.ContainsKey(actorNumber);

    public void Clear()
    {
        CurrentRoom = null;
        MasterActorNumber = 0;
        LocalPlayer.ActorNumber = 0;
        _players.Clear();
        _objects.Clear();
        Rebuild();
    }

    /// <summary>Takes the room just joined, with its members (the local player among them) and objects.</summary>
    public void Enter(Room room, int self, int master, IEnumerable<NetworkPlayer> players, IEnumerable<NetworkObjectInfo> objects)
    {
        Clear();
        CurrentRoom = room;
        LocalPlayer.ActorNumber = self;
        MasterActorNumber = master;
        foreach (var p in players) _players[p.IsLocal ? self : p.ActorNumber] = p;
        foreach (var o in objects) _objects[o.ViewId] = o;
        Rebuild();
    }

    public void Add(NetworkPlayer p)
    {
        _players.Add(p.ActorNumber, p);
        Rebuild();
    }

    /// <summary>Removes a leaver; its objects pass to the master client. False when either is unknown.</summary>
    public bool Remove(int actor, int master, out NetworkPlayer? left, out bool masterSwitched)
    {
        masterSwitched = false;
        if (!_players.Remove(actor, out left) || !_players.ContainsKey(master)) return false;
        masterSwitched = master != MasterActorNumber;
        MasterActorNumber = master;
        foreach (var o in _objects.Values)
            if (o.OwnerActorNumber == actor) o.OwnerActorNumber = master;
        Rebuild();
        return true;
    }

    private void Rebuild()
    {
        _others.Clear();
        foreach (var p in _players.Values)
            if (!p.IsLocal) _others.Add(p);
        _others.Sort(static (a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
        _playerList.Clear();
        _playerList.AddRange(_others);
        if (CurrentRoom is not null && LocalPlayer.ActorNumber != 0) _playerList.Add(LocalPlayer);
    }
}
