using System.Diagnostics;
using Bowling.Multiplayer.Client;

namespace Bowling.Multiplayer.Tests;

public sealed class ServerProcessTests
{
    [Fact]
    public async Task The_server_executable_serves_clients_and_stops_cleanly_on_sigterm()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "bowling-server.dll");
        using var server = Process.Start(new ProcessStartInfo("dotnet", [dll, "--port", "0", "--max-rooms", "5"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var port = new TaskCompletionSource<int>();
        server.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lines.Enqueue(line);
            const string marker = "listening on 127.0.0.1:";
            var at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0) port.TrySetResult(int.Parse(line[(at + marker.Length)..]));
        };
        server.BeginOutputReadLine();
        try
        {
            var listening = await port.Task.WaitAsync(TimeSpan.FromSeconds(30));
            using var a = new BareClient(listening);
            using var b = new BareClient(listening);
            BareClient.Until(() => a.Client.IsConnectedAndReady && b.Client.IsConnectedAndReady, "connected", [a, b]);
            a.Client.CreateRoom(null);
            BareClient.Until(() => a.Client.InRoom, "room created", [a, b]);
            b.Client.JoinRandomRoom();
            BareClient.Until(() => b.Client.InRoom && a.Handler.Events.Contains("entered 2"), "room joined", [a, b]);
            Assert.True(a.Client.SendRemoteCall(1, "LoadScene", []));
            BareClient.Until(() => b.Handler.Events.Contains("call 1 1 LoadScene "), "call relayed", [a, b]);

            if (OperatingSystem.IsWindows()) return;
            using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString()])) kill.WaitForExit();
            Assert.True(server.WaitForExit(20_000), "the server exited");
            Assert.Equal(0, server.ExitCode);
            BareClient.Until(() => a.Handler.Events.Contains($"disconnected {DisconnectCause.ServerShutdown}")
                && b.Handler.Events.Contains($"disconnected {DisconnectCause.ServerShutdown}"), "clients told of the shutdown", [a, b]);
            server.WaitForExit();
            Assert.Contains(lines, l => l.Contains("created by", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("bowling-server stopped", StringComparison.Ordinal));
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    [Fact]
    public async Task A_port_in_use_ends_the_server_with_one_line_and_exit_code_1()
    {
        using var holder = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var port = ((System.Net.IPEndPoint)holder.Client.LocalEndPoint!).Port;
        var dll = Path.Combine(AppContext.BaseDirectory, "bowling-server.dll");
        using var server = Process.Start(new ProcessStartInfo("dotnet", [dll, "--port", $"{port}"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var output = server.StandardOutput.ReadToEndAsync();
        var errors = server.StandardError.ReadToEndAsync();
        Assert.True(server.WaitForExit(30_000), "the server exited");
        Assert.Equal(1, server.ExitCode);
        var (stdout, stderr) = (await output, await errors);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains($"127.0.0.1:{port}", line);
        Assert.Contains("in use", line, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("   at ", stdout + stderr);
    }
}
