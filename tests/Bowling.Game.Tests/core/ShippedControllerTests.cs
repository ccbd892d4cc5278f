/*
 * Runs the real scenes and controllers on a headless host and checks behaviour that depends on
 * their wiring: start-up timing, the turn order against the computer, game over, pop-up placement
 * and ball rotation. ShippedLane loads a chosen scene, while LaneHost is used where a test bowls
 * whole balls through the single-player lane. State is read and changed inside Host.Query and
 * Host.Invoke, and time moves only when a test runs the host, so the order of the Run calls is
 * part of each test.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Input;
using Bowling.Engine.Physics;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;
using Bowling.Game.ai;
using Bowling.Game.core;
using Bowling.Game.frontend;
using Bowling.Game.lane;
using Bowling.Game.scenes;
using Bowling.Game.Tests.lane;

namespace Bowling.Game.Tests.core;

/// <summary>The match controllers as they ship, in their own scenes.</summary>
public sealed class ShippedControllerTests
{
    [Theory]
    [InlineData(GameScenes.SinglePlayer, 1, 2)]
    [InlineData(GameScenes.SinglePlayer, 2, 0)]
    [InlineData(GameScenes.SinglePlayer, 0, 0)]
    [InlineData(GameScenes.VsComputer, 1, 2)]
    [InlineData(GameScenes.VsComputer, 2, 0)]
    public void The_first_rack_is_set_by_both_start_up_sequences_and_starts_the_count_afresh(int scene, int soundVolume, int resetSounds)
    {
        using var lane = new ShippedLane(scene, soundVolume);
        var match = lane.Host.Query(() => (IMatchController)(scene == GameScenes.SinglePlayer ? GameManager.instance! : AI_Multiplayer.instance!));
        // Pins counted before the rack is set belong to no ball.
        lane.Run(1);
        // These 4 pins show that the later zero comes from setting the rack; without them the
        // count would be 0 all along.
        lane.Host.Invoke(() => ((ILaneController)match).DownPins(4));
        // 1 + 1.9 = 2.9 s, just short of the start-up wait; the next 0.2 s crosses 3 s.
        lane.Run(1.9);
        Assert.Equal(0, lane.ResetSounds);
        Assert.Equal(4, lane.Host.Query(() => match.PinsDown));
        lane.Run(0.2);
        // Both sequences play the sound (sound on only at exactly 1) as they decide to set the rack.
        Assert.Equal(resetSounds, lane.ResetSounds);
        Assert.Equal(0, lane.Host.Query(() => match.PinsDown));
        lane.Run(0.3);
        Assert.Equal(10, lane.Host.Query(() => GameObject.FindGameObjectsWithTag("Pin").Length));
    }

    [Fact]
    public void Vs_computer_resolves_3_s_after_the_pit_into_the_table_of_whoever_rolled()
    {
        using var lane = new ShippedLane(GameScenes.VsComputer);
        var match = lane.Find<AI_Multiplayer>();
        // Column 1 is the first ball, 2 the second, and any other number the round total, which
        // the calls below ask for as 0.
        string Cell(Func<AI_Multiplayer, PlayerScoreTable> table, int row, int col) => lane.Host.Query(() =>
        {
            var r = table(match).Table[row];
            return (col switch { 1 => r.Frame_1_Text, 2 => r.Frame_2_Text, _ => r.RoundTotalText }).text;
        });

        // Plays one ball without rolling it: pins are counted and the pit is reported by hand,
        // then the ball is destroyed and the round reset.
        void PlayerBall(int pins)
        {
            // Pins fall once the rack stands, as on the lane where the ball takes seconds to get there.
            lane.Host.RunUntil(() => match.CurrentBall.IsAlive() && !match.CurrentBall!.GetComponent<BallScript>()!.IsAi && !match.IsBallInHole && !match.IsResetDue,
                "the player's ball at a standing rack");
            lane.Host.Invoke(() =>
            {
                match.DownPins(pins);
                match.RoundPlayed();
            });
            lane.Run(2.9);
            // Picks the cell this ball is about to fill, so the helper fits only a 3 as first ball
            // and another count as second. The dash proves nothing was written before 3 s.
            Assert.Equal("-", Cell(m => m.Player_1_ScoreTable!, 0, pins == 3 ? 1 : 2));
            lane.Run(0.2);
            lane.Host.Invoke(() =>
            {
                EngineObject.Destroy(match.CurrentBall!);
                match.ResetRound();
            });
        }

        PlayerBall(3);
        Assert.Equal("3", Cell(m => m.Player_1_ScoreTable!, 0, 1));
        PlayerBall(4);
        Assert.Equal(["3", "4", "7"], [Cell(m => m.Player_1_ScoreTable!, 0, 1), Cell(m => m.Player_1_ScoreTable!, 0, 2), Cell(m => m.Player_1_ScoreTable!, 0, 0)]);
        // The player's round is complete, yet the computer's row must still be untouched.
        Assert.Equal("-", Cell(m => m.AI_ScoreTable!, 0, 1));

        // The computer bowls its own ball down the real lane.
        lane.Host.RunUntil(() => lane.Host.Query(() => match.Frame_Number_P2 == 2 || match.Round_Number_P2 == 1), "the computer's first ball to be resolved", 30);
        // The pins depend on the simulated roll, so the cell is compared with the recorded ball
        // and not with a fixed number.
        var computerFirst = lane.Host.Query(() => match.Player_2_Rounds[0].Frame_1);
        Assert.Equal(computerFirst.ToString(), Cell(m => m.AI_ScoreTable!, 0, 1));
        Assert.Equal(["3", "4", "7"], [Cell(m => m.Player_1_ScoreTable!, 0, 1), Cell(m => m.Player_1_ScoreTable!, 0, 2), Cell(m => m.Player_1_ScoreTable!, 0, 0)]);
        Assert.Equal(7, lane.Host.Query(() => match.Player_1_TotalScore));
    }

    [Fact]
    public void Single_player_game_over_shows_the_advertisement_and_then_the_panel()
    {
        using var lane = new LaneHost(sound: false);
        lane.Host.RunFrames(1);
        // Stays null if no advertisement opens, and Assert.False rejects null, so the check below
        // also proves that one did open.
        bool? panelUpWhenAdOpened = null;
        var ads = lane.Host.Query(() => AdsManagerTemplate.Create().Instantiate().GetComponent<AdsManager>()!);
        var level = lane.Host.Query(() => GameManager.instance!.GetComponent<LevelManager>()!);
        lane.Host.Invoke(() => ads.Service.InterstitialOpened += _ => panelUpWhenAdOpened = level.GameOverPanel!.activeSelf);
        // Lets the start-up wait pass so that a rack stands before the first ball.
        lane.Run(3.5);
        // Threes never make a strike or spare, so nine rounds take 18 balls and the last takes 3.
        for (var i = 0; i < 21; i++) lane.Ball(3);
        Assert.True(lane.Host.Query(() => GameManager.instance!.gameover));
        Assert.False(panelUpWhenAdOpened);
        Assert.True(lane.Host.Query(() => level.GameOverPanel!.activeSelf));
    }

    [Fact]
    public void A_strike_pop_up_appears_on_the_screen_canvas()
    {
        using var lane = new LaneHost(sound: false);
        lane.Run(3.5);
        lane.Ball(10);
        var (parent, canvas) = lane.Host.Query(() =>
        {
            // Single throws unless exactly one pop-up is alive, so a doubled announcement fails
            // here too.
            var popUp = lane.Host.Context.Scenes.AllComponents.OfType<AnimatingText>().Single(a => a.IsAlive());
            return (popUp.transform.parent, GameManager.instance!.CanvasTransform);
        });
        Assert.NotNull(canvas);
        Assert.Same(canvas, parent);
    }

    [Theory]
    [InlineData(GameScenes.VsComputer, true)]
    [InlineData(GameScenes.SinglePlayer, false)]
    public void A_new_ball_takes_the_spawn_point_rotation_only_against_the_computer(int scene, bool turned)
    {
        using var lane = new ShippedLane(scene);
        var turn = Mathf.Euler(0f, 20f, 0f);
        // The spawn point must be turned before the first ball appears, since the test reads the
        // rotation of that ball.
        lane.Host.Invoke(() =>
        {
            var spawn = scene == GameScenes.VsComputer ? AI_Multiplayer.instance!.BallSpawnPoint! : GameManager.instance!.BallSpawnPoint!;
            spawn.rotation = turn;
        });
        GameObject? Ball() => scene == GameScenes.VsComputer ? AI_Multiplayer.instance!.CurrentBall : GameManager.instance!.CurrentBall;
        lane.Host.RunUntil(() => Ball().IsAlive(), "the first ball");
        var rotation = lane.Host.Query(() => Ball()!.transform.rotation);
        var expected = turned ? turn : Quaternion.Identity;
        // A quaternion and its negative are the same rotation, hence the absolute value. A 20
        // degree turn against identity gives cos 10° ≈ 0.985, well below the limit, so the two
        // cases cannot be confused.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rotation)) > 0.9999f, $"ball rotation {rotation}, expected {expected}");
    }
}
