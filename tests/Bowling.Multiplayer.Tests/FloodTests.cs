using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Bowling.Multiplayer.Client;
using Bowling.Multiplayer.Protocol;
using Bowling.Server;
using LiteNetLib;

namespace Bowling.Multiplayer.Tests;

/// <summary>What a flood of requests, garbage or objects costs the server, and who still gets in.</summary>
public sealed class FloodTests
{
    /// <summary>Transports that send their connect request and are never polled again: half-open on the server.</summary>
    private static List<NetManager> SilentConnects(int port, int count)
    {
        var request = new PacketWriter();
        WireFormat.WriteConnectRequest(request, ProtocolLimits.DefaultApplicationKey, "v1");
        var silent = new List<NetManager>();
        for (var i = 0; i < count; i++)
        {
            var m = new NetManager(new EventBasedNetListener()) { ChannelsCount = ProtocolLimits.ChannelCount };
            m.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            m.Connect(new IPEndPoint(IPAddress.Loopback, port), request.Data);
            silent.Add(m);
        }
        return silent;
    }

    private static void Room(BareClient a, BareClient b)
    {
        BareClient.Until(() => a.Client.IsConnectedAndReady && b.Client.IsConnectedAndReady, "connected", [a, b]);
        a.Client.CreateRoom(null);
        BareClient.Until(() => a.Client.InRoom, "room created", [a, b]);
        b.Client.JoinRandomRoom();
        BareClient.Until(() => b.Client.InRoom && a.Client.PlayerList.Count == 2, "room joined", [a, b]);
    }

    [Fact]
    public void A_half_open_flood_churns_through_a_small_pool_and_a_new_player_still_gets_in()
    {
        using var server = new TestRoomServer(o =>
        {
            // Silent connections do not count against the client limit: two real players fill it.
            o.MaxClients = 2;
            o.MaxHalfOpenPerAddress = 4;
            o.MaxHalfOpen = 8;
            o.HandshakeTimeoutMs = 400;
        });
        var silent = SilentConnects(server.Port, 40);
        // A machine loaded by other work may stretch every step; each wait is on a condition that, once
        // reached, holds (the silent connections may well have timed out again by the time it is seen).
        var limit = TimeSpan.FromSeconds(90);
        try
        {
            BareClient.Until(() => server.Host.HalfOpenPeak >= 4, "the flood filled the pool of its address", limit, []);

            using var a = new BareClient(server.Port);
            using var b = new BareClient(server.Port);
            BareClient.Until(() => a.Client.IsConnectedAndReady && b.Client.IsConnectedAndReady, "connected", limit, [a, b]);
            a.Client.CreateRoom(null);
            BareClient.Until(() => a.Client.InRoom, "room created", limit, [a, b]);
            b.Client.JoinRandomRoom();
            BareClient.Until(() => b.Client.InRoom && a.Client.PlayerList.Count == 2, "room joined", limit, [a, b]);
            Assert.True(a.Client.SendRemoteCall(1, "LoadScene", []));
            BareClient.Until(() => b.Handler.Events.Contains("call 1 1 LoadScene "), "the new players play", limit, [a, b]);
            BareClient.Until(() => server.Host.HalfOpenCount == 0, "the silent connections dropped", limit, [a, b]);

            // Forty requests from one address, never more than its four places held at once.
            Assert.Equal(4, server.Host.HalfOpenPeak);
            Assert.True(a.Client.InRoom && b.Client.InRoom);
            // Two players and their room, not a line per silent request.
            Assert.DoesNotContain(server.Lines, l => l.StartsWith("connected", StringComparison.Ordinal) && !l.Contains("v1", StringComparison.Ordinal));
            Assert.Equal(2, server.Lines.Count(l => l.StartsWith("connected", StringComparison.Ordinal)));
            Assert.InRange(server.Lines.Count, 1, 20);
        }
        finally
        {
            foreach (var m in silent) m.Stop();
        }
    }

    [Fact]
    public void A_burst_of_connect_requests_is_read_a_share_a_pass_and_a_real_player_still_gets_in()
    {
        using var server = new TestRoomServer(o => o.HandshakeTimeoutMs = 60_000, stepped: true);
        var share = ConnectionGate.MaxRequestsPerPass;
        // On loopback each request is in the server's socket before the next is sent: one pass finds them all.
        var silent = SilentConnects(server.Port, 3 * share);
        try
        {
            server.Step(0.015);
            Assert.Equal(share, server.Host.HalfOpenCount);
            Assert.Equal(2 * share, server.Host.DroppedDatagrams);

            using var a = new BareClient(server.Port);
            BareClient.Until(() =>
            {
                server.Step(0.015);
                return a.Client.IsConnectedAndReady;
            }, "a real player connected after the burst", [a]);
            // The rest of the burst was dropped for good: only the player's request was read since.
            Assert.Equal(share + 1, server.Host.HalfOpenPeak);
        }
        finally
        {
            foreach (var m in silent) m.Stop();
        }
    }

