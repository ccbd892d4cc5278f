using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Bowling.Cluster;

namespace Bowling.Server;

/// <summary>
/// Joins this node to its cluster. Kept apart from the program's main path so that a server without
/// <c>--cluster</c> never loads the cluster's libraries.
/// </summary>
internal static class ClusterStart
{
    private static readonly TimeSpan JoinLimit = TimeSpan.FromSeconds(30);

    /// <summary>The node's cluster member, with the directory set in the options; null and a reason when it could not join.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static IAsyncDisposable? Join(ServerCommandLine cmd, Action<string> log, out string error)
    {
        error = "";
        var settings = new ClusterSettings
        {
            SiloPort = cmd.Cluster.Port,
            PrimarySiloPort = cmd.Cluster.PrimaryPort,
            ClusterId = cmd.Cluster.ClusterId,
        };
        var throttled = new ThrottledLog(log);
        try
        {
            var member = RoomCluster.StartAsync(settings, line => throttled.Write("cluster", line)).WaitAsync(JoinLimit).GetAwaiter().GetResult();
            cmd.Options.Directory = new OrleansRoomDirectory(member, settings.Lease);
            var primary = settings.PrimarySiloPort is 0 || settings.PrimarySiloPort == settings.SiloPort ? "itself" : $"the node on cluster port {settings.PrimarySiloPort}";
            log($"bowling-server joined cluster {LogText.Quote(settings.ClusterId)} on cluster port {settings.SiloPort} (membership kept by {primary})");
            return member;
        }
        catch (Exception e) when (e is TimeoutException or SocketException or Orleans.Runtime.OrleansException or InvalidOperationException or AggregateException)
        {
            error = $"cannot join cluster {LogText.Quote(settings.ClusterId)} on cluster port {settings.SiloPort}: {e.GetBaseException().Message.ReplaceLineEndings(" ")}";
            return null;
        }
    }
}
