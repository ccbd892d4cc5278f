/*
 * Writes messages with PacketWriter and reads them back with PacketReader, which holds both sides
 * to one byte layout without a network. A test usually passes the packet through BodyOf and then
 * reads the fields in the order they were written. The reader does not throw on bad data but stops
 * being Ok, so a good read is checked with OkAtEnd, meaning valid with nothing left over. The
 * relay tests play the server's part: they take a player's message and write it again with the
 * sender's number in front.
 */
using System.Numerics;
using Bowling.Multiplayer.Protocol;

namespace Bowling.Multiplayer.Tests;

/// <summary>Every layout the two sides share reads back as written, and bad values fail the reader.</summary>
public sealed class WireLayoutTests
{
    /// <summary>
    /// Checks that the first byte is the expected message type and returns a reader placed after
    /// it, where the read methods start.
    /// </summary>
    private static PacketReader BodyOf(PacketWriter w, MessageType type)
    {
        Assert.Equal(type, (MessageType)w.Data[0]);
        return new PacketReader(w.Data[1..]);
    }

    [Fact]
    public void A_joined_room_reads_back_with_its_players_and_objects()
    {
        // Chosen for the edges: a letter outside ASCII, a negative value, an empty name and an
        // empty set of properties.
        var players = new[]
        {
            new PlayerRecord(1, "Zoë", new Dictionary<string, int> { ["Avatar_ID"] = 3, ["Skin"] = -1 }),
            new PlayerRecord(2, "", new Dictionary<string, int>()),
        };
        // An object's view id is its owner's number times ViewIdsPerActor plus an index, so the
        // second one is index 7 in actor 2's range.
        var objects = new[]
        {
            new ObjectRecord(1, ProtocolLimits.ViewIdsPerActor + 1, "BallPrefabPlayer_1", new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f), 0),
            new ObjectRecord(2, 2 * ProtocolLimits.ViewIdsPerActor + 7, "Pin", -Vector3.UnitY, Quaternion.Identity, 4),
        };
        // The message is much longer than 16 bytes, so this number must not act as a cap on its
        // length.
        var w = new PacketWriter(16);
        RoomRecord.WriteJoined(w, "room-1", RoomFlags.Open, 4, self: 2, master: 1, players, objects);

        var r = BodyOf(w, MessageType.RoomJoined);
        // Header and members share one reader by ref. ReadMembers goes on where ReadHeader
        // stopped, so the two calls cannot change places.
        RoomRecord.ReadHeader(ref r, out var name, out var flags, out var max, out var self, out var master);
        var readPlayers = new List<PlayerRecord>();
        var readObjects = new List<ObjectRecord>();
        RoomRecord.ReadMembers(ref r, readPlayers, readObjects);