    [Fact]
    public void Garbage_from_strangers_is_dropped_unread_and_the_room_plays_on()
    {
        using var server = new TestRoomServer();
        using var a = new BareClient(server.Port);
        using var b = new BareClient(server.Port);
        Room(a, b);
        var before = server.Lines.Count;

        using var junk = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var to = new IPEndPoint(IPAddress.Loopback, server.Port);
        var rng = new Random(7);
        var datagram = new byte[300];
        for (var i = 0; i < 5000; i++)
        {
            var length = rng.Next(1, datagram.Length);
            rng.NextBytes(datagram.AsSpan(0, length));
            // Every kind of transport packet among them, the connect request included.
            datagram[0] = (byte)(i % 32);
            junk.SendTo(datagram.AsSpan(0, length), to);
        }
        Assert.True(a.Client.SendRemoteCall(1, "LoadScene", []));
        BareClient.Until(() => b.Handler.Events.Contains("call 1 1 LoadScene ") && server.Host.DroppedDatagrams >= 4000,
            "the call relayed and the garbage dropped", [a, b]);

        Assert.InRange(server.Lines.Count - before, 0, 3);
        Assert.DoesNotContain(server.Lines, l => l.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void Object_limits_per_player_and_per_room_refuse_with_one_line_each()
    {
        using var server = new TestRoomServer(o =>
        {
            o.MaxObjectsPerPlayer = 2;
            o.MaxObjectsPerRoom = 3;
        });
        using var a = new BareClient(server.Port);
        using var b = new BareClient(server.Port);
        Room(a, b);
        int Create(BareClient c) => c.Client.SendInstantiate(c.Client.AllocateViewId(), "Pin", Vector3.Zero, Quaternion.Identity, 0)!.ViewId;

        var kept = new[] { Create(a), Create(a) };
        var overPlayer = Enumerable.Range(0, 3).Select(_ => Create(a)).ToArray();
        // Relayed in order behind a's creations: once b has it, any of them let through has arrived.
        Assert.True(a.Client.SendRemoteCall(1, "LoadScene", []));
        BareClient.Until(() => b.Handler.Events.Contains("call 1 1 LoadScene "), "a's creations relayed", [a, b]);
        var third = Create(b);
        var overRoom = Create(b);
        Assert.True(b.Client.SendDestroy(third));
        var afterRemoval = Create(b);
        BareClient.Until(() => a.Handler.Events.Contains($"created-object {afterRemoval} 2 Pin"), "b's last object reached a", [a, b]);

        foreach (var id in kept) Assert.Contains($"created-object {id} 1 Pin", b.Handler.Events);
        foreach (var id in overPlayer) Assert.DoesNotContain($"created-object {id} 1 Pin", b.Handler.Events);
        Assert.DoesNotContain($"created-object {overRoom} 2 Pin", a.Handler.Events);
        Assert.Single(server.Lines, l => l.Contains("its further creations are refused", StringComparison.Ordinal));
        Assert.Single(server.Lines, l => l.Contains("further creations in it are refused", StringComparison.Ordinal));
    }

    [Fact]
    public void The_transport_library_logs_one_line_per_message_and_a_few_a_second()
    {
        var lines = new List<string>();
        var now = 0L;
        var log = new TransportLog(new ThrottledLog(lines.Add, perSecond: 3, clock: () => now));
        for (var i = 0; i < 100; i++)
            log.WriteNet(NetLogLevel.Error, "[NM] SocketReceiveThread error: {0}", new NullReferenceException("Object reference not set").ToString() + "\n   at LiteNetLib.Somewhere()");
        now += System.Diagnostics.Stopwatch.Frequency;
        log.WriteNet(NetLogLevel.Error, "[NM] DataReceived: bad!");

        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        Assert.Equal("transport error: [NM] SocketReceiveThread error: System.NullReferenceException: Object reference not set", lines[0]);
        Assert.EndsWith("(97 more like it held back)", lines[3]);
    }
}
