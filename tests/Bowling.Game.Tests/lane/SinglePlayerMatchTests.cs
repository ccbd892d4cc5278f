/*
 * Drives single-player matches on a LaneHost and checks scoring, timing and the pin rack. One test
 * lets the autoplay bot throw real balls and compares the game over panel with the JSON event log;
 * the others advance the clock themselves and feed in pin counts, so their scores don't depend on
 * physics. Each test builds and disposes its own host, and nothing is shared between them. Tests
 * that feed in counts first run 3.5 s, because the opening rack is set only at 3.3 s.
 */
using System.Numerics;
using System.Text.Json;
using Bowling.Engine.Core;
using Bowling.Game.core;
using Bowling.Game.frontend;
using Bowling.Game.lane;
using Bowling.Game.scenes;
using Bowling.Game.autoplay;

namespace Bowling.Game.Tests.lane;

public class SinglePlayerMatchTests
{
    [Fact]
    public void Bot_plays_a_whole_match_through_the_pointer_and_the_game_over_panel_shows_the_total()
    {
        using var lane = new LaneHost(seed: 7);
        var events = new StringWriter();
        var run = AutoplayFactory.Create(lane.Host.Headless, "single", 1, events);
        // The cap is 36,000 frames, ten minutes of game time at 60 frames a second, so a match
        // that stalls ends as a failure instead of hanging.
        var code = run.RunHeadless(lane.Host.Headless, maxFrames: 60 * 60 * 10);

        Assert.Equal(AutoplayRun.ExitOk, code);
        // Twelve is the shortest match: nine strikes in rounds 0 to 8, then three balls in round
        // 9.
        Assert.True(run.Bot.Throws >= 12);
        var gm = lane.Gm;
        Assert.True(gm.gameover);
        var level = lane.Query(() => gm.GetComponent<LevelManager>()!);
        Assert.True(level.GameOverPanel!.activeSelf);
        Assert.Equal("Your Score : \n" + gm.Player_1_TotalScore, level.PlayerScoreText!.text);

        var lines = events.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var balls = lines.Where(l => l.GetProperty("event").GetString() == "ball").ToList();
        // One event per throw: a ball that was never resolved, or was logged twice, breaks the
        // equality.
        Assert.Equal(run.Bot.Throws, balls.Count);
        var end = lines[^1];
        Assert.Equal("end", end.GetProperty("event").GetString());
        Assert.Equal(gm.Player_1_TotalScore, end.GetProperty("totals")[0].GetInt32());
        Assert.Equal(level.PlayerScoreText.text, end.GetProperty("panel").GetString());
        // The last ball is the third of round 9, logged with the cursors it was resolved at.
        Assert.Equal(9, balls[^1].GetProperty("round").GetInt32());
        Assert.Equal(3, balls[^1].GetProperty("ball").GetInt32());
        Assert.Equal(gm.Player_1_TotalScore, balls[^1].GetProperty("total").GetInt32());
        Assert.Equal(gm.Player_1_TotalScore, balls[^1].GetProperty("rounds").EnumerateArray().Sum(r => r.GetInt32()));
    }

