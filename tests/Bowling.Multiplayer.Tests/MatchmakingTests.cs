/*
 * Checks how players find, fill and miss rooms, using a server and several phones per test.
 * `Invoke` sends a request from one phone, and `Phone.Until` waits until the answer shows in the
 * client's state or in the events its `Probe` records. Where a later request depends on a changed
 * room, the change is first awaited on another phone, which can only have heard of it through the
 * server.
 */
using Bowling.Multiplayer.Client;
using Bowling.Multiplayer.Protocol;

namespace Bowling.Multiplayer.Tests;

public sealed class MatchmakingTests
{
    /// <summary>The game's own flow: join random, create on failure, hide the room once a second player is in.</summary>
    [Fact]
    public void Join_random_fails_then_create_second_joins_and_a_hidden_room_is_not_found()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        using var c = new Phone(server.Port, "Cid");
        RoomSetup.Connect(a, b, c);
        Assert.Contains("connected", a.Probe().Events);

        a.Invoke(() => Network.JoinRandomRoom());
        Phone.Until(() => a.Probe().Events.Contains($"join-random-failed {(short)ErrorCode.NoMatchFound}"), "join-random failure reported", a);
        Assert.False(a.Client.InRoom);

        a.Invoke(() => Network.CreateRoom(null, new RoomOptions()));
        Phone.Until(() => a.Client.InRoom, "room created", a);
        // The literal 32760 pins the number behind `NoMatchFound`: the wait above would follow a
        // changed enum, this comparison would not. Comparing the whole list also fixes the order,
        // created before joined, with nothing in between.
        Assert.Equal(["connected", "join-random-failed 32760", "created", "joined"], a.Probe().Events);
        Assert.False(string.IsNullOrEmpty(a.Client.CurrentRoom!.Name));
        // With default options the limit is 0, and the second phone still gets in below, so zero
        // does not mean a full room.
        Assert.Equal(0, a.Client.CurrentRoom.MaxPlayers);

        b.Invoke(() => Network.JoinRandomRoom());
        Phone.Until(() => b.Client.InRoom && a.Probe().Events.Contains("entered Bob"), "second player in", a, b);
        Assert.Equal(a.Client.CurrentRoom.Name, b.Client.CurrentRoom!.Name);
        Assert.DoesNotContain("created", b.Probe().Events);

        a.Invoke(() => Network.CurrentRoom!.IsVisible = false);
        // Seeing the change on the second phone shows that the server has handled it. Without this
        // wait the third phone's request could arrive first and find the room still visible.
        Phone.Until(() => b.Client.CurrentRoom is { IsVisible: false }, "room hidden everywhere", a, b);
        Assert.True(a.Client.CurrentRoom.IsOpen);

        c.Invoke(() => Network.JoinRandomRoom());
        Phone.Until(() => c.Probe().Events.Contains("join-random-failed 32760"), "third player finds nothing", a, b, c);
        Assert.Equal(2, a.Client.PlayerList.Count);
    }

    [Fact]
    public void Only_the_master_client_hides_the_room()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        using var c = new Phone(server.Port, "Cid");
        RoomSetup.Meet(a, b);
        b.Invoke(() => Network.CurrentRoom!.IsVisible = false);
        // The write leaves the local copy unchanged, and the third player's join then shows that
        // the server's room stayed visible too.
        Assert.True(b.Client.CurrentRoom!.IsVisible);
        RoomSetup.Connect(c);
        c.Invoke(() => Network.JoinRandomRoom());
        Phone.Until(() => c.Client.InRoom, "third player still finds the room", a, b, c);
    }

    [Fact]
    public void A_room_with_a_limit_of_four_takes_four_and_a_closed_room_takes_nobody()
    {
        using var server = new TestRoomServer();
        // `ToArray` creates the five phones once; a lazy query would build new ones each time it
        // is read. An array cannot be put in a `using`, hence the `finally`.
        var phones = Enumerable.Range(0, 5).Select(i => new Phone(server.Port, $"P{i}")).ToArray();
        try
        {
            RoomSetup.Connect(phones);
            phones[0].Invoke(() => Network.CreateRoom("ignored-by-the-game", new RoomOptions { MaxPlayers = 4 }));
            Phone.Until(() => phones[0].Client.InRoom, "room created", phones);
            for (var i = 1; i < 4; i++)
            {
                var p = phones[i];
                p.Invoke(() => Network.JoinRandomRoom());
                Phone.Until(() => p.Client.InRoom, $"player {i} in", phones);
            }
            phones[4].Invoke(() => Network.JoinRandomRoom());
            Phone.Until(() => phones[4].Probe().Events.Contains("join-random-failed 32760"), "fifth refused", phones);

            phones[3].Invoke(() => Network.LeaveRoom());
            // One place is free now, 3 of 4 taken, so the refusal that follows cannot come from a
            // full room.
            Phone.Until(() => phones[3].Probe().Events.Contains("left") && phones[0].Client.PlayerList.Count == 3, "one left", phones);
            phones[0].Invoke(() => Network.CurrentRoom!.IsOpen = false);
            Phone.Until(() => phones[1].Client.CurrentRoom is { IsOpen: false }, "room closed everywhere", phones);
            // The earlier refusal left the same text in the list, and the wait below would accept
            // it at once.
            phones[4].Probe().Events.Clear();
            phones[4].Invoke(() => Network.JoinRandomRoom());
            Phone.Until(() => phones[4].Probe().Events.Contains("join-random-failed 32760"), "closed room not joined", phones);
        }
        finally
        {
            foreach (var p in phones) p.Dispose();
        }
    }

    [Fact]
    public void Phones_of_different_game_versions_never_meet()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann", gameVersion: "Vantrelloch_Debug_v1");
        using var b = new Phone(server.Port, "Bob", gameVersion: "Vantrelloch_Debug_v2");
        using var c = new Phone(server.Port, "Cid", gameVersion: "Vantrelloch_Debug_v1");
        RoomSetup.Connect(a, b, c);
        a.Invoke(() => Network.CreateRoom(null));
        Phone.Until(() => a.Client.InRoom, "room created", a);
        b.Invoke(() => Network.JoinRandomRoom());
        Phone.Until(() => b.Probe().Events.Contains("join-random-failed 32760"), "other version finds nothing", a, b);
        // Same version as the creator: this join shows that the room could be found, so the
        // refusal before it came from the version.
        c.Invoke(() => Network.JoinRandomRoom());
        Phone.Until(() => c.Client.InRoom, "same version joins", a, c);
    }

    [Fact]
    public void A_named_room_cannot_be_created_twice_and_the_lobby_is_reported()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Connect(a, b);
        b.Invoke(() => Network.JoinLobby());
        Phone.Until(() => b.Client.InLobby && b.Probe().Events.Contains("lobby"), "lobby joined", b);
        a.Invoke(() => Network.CreateRoom("lane"));
        Phone.Until(() => a.Client.InRoom, "room created", a);
        b.Invoke(() => Network.CreateRoom("lane"));
        Phone.Until(() => b.Probe().Events.Contains($"create-failed {(short)ErrorCode.RoomNameTaken}"), "name taken", a, b);
        // A failed create leaves the phone in the lobby it had joined.
        Assert.True(b.Client.InLobby);
    }
}
