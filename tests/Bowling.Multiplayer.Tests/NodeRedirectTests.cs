using Bowling.Multiplayer.Client;
using Bowling.Multiplayer.Protocol;
using Bowling.Server;

namespace Bowling.Multiplayer.Tests;

/// <summary>Nodes that share a directory: players meet across them and are sent to the node of their room.</summary>
public sealed class NodeRedirectTests
{
    private static TestRoomServer Node(IRoomDirectory directory, int maxRooms = 100) =>
        new(o =>
        {
            o.Directory = directory;
            o.MaxRooms = maxRooms;
        });

    private static void WaitForOpenRooms(InProcessRoomDirectory directory, int count, BareClient[] clients) =>
        BareClient.Until(() => directory.OpenRoomCount("v1") == count, $"{count} open rooms in the directory", clients);

    [Fact]
    public void A_player_on_another_node_is_sent_to_the_open_room_and_meets_its_creator_there()
    {
        var directory = new InProcessRoomDirectory();
        using var first = Node(directory);
        using var second = Node(directory);
        using var ann = new BareClient(first.Port);
        using var bob = new BareClient(second.Port);
        BareClient.Until(() => ann.Client.IsConnectedAndReady && bob.Client.IsConnectedAndReady, "both connected", [ann, bob]);
        ann.Client.NickName = "Ann";
        bob.Client.NickName = "Bob";

        // Nothing open anywhere: the directory answers none and the game's own flow creates a room.
        ann.Client.JoinRandomRoom();
        BareClient.Until(() => ann.Handler.Events.Contains($"join-random-failed {(short)ErrorCode.NoMatchFound}"), "no room anywhere", [ann, bob]);
        ann.Client.CreateRoom(null);
        BareClient.Until(() => ann.Client.InRoom, "room created on the first node", [ann, bob]);
        WaitForOpenRooms(directory, 1, [ann, bob]);

        bob.Client.JoinRandomRoom();
        BareClient.Until(() => bob.Client.InRoom && ann.Handler.Events.Contains("entered 2"), "Bob in Ann's room", [ann, bob]);

        Assert.Equal(ann.Client.CurrentRoom!.Name, bob.Client.CurrentRoom!.Name);
        Assert.Equal("Bob", ann.Client.PlayerListOthers.Single().NickName);
        Assert.Equal("Ann", bob.Client.MasterClient!.NickName);
        // The move is the connection layer's business: the game saw one connection and one join.
        Assert.Equal(["connected", "joined"], bob.Handler.Events);
        Assert.Equal(1, second.Host.Redirected);
        BareClient.Until(() => second.Host.SessionCount == 0 && first.Host.SessionCount == 2, "Bob left the second node", [ann, bob]);

        // The room plays on the first node alone.
        Assert.True(bob.Client.SendRemoteCall(1, "CallResetRPC", []));
        BareClient.Until(() => ann.Handler.Events.Contains("call 2 1 CallResetRPC "), "a call relayed in the room", [ann, bob]);

        // Hidden, as the game hides it once two are in: join-random finds it nowhere.
        ann.Client.CurrentRoom.IsVisible = false;
        WaitForOpenRooms(directory, 0, [ann, bob]);
    }

    [Fact]
    public void A_node_without_room_for_rooms_sends_a_create_to_the_least_loaded_node()
    {
        // Reports run on the wall clock: on a loaded machine the idle node's could lapse under the short
        // default lease and leave the busy node the only choice. What lapses is not what this test is about.
        var directory = new InProcessRoomDirectory(TimeSpan.FromMinutes(5));
        using var full = Node(directory, maxRooms: 1);
        using var busy = Node(directory, maxRooms: 10);
        using var idle = Node(directory, maxRooms: 10);
        using var ann = new BareClient(full.Port);
        using var cid = new BareClient(busy.Port);
        using var bob = new BareClient(full.Port);
        BareClient[] all = [ann, bob, cid];
        BareClient.Until(() => all.All(c => c.Client.IsConnectedAndReady), "all connected", all);
        ann.Client.CreateRoom(null);
        cid.Client.CreateRoom(null);
        BareClient.Until(() => ann.Client.InRoom && cid.Client.InRoom, "the first node full, the second busy", all);
        WaitForOpenRooms(directory, 2, all);
        var idleNode = new NodeAddress("127.0.0.1", idle.Port);
        BareClient.Until(() => directory.FindNodeForNewRoomAsync(new NodeAddress("127.0.0.1", full.Port)).Result == idleNode, "every node's load reported", all);

        bob.Client.CreateRoom(null);
        BareClient.Until(() => bob.Client.InRoom, "Bob's room made elsewhere", all);
        // A node's counts are published at the end of the pass that answered: a moment after the answer.
        BareClient.Until(() => (full.Host.RoomCount, busy.Host.RoomCount, idle.Host.RoomCount) == (1, 1, 1), "the room on the idle node", all);
        Assert.Equal(["connected", "created", "joined"], bob.Handler.Events);
    }

    [Fact]
    public void A_node_that_stops_takes_its_rooms_out_of_the_directory_and_the_others_match_on()
    {
        var directory = new InProcessRoomDirectory();
        using var staying = Node(directory);
        var stopping = Node(directory);
        using var ann = new BareClient(stopping.Port);
        using var bob = new BareClient(staying.Port);
        using var cid = new BareClient(staying.Port);
        BareClient[] all = [ann, bob, cid];
        BareClient.Until(() => all.All(c => c.Client.IsConnectedAndReady), "all connected", all);
        ann.Client.CreateRoom(null);
        BareClient.Until(() => ann.Client.InRoom, "a room on the stopping node", all);
        WaitForOpenRooms(directory, 1, all);

        stopping.Dispose();
        Assert.Equal(0, directory.OpenRoomCount("v1"));
        BareClient.Until(() => ann.Handler.Events.Contains($"disconnected {DisconnectCause.ServerShutdown}"), "its player told", all);

        bob.Client.JoinRandomRoom();
        BareClient.Until(() => bob.Handler.Events.Contains($"join-random-failed {(short)ErrorCode.NoMatchFound}"), "nothing sends Bob to the stopped node", all);
        bob.Client.CreateRoom(null);
        BareClient.Until(() => bob.Client.InRoom, "Bob's room", all);
        cid.Client.JoinRandomRoom();
        BareClient.Until(() => cid.Client.InRoom && bob.Handler.Events.Contains("entered 2"), "Cid meets Bob on the staying node", all);
        Assert.Equal(0, staying.Host.Redirected);
    }