    /// <summary>
    /// Each row must list a complete match, since the game has to be over after its last ball. The
    /// round totals follow this game's own sheet: a strike followed by 3 and 4 gives 20, so the
    /// third row is 20 + 7 + 9 = 36, and twelve strikes give 8 × 30 + 20 + 30 = 290.
    /// </summary>
    [Theory]
    // Every ball a 3: 21 balls, two per round and three in round 9.
    [InlineData(new[] { 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3 }, 63, new[] { 6, 6, 6, 6, 6, 6, 6, 6, 6, 9 })]
    // Twelve strikes: the game's perfect score.
    [InlineData(new[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10 }, 290, new[] { 30, 30, 30, 30, 30, 30, 30, 30, 20, 30 })]
    // Strike, then 3 and 4; the rest open frames of 0; round 9 with 3, 4 and a third ball of 2.
    [InlineData(new[] { 10, 3, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 3, 4, 2 }, 36, new[] { 20, 7, 0, 0, 0, 0, 0, 0, 0, 9 })]
    public void Counts_reported_by_the_pin_triggers_give_the_score_sheet(int[] balls, int total, int[] roundTotals)
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        foreach (var pins in balls) lane.Ball(pins);
        var gm = lane.Gm;
        Assert.Equal(roundTotals, gm.rounds.Select(r => r.total).ToArray());
        Assert.Equal(total, gm.Player_1_TotalScore);
        Assert.True(gm.gameover);
        Assert.Equal(total.ToString(), gm.ScoreTable!.GrandTotalScore.text);
    }

    [Fact]
    public void Start_up_shows_dashes_places_the_ball_at_2_3_s_and_one_rack_at_3_3_s_in_spot_order()
    {
        using var lane = new LaneHost();
        lane.Run(0.05);
        var table = lane.Gm.ScoreTable!;
        Assert.All(table.Table, row =>
        {
            Assert.Equal("-", row.Frame_1_Text.text);
            Assert.Equal("-", row.Frame_2_Text.text);
            Assert.Equal("-", row.RoundTotalText.text);
        });
        // The runs add up, each event being bracketed by 0.05 s on either side: no ball at 2.25 s,
        // a ball at 2.35 s, no pins at 3.25 s, ten pins at 3.35 s. Changing one run shifts every
        // later check.
        lane.Run(2.2);
        Assert.Null(lane.Gm.CurrentBall);
        lane.Run(0.1);
        Assert.True(lane.Gm.CurrentBall.IsAlive());
        lane.Run(0.9);
        Assert.Empty(lane.Pins());
        lane.Run(0.1);
        var pins = lane.Pins();
        Assert.Equal(10, pins.Length);
        var spots = lane.Gm.SpawnPoints;
        Assert.Equal(10, spots.Length);
        // Pairing by index makes this a check of order too: the same ten pins listed in another
        // order would fail.
        for (var i = 0; i < 10; i++)
        {
            var p = pins[i].transform.position;
            var s = spots[i].position;
            Assert.True((p - s).Length() < 0.01f, $"pin {i + 1} stands at {p}, its spot is {s}");
        }
    }

    [Fact]
    public void The_rack_is_set_anew_only_when_reset_is_due()
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        var first = lane.Pins();
        // Pin 0 serves as the marker: the rack reuses the same pin objects, so only a position can
        // show whether it was set again.
        var (pin, spot) = lane.Query(() => (lane.Gm.Rack.PinAt(0)!, lane.Gm.SpawnPoints[0].position));
        // Nudged off its spot: only a rack puts it back.
        lane.Invoke(() => pin.transform.position = spot + new Vector3(0f, 0f, 0.05f));
        lane.Ball(3);
        // A first ball below 10 keeps the standing pins for the second ball.
        Assert.Equal(2, lane.Gm.Frame_Number);
        // Compared in order and with all ten pins present, as the reported 3 knocks nothing over;
        // after the rack only the set of pins is compared.
        Assert.Equal(first, lane.Pins());
        Assert.NotEqual(spot, lane.Query(() => pin.transform.position));
        lane.Ball(4);
        // After the second ball a fresh rack stands: the lane's pins on their spots again.
        Assert.Equal(first.ToHashSet(), lane.Pins().ToHashSet());
        Assert.Equal(spot, lane.Query(() => pin.transform.position));
    }

    [Fact]
    public void A_second_arrival_in_the_pit_is_ignored()
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        lane.Invoke(() =>
        {
            var gm = GameManager.instance!;
            gm.DownPins(4);
            // The repeat comes while the first arrival is still being resolved; the later one, 3.2
            // s on, comes after that resolution but before any reset.
            gm.RoundPlayed();
            gm.RoundPlayed();
        });
        lane.Run(3.2);
        lane.Invoke(() => GameManager.instance!.RoundPlayed());
        lane.Run(3.2);
        var gm = lane.Gm;
        // Had a repeat counted as a ball of its own, the second ball would be used up and the
        // cursor would have left frame 2.
        Assert.Equal(2, gm.Frame_Number);
        Assert.Equal(4, gm.rounds[0].Frame_1);
        Assert.Equal(4, gm.Player_1_TotalScore);
    }
}
