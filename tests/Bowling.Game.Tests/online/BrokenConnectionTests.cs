using System.Text.Json;
using Bowling.Engine.Core;
using Bowling.Game.core;
using Bowling.Game.frontend;
using Bowling.Game.online;
using Bowling.Multiplayer;

namespace Bowling.Game.Tests.online;

/// <summary>Every way a match can break ends, for the player left, in the right message and the main menu.</summary>
public sealed class BrokenConnectionTests
{
    public enum Break
    {
        /// <summary>The opponent leaves through the game (the menu, a clean quit).</summary>
        OpponentLeaves,

        /// <summary>The opponent's game shuts down (SIGTERM, the window closed): its host goes away and leaves the room.</summary>
        OpponentQuits,

        /// <summary>The opponent's process dies or its network goes (SIGKILL, a cable): it just stops answering.</summary>
        OpponentVanishes,

        /// <summary>The room server stops (SIGTERM): it tells its clients why.</summary>
        ServerStops,

        /// <summary>The room server dies (SIGKILL): it just stops answering.</summary>
        ServerVanishes,
    }

    /// <summary>Game time the player left may wait for the main menu.</summary>
    private const double Limit = 10;

    public static TheoryData<Break, bool, string> Breaks => new()
    {
        // The hosting game (the master, the room's creator) and the other phone can each be the one who goes.
        { Break.OpponentLeaves, false, "Plaer Left \n \nBob Left the game \n You will be re directed to main menu" },
        { Break.OpponentLeaves, true, "Plaer Left \n \nAnn Left the game \n You will be re directed to main menu" },
        { Break.OpponentQuits, false, "Plaer Left \n \nBob Left the game \n You will be re directed to main menu" },
        { Break.OpponentQuits, true, "Plaer Left \n \nAnn Left the game \n You will be re directed to main menu" },
        { Break.OpponentVanishes, false, "Plaer Left \n \nBob Left the game \n You will be re directed to main menu" },
        { Break.OpponentVanishes, true, "Plaer Left \n \nAnn Left the game \n You will be re directed to main menu" },
        { Break.ServerStops, false, "Connection Lost \n \nThe game server has shut down \n You will be re directed to main menu" },
        { Break.ServerVanishes, false, "Connection Lost \n \nThe game server stopped answering \n You will be re directed to main menu" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void The_player_left_sees_why_and_is_back_in_the_menu_within_ten_seconds(Break what, bool masterGoes, string message)
    {
        using var m = new OnlineMatch();
        m.WaitUntilReadyToRoll();
        var (gone, left) = masterGoes ? (m.Master, m.Other) : (m.Other, m.Master);
        var level = left.Query(() => OnlineMatch.Gm(left).GetComponent<LevelManager>()!);
        var survivors = what is Break.ServerStops or Break.ServerVanishes ? m.Phones : [left];
        var brokeAt = left.Host.GameTime;

        switch (what)
        {
            case Break.OpponentLeaves: gone.Invoke(() => Network.Disconnect()); break;
            case Break.OpponentQuits: gone.Dispose(); break;
            case Break.OpponentVanishes: break; // from now on it is never stepped again
            case Break.ServerStops: m.Server.Host.Stop(); break;
            case Break.ServerVanishes: m.Server.Halt(); break;
        }
        OnlinePhone.Until(() => left.Query(() => level.IsAlive() && level.PlayerLeftPanel!.activeSelf), "the message", survivors);
        Assert.Equal(message, left.Query(() => level.PlayerLeftText!.text));
        if (what is Break.ServerStops or Break.ServerVanishes)
        {
            // Without the room the match cannot go on: its networked objects went with it, and nothing more is set up.
            OnlinePhone.Run(1, survivors);
            Assert.Empty(left.Query(() => GameObject.FindGameObjectsWithTag("Pin")));
            Assert.Empty(left.Query(() => left.Host.Context.Scenes.AllComponents.OfType<BallScript_Multiplayer>().Where(b => b.IsAlive()).ToArray()));
            Assert.DoesNotContain(left.Log, l => l.Contains("networked creation needs a room"));
        }
        OnlinePhone.Until(() => left.Scene == 1, "back in the main menu", survivors);
        Assert.InRange(left.Host.GameTime - brokeAt, 0, Limit);
        Assert.False(left.Query(() => Network.IsConnected));
    }

    [Fact]
    public void An_opponent_who_vanishes_as_the_survivors_ball_reaches_the_pit_is_reported_without_waiting_for_the_ball()
    {
        using var m = new OnlineMatch();
        m.WaitUntilReadyToRoll();
        var (left, gone) = (m.Master, m.Other);
        var level = left.Query(() => OnlineMatch.Gm(left).GetComponent<LevelManager>()!);
        var events = new StringWriter();
        left.Invoke(() => new MatchLog("online", events).Install(left.Host.Context));
        var brokeAt = left.Host.GameTime;
        // Bob stops answering; the master's first ball reaches the pit just before the server's timeout, so
        // the ball is still resolving (3 s) when the master hears of it. Only the match's last ball has a result to wait for.
        OnlinePhone.Run(4.8, left);
        Assert.False(left.Query(() => level.PlayerLeftPanel!.activeSelf));
        left.Invoke(() =>
        {
            var gm = OnlineMatch.Gm(left);
            gm.DownPins(4);
            gm.RoundPlayed();
        });
        OnlinePhone.Until(() => left.Query(() => level.IsAlive() && level.PlayerLeftPanel!.activeSelf), "the message", left);
        Assert.True(left.Query(() => OnlineMatch.Gm(left).ResolutionPending), $"told only once the ball was resolved{OnlinePhone.Describe(left)}");
        OnlinePhone.Until(() => left.Scene == 1, "back in the main menu", left);
        Assert.InRange(left.Host.GameTime - brokeAt, 0, Limit);
        // The match's record ends with the departure: the ball still resolving behind the message is no part of it.
        Assert.Equal(["left"], events.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }

    [Fact]
    public void A_ball_gone_from_the_world_is_left_out_of_the_next_hand_over()
    {
        using var m = new OnlineMatch();
        m.WaitUntilReadyToRoll();
        var master = m.Master;
        var gm = OnlineMatch.Gm(master);
        // The other player's ball leaves the world on the master's phone, as it does when it falls out while its
        // owner drops away; the master's own first ball is then resolved and the turn handed over again.
        master.Invoke(() => EngineObject.Destroy(gm.Player_2_Ball!.gameObject));
        var before = OnlineMatch.Cursor(master);
        master.Invoke(() =>
        {
            gm.DownPins(3);
            gm.RoundPlayed();
        });
        OnlinePhone.Until(() => OnlineMatch.Cursor(master) != before, "the ball resolved", m.Phones);
        master.Invoke(() => gm.ResetRound());
        OnlinePhone.Until(() => master.Query(() => !gm.BallInHole && gm.Player_1_Ball!.RB is { isKinematic: false }),
            "the master's ball handed back for its second ball", m.Phones);
        Assert.False(master.Query(() => gm.Player_2_Ball.IsAlive()));
    }

    [Fact]
    public void Paused_when_the_opponent_leaves_the_pause_panel_stays_on_top_and_its_buttons_work()
    {
        using var m = new OnlineMatch();
        var level = m.Master.Query(() => OnlineMatch.Gm(m.Master).GetComponent<LevelManager>()!);
        m.Master.Invoke(() => level.PauseGame());
        m.Other.Invoke(() => Network.Disconnect());
        OnlinePhone.Until(() => m.Master.Query(() => level.PlayerLeftPanel!.activeSelf), "the opponent-left panel", m.Master);

        // A click on Resume reaches the pause panel, not the message behind it.
        m.Master.Menu.Click(m.Master.Menu.Find("PausePanel", "ResumeButton"));
        Assert.False(m.Master.Query(() => level.Paused));
        OnlinePhone.Until(() => m.Master.Scene == 1, "back in the main menu", m.Master);
    }
}
