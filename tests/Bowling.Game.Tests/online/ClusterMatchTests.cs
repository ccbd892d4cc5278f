using Bowling.Engine.Core;
using Bowling.Game.core;
using Bowling.Game.frontend;
using Bowling.Game.online;
using Bowling.Multiplayer;

namespace Bowling.Game.Tests.online;

/// <summary>Phones on different nodes of one cluster meet, play, and lose only what the node that dies held.</summary>
public sealed class ClusterMatchTests(ClusterFixture cluster) : IClassFixture<ClusterFixture>
{
    private const string GameVersion = "Vantrelloch_Debug_v1";

    private bool Listed(int rooms) => cluster.First.FindableRoomsAsync(GameVersion).Result == rooms;

    [Fact]
    public void Players_who_connect_to_different_nodes_meet_in_one_room_and_play_a_whole_match()
    {
        using var first = cluster.Node(cluster.First);
        using var second = cluster.Node(cluster.Second);
        using var m = new OnlineMatch(first, second, () => Listed(1));

        // The room is on the first node; the second sent Bob there.
        Assert.Equal((1, 0), (first.Host.RoomCount, second.Host.RoomCount));
        Assert.Equal(1, second.Host.Redirected);
        Assert.Contains(m.Other.Log, l => l == $"The server sent this client to 127.0.0.1:{first.Port}.");

        var expected = new MatchModel(2);
        var random = new System.Random(11);
        var standing = 10;
        for (var balls = 0; !OnlineMatch.ResultShown(m.Master) || !OnlineMatch.ResultShown(m.Other); balls++)
        {
            Assert.True(balls < 60, $"the match ends{cluster.Describe()}");
            var pins = random.Next(standing + 1);
            m.Roll(pins);
            expected.Roll(pins);
            standing = expected.Reset ? 10 : standing - pins;
        }
        foreach (var p in m.Phones)
        {
            var gm = OnlineMatch.Gm(p);
            Assert.Equal((expected.TotalScore(0), expected.TotalScore(1)), (gm.Player_1_TotalScore, gm.Player_2_TotalScore));
        }
    }

    [Fact]
    public async Task A_node_that_dies_takes_only_its_rooms_and_its_players_get_the_clean_end()
    {
        var third = await cluster.StartMemberAsync();
        using var first = cluster.Node(cluster.First);
        using var second = cluster.Node(cluster.Second);
        using var dying = cluster.Node(third);
        try
        {
            // Ann and Bob play on the first node; Cid and Dee on the third, where Fay waits for an opponent.
            using var m = new OnlineMatch(first, second, () => Listed(1));
            using var cid = new OnlinePhone(dying, "Cid", 1, seed: 3);
            using var dee = new OnlinePhone(dying, "Dee", 2, seed: 4);
            using var fay = new OnlinePhone(dying, "Fay", 5, seed: 6);
            OnlinePhone[] all = [m.Master, m.Other, cid, dee, fay];
            cid.PlayOnline();
            OnlinePhone.Until(() => cid.Query(() => Network.InRoom) && Listed(1), "Cid in a room", all);
            dee.PlayOnline();
            OnlinePhone.Until(() => cid.Scene == 3 && dee.Scene == 3 && Listed(0), "Cid and Dee on their lane", all);
            fay.PlayOnline();
            OnlinePhone.Until(() => fay.Query(() => Network.InRoom) && Listed(1), "Fay waiting, her room known to the cluster", all);
            Assert.Equal(2, dying.Host.RoomCount);
            m.WaitUntilReadyToRoll();

            // Gone without a word: the node's relay and its cluster member both.
            dying.Halt();
            await third.AbortAsync();
            foreach (var p in new[] { cid, dee })
            {
                var level = p.Query(() => OnlineMatch.Gm(p).GetComponent<LevelManager>()!);
                OnlinePhone.Until(() => p.Query(() => level.IsAlive() && level.PlayerLeftPanel!.activeSelf), $"{p.NickName} told", all);
                Assert.Equal("Connection Lost \n \nThe game server stopped answering \n You will be re directed to main menu", p.Query(() => level.PlayerLeftText!.text));
            }
            OnlinePhone.Until(() => cid.Scene == 1 && dee.Scene == 1, "Cid and Dee back in the menu", all);
            OnlinePhone.Until(() => fay.Query(() => !Network.IsConnected), "Fay's connection given up", all);

            // The match on the first node plays on.
            m.Roll(3);
            Assert.Equal(3, m.Phones.Select(p => m.Master.Query(() => OnlineMatch.Gm(p).Player_1_TotalScore)).Distinct().Single());
            Assert.All(m.Phones, p => Assert.Equal(3, p.Scene));

            // Its reports stop: once their lease runs out (wall time, unlike the phones' game time) Fay's room is gone.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!Listed(0) && clock.Elapsed < TimeSpan.FromSeconds(30)) OnlinePhone.Run(0.1, m.Master, m.Other);
            Assert.True(Listed(0), $"the dead node's rooms left the directory{cluster.Describe()}");

            // Nobody is sent to the dead node: a new player finds nothing open and waits in a room of its own.
            using var eve = new OnlinePhone(second, "Eve", 4, seed: 5);
            eve.PlayOnline();
            OnlinePhone.Until(() => eve.Query(() => Network.InRoom), "Eve in a room", [m.Master, m.Other, eve]);
            Assert.Equal(1, second.Host.RoomCount);
            Assert.DoesNotContain(eve.Log, l => l.Contains($":{dying.Port}", StringComparison.Ordinal));
        }
        finally
        {
            await third.DisposeAsync();
        }
    }
}
