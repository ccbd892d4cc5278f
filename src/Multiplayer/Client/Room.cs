using Bowling.Multiplayer.Protocol;

namespace Bowling.Multiplayer.Client;

/// <summary>The room the client is in.</summary>
public sealed class Room
{
    private readonly RoomClient _client;

    internal Room(RoomClient client, string name, RoomFlags flags, int maxPlayers)
    {
        _client = client;
        Name = name;
        Flags = flags;
        MaxPlayers = maxPlayers;
    }

    public string Name { get; }

    /// <summary>0 means no limit.</summary>
    public int MaxPlayers { get; }

    public int PlayerCount => _client.PlayerList.Count;

    internal RoomFlags Flags { get; set; }

    /// <summary>Found by join-random; only the master client changes it.</summary>
    public bool IsVisible
    {
        get => (Flags & RoomFlags.Visible) != 0;
        set => _client.SetRoomFlags(value ? Flags | RoomFlags.Visible : Flags & ~RoomFlags.Visible);
    }

    /// <summary>Accepts new players; only the master client changes it.</summary>
    public bool IsOpen
    {
        get => (Flags & RoomFlags.Open) != 0;
        set => _client.SetRoomFlags(value ? Flags | RoomFlags.Open : Flags & ~RoomFlags.Open);
    }

    public override string ToString() => Name;
}
