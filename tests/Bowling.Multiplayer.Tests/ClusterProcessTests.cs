/*
 * Starts the server as separate processes and checks it from outside, through its ports, console
 * output and exit codes. Node launches a process, PortOf waits until it listens for players, and
 * ExitOf waits until it ends. The first test lets two nodes form a cluster and has a BareClient on
 * each meet in one room; the second makes a node fail at startup.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Bowling.Multiplayer.Client;
using Bowling.TestSupport;

namespace Bowling.Multiplayer.Tests;

/// <summary>The server executable with --cluster: nodes in processes of their own meet players across them.</summary>
public sealed class ClusterProcessTests
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60), ExitLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Player port 0 makes each node take a free one, so a test learns it through PortOf before
    /// connecting a client.
    /// </summary>
    private static RunningProcess Node(string name, params string[] args) =>
        new(name, "bowling-server.dll", ["--port", "0", .. args]);

    private static int PortOf(RunningProcess node) =>
        node.ListeningPort(StartLimit) ?? throw new TimeoutException($"{node.Name} is not listening{node.Describe()}");

    /// <summary>
    /// With terminate false nothing is signalled: the node has to end by itself within ExitLimit,
    /// or the wait throws with its output.
    /// </summary>
    private static int ExitOf(RunningProcess node, bool terminate)
    {
        if (terminate) node.Signal(RunningProcess.SIGTERM);
        if (!node.WaitForExit(ExitLimit)) throw new TimeoutException($"{node.Name} still runs{node.Describe()}");
        return node.ExitCode;
    }


    [Fact]
    public void Two_node_processes_form_a_cluster_and_a_player_at_the_second_meets_one_at_the_first()
    {
        // On other systems the test returns here and passes without starting a node.
        if (!OperatingSystem.IsLinux()) return;
        var primary = FreePorts.Tcp();
        // A fresh id per run keeps these nodes apart from a cluster left over from another run on
        // the same machine.
        var id = $"proc-{Guid.NewGuid():N}";
        using var first = Node("first node", "--cluster", "localhost", "--cluster-port", $"{primary}", "--cluster-id", id);
        var firstPort = PortOf(first);
        // The second node has a cluster port of its own and is pointed at the first through
        // --cluster-primary; both must carry the same id.
        using var second = Node("second node", "--cluster", "localhost", "--cluster-port", $"{FreePorts.Tcp()}", "--cluster-primary", $"{primary}", "--cluster-id", id);
        var secondPort = PortOf(second);

        using var ann = new BareClient(firstPort);
        using var bob = new BareClient(secondPort);
        BareClient.Until(() => ann.Client.IsConnectedAndReady && bob.Client.IsConnectedAndReady, "both connected", [ann, bob]);
        ann.Client.CreateRoom(null);
        BareClient.Until(() => ann.Client.InRoom, "Ann's room on the first node", [ann, bob]);
        // The room reaches the cluster within a report; until then Bob finds nothing and asks again.
        var clock = Stopwatch.StartNew();
        while (!bob.Client.InRoom && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            // Without clearing, the failure recorded for the previous attempt would satisfy the
            // wait below at once, before this request is answered.
            bob.Handler.Events.Clear();
            bob.Client.JoinRandomRoom();
            BareClient.Until(() => bob.Client.InRoom || bob.Handler.Events.Any(e => e.StartsWith("join-random-failed", StringComparison.Ordinal)), "an answer", [ann, bob]);
        }
        Assert.True(bob.Client.InRoom, $"Bob in a room{first.Describe()}{second.Describe()}");
        Assert.Equal(ann.Client.CurrentRoom!.Name, bob.Client.CurrentRoom!.Name);
        BareClient.Until(() => ann.Handler.Events.Contains("entered 2"), "Ann sees Bob", [ann, bob]);

        Assert.Equal(0, ExitOf(second, terminate: true));
        Assert.Equal(0, ExitOf(first, terminate: true));
        // Meeting in a room with the same name is not enough: the second node's log must also show
        // that it sent a player on to the first node's port.
        Assert.Contains(second.Output, l => l.Contains($"to node 127.0.0.1:{firstPort} for a room", StringComparison.Ordinal));
        Assert.All(first.Output.Concat(second.Output), l => Assert.DoesNotContain("   at ", l));
    }

    [Fact]
    public void A_cluster_port_in_use_ends_the_node_with_one_line_and_exit_code_1()
    {
        // The listener stays open for the whole test, so the node finds its cluster port taken.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        using var node = Node("node", "--cluster", "localhost", "--cluster-port", $"{port}", "--cluster-id", $"busy-{Guid.NewGuid():N}");
        Assert.Equal(1, ExitOf(node, terminate: false));
        var line = Assert.Single(node.Errors);
        Assert.Contains($"cannot join cluster", line);
        Assert.Contains($"{port}", line);
    }
}
