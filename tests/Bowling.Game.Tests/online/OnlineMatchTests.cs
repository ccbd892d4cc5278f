/*
 * Plays online matches on two simulated phones and checks that both keep the same names, balls,
 * turns and score sheets. Each test starts from OnlineMatch, which brings both phones through the
 * menu to the lane; Roll then reports a count on the phone whose turn it is, waits until both have
 * resolved it, and asks for the reset that leads to the next ball. Each phone holds its own copy
 * of the match, so assertions are made on both. The later tests break the usual order: a reset
 * with no count, a count after the reset, and an opponent leaving during or at the end of play.
 */
using Bowling.Engine.Core;
using Bowling.Engine.UI;
using Bowling.Game.core;
using Bowling.Game.frontend;
using Bowling.Game.online;
using Bowling.Multiplayer;

namespace Bowling.Game.Tests.online;

public sealed class OnlineMatchTests
{
    [Fact]
    public void Both_phones_start_with_the_same_names_avatars_balls_and_the_master_rolling()
    {
        using var m = new OnlineMatch();
        foreach (var p in m.Phones)
        {
            var gm = OnlineMatch.Gm(p);
            Assert.Equal("Ann", gm.Player_1Name);
            Assert.Equal("Bob", gm.Player_2Name);
            Assert.Equal("Ann", p.Query(() => gm.Player_1_ScoreTable!.PlayerNameText.text));
            Assert.Equal("Bob", p.Query(() => gm.Player_2_ScoreTable!.PlayerNameText.text));
            // The last round's row is checked, since a placeholder there shows that the table was
            // filled to its end.
            Assert.Equal("-", p.Query(() => gm.Player_2_ScoreTable!.Table[9].RoundTotalText.text));
            Assert.Equal(GameManagerMultiplayer.WhoesTurn.Player_1, gm.whoesTurn);
            var avatars = p.Query(() => p.Host.Context.Scenes.AllComponents.OfType<GamePlayAvatar_MP>().ToArray());
            Assert.Equal(2, avatars.Length);
            // The phones were given avatars 3 and 7; the pictures are indexed from zero, so these
            // become 2 and 6.
            Assert.All(avatars, a => Assert.Equal((2, 6), (a.SelectedAvatar_P1, a.SelectedAvatar_P2)));
            var p1Picture = avatars.Single(a => a.IsPlayer_1);
            Assert.Same(p1Picture.Avatars[2], p.Query(() => p1Picture.img!.sprite));
            var balls = p.Query(() => p.Host.Context.Scenes.AllComponents.OfType<BallScript_Multiplayer>().ToArray());
            Assert.Equal(2, balls.Length);
            // Each phone controls only its own player's ball.
            Assert.Equal(p == m.Master ? BallScript_Multiplayer.WhoesBall.Player_1 : BallScript_Multiplayer.WhoesBall.Player_2,
                balls.Single(b => b.IsControllable).whoesBall);
        }

        m.WaitUntilReadyToRoll();
        Assert.Same(m.Master, m.Roller);
        // The master's rack stands on both phones, owned by the master.
        Assert.All(m.Phones, p => Assert.Equal(10, p.Query(() => GameObject.FindGameObjectsWithTag("Pin").Length)));
        // The pins on the other phone are copies it does not own.
        Assert.All(m.Other.Query(() => GameObject.FindGameObjectsWithTag("Pin")), pin => Assert.False(m.Other.Query(() => pin.GetComponent<NetworkView>()!.IsMine)));
        // Only the rolling phone's pit reports.
        Assert.True(m.Master.Query(() => OnlineMatch.Gm(m.Master).Pins_Box_Triggers[0].IsEnabled));
        Assert.False(m.Other.Query(() => OnlineMatch.Gm(m.Other).Pins_Box_Triggers[0].IsEnabled));
        // The parked ball of the other player waits beside the lane on both phones.
        Assert.All(m.Phones, p => Assert.Equal(BallScript_Multiplayer.ParkPosition_P2,
            p.Query(() => OnlineMatch.Gm(p).Player_2_Ball!.transform.position)));
    }

