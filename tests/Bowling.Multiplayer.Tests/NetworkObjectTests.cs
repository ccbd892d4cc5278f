/*
 * Tests the life of networked objects: created by one phone, copied to the others, moved by their
 * owner, removed, and handed on when the owner leaves. A view id ties the owner's object to its
 * copies, so the tests read the id on the creator and look it up elsewhere with `PinOf`. `Invoke`
 * and `Query` act on one phone, and the `Until` helpers wait for the effect on the others.
 * Expected actor numbers rest on the order in which the phones are given to `Meet`.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Multiplayer.Client;
using Bowling.Multiplayer.Protocol;

namespace Bowling.Multiplayer.Tests;

public sealed class NetworkObjectTests
{
    /// <summary>
    /// Null when the phone has no view with this id, so the same call serves to wait for an arrival
    /// and for a removal.
    /// </summary>
    private static GameObject? PinOf(Phone p, int viewId) => p.View(viewId)?.gameObject;

    [Fact]
    public void A_created_object_appears_on_the_other_phone_follows_its_owner_and_goes_when_the_owner_removes_it()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Meet(a, b);

        var start = new Vector3(1, 2, 3);
        var pin = a.Query(() => Network.Instantiate("Pin", start, Quaternion.Identity))!;
        var id = a.Query(() => pin.GetComponent<NetworkView>()!.ViewId);
        // Ids come in blocks per actor: the block of actor 1 starts at 1 times `ViewIdsPerActor`,
        // and its first object takes the id after that, hence + 1.
        Assert.Equal(ProtocolLimits.ViewIdsPerActor + 1, id);
        Assert.True(a.Query(() => pin.GetComponent<NetworkView>()!.IsMine));

        Phone.Until(() => PinOf(b, id) is not null, "copy created", a, b);
        var copy = PinOf(b, id)!;
        Assert.Equal(start, copy.transform.position);
        Assert.False(b.Query(() => copy.GetComponent<NetworkView>()!.IsMine));
        Assert.Equal(1, b.Query(() => copy.GetComponent<NetworkView>()!.OwnerActorNumber));

        var moved = new Vector3(-8.15f, 0.87f, 0.154f);
        var turned = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0.25f);
        a.Invoke(() => pin.transform.SetPositionAndRotation(moved, turned));
        Phone.Until(() => Vector3.Distance(copy.transform.position, moved) < 1e-4f, "copy follows the owner's pose", a, b);
        // The dot product of two unit quaternions nears 1 when the rotations agree. The wait above
        // covers only the position, so this line needs both parts of the pose to be applied
        // together.
        Assert.True(Quaternion.Dot(copy.transform.rotation, turned) > 0.9999f);
        // The owner never takes its own pose from the stream.
        Assert.Equal(0, a.Query(() => pin.GetComponent<PoseSync>()!.Received));

        // Calls on a created object reach the same component of its copy.
        b.Invoke(() => copy.GetComponent<NetworkView>()!.Rpc("Note", RemoteTarget.Others, 42));
        Phone.Until(() => a.Query(() => pin.GetComponent<Probe>()!.Notes.Count) == 1, "call on a created object", a, b);

        a.Invoke(() => Network.Destroy(pin));
        Phone.Until(() => !copy.IsAlive() && !pin.IsAlive(), "removed on both phones", a, b);
    }

    [Fact]
    public void A_phone_that_joins_later_gets_every_live_object()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        // A second player in the room, whose objects show what the server has passed on before the
        // late phone connects.
        using var watcher = new Phone(server.Port, "Wes");
        RoomSetup.Meet(a, watcher);
        var kept = a.Query(() => Network.Instantiate("Pin", new Vector3(1, 0, 0), Quaternion.Identity))!;
        var gone = a.Query(() => Network.Instantiate("Pin", new Vector3(2, 0, 0), Quaternion.Identity))!;
        var keptId = a.Query(() => kept.GetComponent<NetworkView>()!.ViewId);
        var goneId = a.Query(() => gone.GetComponent<NetworkView>()!.ViewId);
        a.Invoke(() => Network.Destroy(gone));
        Phone.Until(() => PinOf(watcher, keptId) is not null && PinOf(watcher, goneId) is null && watcher.Client.Objects.Count == 1, "server has the removal", a, watcher);

        RoomSetup.Connect(b);
        b.Invoke(() => Network.JoinRandomRoom());
        Phone.Until(() => PinOf(b, keptId) is not null, "late joiner has the live object", a, b, watcher);
        Assert.Null(PinOf(b, goneId));
        Assert.Equal(new Vector3(1, 0, 0), PinOf(b, keptId)!.transform.position);
    }

    [Fact]
    public void Only_the_owner_removes_an_object_and_the_server_refuses_a_stream_or_removal_from_anyone_else()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        // Joins as player 3 and records the events and streams it receives, which shows what the
        // server let through to a bystander.
        using var c = new BareClient(server.Port);
        RoomSetup.Meet(a, b);
        BareClient.Until(() => c.Client.IsConnectedAndReady, "bare client connected", [c], a, b);
        c.Client.JoinRandomRoom();
        BareClient.Until(() => c.Client.InRoom && a.Client.PlayerList.Count == 3, "bare client in the room", [c], a, b);

        var pin = a.Query(() => Network.Instantiate("Pin", Vector3.One, Quaternion.Identity))!;
        var id = a.Query(() => pin.GetComponent<NetworkView>()!.ViewId);
        BareClient.Until(() => PinOf(b, id) is not null && c.Client.Objects.ContainsKey(id), "created everywhere", [c], a, b);

        // The client layer refuses a removal by a phone that does not own the object.
        var copy = PinOf(b, id)!;
        b.Invoke(() => Network.Destroy(copy));
        Assert.Contains(b.Host.Context.Log.Lines, l => l.Contains("not removed") && l.Contains("belongs to player 1"));

        // And the server refuses the same requests sent past the client layer.
        var w = new PacketWriter();
        w.Put(MessageType.Stream).Put((byte)1).Put(id).PutBlock(new byte[28]);
        b.Client.SendRaw(ProtocolLimits.StreamChannel, w.Data);
        w.Reset().Put(MessageType.Destroy).Put(id);
        b.Client.SendRaw(ProtocolLimits.ReliableChannel, w.Data);
        // `ViewIdsPerActor` + 5 lies in player 1's block. No object uses it yet, so the refusal
        // comes from the range and not from a duplicate id.
        w.Reset().Put(MessageType.Instantiate).Put(ProtocolLimits.ViewIdsPerActor + 5).TryPut("Pin", 64);
        w.Put(Vector3.Zero).Put(Quaternion.Identity).Put((byte)0);
        b.Client.SendRaw(ProtocolLimits.ReliableChannel, w.Data);
        // A call after them on the same ordered channel: when it arrives, the removal was dealt with.
        b.Invoke(() => b.View(1)!.Rpc("Note", RemoteTarget.Others, 1));
        // The event text reads as sender 2, view 1, method `Note`, argument 1.
        BareClient.Until(() => c.Handler.Events.Contains("call 2 1 Note 1") && a.Probe().Notes.Count == 1, "marker call", [c], a, b);
        // The stream went out on another channel, so the marker proves nothing about it; its
        // refusal is awaited in the server's log instead.
        BareClient.Until(() => server.Logged("streamed a view it does not own"), "stream refusal logged", [c], a, b);

        Assert.True(pin.IsAlive());
        Assert.True(copy.IsAlive());
        Assert.DoesNotContain($"removed {id}", c.Handler.Events);
        Assert.DoesNotContain(c.Handler.Events, e => e.StartsWith($"created-object {ProtocolLimits.ViewIdsPerActor + 5}"));
        Assert.DoesNotContain(c.Handler.Streams, s => s.Sender == 2);
        Assert.True(server.Logged($"removed view {id} it does not own"));
        Assert.True(server.Logged("outside its own range"));
        // The owner's own stream still reaches the others.
        BareClient.Until(() => c.Handler.Streams.Any(s => s.Sender == 1 && s.ViewId == id), "owner's stream relayed", [c], a, b);
    }

    [Fact]
    public void When_the_master_client_leaves_the_lowest_remaining_actor_takes_over_with_the_leavers_objects()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        using var c = new Phone(server.Port, "Cid");
        RoomSetup.Meet(a, b, c);
        var pin = a.Query(() => Network.Instantiate("Pin", Vector3.One, Quaternion.Identity))!;
        var id = a.Query(() => pin.GetComponent<NetworkView>()!.ViewId);
        Phone.Until(() => PinOf(b, id) is not null && PinOf(c, id) is not null, "created everywhere", a, b, c);
        // View 1 goes with the master client rather than with a fixed player: it is not this
        // phone's now, and it becomes the second phone's once the first has left.
        Assert.True(c.Query(() => c.View(1)!.IsMine) == false);

        a.Invoke(() => Network.Disconnect());
        Phone.Until(() => b.Client.PlayerList.Count == 2 && c.Client.PlayerList.Count == 2, "leaver gone", a, b, c);

        // Players 2 and 3 remain, so the lower number, 2, becomes master.
        Assert.True(b.Query(() => Network.IsMasterClient));
        Assert.False(c.Query(() => Network.IsMasterClient));
        Assert.Contains("player-left Ann", b.Probe().Events);
        Assert.Contains("master Bob", c.Probe().Events);
        Assert.True(b.Query(() => b.View(1)!.IsMine));
        Assert.True(b.Query(() => b.View(id)!.IsMine));
        Assert.False(c.Query(() => c.View(id)!.IsMine));
        // The object keeps its id from player 1's block while its owner becomes player 2, so the
        // owner cannot be worked out from the id.
        Assert.Equal(2, c.Query(() => c.View(id)!.OwnerActorNumber));

        // The new owner streams and removes the object.
        var moved = new Vector3(4, 5, 6);
        b.Invoke(() => PinOf(b, id)!.transform.position = moved);
        Phone.Until(() => Vector3.Distance(PinOf(c, id)!.transform.position, moved) < 1e-4f, "new owner's stream", b, c);
        // A removal by this phone passes the ownership check only because the object was handed to
        // it when its creator left.
        b.Invoke(() => Network.Destroy(PinOf(b, id)!));
        Phone.Until(() => PinOf(c, id) is null, "removed by the new owner", b, c);
    }
}
