namespace Bowling.Server;

/// <summary>
/// Everything a node shares with the cluster, sent whole every time: its load and the rooms it holds that
/// still take players. Whole reports let a directory that lost its state (restarted, moved) catch up at
/// the next one.
/// </summary>
public sealed record NodeReport(NodeAddress Node, int Sessions, int Rooms, int MaxRooms, IReadOnlyList<OpenRoom> OpenRooms)
{
    public bool HasRoomForRooms => Rooms < MaxRooms;
}