    [Fact]
    public void A_whole_match_keeps_the_same_sheets_on_both_phones_and_each_shows_its_own_result()
    {
        using var m = new OnlineMatch();
        // Scores the same counts separately from the phones and serves as the reference for turn,
        // rack and totals.
        var expected = new MatchModel(2);
        // The fixed seed gives the same match on each run.
        var random = new System.Random(7);
        // Pins still up before the next ball; no count may exceed it.
        var standing = 10;
        var balls = 0;
        while (!OnlineMatch.ResultShown(m.Master) || !OnlineMatch.ResultShown(m.Other))
        {
            // Stops a match that never ends. Ordinary ten-pin rules allow at most 21 balls a
            // player, 42 for two, so 60 leaves room.
            Assert.True(balls < 60, "the match ends");
            // The phone that rolls is the one the rules say.
            Assert.Equal(expected.Turn == 0 ? m.Master : m.Other, m.Roller);
            // One ball in four clears the rack outright and the rest fall evenly from 0 to all
            // standing, so strikes and spares come up often. With 10 standing the chance of a
            // strike is 1/4 + 3/4 × 1/11, about 32%.
            var pins = random.Next(4) == 0 ? standing : random.Next(standing + 1);
            m.Roll(pins);
            expected.Roll(pins);
            // The model must take the ball first, as its Reset tells whether a new rack is due. A
            // 6 on a full rack leaves 4 standing; a strike brings back 10.
            standing = expected.Reset ? 10 : standing - pins;
            balls++;
        }
        Assert.Equal(1, expected.EndOfMatchCalls);
        // Banners is an unordered set, so it is sorted before comparing; each player's banner was
        // seen at least once and no other text appeared.
        Assert.Equal(["Ann's Turn", "Bob's Turn"], m.Banners.Order());

        foreach (var p in m.Phones)
        {
            var gm = OnlineMatch.Gm(p);
            Assert.Equal(expected.Rounds(0), gm.Player_1_Rounds);
            Assert.Equal(expected.Rounds(1), gm.Player_2_Rounds);
            Assert.Equal(expected.TotalScore(0), gm.Player_1_TotalScore);
            Assert.Equal(expected.TotalScore(1), gm.Player_2_TotalScore);
        }
        // Compares the texts drawn in the tables, which could differ even where the scores behind
        // them agree.
        Assert.Equal(m.Master.Query(() => OnlineMatch.TableTexts(OnlineMatch.Gm(m.Master).Player_1_ScoreTable!)),
            m.Other.Query(() => OnlineMatch.TableTexts(OnlineMatch.Gm(m.Other).Player_1_ScoreTable!)));
        Assert.Equal(m.Master.Query(() => OnlineMatch.TableTexts(OnlineMatch.Gm(m.Master).Player_2_ScoreTable!)),
            m.Other.Query(() => OnlineMatch.TableTexts(OnlineMatch.Gm(m.Other).Player_2_ScoreTable!)));

        var ann = expected.TotalScore(0);
        var bob = expected.TotalScore(1);
        // Ann is the master, so her win shows the winning panel on the master and the losing one
        // on the other phone. Panels are found by name, so the spelling must match exactly.
        var (masterPanel, otherPanel) = ann > bob ? ("YouWinPanel_MP", "YOuLosePanel_MP")
            : bob > ann ? ("YOuLosePanel_MP", "YouWinPanel_MP") : ("DrawPanel_MP", "DrawPanel_MP");
        Assert.True(m.Master.Query(() => m.Master.Menu.Find(masterPanel).activeSelf));
        Assert.True(m.Other.Query(() => m.Other.Menu.Find(otherPanel).activeSelf));
        // Each phone lists its own player first.
        Assert.Equal($"Scores\n Ann : {ann}\n Bob : {bob}", OnlineMatch.Details(m.Master, masterPanel).text);
        Assert.Equal($"Scores\n Bob : {bob}\n Ann : {ann}", OnlineMatch.Details(m.Other, otherPanel).text);
    }

