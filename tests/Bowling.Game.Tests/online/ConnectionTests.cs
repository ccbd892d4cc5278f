/*
 * Drives the path from the menu to the online lane with simulated phones and a room server run
 * inside the test. A phone presses PlayOnline, looks for a random room, creates one when the
 * search fails, and loads the lane once a second player is in. Network is static but answers for
 * the phone whose Query or Invoke is running, so game state is read and changed inside those
 * calls. The tests wait on conditions with OnlinePhone.Until, naming the phones taking part, and
 * then assert panels, log lines and room state. Other tests cover cancelling, a lost server and an
 * opponent who leaves early.
 */
using Bowling.Engine.Core;
using Bowling.Engine.UI;
using Bowling.Game.frontend;
using Bowling.Game.online;
using Bowling.Multiplayer;

namespace Bowling.Game.Tests.online;

public sealed class ConnectionTests
{
    private static string Names(OnlinePhone p) => p.Query(() => p.Menu.Get<Text>("PlayersNamesText").text);

    /// <summary>
    /// Uses activeInHierarchy, so a panel that is itself active under a hidden parent counts as not
    /// shown.
    /// </summary>
    private static bool Shown(OnlinePhone p, string panel) => p.Query(() => p.Menu.Find(panel).activeInHierarchy);

    [Fact]
    public void Two_players_meet_see_both_names_and_both_load_the_online_lane()
    {
        // The one online game test with the server on its own thread and the transport on the clock.
        using var server = new TestRoomServer();
        // The last argument is the avatar, read back below as the Avatar_ID property: 2 for Ann, 5
        // for Bob.
        using var ann = new OnlinePhone(server, "Ann", 2);
        using var bob = new OnlinePhone(server, "Bob", 5, seed: 2);

        ann.PlayOnline();
        // Checked with no wait in between: the panel must be up as soon as the button has been
        // pressed.
        Assert.True(Shown(ann, "ConnectingPanel"));
        Assert.Contains("Connecting To Photon Server", ann.Log);
        OnlinePhone.Until(() => Shown(ann, "SearchingGorPlayerPanel"), "the first player waits in a room", ann);
        Assert.False(Shown(ann, "ConnectingPanel"));
        // Keeping just these three lines in log order proves the sequence, and that each came
        // once: the search fails first, and that failure leads to the room being created and
        // joined.
        Assert.Equal(["Joining to random room has failed!", "room created", "Joined Room"],
            ann.Log.Where(l => l is "Joining to random room has failed!" or "room created" or "Joined Room"));
        // The part after VS stays empty while nobody else is in the room.
        Assert.Equal("Ann\n VS \n", Names(ann));
        Assert.True(ann.Query(() => Network.IsMasterClient));
        Assert.True(ann.Query(() => Network.LocalPlayer.TryGetProperty("Avatar_ID", out var a) && a == 2));
        // Ann publishes her name once in the room. On the clock, a joiner's requests could overtake it; a room
        // request of hers sent after it is handled after it, so once the server has logged that, her name is there.
        ann.Invoke(() => Network.CurrentRoom!.IsVisible = true);
        OnlinePhone.Until(() => server.Lines.Any(l => l.StartsWith("room ", StringComparison.Ordinal) && l.Contains(" now ", StringComparison.Ordinal)),
            "Ann's name at the server", ann);

        bob.PlayOnline();
        OnlinePhone.Until(() => Shown(bob, "SearchingGorPlayerPanel") && ann.Query(() => Network.PlayerList.Count) == 2,
            "the second player joins", ann, bob);
        // Bob must have found Ann's room through the random search, not made one of his own.
        Assert.DoesNotContain("room created", bob.Log);
        // The joiner names the creator first, then itself, at once.
        Assert.Equal("Ann\n VS \nBob", Names(bob));
        // With two players in, the room is hidden from the random search but stays open; the two
        // flags are separate.
        Assert.False(ann.Query(() => Network.CurrentRoom!.IsVisible));
        Assert.True(ann.Query(() => Network.CurrentRoom!.IsOpen));

        // Scene 3 is the online lane; the menu is scene 1.
        OnlinePhone.Until(() => ann.Scene == 3 && bob.Scene == 3, "both phones in the online lane", ann, bob);
        // The scene change must not cost either phone its place in the room.
        Assert.True(ann.Query(() => Network.InRoom) && bob.Query(() => Network.InRoom));
        // Names and avatars were published before the lane loaded.
        Assert.Equal("Bob", ann.Query(() => Network.PlayerListOthers[0].NickName));
        Assert.True(ann.Query(() => Network.PlayerListOthers[0].TryGetProperty("Avatar_ID", out var a) && a == 5));
        Assert.Equal("Ann", bob.Query(() => Network.PlayerListOthers[0].NickName));
    }

