/*
 * Covers how a Phone gets, loses and regains its connection, and how server addresses are parsed.
 * The connection tests act on one or two phones, then step them with Phone.Until until the
 * expected state or handler event appears, since answers arrive only over later steps.
 * RoomSetup.Meet puts two phones in a shared room where a test needs one. Servers come either from
 * TestRoomServer or from the callback a phone is given to start one itself.
 */
using System.Net;
using System.Net.Sockets;
using Bowling.Multiplayer.Client;
using Bowling.Server;

namespace Bowling.Multiplayer.Tests;

public sealed class ConnectionTests
{

    [Fact]
    public void Another_application_key_is_refused_at_connect()
    {
        using var server = new TestRoomServer();
        using var stranger = new Phone(server.Port, "Eve", applicationKey: "some-other-game");
        stranger.Connect();
        // The refusal is checked from both ends: the phone reports its cause as an event, and the
        // server logs its own reason.
        Phone.Until(() => stranger.Probe().Events.Contains($"disconnected {DisconnectCause.InvalidApplicationKey}"), "refusal reported", stranger);
        Assert.True(server.Logged("wrong application key"));
        Assert.False(stranger.Client.IsConnected);
    }

    [Fact]
    public void With_no_server_at_the_local_address_one_is_started_in_the_process_and_a_second_phone_finds_it()
    {
        var port = FreePorts.Udp();
        var started = new List<ServerHost>();
        // Both phones share this callback, so the length of the list tells how many servers were
        // started between them, and the finally block can stop each one.
        IDisposable Start(int p)
        {
            var host = ServerHost.StartEmbedded(p, _ => { });
            started.Add(host);
            return host;
        }
        using var a = new Phone(port, "Ann", embedded: Start);
        using var b = new Phone(port, "Bob", embedded: Start);
        try
        {
            a.Connect();
            Phone.Until(() => a.Client.IsConnectedAndReady, "first phone connected to its own server", a);
            Assert.Single(started);
            Assert.Equal(port, started[0].Port);
            b.Connect();
            Phone.Until(() => b.Client.IsConnectedAndReady, "second phone connected", a, b);
            // Still one server: Bob's phone reached the one Ann's had started on the same port
            // instead of starting a second.
            Assert.Single(started);
            RoomSetup.Meet(a, b);
        }
        finally
        {
            foreach (var s in started) s.Dispose();
        }
    }

    /// <summary>A server that opens its port some seconds after it was asked to start, as a cold start on a busy machine does.</summary>
    private sealed class LateServer : IDisposable
    {
        private readonly Task<ServerHost> _starting;

        /// <summary>
        /// The constructor returns at once while the port is still closed; the server starts on a
        /// pool thread after the delay.
        /// </summary>
        public LateServer(int port, TimeSpan after) =>
            _starting = Task.Delay(after).ContinueWith(_ => ServerHost.StartEmbedded(port, _ => { }), TaskScheduler.Default);

        /// <summary>
        /// Result blocks until the delayed start has finished, so a test that ends early still
        /// waits for the server and stops it rather than leaving it to open the port later.
        /// </summary>
        public void Dispose() => _starting.Result.Dispose();
    }

    [Fact]
    public void A_server_started_here_that_opens_its_port_late_is_still_joined()
    {
        var port = FreePorts.Udp();
        // Stays null if the phone never asks for a server, hence the null check in the finally
        // block.
        LateServer? started = null;
        // Later than the transport's own connect attempts last (5 s).
        using var a = new Phone(port, "Ann", embedded: p => started = new LateServer(p, TimeSpan.FromSeconds(6)));
        try
        {
            a.Connect();
            Phone.Until(() => a.Client.IsConnectedAndReady, "the phone connected to the server it started", a);
        }
        finally
        {
            started?.Dispose();
        }
    }

    [Fact]
    public void Disconnect_then_connect_again_starts_fresh_and_leaving_the_room_is_seen_by_the_other()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Meet(a, b);
        // Disconnect and connect are issued back to back, with no step between them, so the new
        // connection is requested before the loss of the old one has been played out.
        b.Invoke(() =>
        {
            Network.Disconnect();
            Network.Connect("v1");
        });
        // Waits for both sides, because Bob may be connected again before Ann has heard that he
        // left.
        Phone.Until(() => b.Client.IsConnectedAndReady && a.Probe().Events.Contains("player-left Bob"), "reconnected", a, b);
        // Connecting again does not bring back the old room: Bob is outside it, and Ann's player
        // list holds one entry.
        Assert.False(b.Client.InRoom);
        Assert.Contains($"disconnected {DisconnectCause.ClientLogic}", b.Probe().Events);
        Assert.Single(a.Client.PlayerList);
    }

    [Fact]
    public void Stopping_the_server_tells_every_client()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Meet(a, b);
        // Loopback answers within milliseconds, even on a busy machine; a figure past seconds is a fault.
        Assert.InRange(a.Client.RoundTripTime, 0, 3000);
        // Stops the host while both phones are in the room; each must report ServerShutdown as the
        // cause, not merely a lost connection.
        server.Host.Stop();
        Phone.Until(() => a.Probe().Events.Contains($"disconnected {DisconnectCause.ServerShutdown}")
            && b.Probe().Events.Contains($"disconnected {DisconnectCause.ServerShutdown}"), "shutdown reported", a, b);
    }

    [Theory]
    [InlineData("127.0.0.1:5055", "127.0.0.1", 5055)]
    [InlineData("games.example:6000", "games.example", 6000)]
    [InlineData("10.0.0.7", "10.0.0.7", 5055)]
    [InlineData("[::1]:7000", "::1", 7000)]
    public void Server_addresses_parse(string text, string host, int port)
    {
        Assert.True(ServerAddress.TryParse(text, out var h, out var p));
        Assert.Equal((host, port), (h, p));
    }

    /// <summary>
    /// Refused are empty text, a missing host, a port of 0 or above 65535, letters after the port
    /// digits, a second colon outside brackets and a space in the host.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":5055")]
    [InlineData("host:0")]
    [InlineData("host:70000")]
    [InlineData("host:12ab")]
    [InlineData("a:b:c")]
    [InlineData("bad host:1")]
    public void Bad_server_addresses_are_refused(string text) => Assert.False(ServerAddress.TryParse(text, out _, out _));
}
