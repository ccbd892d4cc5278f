/*
 * Drives a two-player MatchModel with written ball lists and checks who rolls, where each player's
 * cursor stands and when the match ends. Play feeds one shared list to whoever has the turn, while
 * PlayBoth keeps a queue for each player and lets the model's Turn choose the queue. Roll returns
 * the player who threw the ball, and the tests compare that with Turn, the cursors and the totals
 * afterwards. Rounds count from 0 to 9 and balls from 1.
 */
using Bowling.Game.core;

namespace Bowling.Game.Tests.core;

/// <summary>Turns, cursor moves, rack decisions and the end of a two-player match.</summary>
public class TwoPlayerResolutionTests
{
    /// <summary>
    /// The list is in match order, not one player's sheet: "3 4 3" gives player 0 the 3 and 4 and
    /// player 1 the last 3. "0*36" plays nine open rounds for both, and "0*38" also uses up player
    /// 0's last round.
    /// </summary>
    private static MatchModel Play(string balls)
    {
        var m = new MatchModel(2);
        foreach (var n in BallNotation.Parse(balls)) m.Roll(n);
        return m;
    }

    /// <summary>Rolls each player's own balls whenever it is that player's turn, until the match ends.</summary>
    private static (MatchModel match, List<int> order) PlayBoth(string first, string second)
    {
        var m = new MatchModel(2);
        var queues = new[] { new Queue<int>(BallNotation.Parse(first)), new Queue<int>(BallNotation.Parse(second)) };
        var order = new List<int>();
        while (m.EndOfMatchCalls == 0)
        {
            // An empty queue here means the model gave a player more balls than the sheet holds,
            // so the test fails on this check instead of on Dequeue.
            Assert.NotEmpty(queues[m.Turn]);
            order.Add(m.Roll(queues[m.Turn].Dequeue()));
        }
        // Leftover balls would mean the match ended too early or denied a player a ball.
        Assert.Empty(queues[0]);
        Assert.Empty(queues[1]);
        return (m, order);
    }

    // balls before, the ball, then: the player who rolled it, whose turn it is next, that player's
    // round and ball, fresh rack, last-frame latch, end-of-match calls
    [Theory]
    [InlineData("", 10, 0, 1, 1, 1, true, false, 0)]
    [InlineData("", 3, 0, 0, 0, 2, false, false, 0)]
    [InlineData("3", 4, 0, 1, 1, 1, true, false, 0)]
    [InlineData("3", 7, 0, 1, 1, 1, true, false, 0)]
    [InlineData("0*36", 10, 0, 0, 9, 2, true, false, 0)]
    [InlineData("0*36", 3, 0, 0, 9, 2, false, false, 0)]
    [InlineData("0*36 5", 5, 0, 0, 9, 3, true, false, 0)]
    [InlineData("0*36 X", 0, 0, 0, 9, 3, true, false, 0)]
    [InlineData("0*36 3", 4, 0, 1, 9, 2, true, false, 0)]
    [InlineData("0*36 X 3", 4, 0, 1, 9, 4, true, false, 0)]
    [InlineData("0*36 5 5", 2, 0, 1, 9, 4, true, false, 0)]
    [InlineData("3 4", 10, 1, 0, 1, 1, true, false, 0)]
    [InlineData("3 4", 3, 1, 1, 0, 2, false, false, 0)]
    [InlineData("3 4 3", 4, 1, 0, 1, 1, true, false, 0)]
    [InlineData("3 4 3", 7, 1, 0, 1, 1, true, false, 0)]
    [InlineData("0*38", 10, 1, 1, 9, 2, true, false, 0)]
    [InlineData("0*38", 3, 1, 1, 9, 2, false, false, 0)]
    [InlineData("0*38 5", 5, 1, 1, 9, 3, true, true, 0)]
    [InlineData("0*38 X", 10, 1, 1, 9, 3, true, true, 0)]
    [InlineData("0*38 3", 4, 1, 1, 9, 2, true, false, 1)]
    [InlineData("0*38 X 3", 4, 1, 1, 9, 3, false, true, 1)]
    public void Each_ball_moves_turn_and_cursors_as_the_state_table_says(string before, int pins, int rolled, int turn, int round, int ball, bool fresh, bool lastFrame, int ends)
    {
        var m = Play(before);
        // Clears what the earlier balls left behind, so the value read below was set by this ball
        // alone.
        m.Reset = false;
        Assert.Equal(rolled, m.Roll(pins));
        Assert.Equal(turn, m.Turn);
        // The cursor belongs to the player who just rolled, even when the turn has moved on: after
        // an opening strike player 0 reads (1, 1) while Turn is already 1.
        Assert.Equal((round, ball), (m.RoundNumber(rolled), m.FrameNumber(rolled)));
        Assert.Equal(fresh, m.Reset);
        Assert.Equal(lastFrame, m.LastFrameSet);
        Assert.Equal(ends, m.EndOfMatchCalls);
        // The count is back at zero after the ball, even in rows where the rack is not fresh.
        Assert.Equal(0, m.PinsDown);
    }