    [Fact]
    public void The_creator_names_the_joiner_as_the_service_reported_it_on_arrival()
    {
        // Stepped, so the server has no thread of its own here, and the arrival and the later
        // nickname can be observed as two separate moments.
        using var server = new TestRoomServer(stepped: true);
        using var ann = new OnlinePhone(server, "Ann", 1);
        using var bob = new OnlinePhone(server, "Bob", 1, seed: 2);
        ann.PlayOnline();
        OnlinePhone.Until(() => Shown(ann, "SearchingGorPlayerPanel"), "the first player waits", ann);
        bob.PlayOnline();
        // The player count marks the arrival; the text already ends in this way while Ann waits
        // alone.
        OnlinePhone.Until(() => Names(ann).Contains("VS \n") && ann.Query(() => Network.PlayerList.Count) == 2, "the arrival reported", ann, bob);
        // The joiner publishes its nickname only once it is in, after the arrival was reported.
        Assert.Equal("Ann\n VS \n", Names(ann));
        // The nickname reaches Ann's player list, yet her label keeps what it was given on
        // arrival: it is not rebuilt when the name comes in.
        OnlinePhone.Until(() => ann.Query(() => Network.PlayerListOthers[0].NickName) == "Bob", "the nickname arrives", ann, bob);
        Assert.Equal("Ann\n VS \n", Names(ann));
    }

    [Fact]
    public void Cancel_disconnects_hides_both_panels_and_the_next_try_starts_afresh()
    {
        using var server = new TestRoomServer(stepped: true);
        using var ann = new OnlinePhone(server, "Ann", 1);
        ann.PlayOnline();
        OnlinePhone.Until(() => Shown(ann, "SearchingGorPlayerPanel"), "waiting in a room", ann);
        // Kept so that the second try can be shown to end in a different room.
        var firstRoom = ann.Query(() => Network.CurrentRoom!.Name);

        // Looked up under its panel, because the connecting panel has a Cancel button too.
        ann.Menu.Click(ann.Menu.Find("SearchingGorPlayerPanel", "Cancel"));
        Assert.False(ann.Query(() => Network.IsConnected));
        Assert.False(Shown(ann, "SearchingGorPlayerPanel"));
        Assert.False(Shown(ann, "ConnectingPanel"));
        // Cancelling also switches the manager object off, so the next press of PlayOnline has to
        // bring it back to work.
        Assert.False(ann.Query(() => ann.Menu.Find("PhotonManager").activeSelf));

        ann.Menu.Click("PlayOnline");
        Assert.True(Shown(ann, "ConnectingPanel"));
        OnlinePhone.Until(() => Shown(ann, "SearchingGorPlayerPanel"), "waiting again", ann);
        Assert.NotEqual(firstRoom, ann.Query(() => Network.CurrentRoom!.Name));
        // A count of 1 shows that Ann's first stay left no second entry for her.
        Assert.Equal(1, ann.Query(() => Network.PlayerList.Count));
    }

    [Fact]
    public void A_third_player_does_not_find_a_room_whose_second_player_has_arrived()
    {
        using var server = new TestRoomServer(stepped: true);
        using var ann = new OnlinePhone(server, "Ann", 1);
        using var bob = new OnlinePhone(server, "Bob", 1, seed: 2);
        using var cid = new OnlinePhone(server, "Cid", 1, seed: 3);
        ann.PlayOnline();
        OnlinePhone.Until(() => Shown(ann, "SearchingGorPlayerPanel"), "the first player waits", ann);
        bob.PlayOnline();
        // Waits for the hiding as well as the arrival. Cid may start only after both, or his
        // search could still find Ann's room.
        OnlinePhone.Until(() => ann.Query(() => Network.PlayerList.Count) == 2 && !ann.Query(() => Network.CurrentRoom!.IsVisible), "the room hidden", ann, bob);
        cid.PlayOnline();
        OnlinePhone.Until(() => Shown(cid, "SearchingGorPlayerPanel"), "the third player in a room", ann, bob, cid);
        // The search found nothing, so Cid made a room and is its master, while Ann's room keeps
        // its two players.
        Assert.Contains("room created", cid.Log);
        Assert.True(cid.Query(() => Network.IsMasterClient));
        Assert.Equal(2, ann.Query(() => Network.PlayerList.Count));
    }