        Assert.True(r.OkAtEnd);
        Assert.Equal(("room-1", RoomFlags.Open, 4, 2, 1), (name, flags, max, self, master));
        Assert.Equal(players.Length, readPlayers.Count);
        // Players are compared field by field because two dictionaries with the same content are
        // not equal as objects. The properties are sorted first, as a dictionary promises no
        // order.
        for (var i = 0; i < players.Length; i++)
        {
            Assert.Equal(players[i].ActorNumber, readPlayers[i].ActorNumber);
            Assert.Equal(players[i].NickName, readPlayers[i].NickName);
            Assert.Equal(players[i].Properties.OrderBy(p => p.Key), readPlayers[i].Properties.OrderBy(p => p.Key));
        }
        Assert.Equal(objects, readObjects);
    }

    [Fact]
    public void An_object_request_is_the_announcement_without_its_owner()
    {
        var o = new ObjectRecord(5, 5 * ProtocolLimits.ViewIdsPerActor + 1, "Pin", new Vector3(0.5f, 0, -2), Quaternion.Identity, 1);
        var request = new PacketWriter();
        o.WriteRequest(request);
        var announcement = new PacketWriter();
        o.Write(announcement);

        var r = new PacketReader(request.Data);
        // A request does not carry its owner, so the reader has to be told who sent it.
        Assert.Equal(o, ObjectRecord.ReadRequest(ref r, owner: 5));
        Assert.True(r.OkAtEnd);
        // Skips the owner's number, four bytes at the front of the announcement; the rest must
        // match the request byte for byte.
        Assert.Equal(announcement.Data[4..].ToArray(), request.Data.ToArray());
    }

    [Fact]
    public void An_object_that_cannot_cross_the_wire_is_known_before_it_is_written()
    {
        var id = ProtocolLimits.ViewIdsPerActor + 1;
        // One good object, then the same with a single fault each time: an empty name, a name one
        // byte too long, a NaN in the position and an infinity in the rotation.
        Assert.True(new ObjectRecord(1, id, "Pin", Vector3.Zero, Quaternion.Identity, 0).CanWrite);
        Assert.False(new ObjectRecord(1, id, "", Vector3.Zero, Quaternion.Identity, 0).CanWrite);
        Assert.False(new ObjectRecord(1, id, new string('p', ProtocolLimits.MaxTemplateNameBytes + 1), Vector3.Zero, Quaternion.Identity, 0).CanWrite);
        Assert.False(new ObjectRecord(1, id, "Pin", new Vector3(float.NaN, 0, 0), Quaternion.Identity, 0).CanWrite);
        Assert.False(new ObjectRecord(1, id, "Pin", Vector3.Zero, new Quaternion(0, 0, 0, float.PositiveInfinity), 0).CanWrite);
    }

    [Fact]
    public void A_stream_batch_survives_the_relay_with_its_count_in_place()
    {
        var batch = new PacketWriter();
        StreamBatch.Begin(batch);
        // The second entry has no data, and the relay loop must still step over it correctly to
        // reach the third.
        StreamBatch.WriteEntry(batch, 100_001, [1, 2, 3]);
        StreamBatch.WriteEntry(batch, 100_002, []);
        StreamBatch.WriteEntry(batch, 100_003, [9]);
        // The count stands before the entries but is known only after them, so it is filled in
        // last.
        StreamBatch.SetCount(batch, 3);

        // The relay keeps the first and last entries, as the server does with views the sender owns.
        var r = BodyOf(batch, MessageType.Stream);
        var relay = new PacketWriter();
        StreamBatch.BeginRelay(relay, sender: 7);
        var count = r.ReadByte();
        Assert.Equal(3, count);
        for (var i = 0; i < count; i++)
        {
            // Noted before the entry is read, so that SliceFrom returns the whole entry, id
            // included, and it can be copied without being encoded again.
            var start = r.Position;
            var viewId = StreamBatch.ReadEntry(ref r, out _);
            if (viewId != 100_002) relay.PutRaw(r.SliceFrom(start));
        }
        Assert.True(r.OkAtEnd);
        // Two of the three entries were passed on, so the relay needs its own count; with 3 a
        // reader would look for an entry that is not there.
        StreamBatch.SetCount(relay, 2);

        var back = BodyOf(relay, MessageType.StreamFrom);
        Assert.Equal(7, back.ReadInt32());
        Assert.Equal(2, back.ReadByte());
        Assert.Equal(100_001, StreamBatch.ReadEntry(ref back, out var first));
        Assert.Equal([1, 2, 3], first.ToArray());
        Assert.Equal(100_003, StreamBatch.ReadEntry(ref back, out var last));
        Assert.Equal([9], last.ToArray());
        Assert.True(back.OkAtEnd);
    }

    [Fact]
    public void A_stream_batch_stops_growing_at_its_entry_and_size_limits()
    {
        var batch = new PacketWriter();
        StreamBatch.Begin(batch);
        var entries = 0;
        // Empty entries take the least space, so here the limit on their number is reached before
        // the one on size.
        while (StreamBatch.Fits(batch, entries, 0))
        {
            StreamBatch.WriteEntry(batch, 100_001, []);
            entries++;
        }
        Assert.Equal(ProtocolLimits.MaxStreamEntries, entries);

        // The caller keeps the number of entries and hands it to Fits, so it must go back to 0
        // with each new batch.
        StreamBatch.Begin(batch);
        entries = 0;
        while (StreamBatch.Fits(batch, entries, 60))
        {
            StreamBatch.WriteEntry(batch, 100_001, new byte[60]);
            entries++;
        }
        // The loop ends when one more entry of 60 bytes plus its own header would not fit. The
        // batch must therefore end less than about one such entry below the size limit, and never
        // above it.
        Assert.InRange(batch.Length, ProtocolLimits.MaxStreamMessageBytes - 65, ProtocolLimits.MaxStreamMessageBytes);
    }

    [Fact]
    public void A_remote_call_is_relayed_with_its_body_unchanged()
    {
        var w = new PacketWriter();
        // The arguments come back as objects, so each must return with its own type as well as its
        // value: 5 as an int, 1.5 as a float.
        object?[] args = [5, 1.5f, new Vector3(1, 2, 3), Quaternion.Identity, "text"];
        Assert.True(Messages.TryWriteRemoteCall(w, 42, "OtherPlayerCalculateScore", args));

        var r = BodyOf(w, MessageType.RemoteCall);
        // Reads through the whole call to check it, then returns the body, which the relay passes
        // on as it stands behind the sender's number.
        var body = Messages.CheckRemoteCall(ref r, out var viewId);
        Assert.True(r.OkAtEnd);
        Assert.Equal(42, viewId);
        var relay = new PacketWriter();
        Messages.WriteRemoteCallFrom(relay, 3, body);

        var back = BodyOf(relay, MessageType.RemoteCallFrom);
        Messages.ReadRemoteCallFrom(ref back, out var sender, out var readView, out var method, out var readArgs);
        Assert.True(back.OkAtEnd);
        Assert.Equal((3, 42, "OtherPlayerCalculateScore"), (sender, readView, method));
        Assert.Equal(args, readArgs);
    }

    [Fact]
    public void A_failure_text_longer_than_the_limit_is_cut_on_a_character_and_still_reads()
    {
        var w = new PacketWriter();
        var text = new string('é', ProtocolLimits.MaxErrorMessageBytes); // two bytes each
        Messages.WriteFailure(w, MessageType.CreateRoomFailed, ErrorCode.ServerFull, text);

        var r = BodyOf(w, MessageType.CreateRoomFailed);
        Messages.ReadFailure(ref r, out var code, out var message);
        Assert.True(r.OkAtEnd);
        Assert.Equal((short)ErrorCode.ServerFull, code);
        // At two bytes a letter, the limit in bytes keeps half as many letters. A limit of 101
        // would keep 50 and leave one byte unused, since cutting inside a letter would spoil the
        // text.
        Assert.Equal(text[..(ProtocolLimits.MaxErrorMessageBytes / 2)], message);
    }

    [Fact]
    public void Identity_requests_and_small_messages_read_back()
    {
        var props = new Dictionary<string, int> { ["Avatar_ID"] = 2 };
        var w = new PacketWriter();

        // The room's fields come first and the player's identity, nickname and properties, after
        // them; two separate calls read them in that order.
        Messages.WriteCreateRoom(w, "named", RoomFlags.Open | RoomFlags.Visible, 4, "Zed", props);
        var r = BodyOf(w, MessageType.CreateRoom);
        Messages.ReadCreateRoom(ref r, out var name, out var flags, out var max);
        var readProps = new Dictionary<string, int>();
        var nick = PlayerRecord.ReadIdentity(ref r, readProps);
        Assert.True(r.OkAtEnd);
        Assert.Equal(("named", RoomFlags.Open | RoomFlags.Visible, (byte)4, "Zed"), (name, flags, max, nick));
        Assert.Equal(props, readProps);

        // A nickname over the limit is shortened, not refused. Each x is one byte, so the limit in
        // bytes is also the number of letters left.
        Messages.WriteJoinRandom(w, new string('x', 100), props);
        r = BodyOf(w, MessageType.JoinRandomRoom);
        // The dictionary is used again, and an old Avatar_ID left in it could hide a read that
        // added nothing.
        readProps.Clear();
        Assert.Equal(new string('x', ProtocolLimits.MaxNickNameBytes), PlayerRecord.ReadIdentity(ref r, readProps));
        Assert.True(r.OkAtEnd);

        // The writer is reused without a Reset, so each write must start a new packet; otherwise
        // BodyOf would find the previous type in the first byte.
        Messages.WritePlayerLeft(w, 2, 1);
        r = BodyOf(w, MessageType.PlayerLeft);
        Messages.ReadPlayerLeft(ref r, out var actor, out var master);
        Assert.True(r.OkAtEnd);
        Assert.Equal((2, 1), (actor, master));

        Messages.WriteSetProperty(w, "Avatar_ID", 9);
        r = BodyOf(w, MessageType.SetProperties);
        readProps.Clear();
        WireFormat.ReadProperties(ref r, readProps);
        Assert.True(r.OkAtEnd);
        Assert.Equal(9, readProps["Avatar_ID"]);
    }

    /// <summary>
    /// Open and Visible are the bits a reader knows. The values 4 and 0x80 each set a bit outside
    /// them, which must fail the read instead of being ignored.
    /// </summary>
    [Theory]
    [InlineData((byte)RoomFlags.Open, true)]
    [InlineData((byte)(RoomFlags.Open | RoomFlags.Visible), true)]
    [InlineData((byte)4, false)]
    [InlineData((byte)0x80, false)]
    public void Room_settings_with_unknown_bits_fail(byte flags, bool ok)
    {
        var w = new PacketWriter();
        Messages.WriteRoomFlags(w, MessageType.RoomFlagsChanged, (RoomFlags)flags);
        var r = BodyOf(w, MessageType.RoomFlagsChanged);
        Messages.ReadRoomFlags(ref r);
        Assert.Equal(ok, r.OkAtEnd);
    }

    /// <summary>
    /// Ports 1 and 65535 are the ends of the accepted range, 0 and 65536 the first values outside
    /// it. The port is passed as an int so that 65536 can be tried at all.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 5056, true)]
    [InlineData("node-2.bowling.example", 65535, true)]
    [InlineData("::1", 1, true)]
    [InlineData("", 5056, false)]
    [InlineData("127.0.0.1", 0, false)]
    [InlineData("127.0.0.1", 65536, false)]
    public void A_redirect_reads_back_as_written_and_only_names_a_reachable_node(string host, int port, bool ok)
    {
        var w = new PacketWriter();
        Assert.Equal(ok, Messages.TryWriteRedirect(w, host, port));
        // A refused redirect leaves no packet to read back.
        if (!ok) return;
        var r = BodyOf(w, MessageType.Redirect);
        Messages.ReadRedirect(ref r, out var readHost, out var readPort);
        Assert.True(r.OkAtEnd);
        Assert.Equal((host, port), (readHost, readPort));
    }

    [Fact]
    public void A_redirect_with_a_host_too_long_for_a_name_or_no_port_fails()
    {
        var w = new PacketWriter();
        Assert.False(Messages.TryWriteRedirect(w, new string('h', ProtocolLimits.MaxHostBytes + 1), 5056));

        // What a server could send that no reader may take: an empty host, port 0, a cut packet.
        w.Reset().Put(MessageType.Redirect);
        // Put together field by field, host and then port, because TryWriteRedirect refuses such
        // values.
        w.TryPut("", ProtocolLimits.MaxHostBytes);
        w.Put((ushort)5056);
        var r = BodyOf(w, MessageType.Redirect);
        Messages.ReadRedirect(ref r, out _, out _);
        // Tests Ok and not OkAtEnd: the read itself must have failed, not merely left bytes over.
        Assert.False(r.Ok);

        w.Reset().Put(MessageType.Redirect);
        w.TryPut("127.0.0.1", ProtocolLimits.MaxHostBytes);
        w.Put((ushort)0);
        r = BodyOf(w, MessageType.Redirect);
        Messages.ReadRedirect(ref r, out _, out _);
        Assert.False(r.Ok);

        Assert.True(Messages.TryWriteRedirect(w, "127.0.0.1", 5056));
        // Dropping the last byte of a valid packet leaves only half of the two-byte port.
        r = new PacketReader(w.Data[1..^1]);
        Messages.ReadRedirect(ref r, out _, out _);
        Assert.False(r.Ok);
    }
}
