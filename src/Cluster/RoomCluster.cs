using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;

namespace Bowling.Cluster;

/// <summary>
/// This node's member of the cluster: an Orleans silo in the node's process that holds a share of the
/// directory grains, and the node's way of calling them. The room relay never waits on it.
/// </summary>
public sealed class RoomCluster : IAsyncDisposable
{
    private readonly IHost _host;
    private readonly IGrainFactory _grains;
    private readonly ClusterSettings _settings;
    private readonly Dictionary<string, HashSet<string>> _versionsPublished = new(StringComparer.Ordinal);

    private RoomCluster(IHost host, ClusterSettings settings)
    {
        _host = host;
        _settings = settings;
        _grains = host.Services.GetRequiredService<IGrainFactory>();
    }

    /// <summary>Starts the member and waits until it has joined the cluster.</summary>
    /// <param name="settings">Ports and identity of the cluster on this machine.</param>
    /// <param name="log">Where the cluster's warnings and errors go, one line each.</param>
    /// <param name="cancel">Gives up the start.</param>
    public static async Task<RoomCluster> StartAsync(ClusterSettings settings, Action<string> log, CancellationToken cancel = default)
    {
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddProvider(new LineLoggerProvider(log));
        // Its start-up notes recommend the server garbage collector, which a node with one loop thread does not want.
        builder.Logging.AddFilter("Orleans.Runtime.Silo", LogLevel.Error);
        // Its first check measures from the machine's start, not the member's, and warns of a stall of hours.
        builder.Logging.AddFilter("Orleans.Runtime.Watchdog", LogLevel.Error);
        var primary = settings.PrimarySiloPort is 0 || settings.PrimarySiloPort == settings.SiloPort
            ? null
            : new IPEndPoint(IPAddress.Loopback, settings.PrimarySiloPort);
        builder.UseOrleans(silo =>
        {
            silo.UseLocalhostClustering(settings.SiloPort, 0, primary, serviceId: "bowling-rooms", clusterId: settings.ClusterId);
            // A node that dies is noticed within seconds rather than the default half minute, so calls to
            // the grains it held move on quickly.
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = TimeSpan.FromSeconds(1);
                o.NumMissedProbesLimit = 2;
                o.NumVotesForDeathDeclaration = 1;
            });
            silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = settings.CallTimeout);
        });
        var host = builder.Build();
        await host.StartAsync(cancel).ConfigureAwait(false);
        return new RoomCluster(host, settings);
    }

    /// <summary>Replaces what the cluster knows of a node: its load, and its open rooms by game version.</summary>
    public Task PublishAsync(NodeLoad node, IEnumerable<(string GameVersion, RoomEntry Room)> openRooms)
    {
        var byVersion = openRooms.GroupBy(r => r.GameVersion, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Select(r => r.Room).ToList(), StringComparer.Ordinal);
        var calls = new List<Task> { _grains.GetGrain<INodeLoadGrain>(0).Report(node, _settings.Lease) };
        if (!_versionsPublished.TryGetValue(node.Key, out var before)) _versionsPublished[node.Key] = before = new(StringComparer.Ordinal);
        // A version whose last room closed is cleared once, then left alone.
        foreach (var version in before.Where(v => !byVersion.ContainsKey(v)))
            calls.Add(_grains.GetGrain<IRoomDirectoryGrain>(version).Publish(node, [], _settings.Lease));
        foreach (var (version, rooms) in byVersion)
            calls.Add(_grains.GetGrain<IRoomDirectoryGrain>(version).Publish(node, rooms, _settings.Lease));
        before.Clear();
        before.UnionWith(byVersion.Keys);
        return Task.WhenAll(calls);
    }

    public Task<NodeLoad?> FindOpenRoomAsync(string gameVersion, string askingNode) =>
        _grains.GetGrain<IRoomDirectoryGrain>(gameVersion).FindOpenRoom(askingNode);

    public Task<NodeLoad?> FindNodeForNewRoomAsync(string askingNode) =>
        _grains.GetGrain<INodeLoadGrain>(0).FindNodeForNewRoom(askingNode);

    /// <summary>Takes a node and all its rooms out of the directory.</summary>
    public Task LeaveAsync(string node)
    {
        var calls = new List<Task> { _grains.GetGrain<INodeLoadGrain>(0).Remove(node) };
        if (_versionsPublished.Remove(node, out var versions))
            foreach (var version in versions) calls.Add(_grains.GetGrain<IRoomDirectoryGrain>(version).Remove(node));
        return Task.WhenAll(calls);
    }

    /// <summary>Rooms of a game version that join-random may pick, anywhere in the cluster.</summary>
    public Task<int> FindableRoomsAsync(string gameVersion) => _grains.GetGrain<IRoomDirectoryGrain>(gameVersion).FindableRooms();

    public Task<List<NodeLoad>> LiveNodesAsync() => _grains.GetGrain<INodeLoadGrain>(0).LiveNodes();

    /// <summary>Leaves the cluster in order (the others take over its grains).</summary>
    public async ValueTask DisposeAsync()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            await _host.StopAsync(limit.Token).ConfigureAwait(false);
        }
        finally
        {
            _host.Dispose();
        }
    }

    /// <summary>Gone at once, as a killed process would be: the others find out on their own.</summary>
    public async Task AbortAsync()
    {
        using var now = new CancellationTokenSource();
        await now.CancelAsync().ConfigureAwait(false);
        try
        {
            await _host.StopAsync(now.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        _host.Dispose();
    }
}