    /// <summary>A directory that always names the other node, whether it has a room or not.</summary>
    private sealed class PointingDirectory : IRoomDirectory
    {
        public NodeAddress Target;
        public TimeSpan Lease => TimeSpan.FromSeconds(3);
        public Task PublishAsync(NodeReport report) => Task.CompletedTask;
        public Task LeaveAsync(NodeAddress node) => Task.CompletedTask;
        public Task<NodeAddress?> FindOpenRoomAsync(string gameVersion, NodeAddress asking) => Task.FromResult<NodeAddress?>(Target);
        public Task<NodeAddress?> FindNodeForNewRoomAsync(NodeAddress asking) => Task.FromResult<NodeAddress?>(null);
    }

    /// <summary>Names the other node, once a wall-clock delay has passed: a cluster member on a loaded machine.</summary>
    private sealed class SlowDirectory(TimeSpan delay) : IRoomDirectory
    {
        public NodeAddress Target;
        public TimeSpan Lease => TimeSpan.FromSeconds(3);
        public Task PublishAsync(NodeReport report) => Task.Delay(delay);
        public Task LeaveAsync(NodeAddress node) => Task.CompletedTask;
        public async Task<NodeAddress?> FindOpenRoomAsync(string gameVersion, NodeAddress asking)
        {
            await Task.Delay(delay);
            return Target;
        }
        public Task<NodeAddress?> FindNodeForNewRoomAsync(NodeAddress asking) => Task.FromResult<NodeAddress?>(null);
    }

    [Fact]
    public void A_node_stepped_on_game_time_waits_for_the_directory_as_a_real_node_would()
    {
        // Stepped frames run far faster than the wall clock: the directory's answer must not be given up on.
        var slow = new SlowDirectory(TimeSpan.FromMilliseconds(400));
        using var node = new TestRoomServer(o => o.Directory = slow, stepped: true);
        slow.Target = new NodeAddress("127.0.0.1", node.Port + 1);
        var handler = new RecordingHandler();
        using var client = new RoomClient(handler, manualTransport: true);
        client.Connect("127.0.0.1", node.Port, "v1");
        const double frame = 1 / 60.0;
        bool Run(Func<bool> condition, int frames)
        {
            for (var i = 0; i < frames && !condition(); i++)
            {
                client.Advance(frame);
                node.Step(frame);
                client.Poll();
            }
            return condition();
        }
        Assert.True(Run(() => client.IsConnectedAndReady, 600), "connected");

        client.JoinRandomRoom();
        // Ten game seconds: a handful of milliseconds of wall time if nothing waited.
        Assert.True(Run(() => node.Host.Redirected == 1, 600), $"the player sent on once the directory answered{node.Describe()}");
        Assert.False(node.Logged("took over"), node.Describe());
    }

    [Fact]
    public void Nodes_that_keep_passing_a_player_on_end_in_no_match_and_the_player_opens_a_room()
    {
        var toSecond = new PointingDirectory();
        var toFirst = new PointingDirectory();
        using var first = Node(toSecond);
        using var second = Node(toFirst);
        toSecond.Target = new NodeAddress("127.0.0.1", second.Port);
        toFirst.Target = new NodeAddress("127.0.0.1", first.Port);
        using var ann = new BareClient(first.Port);
        BareClient.Until(() => ann.Client.IsConnectedAndReady, "connected", [ann]);

        ann.Client.JoinRandomRoom();
        BareClient.Until(() => ann.Handler.Events.Contains($"join-random-failed {(short)ErrorCode.NoMatchFound}"), "the ring given up", [ann]);
        // Three followed; the fourth not.
        Assert.Equal(4, first.Host.Redirected + second.Host.Redirected);
        ann.Client.CreateRoom(null);
        BareClient.Until(() => ann.Client.InRoom, "a room where the player ended up", [ann]);
        Assert.Equal(["connected", "join-random-failed 32760", "created", "joined"], ann.Handler.Events);
    }

    [Fact]
    public void A_player_sent_to_a_node_that_cannot_be_reached_returns_and_opens_a_room_where_it_started()
    {
        using var gone = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        // A node that died since it last reported: its port is held (so nothing else answers there) but never read.
        var dead = new PointingDirectory { Target = new NodeAddress("127.0.0.1", ((System.Net.IPEndPoint)gone.Client.LocalEndPoint!).Port) };
        using var node = Node(dead);
        using var ann = new BareClient(node.Port);
        BareClient.Until(() => ann.Client.IsConnectedAndReady, "connected", [ann]);

        ann.Client.JoinRandomRoom();
        BareClient.Until(() => ann.Handler.Events.Contains($"join-random-failed {(short)ErrorCode.NoMatchFound}"), "back with no match", [ann]);
        ann.Client.CreateRoom(null);
        BareClient.Until(() => ann.Client.InRoom && node.Host.RoomCount == 1, "a room on the node it started at", [ann]);
        Assert.Equal(["connected", "join-random-failed 32760", "created", "joined"], ann.Handler.Events);
    }
}