    [Fact]
    public void The_other_player_leaving_shows_the_message_and_returns_to_the_menu_after_game_time()
    {
        using var m = new OnlineMatch();
        var level = m.Master.Query(() => OnlineMatch.Gm(m.Master).GetComponent<LevelManager>()!);
        // Pauses before the opponent leaves. PauseGame toggles, so the second call below resumes
        // the game.
        m.Master.Invoke(() => level.PauseGame());

        m.Other.Invoke(() => Network.Disconnect());
        OnlinePhone.Until(() => m.Master.Query(() => level.PlayerLeftPanel!.activeSelf), "the opponent-left panel", m.Master);
        // The name is still available for the message after its owner has gone.
        Assert.Equal("Plaer Left \n \nBob Left the game \n You will be re directed to main menu", m.Master.Query(() => level.PlayerLeftText!.text));

        // Paused, the wait does not run out.
        OnlinePhone.Run(5, m.Master);
        Assert.Equal(3, m.Master.Scene);
        Assert.True(m.Master.Query(() => Network.IsConnected));

        m.Master.Invoke(() => level.PauseGame());
        OnlinePhone.Until(() => m.Master.Scene == 1, "back in the main menu", m.Master);
        // Returning to the menu also ends the connection.
        Assert.False(m.Master.Query(() => Network.IsConnected));
    }

    [Fact]
    public void A_reset_without_a_rack_due_leaves_the_standing_pins_and_hands_the_ball_to_the_same_player()
    {
        using var m = new OnlineMatch();
        m.WaitUntilReadyToRoll();
        // Both phones' start-up resets set the first rack twice on the master: the second one stays.
        OnlinePhone.Run(1, m.Phones);
        // Taken after the start-up resets have settled, because the pins are compared as objects
        // further down.
        var pins = m.Master.Query(() => GameObject.FindGameObjectsWithTag("Pin"));
        // A ball that passed the camera but never reached the pit.
        m.Master.Invoke(() => OnlineMatch.Gm(m.Master).ResetRound());
        // Longer than the 2.3 s hand-over, so a new rack or a change of player would have happened
        // by now.
        OnlinePhone.Run(4, m.Phones);
        var after = m.Master.Query(() => GameObject.FindGameObjectsWithTag("Pin"));
        Assert.Equal(10, after.Length);
        // Ten pins alone could be a fresh rack; finding each among the earlier ones shows that
        // they were left standing.
        Assert.All(after, pin => Assert.Contains(pin, pins));
        Assert.Same(m.Master, m.Roller);
        Assert.Equal(10, m.Other.Query(() => GameObject.FindGameObjectsWithTag("Pin").Length));
        // A ball that is no longer kinematic has been released to its player.
        Assert.False(OnlineMatch.OwnBall(m.Master).RB!.isKinematic);
    }

    [Fact]
    public void A_ball_slower_to_the_pit_than_the_hand_over_is_resolved_before_the_next_ball_is_handed_over()
    {
        using var m = new OnlineMatch();
        m.WaitUntilReadyToRoll();
        var ball = OnlineMatch.OwnBall(m.Master);
        var rolling = new System.Numerics.Vector3(Bowling.Game.lane.LaneLayout.FoulLineX + 9f, 0.5f, 0f);
        // The master's ball is on its way down the lane (held there) when the camera's reset comes.
        m.Master.Invoke(() =>
        {
            // Kinematic, so physics leaves the ball where the test puts it, 9 units past the foul
            // line.
            ball.RB!.isKinematic = true;
            ball.transform.position = rolling;
            OnlineMatch.Gm(m.Master).ResetRound();
        });
        // Well past the 2.3 s of the hand-over, the ball is still rolling: nobody takes it off the lane.
        OnlinePhone.Run(4, m.Phones);
        Assert.Equal(rolling, m.Master.Query(() => ball.transform.position));
        // With no count in, both phones still regard the ball as open, and that holds the
        // hand-over back.
        Assert.All(m.Phones, p => Assert.True(OnlineMatch.Gm(p).BallUnresolved));

        m.Master.Invoke(() =>
        {
            // The late count arrives after the reset was asked for, the reverse of the order in
            // Roll.
            var gm = OnlineMatch.Gm(m.Master);
            gm.DownPins(6);
            gm.RoundPlayed();
        });
        OnlinePhone.Until(() => m.Both(p => OnlineMatch.Gm(p).Frame_Number_P1 == 2), "the slow ball resolved on both phones", m.Phones);
        // Then the ball comes back to the same player for the second ball, at the pins left standing.
        OnlinePhone.Until(() => m.Master.Query(() => ball.RB is { isKinematic: false } && System.Numerics.Vector3.Distance(ball.transform.position, Bowling.Game.lane.BallScript.StartPosition) < 0.05f),
            "the ball handed over for the second ball", m.Phones);
        Assert.All(m.Phones, p => Assert.Equal(6, OnlineMatch.Gm(p).Player_1_Rounds[0].Frame_1));
        Assert.All(m.Phones, p => Assert.Equal(GameManagerMultiplayer.WhoesTurn.Player_1, OnlineMatch.Gm(p).whoesTurn));
        // 6 and 2 make 8, neither a strike nor a spare, so the round closes and the turn passes to
        // the other player.
        m.Roll(2);
        Assert.All(m.Phones, p => Assert.Equal(GameManagerMultiplayer.WhoesTurn.Player_2, OnlineMatch.Gm(p).whoesTurn));
    }

