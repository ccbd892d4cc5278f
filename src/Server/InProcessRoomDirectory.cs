using System.Diagnostics;

namespace Bowling.Server;

/// <summary>
/// A directory for nodes that share one process (tests, the bench): a table under a lock, answering at
/// once. A node on its own needs none: without a directory a server matches only its own rooms.
/// </summary>
public sealed class InProcessRoomDirectory : IRoomDirectory
{
    private readonly Dictionary<NodeAddress, (NodeReport Report, long At)> _nodes = new();
    private readonly object _gate = new();

    public InProcessRoomDirectory(TimeSpan? lease = null) => Lease = lease ?? TimeSpan.FromSeconds(3);

    public TimeSpan Lease { get; }

    public Task PublishAsync(NodeReport report)
    {
        lock (_gate) _nodes[report.Node] = (report, Stopwatch.GetTimestamp());
        return Task.CompletedTask;
    }

    public Task LeaveAsync(NodeAddress node)
    {
        lock (_gate) _nodes.Remove(node);
        return Task.CompletedTask;
    }

    public Task<NodeAddress?> FindOpenRoomAsync(string gameVersion, NodeAddress asking)
    {
        lock (_gate)
        {
            foreach (var report in Live(asking))
                foreach (var room in report.OpenRooms)
                    if (room.Findable && room.GameVersion == gameVersion) return Task.FromResult<NodeAddress?>(report.Node);
        }
        return Task.FromResult<NodeAddress?>(null);
    }

    public Task<NodeAddress?> FindNodeForNewRoomAsync(NodeAddress asking)
    {
        NodeReport? best = null;
        lock (_gate)
        {
            foreach (var report in Live(asking))
                if (report.HasRoomForRooms && (best is null || report.Rooms < best.Rooms)) best = report;
        }
        return Task.FromResult(best?.Node);
    }

    /// <summary>The open rooms the directory holds for a game version, on every live node.</summary>
    public int OpenRoomCount(string gameVersion)
    {
        lock (_gate) return Live(default).Sum(r => r.OpenRooms.Count(o => o.Findable && o.GameVersion == gameVersion));
    }

    private IEnumerable<NodeReport> Live(NodeAddress except)
    {
        var now = Stopwatch.GetTimestamp();
        foreach (var (node, entry) in _nodes)
            if (node != except && Stopwatch.GetElapsedTime(entry.At, now) < Lease) yield return entry.Report;
    }
}
