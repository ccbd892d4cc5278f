namespace Bowling.Server;

/// <summary>
/// What the nodes of a cluster share: the open rooms of every node by game version, and each node's load.
/// The realtime relay of a room stays on its node; only matchmaking asks here. Calls come from a node's
/// loop thread and must not block it: they return tasks the loop looks at again later.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Replaces what the directory knows of this node. A node that stops reporting drops out after <see cref="Lease"/>.</summary>
    Task PublishAsync(NodeReport report);

    /// <summary>A node other than <paramref name="asking"/> with a room of this game version that join-random may pick, or null.</summary>
    Task<NodeAddress?> FindOpenRoomAsync(string gameVersion, NodeAddress asking);

    /// <summary>The least loaded node other than <paramref name="asking"/> that can still create a room, or null.</summary>
    Task<NodeAddress?> FindNodeForNewRoomAsync(NodeAddress asking);

    /// <summary>The node stops: its rooms go at once.</summary>
    Task LeaveAsync(NodeAddress node);

    /// <summary>How long a report counts without the next one.</summary>
    TimeSpan Lease { get; }
}