    [Fact]
    public void Open_rounds_pass_the_turn_after_every_second_ball_and_give_no_third_ball()
    {
        var (m, order) = PlayBoth(string.Concat(Enumerable.Repeat("3 4 ", 10)), string.Concat(Enumerable.Repeat("3 4 ", 10)));
        // Ten rounds of two balls for two players make 40 balls, and i / 2 % 2 gives 0, 0, 1, 1,
        // 0, 0 and so on.
        var expected = Enumerable.Range(0, 40).Select(i => i / 2 % 2).ToList();
        Assert.Equal(expected, order);
        Assert.Equal(1, m.EndOfMatchCalls);
        // Twenty turns have 19 changes between them, as the last one ends the match instead of
        // switching.
        Assert.Equal(19, m.TurnSwitches);
        Assert.Equal(70, m.TotalScore(0));
        Assert.Equal(70, m.TotalScore(1));
        Assert.Equal((9, 2), (m.RoundNumber(0), m.FrameNumber(0)));
        Assert.Equal((9, 2), (m.RoundNumber(1), m.FrameNumber(1)));
    }

    [Fact]
    public void Strikes_in_the_first_nine_rounds_pass_the_turn_at_once()
    {
        var m = new MatchModel(2);
        // Eighteen strikes are nine rounds each. At i = 17 player 1 rolls and its cursor moves to
        // round 17 / 2 + 1 = 9.
        for (var i = 0; i < 18; i++)
        {
            var rolled = m.Roll(10);
            Assert.Equal(i % 2, rolled);
            Assert.Equal(1 - rolled, m.Turn);
            Assert.Equal((i / 2 + 1, 1), (m.RoundNumber(rolled), m.FrameNumber(rolled)));
        }
    }

    [Fact]
    public void The_first_players_full_last_round_hands_over_with_its_cursor_at_four()
    {
        var (m, order) = PlayBoth("0*18 X 3 4", "0*18 3 4");
        // Skips the 36 gutter balls of the first nine rounds, leaving the order of the last round.
        Assert.Equal(new[] { 0, 0, 0, 1, 1 }, order.Skip(36));
        Assert.Equal((9, 4), (m.RoundNumber(0), m.FrameNumber(0)));
        Assert.Equal(1, m.EndOfMatchCalls);
    }

    [Fact]
    public void The_second_players_strike_in_the_last_round_earns_two_more_balls()
    {
        var (m, order) = PlayBoth("0*20", "0*18 X 0 6");
        Assert.Equal(new[] { 0, 0, 1, 1, 1 }, order.Skip(36));
        // The strike and its two extra balls count once each: 10 + 0 + 6.
        Assert.Equal(16, m.TotalScore(1));
        Assert.Equal(1, m.EndOfMatchCalls);
    }

    [Fact]
    public void The_second_players_last_spare_sets_the_latch_and_ends_after_the_third_ball()
    {
        var m = Play("0*38 5 5");
        Assert.True(m.LastFrameSet);
        Assert.Equal(0, m.EndOfMatchCalls);
        // The spare still waits for its bonus here; the 8 that follows brings the total to 10 + 8
        // = 18.
        Assert.True(m.SpearPending(1));
        m.Roll(8);
        Assert.Equal(1, m.EndOfMatchCalls);
        Assert.Equal(18, m.TotalScore(1));
    }

    /// <summary>
    /// Twelve strikes come to 290 in this model, not the 300 of ordinary ten-pin scoring, so work
    /// out new rows by the model's own rules.
    /// </summary>
    [Theory]
    [InlineData("X 7 2 9 1 X X 3 4 0 0 8 2 X X X X", 192)]
    [InlineData("X*12", 290)]
    [InlineData("X 7 2 9 1 X X 3 4 0 0 8 2 X 7 3 5", 164)]
    public void Both_sheets_follow_the_same_rules(string balls, int total)
    {
        var (m, _) = PlayBoth(balls, balls);
        Assert.Equal(total, m.TotalScore(0));
        Assert.Equal(total, m.TotalScore(1));
        // Comparing round by round catches differences that would cancel out in the totals.
        Assert.Equal(m.Rounds(0), m.Rounds(1));
        Assert.Equal(1, m.EndOfMatchCalls);
    }

    [Fact]
    public void A_spare_is_paid_by_its_own_players_next_ball_only()
    {
        var m = Play("5 5 3 4");
        // Player 1 has already rolled 3 and 4, yet the spare stands at 10. It becomes 12 when
        // player 0 rolls the 2.
        Assert.Equal(10, m.Rounds(0)[0].total);
        Assert.Equal(7, m.Rounds(1)[0].total);
        m.Roll(2);
        Assert.Equal(12, m.Rounds(0)[0].total);
        Assert.False(m.SpearPending(0));
    }
}
