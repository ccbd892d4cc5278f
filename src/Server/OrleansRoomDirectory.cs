/*
 * Translates between the server's own records and the types the Orleans cluster member takes. A
 * report goes out as a NodeLoad plus room entries, a query carries the asking node's key, and its
 * answer comes back as an address or null.
 */
using Bowling.Cluster;

namespace Bowling.Server;

/// <summary>The directory of an Orleans cluster, reached through this node's own cluster member.</summary>
public sealed class OrleansRoomDirectory(RoomCluster member, TimeSpan lease) : IRoomDirectory
{
    public TimeSpan Lease { get; } = lease;

    public Task PublishAsync(NodeReport report) =>
        member.PublishAsync(Load(report), report.OpenRooms.Select(r => (r.GameVersion, new RoomEntry { Name = r.Name, Flags = (byte)r.Flags, Players = r.Players })));

    public async Task<NodeAddress?> FindOpenRoomAsync(string gameVersion, NodeAddress asking) =>
        Address(await member.FindOpenRoomAsync(gameVersion, Key(asking)).ConfigureAwait(false));

    public async Task<NodeAddress?> FindNodeForNewRoomAsync(NodeAddress asking) =>
        Address(await member.FindNodeForNewRoomAsync(Key(asking)).ConfigureAwait(false));

    public Task LeaveAsync(NodeAddress node) => member.LeaveAsync(Key(node));

    private static string Key(NodeAddress node) => NodeLoad.NodeKey(node.Host, node.Port);

    private static NodeLoad Load(NodeReport r) =>
        new() { Host = r.Node.Host, Port = r.Node.Port, Sessions = r.Sessions, Rooms = r.Rooms, MaxRooms = r.MaxRooms };

    /// <summary>
    /// Null passes through as null, so both lookups give no address when the member names no node.
    /// </summary>
    private static NodeAddress? Address(NodeLoad? n) => n is null ? null : new NodeAddress(n.Host, n.Port);
}