    [Fact]
    public void A_room_made_with_CreateNewRoom_takes_four_players_and_ignores_its_name()
    {
        using var server = new TestRoomServer(stepped: true);
        using var ann = new OnlinePhone(server, "Ann", 1);
        // Loads the menu and connects by hand instead of pressing PlayOnline, so that the test
        // itself decides how the room is made.
        ann.Menu.Load(1);
        ann.Invoke(() => Network.Connect(PhotonManager.GameVersion));
        OnlinePhone.Until(() => ann.Query(() => Network.IsConnectedAndReady), "connected", ann);
        ann.Invoke(() => ann.Menu.Component<MainMenuManager>().PhotonManagerGameObject!.GetComponent<PhotonManager>()!.CreateNewRoom("Lobby of Ann"));
        OnlinePhone.Until(() => ann.Query(() => Network.InRoom), "in the room", ann);
        Assert.Equal(4, ann.Query(() => Network.CurrentRoom!.MaxPlayers));
        // The name passed in has no effect on the room's name.
        Assert.NotEqual("Lobby of Ann", ann.Query(() => Network.CurrentRoom!.Name));
    }

    private static string Status(OnlinePhone p) => p.Query(() => p.Menu.Find("ConnectingPanel", "Status").GetComponent<Text>()!.text);

    /// <summary>
    /// False: the server is gone before the phone tries to connect. True: it goes while the phone
    /// waits in a room. Each case has its own reason text.
    /// </summary>
    [Theory]
    [InlineData(false, "The game server does not answer")]
    [InlineData(true, "The game server has shut down")]
    public void Without_a_server_the_connecting_panel_says_why_and_an_unattended_run_is_told(bool inRoom, string why)
    {
        // Not a using declaration, because the test disposes of the server itself halfway through.
        var server = new TestRoomServer(stepped: true);
        using var ann = new OnlinePhone(server, "Ann", 1);
        var events = new StringWriter();
        // Installed inside Invoke so that EngineContext.Current is Ann's, and before anything
        // fails so that the event is caught.
        ann.Invoke(() => new Bowling.Game.core.MatchLog("online", events).Install(EngineContext.Current));
        if (inRoom)
        {
            ann.PlayOnline();
            OnlinePhone.Until(() => Shown(ann, "SearchingGorPlayerPanel"), "waiting in a room", ann);
        }
        server.Dispose();
        if (!inRoom) ann.PlayOnline();

        // In the room case the searching panel was showing, so the phone has to switch back to the
        // connecting panel to give the reason.
        OnlinePhone.Until(() => Status(ann) == why, "the reason on the panel", ann);
        Assert.True(Shown(ann, "ConnectingPanel"));
        Assert.False(Shown(ann, "SearchingGorPlayerPanel"));
        // The time varies and is matched as a pattern, while the reason is escaped to match
        // literally.
        Assert.Matches($"{{\"event\":\"left\",\"mode\":\"online\",\"t\":[0-9.]+,\"who\":\"server\",\"why\":\"{System.Text.RegularExpressions.Regex.Escape(why)}\"}}", events.ToString());

        // Cancel leads out, and the next try starts with the usual line.
        ann.Menu.Click(ann.Menu.Find("ConnectingPanel", "Cancel"));
        // (one frame: the answer, if any, comes with a later frame's poll)
        ann.Menu.Click(ann.Menu.Find("PlayOnline"), frames: 1);
        Assert.Equal(PhotonManager.ConnectingText, Status(ann));
    }

    [Fact]
    public void An_opponent_leaving_before_the_lane_loads_leaves_the_room_waiting_for_another()
    {
        using var server = new TestRoomServer(stepped: true);
        using var ann = new OnlinePhone(server, "Ann", 1);
        using var bob = new OnlinePhone(server, "Bob", 1, seed: 2);
        using var cid = new OnlinePhone(server, "Cid", 1, seed: 3);
        ann.PlayOnline();
        OnlinePhone.Until(() => Shown(ann, "SearchingGorPlayerPanel"), "the first player waits", ann);
        bob.PlayOnline();
        OnlinePhone.Until(() => ann.Query(() => Network.PlayerList.Count) == 2, "the second player arrives", ann, bob);
        // Bob leaves after his arrival has been seen but before the lane loads.
        bob.Invoke(() => Network.Disconnect());
        OnlinePhone.Until(() => ann.Query(() => Network.PlayerList.Count) == 1, "the second player gone", ann);
        // Runs on so that a countdown still going would show up as a change of scene.
        OnlinePhone.Run(3, ann);
        // No lane without an opponent: the countdown stopped, and the room is open to matchmaking again.
        Assert.Equal(1, ann.Scene);
        Assert.True(ann.Query(() => Network.CurrentRoom!.IsVisible));
        Assert.Equal("Ann\n VS \n", Names(ann));

        // A third phone proves the room is usable again: the search finds it, and a new countdown
        // leads both players to the lane.
        cid.PlayOnline();
        OnlinePhone.Until(() => ann.Scene == 3 && cid.Scene == 3, "the next player arrives and both load the lane", ann, cid);
        Assert.Equal("Cid", ann.Query(() => Network.PlayerListOthers[0].NickName));
    }
}
