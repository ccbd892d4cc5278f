namespace Bowling.Cluster;

/// <summary>The open rooms of one game version on every node (the grain's key is the game version).</summary>
public interface IRoomDirectoryGrain : IGrainWithStringKey
{
    /// <summary>Replaces a node's rooms of this version; they count for <paramref name="lease"/> without the next report.</summary>
    Task Publish(NodeLoad node, List<RoomEntry> rooms, TimeSpan lease);

    /// <summary>A node other than the asking one with a room that join-random may pick.</summary>
    Task<NodeLoad?> FindOpenRoom(string askingNode);

    Task Remove(string node);

    /// <summary>Rooms that join-random may pick, on every live node.</summary>
    Task<int> FindableRooms();
}
