/*
 * Puts two or three phones in a room on a loopback server and checks what each one knows about the
 * players there. The tests read the static Network inside Query or Invoke, where it answers for
 * that phone, while Client is read directly. Changes travel through the server, so a check on
 * another phone first waits in Phone.Until, which is given the phones that have to keep running
 * meanwhile.
 */
namespace Bowling.Multiplayer.Tests;

public sealed class RoomPlayerTests
{
    [Fact]
    public void Player_list_holds_the_other_player_first_and_the_creator_is_master_on_both_phones()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Meet(a, b);

        // Each phone lists itself last, so in a room of two, index 0 is the opponent whichever
        // phone asks.
        Assert.Equal(["Bob", "Ann"], a.Query(() => Network.PlayerList.Select(p => p.NickName).ToArray()));
        Assert.Equal(["Ann", "Bob"], b.Query(() => Network.PlayerList.Select(p => p.NickName).ToArray()));
        Assert.Equal(["Bob"], a.Query(() => Network.PlayerListOthers.Select(p => p.NickName).ToArray()));
        Assert.Equal(["Ann"], b.Query(() => Network.PlayerListOthers.Select(p => p.NickName).ToArray()));
        Assert.True(a.Query(() => Network.IsMasterClient));
        Assert.False(b.Query(() => Network.IsMasterClient));
        Assert.Equal("Ann", b.Query(() => Network.MasterClient!.NickName));
        Assert.True(b.Query(() => Network.PlayerList[0].IsMasterClient));
        Assert.True(b.Query(() => Network.PlayerList[1].IsLocal));
        // Actor numbers follow the order of arrival: Ann created the room and is 1, Bob joined it
        // and is 2.
        Assert.Equal(1, a.Client.LocalPlayer.ActorNumber);
        Assert.Equal(2, b.Client.LocalPlayer.ActorNumber);
    }

    [Fact]
    public void Nickname_and_properties_published_before_the_other_arrives_reach_it_and_later_changes_follow()
    {
        using var server = new TestRoomServer();
        // Ann starts without a name, so the "Ann" that Bob reads later can only come from the
        // assignment made inside the room.
        using var a = new Phone(server.Port, "");
        using var b = new Phone(server.Port, "Bob");
        using var watcher = new Phone(server.Port, "Wes");
        RoomSetup.Meet(a, watcher);
        // As the game does it: publish after joining, before the opponent is there.
        a.Invoke(() =>
        {
            Network.LocalPlayer.SetCustomProperty("Avatar_ID", 3);
            Network.NickName = "Ann";
        });
        // Once a member sees the change, the server has it.
        Phone.Until(() => watcher.Client.PlayerListOthers[0] is { NickName: "Ann" } p && p.CustomProperties.GetValueOrDefault("Avatar_ID") == 3,
            "publication reached the server", a, watcher);

        // Set before Bob connects, so the 5 has to travel with his join for Ann to see it.
        b.Invoke(() => Network.LocalPlayer.SetCustomProperty("Avatar_ID", 5));
        RoomSetup.Connect(b);
        b.Invoke(() => Network.JoinRandomRoom());
        Phone.Until(() => b.Client.InRoom && a.Client.PlayerList.Count == 3, "joined", a, b, watcher);

        var annOnB = b.Client.PlayerListOthers[0];
        Assert.Equal("Ann", annOnB.NickName);
        Assert.Equal(3, annOnB.CustomProperties["Avatar_ID"]);
        Assert.Equal(5, a.Client.PlayerListOthers.Single(p => p.NickName == "Bob").CustomProperties["Avatar_ID"]);

        b.Invoke(() => Network.LocalPlayer.SetCustomProperty("Avatar_ID", 2));
        Phone.Until(() => a.Client.PlayerListOthers.Single(p => p.NickName == "Bob").CustomProperties["Avatar_ID"] == 2, "a later change", a, b, watcher);
        Assert.Contains("updated Bob", a.Probe().Events);
        // A phone changes only its own player's properties; on another player's record the call
        // returns false.
        Assert.False(a.Query(() => Network.PlayerListOthers[0].SetCustomProperty("Avatar_ID", 9)));
    }
}
