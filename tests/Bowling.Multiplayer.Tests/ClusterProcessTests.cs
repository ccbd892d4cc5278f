using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Bowling.Multiplayer.Client;

namespace Bowling.Multiplayer.Tests;

/// <summary>The server executable with --cluster: nodes in processes of their own meet players across them.</summary>
public sealed class ClusterProcessTests
{
    private sealed class Node : IDisposable
    {
        private readonly Process _process;
        private readonly TaskCompletionSource<int> _port = new();

        public Node(params string[] args)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "bowling-server.dll");
            _process = Process.Start(new ProcessStartInfo("dotnet", [dll, "--port", "0", .. args])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line) return;
                Lines.Enqueue(line);
                const string marker = "listening on 127.0.0.1:";
                var at = line.IndexOf(marker, StringComparison.Ordinal);
                if (at >= 0) _port.TrySetResult(int.Parse(line[(at + marker.Length)..]));
            };
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line) Errors.Enqueue(line);
            };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public ConcurrentQueue<string> Lines { get; } = new();
        public ConcurrentQueue<string> Errors { get; } = new();

        public async Task<int> PortAsync() => await _port.Task.WaitAsync(TimeSpan.FromSeconds(60));

        public async Task<int> ExitAsync(bool terminate)
        {
            if (terminate) using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString()])) await kill.WaitForExitAsync();
            await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            return _process.ExitCode;
        }

        public string Describe() => "\n--- node:\n  " + string.Join("\n  ", Lines.Concat(Errors));

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }
    }

    private static int FreeTcpPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [Fact]
    public async Task Two_node_processes_form_a_cluster_and_a_player_at_the_second_meets_one_at_the_first()
    {
        if (!OperatingSystem.IsLinux()) return;
        var primary = FreeTcpPort();
        var id = $"proc-{Guid.NewGuid():N}";
        using var first = new Node("--cluster", "localhost", "--cluster-port", $"{primary}", "--cluster-id", id);
        var firstPort = await first.PortAsync();
        using var second = new Node("--cluster", "localhost", "--cluster-port", $"{FreeTcpPort()}", "--cluster-primary", $"{primary}", "--cluster-id", id);
        var secondPort = await second.PortAsync();

        using var ann = new BareClient(firstPort);
        using var bob = new BareClient(secondPort);
        BareClient.Until(() => ann.Client.IsConnectedAndReady && bob.Client.IsConnectedAndReady, "both connected", [ann, bob]);
        ann.Client.CreateRoom(null);
        BareClient.Until(() => ann.Client.InRoom, "Ann's room on the first node", [ann, bob]);
        // The room reaches the cluster within a report; until then Bob finds nothing and asks again.
        var clock = Stopwatch.StartNew();
        while (!bob.Client.InRoom && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            bob.Handler.Events.Clear();
            bob.Client.JoinRandomRoom();
            BareClient.Until(() => bob.Client.InRoom || bob.Handler.Events.Any(e => e.StartsWith("join-random-failed", StringComparison.Ordinal)), "an answer", [ann, bob]);
        }
        Assert.True(bob.Client.InRoom, $"Bob in a room{first.Describe()}{second.Describe()}");
        Assert.Equal(ann.Client.CurrentRoom!.Name, bob.Client.CurrentRoom!.Name);
        BareClient.Until(() => ann.Handler.Events.Contains("entered 2"), "Ann sees Bob", [ann, bob]);

        Assert.Equal(0, await second.ExitAsync(terminate: true));
        Assert.Equal(0, await first.ExitAsync(terminate: true));
        Assert.Contains(second.Lines, l => l.Contains($"to node 127.0.0.1:{firstPort} for a room", StringComparison.Ordinal));
        Assert.All(first.Lines.Concat(second.Lines), l => Assert.DoesNotContain("   at ", l));
    }

    [Fact]
    public async Task A_cluster_port_in_use_ends_the_node_with_one_line_and_exit_code_1()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        using var node = new Node("--cluster", "localhost", "--cluster-port", $"{port}", "--cluster-id", $"busy-{Guid.NewGuid():N}");
        Assert.Equal(1, await node.ExitAsync(terminate: false));
        var line = Assert.Single(node.Errors);
        Assert.Contains($"cannot join cluster", line);
        Assert.Contains($"{port}", line);
    }
}