    [Fact]
    public void An_opponent_leaving_as_its_last_ball_resolves_leaves_the_result_with_both_names()
    {
        using var m = new OnlineMatch();
        m.WaitUntilReadyToRoll();
        // Fast forward on both phones to the other player's last ball: round 10, a 3 already down.
        foreach (var p in m.Phones)
            p.Invoke(() =>
            {
                var gm = OnlineMatch.Gm(p);
                gm.whoesTurn = GameManagerMultiplayer.WhoesTurn.Player_2;
                // Rounds count from 0 and frames from 1, so 9 and 2 mean the second ball of round
                // 10.
                gm.Round_Number_P2 = 9;
                gm.Frame_Number_P2 = 2;
                // The first ball's count is kept here as well as in the sheet, so the two must
                // agree.
                gm.round_1_Scored_P2 = 3;
                gm.Player_2_Rounds[9] = new Round { Frame_1 = 3, total = 3 };
                // A change of turn always sets a rack, the roller's own.
                gm.Reset = true;
            });
        // Asked of the master, which had the ball until now; the reset hands it to the other
        // phone.
        m.Master.Invoke(() => OnlineMatch.Gm(m.Master).ResetRound());
        // A 0 after the 3 earns no third ball, so this one ends the match. Returning before it is
        // resolved leaves a gap in which the roller can leave.
        m.Roll(0, untilResolved: false);
        // The count has reached the master; the roller leaves before the master has resolved the ball.
        OnlinePhone.Until(() => OnlineMatch.Gm(m.Master).ResolutionPending, "the last count on the master", m.Phones);
        m.Other.Invoke(() => Network.Disconnect());
        // Waits for either outcome, so that leaving the lane fails with a clear message on the
        // next line instead of a timeout.
        OnlinePhone.Until(() => OnlineMatch.Controller(m.Master) is null || OnlineMatch.ResultShown(m.Master), "the result on the master", m.Master);
        Assert.True(OnlineMatch.Controller(m.Master) is not null, "Left the lane instead of showing the result" + OnlinePhone.Describe(m.Phones));
        // Gives a late opponent-left panel or a return to the menu time to appear, which must not
        // replace the result.
        OnlinePhone.Run(4, m.Master);

        var level = m.Master.Query(() => OnlineMatch.Gm(m.Master).GetComponent<LevelManager>()!);
        Assert.False(m.Master.Query(() => level.PlayerLeftPanel!.activeSelf));
        Assert.Equal(3, m.Master.Scene);
        // Ann never rolled and has 0, Bob keeps his 3, and his name is still shown although he has
        // disconnected.
        Assert.Equal("Scores\n Ann : 0\n Bob : 3", OnlineMatch.Details(m.Master, "YOuLosePanel_MP").text);
    }
}
