using System.Net;
using System.Net.Sockets;
using Bowling.Server;

namespace Bowling.Multiplayer.Tests;

public sealed class RelayTransportTests
{
    [Fact]
    public void What_a_pass_relays_is_sent_peer_by_peer_not_by_walking_every_peer()
    {
        using var server = new TestRoomServer();
        using var a = new BareClient(server.Port);
        using var b = new BareClient(server.Port);
        BareClient.Until(() => a.Client.IsConnectedAndReady && b.Client.IsConnectedAndReady, "connected", [a, b]);
        a.Client.CreateRoom(null);
        BareClient.Until(() => a.Client.InRoom, "room created", [a, b]);
        b.Client.JoinRandomRoom();
        BareClient.Until(() => b.Client.InRoom, "room joined", [a, b]);
        Assert.True(a.Client.SendRemoteCall(1, "LoadScene", []));
        BareClient.Until(() => b.Handler.Events.Contains("call 1 1 LoadScene "), "call relayed", [a, b]);

        // A transport update that no longer has the per-peer send, or the receive our batches feed, falls
        // back to the slow path silently.
        Assert.True(server.Host.FlushesSinglePeers);
        Assert.Equal(OperatingSystem.IsLinux(), server.Host.ReceivesInBatches);
        Assert.Equal(OperatingSystem.IsLinux(), server.Host.SendsInBatches);
        if (OperatingSystem.IsLinux()) BareClient.Until(() => server.Host.SentInBatches > 0, "the relay's datagrams counted as sent in batches", [a, b]);
    }

    [Fact]
    public void Held_datagrams_go_out_in_order_to_each_address_and_one_the_system_refuses_costs_only_itself()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var sender = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        sender.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        using var first = Receiver();
        using var second = Receiver();
        var batch = new OutgoingDatagrams(16);
        var to1 = first.LocalEndPoint!.Serialize();
        var to2 = second.LocalEndPoint!.Serialize();
        Assert.True(batch.TryAdd([1, 1], to1));
        Assert.True(batch.TryAdd([2], to2));
        // An IPv6 address on an IPv4 socket: the system refuses it, in the middle of the batch.
        Assert.True(batch.TryAdd([9], new IPEndPoint(IPAddress.IPv6Loopback, 9).Serialize()));
        Assert.True(batch.TryAdd([3, 3, 3], to1));
        Assert.False(batch.TryAdd(new byte[17], to1), "longer than a slot");
        var errors = new List<int>();
        batch.Send(sender.SafeHandle, errors.Add);

        Assert.Single(errors);
        Assert.Equal(0, batch.Count);
        Assert.Equal([[1, 1], [3, 3, 3]], Read(first, 2));
        Assert.Equal([[2]], Read(second, 1));

        // The slots are used again from the first.
        for (var i = 0; i < DatagramSlots.Slots; i++) Assert.True(batch.TryAdd([(byte)i], to2));
        Assert.False(batch.TryAdd([0], to2), "no slot left");
        batch.Send(sender.SafeHandle, errors.Add);
        Assert.Equal(Enumerable.Range(0, DatagramSlots.Slots).Select(i => new[] { (byte)i }), Read(second, DatagramSlots.Slots));
        Assert.Single(errors);
    }

    private static Socket Receiver()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 5000 };
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    private static List<byte[]> Read(Socket s, int count)
    {
        var got = new List<byte[]>();
        var buffer = new byte[64];
        for (var i = 0; i < count; i++) got.Add(buffer[..s.Receive(buffer)]);
        // Nothing more came: not one datagram twice.
        Assert.Equal(0, s.Available);
        return got;
    }

    [Fact]
    public void A_peer_that_falls_silent_times_out_and_leaves_the_transport_while_a_live_one_stays()
    {
        // Longer than the transport's ping interval (a second): a live peer is heard from well within it.
        using var server = new TestRoomServer(o => o.DisconnectTimeoutMs = 2000);
        using var live = new RawPeer(server.Port);
        using var silent = new RawPeer(server.Port);
        // Connected in the log: established, so its end is logged with its reason.
        // The log line comes as a peer is established, the count at the end of that pass.
        BareClient.Until(() => server.Lines.Count(l => l.StartsWith("connected", StringComparison.Ordinal)) == 2 && server.Host.PeersUpdated == 2,
            "both peers established", []);

        silent.Vanish();
        BareClient.Until(() => server.Host.PeersUpdated == 1 && server.Host.SessionCount == 1, "the silent peer timed out and left the transport",
            TimeSpan.FromSeconds(30), []);

        Assert.Single(server.Lines, l => l.StartsWith("disconnected", StringComparison.Ordinal) && l.EndsWith(": Timeout", StringComparison.Ordinal));
        Assert.True(live.Connected);
    }
}
