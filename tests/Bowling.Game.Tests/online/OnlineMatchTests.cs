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
            Assert.Equal("-", p.Query(() => gm.Player_2_ScoreTable!.Table[9].RoundTotalText.text));
            Assert.Equal(GameManagerMultiplayer.WhoesTurn.Player_1, gm.whoesTurn);
            var avatars = p.Query(() => p.Host.Context.Scenes.AllComponents.OfType<GamePlayAvatar_MP>().ToArray());
            Assert.Equal(2, avatars.Length);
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
        var expected = new HeadlessMatch(2);
        var random = new System.Random(7);
        var standing = 10;
        var balls = 0;
        while (!OnlineMatch.ResultShown(m.Master) || !OnlineMatch.ResultShown(m.Other))
        {
            Assert.True(balls < 60, "the match ends");
            // The phone that rolls is the one the rules say.
            Assert.Equal(expected.Turn == 0 ? m.Master : m.Other, m.Roller);
            var pins = random.Next(4) == 0 ? standing : random.Next(standing + 1);
            m.Roll(pins);
            expected.Roll(pins);
            standing = expected.Reset ? 10 : standing - pins;
            balls++;
        }
        Assert.Equal(1, expected.EndOfMatchCalls);
        Assert.Equal(["Ann's Turn", "Bob's Turn"], m.Banners.Order());

        foreach (var p in m.Phones)
        {
            var gm = OnlineMatch.Gm(p);
            Assert.Equal(expected.Rounds(0), gm.Player_1_Rounds);
            Assert.Equal(expected.Rounds(1), gm.Player_2_Rounds);
            Assert.Equal(expected.TotalScore(0), gm.Player_1_TotalScore);
            Assert.Equal(expected.TotalScore(1), gm.Player_2_TotalScore);
        }
        Assert.Equal(m.Master.Query(() => OnlineMatch.TableTexts(OnlineMatch.Gm(m.Master).Player_1_ScoreTable!)),
            m.Other.Query(() => OnlineMatch.TableTexts(OnlineMatch.Gm(m.Other).Player_1_ScoreTable!)));
        Assert.Equal(m.Master.Query(() => OnlineMatch.TableTexts(OnlineMatch.Gm(m.Master).Player_2_ScoreTable!)),
            m.Other.Query(() => OnlineMatch.TableTexts(OnlineMatch.Gm(m.Other).Player_2_ScoreTable!)));

        var ann = expected.TotalScore(0);
        var bob = expected.TotalScore(1);
        var (masterPanel, otherPanel) = ann > bob ? ("YouWinPanel_MP", "YOuLosePanel_MP")
            : bob > ann ? ("YOuLosePanel_MP", "YouWinPanel_MP") : ("DrawPanel_MP", "DrawPanel_MP");
        Assert.True(m.Master.Query(() => m.Master.Menu.Find(masterPanel).activeSelf));
        Assert.True(m.Other.Query(() => m.Other.Menu.Find(otherPanel).activeSelf));
        Assert.Equal($"Scores\n Ann : {ann}\n Bob : {bob}", OnlineMatch.Details(m.Master, masterPanel).text);
        Assert.Equal($"Scores\n Bob : {bob}\n Ann : {ann}", OnlineMatch.Details(m.Other, otherPanel).text);
    }

    [Fact]
    public void The_other_player_leaving_shows_the_message_and_returns_to_the_menu_after_game_time()
    {
        using var m = new OnlineMatch();
        var level = m.Master.Query(() => OnlineMatch.Gm(m.Master).GetComponent<LevelManager>()!);
        m.Master.Invoke(() => level.PauseGame());

        m.Other.Invoke(() => Network.Disconnect());
        OnlinePhone.Until(() => m.Master.Query(() => level.PlayerLeftPanel!.activeSelf), "the opponent-left panel", m.Master);
        Assert.Equal("Plaer Left \n \nBob Left the game \n You will be re directed to main menu", m.Master.Query(() => level.PlayerLeftText!.text));

        // Paused, the wait does not run out.
        OnlinePhone.Run(5, m.Master);
        Assert.Equal(3, m.Master.Scene);
        Assert.True(m.Master.Query(() => Network.IsConnected));

        m.Master.Invoke(() => level.PauseGame());
        OnlinePhone.Until(() => m.Master.Scene == 1, "back in the main menu", m.Master);
        Assert.False(m.Master.Query(() => Network.IsConnected));
    }

    [Fact]
    public void A_reset_without_a_rack_due_leaves_the_standing_pins_and_hands_the_ball_to_the_same_player()
    {
        using var m = new OnlineMatch();
        m.WaitUntilReadyToRoll();
        var pins = m.Master.Query(() => GameObject.FindGameObjectsWithTag("Pin"));
        // A ball that passed the camera but never reached the pit.
        m.Master.Invoke(() => OnlineMatch.Gm(m.Master).ResetRound());
        OnlinePhone.Run(4, m.Phones);
        var after = m.Master.Query(() => GameObject.FindGameObjectsWithTag("Pin"));
        Assert.Equal(10, after.Length);
        Assert.All(after, pin => Assert.Contains(pin, pins));
        Assert.Same(m.Master, m.Roller);
        Assert.Equal(10, m.Other.Query(() => GameObject.FindGameObjectsWithTag("Pin").Length));
        Assert.False(OnlineMatch.OwnBall(m.Master).RB!.isKinematic);
    }
}
