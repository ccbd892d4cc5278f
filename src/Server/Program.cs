/*
 * Runs the server process from command line to exit code. Main parses the options, answers help or
 * version without opening anything, joins the cluster when asked, then hands over to Serve, which
 * blocks until Ctrl+C or SIGTERM. The cluster membership outlives the host: it begins before Serve
 * and is disposed only after Serve has returned and disposed its host.
 */
using System.Reflection;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Bowling.Server;

internal static class Program
{
    private const string Usage = """
        Usage: bowling-server [options]

        The room service of the bowling game: matchmaking, rooms and relaying between players.

        Options:
          --port N          UDP port to listen on (default 5055)
          --bind ADDRESS    local address to listen on (default 127.0.0.1; use 0.0.0.0 for play across machines)
          --max-clients N   connections accepted at once (default 4000)
          --max-rooms N     rooms held at once (default 2000)
          --app-key KEY     application identity clients must present (default bowling-room-service)
          --cluster localhost
                            share matchmaking with the other nodes of a cluster on this machine; players
                            are sent to the node that holds their room
          --cluster-port N  TCP port this node's cluster member listens on (default 11111)
          --cluster-primary N
                            cluster port of the node that keeps the membership (default: this node)
          --cluster-id ID   nodes with the same id form one cluster (default bowling)
          --public-host H   host name or address other nodes send players to (default: the --bind address)
          --version         print the version and exit
          --help            print this text and exit
        """;

    /// <summary>
    /// Returns 2 for a bad command line, 1 when joining the cluster or opening the port fails, and
    /// 0 after help, version or an ordinary stop.
    /// </summary>
    private static int Main(string[] args)
    {
        if (!ServerCommandLine.TryParse(args, out var cmd, out var error))
        {
            Console.Error.WriteLine($"bowling-server: {error} (see bowling-server --help)");
            return 2;
        }
        if (cmd.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (cmd.Version)
        {
            // Anything from '+' on is build metadata and is cut: 1.4.0+abc prints as 1.4.0, and a
            // missing attribute prints 0.
            var v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            Console.WriteLine($"bowling-server {v.Split('+')[0]}");
            return 0;
        }
        IAsyncDisposable? cluster = null;
        if (cmd.Cluster.Enabled)
        {
            cluster = ClusterStart.Join(cmd, Console.WriteLine, out var why);
            if (cluster is null)
            {
                Console.Error.WriteLine($"bowling-server: {why}");
                return 1;
            }
        }
        try
        {
            return Serve(cmd);
        }
        finally
        {
            // Runs even when Serve throws, and waits at most 15 seconds so that a slow departure
            // cannot hold up the exit any longer.
            cluster?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(15));
        }
    }

    private static int Serve(ServerCommandLine cmd)
    {
        using var host = new ServerHost(cmd.Options);
        try
        {
            host.Start();
        }
        catch (SocketException e)
        {
            Console.Error.WriteLine($"bowling-server: cannot listen on {cmd.Options.BindAddress}:{cmd.Options.Port}: {e.Message}");
            return 1;
        }
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Cancelling the default action keeps the process alive, so the waiting thread wakes
            // and stops the host in order.
            e.Cancel = true;
            stop.Set();
        };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            // As with Ctrl+C, the default action would end the process without host.Stop.
            ctx.Cancel = true;
            stop.Set();
        });
        stop.Wait();
        host.Stop();
        return 0;
    }
}
