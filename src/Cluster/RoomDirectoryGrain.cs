namespace Bowling.Cluster;

/// <summary>
/// Kept in memory only: every node sends its whole share every second, so a directory that is lost
/// (its member died, it was moved) is whole again within a second.
/// </summary>
internal sealed class RoomDirectoryGrain : Grain, IRoomDirectoryGrain
{
    // Join-random needs both switches on.
    private const byte Findable = 1 | 2;

    private readonly Dictionary<string, Leased<(NodeLoad Node, List<RoomEntry> Rooms)>> _nodes = new(StringComparer.Ordinal);

    public Task Publish(NodeLoad node, List<RoomEntry> rooms, TimeSpan lease)
    {
        if (rooms.Count == 0) _nodes.Remove(node.Key);
        else _nodes[node.Key] = new((node, rooms), DateTime.UtcNow + lease);
        return Task.CompletedTask;
    }

    public Task<NodeLoad?> FindOpenRoom(string askingNode)
    {
        Prune();
        foreach (var (key, entry) in _nodes)
        {
            if (key == askingNode) continue;
            foreach (var room in entry.Value.Rooms)
                if ((room.Flags & Findable) == Findable) return Task.FromResult<NodeLoad?>(entry.Value.Node);
        }
        return Task.FromResult<NodeLoad?>(null);
    }

    public Task Remove(string node)
    {
        _nodes.Remove(node);
        return Task.CompletedTask;
    }

    public Task<int> FindableRooms()
    {
        Prune();
        return Task.FromResult(_nodes.Values.Sum(e => e.Value.Rooms.Count(r => (r.Flags & Findable) == Findable)));
    }

    // A node that stopped reporting (died, lost the network) takes its rooms with it.
    private void Prune()
    {
        var now = DateTime.UtcNow;
        foreach (var (key, entry) in _nodes)
            if (!entry.Live(now)) _nodes.Remove(key);
    }
}
