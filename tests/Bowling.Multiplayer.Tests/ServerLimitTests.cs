/*
 * Checks the limits a room server keeps, the command lines it accepts and the errors it gives when
 * it cannot be made or started. The limit test connects phones to a server with tiny limits and
 * reads both their events and the server's log. The command line tests call
 * ServerCommandLine.TryParse without any server. The last ones build a ServerHost directly: too
 * long a key fails in the constructor, an unusable address or port only in Start.
 */
using System.Net;
using System.Net.Sockets;
using Bowling.Multiplayer.Client;
using Bowling.Multiplayer.Protocol;
using Bowling.Server;

namespace Bowling.Multiplayer.Tests;

public sealed class ServerLimitTests
{
    [Fact]
    public void The_client_and_room_limits_are_kept_and_reported()
    {
        // With two clients and one room allowed, the third phone and the second room are the first
        // to go over.
        using var server = new TestRoomServer(o =>
        {
            o.MaxClients = 2;
            o.MaxRooms = 1;
        });
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Connect(a, b);
        // The server counts a connection once it has heard from it (a request or the answer to its first ping),
        // and a client is connected before that: until then a third could take a place first.
        Phone.Until(() => server.Lines.Count(l => l.StartsWith("connected", StringComparison.Ordinal)) == 2, "both counted by the server", a, b);
        using var c = new Phone(server.Port, "Cid");
        // Not done through RoomSetup.Connect, which would wait for a ready state that a refused
        // phone does not reach.
        c.Connect();
        Phone.Until(() => c.Probe().Events.Contains($"disconnected {DisconnectCause.MaxClientsReached}"), "third connection refused", a, b, c);

        a.Invoke(() => Network.CreateRoom(null));
        Phone.Until(() => a.Client.InRoom, "first room", a, b);
        b.Invoke(() => Network.CreateRoom(null));
        Phone.Until(() => b.Probe().Events.Contains($"create-failed {(short)ErrorCode.ServerFull}"), "second room refused", a, b);
        Assert.True(server.Logged("room limit 1 reached"));
    }

    /// <summary>
    /// The first row shows the defaults that apply when an option is left out. Port 0 is accepted
    /// too and leaves the choice of port to the system.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 5055, "127.0.0.1", 4000, 2000)]
    [InlineData(new[] { "--port", "6000", "--bind", "0.0.0.0" }, 6000, "0.0.0.0", 4000, 2000)]
    [InlineData(new[] { "--max-clients", "10", "--max-rooms", "3", "--port", "0" }, 0, "127.0.0.1", 10, 3)]
    public void Command_lines_set_the_options(string[] args, int port, string bind, int clients, int rooms)
    {
        Assert.True(ServerCommandLine.TryParse(args, out var cmd, out var error), error);
        Assert.Equal((port, IPAddress.Parse(bind), clients, rooms),
            (cmd.Options.Port, cmd.Options.BindAddress, cmd.Options.MaxClients, cmd.Options.MaxRooms));
    }

    [Fact]
    public void A_cluster_command_line_sets_the_node_and_its_cluster()
    {
        string[] args = ["--cluster", "localhost", "--cluster-port", "11112", "--cluster-primary", "11111", "--cluster-id", "league-1",
            "--bind", "0.0.0.0", "--public-host", "node-2.bowling.example"];
        Assert.True(ServerCommandLine.TryParse(args, out var cmd, out var error), error);
        Assert.Equal((true, 11112, 11111, "league-1", "node-2.bowling.example"),
            (cmd.Cluster.Enabled, cmd.Cluster.Port, cmd.Cluster.PrimaryPort, cmd.Cluster.ClusterId, cmd.Options.PublicHost));
        // Without --cluster the server stands alone, with no directory in its options.
        Assert.True(ServerCommandLine.TryParse([], out cmd, out _));
        Assert.False(cmd.Cluster.Enabled);
        Assert.Null(cmd.Options.Directory);
    }

    /// <summary>
    /// The first rows break a single option: a missing value, 65536 as one past the last port, a
    /// name where an address is needed, a limit of zero. The later ones break the cluster's rules:
    /// --cluster-port and --public-host are refused without --cluster, and a public host may not
    /// start with a hyphen.
    /// </summary>
    [Theory]
    [InlineData("--port")]
    [InlineData("--port", "65536")]
    [InlineData("--port", "-1")]
    [InlineData("--bind", "example.org")]
    [InlineData("--max-rooms", "0")]
    [InlineData("--frobnicate")]
    [InlineData("--app-key", "a-key-of-sixty-five-bytes-is-one-more-than-any-client-can-send-xy")]
    [InlineData("--cluster", "redis")]
    [InlineData("--cluster-port", "11112")]
    [InlineData("--public-host", "node-1.example")]
    [InlineData("--cluster", "localhost", "--cluster-port", "0")]
    [InlineData("--cluster", "localhost", "--cluster-primary", "70000")]
    [InlineData("--cluster", "localhost", "--cluster-id", "two words")]
    [InlineData("--cluster", "localhost", "--bind", "0.0.0.0")]
    [InlineData("--cluster", "localhost", "--public-host", "evil.example;rm -rf /")]
    [InlineData("--cluster", "localhost", "--public-host", "-leading-hyphen.example")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        Assert.False(ServerCommandLine.TryParse(args, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_key_longer_than_a_client_can_send_is_refused_when_the_server_is_made()
    {
        // The letter k takes one byte, so this key is exactly one byte over the limit.
        Assert.Throws<ArgumentException>(() => new ServerHost(new ServerOptions { Port = 0, ApplicationKey = new string('k', ProtocolLimits.MaxKeyBytes + 1) }));
    }

    /// <summary>
    /// "port in use" is a marker and not an address: the test compares against it and then uses a
    /// port it holds itself. Other values are parsed as the address to bind.
    /// </summary>
    public static TheoryData<string, SocketError> BindFailures() => new()
    {
        { "port in use", SocketError.AddressAlreadyInUse },
        // A documentation address: never one of this machine's.
        { "192.0.2.1", SocketError.AddressNotAvailable },
    };

    [Theory]
    [MemberData(nameof(BindFailures))]
    public void A_bind_failure_carries_the_systems_reason(string where, SocketError expected)
    {
        // The system picks a free port and holder keeps it until the test ends, so a host asking
        // for the same port must fail.
        using var holder = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var options = where == "port in use"
            ? new ServerOptions { Port = ((IPEndPoint)holder.Client.LocalEndPoint!).Port }
            : new ServerOptions { Port = 0, BindAddress = IPAddress.Parse(where) };
        using var host = new ServerHost(options, _ => { });
        var e = Assert.Throws<SocketException>(() => host.Start());
        Assert.Equal(expected, e.SocketErrorCode);
        Assert.False(host.IsRunning);
    }
}
