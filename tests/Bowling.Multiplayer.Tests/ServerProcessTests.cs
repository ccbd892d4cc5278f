/*
 * Runs the server as a separate process and judges it from outside, by its output, its exit code
 * and what clients see. One test follows it from start-up through a room and a relayed call to
 * SIGTERM; the other starts it on a port that is already taken.
 */
using Bowling.Multiplayer.Client;
using Bowling.TestSupport;

namespace Bowling.Multiplayer.Tests;

public sealed class ServerProcessTests
{
    [Fact]
    public void The_server_executable_serves_clients_and_stops_cleanly_on_sigterm()
    {
        using var server = new RunningProcess("server", "bowling-server.dll", "--port", "0", "--max-rooms", "5");
        // Started with port 0, the server gets its port from the system, so the test has to learn
        // it from the running process. Null means no port was found in 30 seconds.
        var listening = server.ListeningPort(TimeSpan.FromSeconds(30)) ?? throw new TimeoutException($"the server is not listening{server.Describe()}");
        using var a = new BareClient(listening);
        using var b = new BareClient(listening);
        BareClient.Until(() => a.Client.IsConnectedAndReady && b.Client.IsConnectedAndReady, "connected", [a, b]);
        a.Client.CreateRoom(null);
        BareClient.Until(() => a.Client.InRoom, "room created", [a, b]);
        b.Client.JoinRandomRoom();
        // Waits for both sides: Bob's part is b being in the room, and a must have heard that
        // actor 2 entered before it sends the call.
        BareClient.Until(() => b.Client.InRoom && a.Handler.Events.Contains("entered 2"), "room joined", [a, b]);
        Assert.True(a.Client.SendRemoteCall(1, "LoadScene", []));
        // The text ends in a space because no arguments follow the method name.
        BareClient.Until(() => b.Handler.Events.Contains("call 1 1 LoadScene "), "call relayed", [a, b]);

        if (OperatingSystem.IsWindows()) return;
        server.Signal(RunningProcess.SIGTERM);
        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(20)), "the server exited");
        Assert.Equal(0, server.ExitCode);
        // The process is gone by now, so these notices must have been sent before it exited.
        BareClient.Until(() => a.Handler.Events.Contains($"disconnected {DisconnectCause.ServerShutdown}")
            && b.Handler.Events.Contains($"disconnected {DisconnectCause.ServerShutdown}"), "clients told of the shutdown", [a, b]);
        Assert.Contains(server.Output, l => l.Contains("created by", StringComparison.Ordinal));
        Assert.Contains(server.Output, l => l.Contains("bowling-server stopped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_port_in_use_ends_the_server_with_one_line_and_exit_code_1()
    {
        using var holder = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var port = ((System.Net.IPEndPoint)holder.Client.LocalEndPoint!).Port;
        using var server = new RunningProcess("server", "bowling-server.dll", "--port", $"{port}");
        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "the server exited");
        Assert.Equal(1, server.ExitCode);
        var line = Assert.Single(server.Errors, l => l.Length > 0);
        Assert.Contains($"127.0.0.1:{port}", line);
        Assert.Contains("in use", line, StringComparison.OrdinalIgnoreCase);
        // "   at " is how a line of a .NET stack trace begins; a port in use must be reported
        // without one.
        Assert.DoesNotContain(server.Output.Concat(server.Errors), l => l.Contains("   at ", StringComparison.Ordinal));
    }
}
