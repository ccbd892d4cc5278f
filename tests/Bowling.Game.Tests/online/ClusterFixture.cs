using System.Net;
using System.Net.Sockets;
using Bowling.Cluster;
using Bowling.Server;

namespace Bowling.Game.Tests.online;

/// <summary>
/// Two members of one Orleans cluster in this process, shared by the cases of a class (a member takes a
/// second or two to start); each case puts room-server nodes of its own on them.
/// </summary>
public sealed class ClusterFixture : IAsyncLifetime
{
    private readonly string _clusterId = $"test-{Guid.NewGuid():N}";
    private readonly List<string> _log = new();
    private RoomCluster? _first;
    private RoomCluster? _second;
    private int _primaryPort;

    public RoomCluster First => _first ?? throw new InvalidOperationException("not started");

    public RoomCluster Second => _second ?? throw new InvalidOperationException("not started");

    public TimeSpan Lease => TimeSpan.FromSeconds(3);

    public async Task InitializeAsync()
    {
        _primaryPort = FreePorts.Tcp();
        _first = await RoomCluster.StartAsync(Settings(_primaryPort), Log);
        _second = await StartMemberAsync();
        // The first calls activate the grains and warm the code: seconds of game time to a stepped phone.
        await _first.PublishAsync(new NodeLoad { Host = "warm-up", Port = 1, MaxRooms = 1 }, [("warm-up", new RoomEntry { Name = "w", Flags = 3 })]);
        await _second.FindOpenRoomAsync("warm-up", "nobody");
        await _first.LeaveAsync(NodeLoad.NodeKey("warm-up", 1));
    }

    /// <summary>One more member of the same cluster (the caller ends it).</summary>
    public Task<RoomCluster> StartMemberAsync() => RoomCluster.StartAsync(Settings(FreePorts.Tcp()), Log);

    private ClusterSettings Settings(int port) =>
        new() { SiloPort = port, PrimarySiloPort = _primaryPort, ClusterId = _clusterId, Lease = Lease };

    private void Log(string line)
    {
        lock (_log) _log.Add(line);
    }

    /// <summary>A stepped room-server node whose matchmaking goes through this member.</summary>
    public TestRoomServer Node(RoomCluster member) =>
        new(o => o.Directory = new OrleansRoomDirectory(member, Lease), stepped: true);

    /// <summary>What the cluster warned of, for failure messages.</summary>
    public string Describe()
    {
        lock (_log) return "\n--- cluster:\n  " + string.Join("\n  ", _log);
    }


    public async Task DisposeAsync()
    {
        if (_second is not null) await _second.DisposeAsync();
        if (_first is not null) await _first.DisposeAsync();
    }
}
