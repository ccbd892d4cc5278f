/*
 * Feeds the room server and the wire readers damaged input and checks that it is refused while
 * well-behaved players carry on. The network tests put two phones in a room and add a raw peer
 * that sends hand-made packets; afterwards the phones must still exchange calls. `Samples` builds
 * valid requests and `Garbage` damages them or makes up bytes of its own. The remaining tests need
 * no server: they pass byte arrays straight to `WireFormat` and its readers.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Bowling.Multiplayer.Client;
using Bowling.Multiplayer.Protocol;
using LiteNetLib;

namespace Bowling.Multiplayer.Tests;

public sealed class MalformedTrafficTests
{
    /// <summary>Well-formed requests of every kind, to be cut and bent into bad ones.</summary>
    private static List<byte[]> Samples()
    {
        var list = new List<byte[]>();
        var w = new PacketWriter();
        // One writer serves all the samples, so the bytes must be copied out before the next
        // `Reset` starts another request.
        byte[] Take() => w.Data.ToArray();
        w.Reset().Put(MessageType.JoinLobby); list.Add(Take());
        w.Reset().Put(MessageType.JoinRandomRoom); w.TryPut("Zed", 64); w.Put((byte)1); w.TryPut("Avatar_ID", 32); w.Put(4); list.Add(Take());
        w.Reset().Put(MessageType.CreateRoom); w.TryPut("", 64); w.Put((byte)3).Put((byte)4); w.TryPut("Zed", 64); w.Put((byte)0); list.Add(Take());
        w.Reset().Put(MessageType.SetNickName); w.TryPut("Zed", 64); list.Add(Take());
        w.Reset().Put(MessageType.SetProperties).Put((byte)1); w.TryPut("Avatar_ID", 32); w.Put(2); list.Add(Take());
        w.Reset().Put(MessageType.SetRoomFlags).Put((byte)2); list.Add(Take());
        w.Reset().Put(MessageType.RemoteCall).Put(1); w.TryPut("Note", 64); w.Put((byte)2);
        WireFormat.TryWriteArgument(w, 5); WireFormat.TryWriteArgument(w, "text"); list.Add(Take());
        w.Reset().Put(MessageType.Instantiate).Put(ProtocolLimits.ViewIdsPerActor + 1); w.TryPut("Pin", 64);
        w.Put(Vector3.One).Put(Quaternion.Identity).Put((byte)0); list.Add(Take());
        w.Reset().Put(MessageType.Destroy).Put(ProtocolLimits.ViewIdsPerActor + 1); list.Add(Take());
        w.Reset().Put(MessageType.LeaveRoom); list.Add(Take());
        return list;
    }

    /// <summary>
    /// Picks one of four kinds of damage with equal odds. The result may be empty, and a bent
    /// request may still be valid, so a caller cannot count on each packet being refused.
    /// </summary>
    private static byte[] Garbage(Random rng, List<byte[]> samples)
    {
        switch (rng.Next(4))
        {
            case 0:
            {
                var b = new byte[rng.Next(0, 300)];
                rng.NextBytes(b);
                return b;
            }
            case 1:
            {
                // A real request cut short.
                var s = samples[rng.Next(samples.Count)];
                return s[..rng.Next(0, s.Length)];
            }
            case 2:
            {
                // A real request with a few bytes bent (lengths and counts among them).
                var s = (byte[])samples[rng.Next(samples.Count)].Clone();
                // Writes to the clone, because the samples are shared between draws. One to three
                // writes are made, but an index can repeat or a byte can draw its old value.
                for (var i = rng.Next(1, 4); i > 0; i--) s[rng.Next(s.Length)] = (byte)rng.Next(256);
                return s;
            }
            default:
            {
                // A real request with junk after it.
                var s = samples[rng.Next(samples.Count)];
                var tail = new byte[rng.Next(1, 40)];
                rng.NextBytes(tail);
                return [.. s, .. tail];
            }
        }
    }

    [Fact]
    public void Thousands_of_seeded_bad_packets_leave_the_server_serving_the_other_room()
    {
        // The limit on malformed packets is lifted, because the raw peer must stay connected
        // through all 4000 rounds.
        using var server = new TestRoomServer(o => o.MaxMalformedPackets = int.MaxValue);
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Meet(a, b);
        // Hidden, so that a join-random request which survives the damage cannot place the raw
        // peer in this room; the count of two players at the end relies on it.
        a.Invoke(() => Network.CurrentRoom!.IsVisible = false);
        var pin = a.Query(() => Network.Instantiate("Pin", Vector3.Zero, Quaternion.Identity))!;
        var pinId = a.Query(() => pin.GetComponent<NetworkView>()!.ViewId);
        Phone.Until(() => b.View(pinId) is not null, "pin on the other phone", a, b);

        using var raw = new RawPeer(server.Port);
        var clock = Stopwatch.StartNew();
        while (!raw.Connected && clock.Elapsed < TimeSpan.FromSeconds(20)) { raw.Poll(); Thread.Sleep(1); }
        Assert.True(raw.Connected);

        // The fixed seed repeats the same bytes, channels and delivery methods on each run. One
        // generator feeds them all, so an added or removed draw shifts everything after it.
        var rng = new Random(20240611);
        var samples = Samples();
        using var udp = new UdpClient();
        var endpoint = new IPEndPoint(IPAddress.Loopback, server.Port);
        for (var i = 0; i < 4000; i++)
        {
            var g = Garbage(rng, samples);
            var channel = (byte)rng.Next(ProtocolLimits.ChannelCount);
            var method = rng.Next(3) switch { 0 => DeliveryMethod.ReliableOrdered, 1 => DeliveryMethod.Sequenced, _ => DeliveryMethod.Unreliable };
            if (g.Length > 0 && g.Length < 400) raw.Send(g, channel, method);
            // This socket has no session with the server, so every fourth round, 1000 in all, a
            // datagram arrives from outside any connection. Empty ones are sent here too, unlike
            // on the raw peer.
            if (i % 4 == 0) udp.Send(g, g.Length, endpoint);
            if (i % 50 == 0)
            {
                raw.Poll();
                a.Host.Step();
                b.Host.Step();
            }
        }
        // Ordered traffic is handled in order: once this is answered, the reliable garbage before it was too.
        raw.Received.Clear();
        raw.Send([(byte)MessageType.LeaveRoom], ProtocolLimits.ReliableChannel, DeliveryMethod.ReliableOrdered);
        raw.Send([(byte)MessageType.JoinLobby], ProtocolLimits.ReliableChannel, DeliveryMethod.ReliableOrdered);
        clock.Restart();
        while (!raw.Received.Contains(MessageType.LobbyJoined) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            raw.Poll();
            a.Host.Step();
            b.Host.Step();
            Thread.Sleep(1);
        }
        Assert.Contains(MessageType.LobbyJoined, raw.Received);

        Assert.True(server.Host.IsRunning);
        // Some packets are empty, some still valid, and unreliable ones may be lost. The floor of
        // 500 allows for that and still proves that garbage reached the parser.
        Assert.True(server.Host.MalformedPackets > 500, $"only {server.Host.MalformedPackets} packets counted as malformed");
        Assert.False(server.Logged("error handling a packet"), string.Join("\n", server.Lines.Where(l => l.Contains("error handling"))));

        // The room of the two phones still works in every direction.
        for (var i = 0; i < 20; i++)
        {
            // A `for` variable is shared by all closures, so each call captures its own copy.
            var n = i;
            a.Invoke(() => a.View(1)!.Rpc("Note", RemoteTarget.Others, n));
        }
        var moved = new Vector3(3, 2, 1);
        a.Invoke(() => pin.transform.position = moved);
        Phone.Until(() => b.Probe().Notes.Count == 20 && Vector3.Distance(b.View(pinId)!.transform.position, moved) < 1e-4f, "calls and streams after the garbage", a, b);
        Assert.Equal(Enumerable.Range(0, 20), b.Probe().Notes);
        Assert.Equal(2, a.Client.PlayerList.Count);

        using var late = new Phone(server.Port, "Late");
        RoomSetup.Connect(late);
        late.Invoke(() => Network.CreateRoom(null));
        Phone.Until(() => late.Client.InRoom, "a newcomer is still served", late);
    }

    [Fact]
    public void A_peer_that_keeps_sending_garbage_is_disconnected_and_the_others_stay()
    {
        // The default limit applies here, and reliable delivery below keeps the count of 100 bad
        // packets independent of loss.
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Meet(a, b);
        using var raw = new RawPeer(server.Port);
        var clock = Stopwatch.StartNew();
        while (!raw.Connected && clock.Elapsed < TimeSpan.FromSeconds(20)) { raw.Poll(); Thread.Sleep(1); }
        for (var i = 0; i < 100; i++) raw.Send([0xEE, (byte)i], ProtocolLimits.ReliableChannel, DeliveryMethod.ReliableOrdered);
        clock.Restart();
        while (!raw.Disconnected && clock.Elapsed < TimeSpan.FromSeconds(20)) { raw.Poll(); a.Host.Step(); Thread.Sleep(1); }
        Assert.True(raw.Disconnected);
        Assert.Equal((byte)RejectReason.ProtocolViolations, raw.DisconnectData);
        Assert.True(server.Logged("malformed packets"));

        a.Invoke(() => a.View(1)!.Rpc("Note", RemoteTarget.Others, 5));
        Phone.Until(() => b.Probe().Notes.Count == 1, "the room still relays", a, b);
    }

    public static TheoryData<string, byte[]> BadConnectRequests()
    {
        var w = new PacketWriter();
        WireFormat.WriteConnectRequest(w, ProtocolLimits.DefaultApplicationKey, "v1");
        var good = w.Data.ToArray();
        // Text lengths are two bytes, low byte first. `0xFF, 0x00` announces 255 and 255 bytes do
        // follow, so that row is not about missing data. `0x10, 0x00` announces 16 with one byte
        // behind it. `0xC3` opens a two-byte UTF-8 sequence that `0x28` cannot continue.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "cut inside the key", good[..5] },
            { "cut before the version", good[..^3] },
            { "trailing byte", [.. good, 0] },
            { "key longer than allowed", [0xFF, 0x00, .. new byte[255], 1, 0, 0, 0] },
            { "length beyond the data", [0x10, 0x00, 0x41] },
            { "invalid UTF-8 key", [0x02, 0x00, 0xC3, 0x28, 1, 0, 0, 0] },
        };
    }

    [Theory]
    [MemberData(nameof(BadConnectRequests))]
    public void Bad_connect_requests_are_recognised(string what, byte[] data)
    {
        Assert.False(WireFormat.TryReadConnectRequest(data, out _, out _, out _), what);
    }

    /// <summary>
    /// A list is a count, then a kind byte before each value. Numbers are little-endian: `00 00 C0
    /// 7F` is 0x7FC00000, a NaN; `00 00 80 7F` is 0x7F800000, infinity, here as the vector's X; `01
    /// 08` is a text length of 2049. The last row promises two arguments and holds one.
    /// </summary>
    public static TheoryData<string, byte[]> BadArgumentLists() => new()
    {
        { "count above the limit", [(byte)(ProtocolLimits.MaxArguments + 1)] },
        { "unknown kind", [1, 99] },
        { "int cut short", [1, (byte)ArgumentKind.Int32, 1, 2] },
        { "NaN float", [1, (byte)ArgumentKind.Single, 0x00, 0x00, 0xC0, 0x7F] },
        { "infinite vector", [1, (byte)ArgumentKind.Vector3, 0, 0, 0x80, 0x7F, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "text longer than allowed", [1, (byte)ArgumentKind.String, 0x01, 0x08] },
        { "fewer arguments than counted", [2, (byte)ArgumentKind.Int32, 1, 0, 0, 0] },
    };

    /// <summary>
    /// Errors are not thrown but stay in the reader and show in `OkAtEnd`. Each method gets a fresh
    /// reader because reading moves the position, and both must refuse the same lists.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadArgumentLists))]
    public void Bad_argument_lists_fail_in_both_readers(string what, byte[] data)
    {
        var r = new PacketReader(data);
        WireFormat.ReadArguments(ref r);
        Assert.False(r.OkAtEnd, what);
        var s = new PacketReader(data);
        WireFormat.SkipArguments(ref s);
        Assert.False(s.OkAtEnd, what);
    }

    [Fact]
    public void Arguments_of_every_kind_read_back_as_written()
    {
        var w = new PacketWriter();
        object[] args = [7, -1.5f, new Vector3(1, 2, 3), new Quaternion(0, 0, 0.6f, 0.8f), "Plaer Left \n \n"];
        w.Put((byte)args.Length);
        foreach (var a in args) Assert.True(WireFormat.TryWriteArgument(w, a));
        var r = new PacketReader(w.Data);
        Assert.Equal(args, WireFormat.ReadArguments(ref r));
        Assert.True(r.OkAtEnd);
        // Refusals come last, when the written bytes have already been read back. The string is
        // one byte over the limit, as each `x` takes one byte in UTF-8.
        Assert.False(WireFormat.TryWriteArgument(w, 1.0));
        Assert.False(WireFormat.TryWriteArgument(w, float.NaN));
        Assert.False(WireFormat.TryWriteArgument(w, new string('x', ProtocolLimits.MaxStringArgumentBytes + 1)));
    }
}
