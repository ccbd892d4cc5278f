/*
 * Holds each node's latest report in memory with its expiry time; queries skip entries whose lease
 * has run out.
 */
namespace Bowling.Cluster;

internal sealed class NodeLoadGrain : Grain, INodeLoadGrain
{
    private readonly Dictionary<string, Leased<NodeLoad>> _nodes = new(StringComparer.Ordinal);

    public Task Report(NodeLoad node, TimeSpan lease)
    {
        // A new report replaces the old one and restarts the lease from this grain's clock.
        _nodes[node.Key] = new(node, DateTime.UtcNow + lease);
        return Task.CompletedTask;
    }

    public Task<NodeLoad?> FindNodeForNewRoom(string askingNode)
    {
        var now = DateTime.UtcNow;
        NodeLoad? best = null;
        foreach (var (key, entry) in _nodes)
        {
            var n = entry.Value;
            if (key == askingNode || !entry.Live(now) || n.Rooms >= n.MaxRooms) continue;
            // The strict comparison keeps the first on a tie: of nodes with 3, 1 and 1 rooms, the
            // second wins.
            if (best is null || n.Rooms < best.Rooms) best = n;
        }
        return Task.FromResult(best);
    }

    public Task Remove(string node)
    {
        _nodes.Remove(node);
        return Task.CompletedTask;
    }

    public Task<List<NodeLoad>> LiveNodes()
    {
        var now = DateTime.UtcNow;
        return Task.FromResult(_nodes.Values.Where(e => e.Live(now)).Select(e => e.Value).ToList());
    }
}
