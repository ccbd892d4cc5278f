/*
 * Follows the round and ball cursors, the fresh-rack flag, the last-frame latch and the
 * end-of-match count on a one-player MatchModel. Balls are played by Roll, except in the last
 * test, which fills the pin count itself and calls BallResolution.Resolve. The tests concentrate
 * on the last round, where the cursor stays in round 9 and the third ball ends the match.
 */
using Bowling.Game.core;

namespace Bowling.Game.Tests.core;

/// <summary>Cursor moves, rack decisions and the end of a one-player match.</summary>
public class SinglePlayerResolutionTests
{
    // balls before, the ball, then: round, ball, fresh rack, last-frame latch, end-of-match calls
    [Theory]
    [InlineData("", 10, 1, 1, true, false, 0)]
    [InlineData("", 3, 0, 2, false, false, 0)]
    [InlineData("3", 7, 1, 1, true, false, 0)]
    [InlineData("3", 4, 1, 1, true, false, 0)]
    [InlineData("3", 0, 1, 1, true, false, 0)]
    [InlineData("0*16", 10, 9, 1, true, false, 0)]
    [InlineData("0*16 3", 4, 9, 1, true, false, 0)]
    [InlineData("0*18", 10, 9, 2, true, false, 0)]
    [InlineData("0*18", 3, 9, 2, false, false, 0)]
    [InlineData("0*18 3", 4, 9, 3, true, true, 0)]
    [InlineData("0*18 X", 0, 9, 3, true, true, 0)]
    [InlineData("0*18 3 4", 5, 9, 3, false, true, 1)]
    [InlineData("0*18 X X", 10, 9, 3, false, true, 1)]
    public void Each_ball_moves_the_cursors_as_the_state_table_says(string before, int pins, int round, int ball, bool fresh, bool lastFrame, int ends)
    {
        var m = Balls.PlaySingle(before);
        // Earlier balls may have left the flag set, so it is cleared to show what this one ball
        // does.
        m.Reset = false;
        m.Roll(pins);
        Assert.Equal((round, ball), (m.RoundNumber(0), m.FrameNumber(0)));
        // After "0*18 X", a 0 still asks for a fresh rack, as the second ball of the last round
        // does in the other rows. The third ball asks for none, because it ends the match.
        Assert.Equal(fresh, m.Reset);
        Assert.Equal(lastFrame, m.LastFrameSet);
        Assert.Equal(ends, m.EndOfMatchCalls);
        Assert.Equal(0, m.PinsDown);
        Assert.Equal(0, m.Turn);
        Assert.Equal(0, m.TurnSwitches);
    }

    [Fact]
    public void Every_ball_a_three_takes_twenty_one_balls_and_ends_once()
    {
        var m = new MatchModel(1);
        for (var i = 1; i <= 21; i++)
        {
            m.Roll(3);
            // Balls 1 to 18 fill nine rounds and ball 19 opens the last; ball 20, its second, sets
            // the latch.
            Assert.Equal(i >= 20, m.LastFrameSet);
            Assert.Equal(i == 21 ? 1 : 0, m.EndOfMatchCalls);
        }
        Assert.Equal(Enumerable.Repeat(6, 9).Append(9).ToArray(), Balls.Totals(m.Rounds(0)));
        Assert.Equal(63, m.TotalScore(0));
    }

    [Fact]
    public void Twelve_strikes_end_after_the_twelfth_ball()
    {
        var m = new MatchModel(1);
        for (var i = 1; i <= 12; i++)
        {
            // Checked before each roll, so the match must still be running when the twelfth ball
            // is bowled.
            Assert.Equal(0, m.EndOfMatchCalls);
            m.Roll(10);
        }
        Assert.Equal(1, m.EndOfMatchCalls);
        // 8 × 30 + 20 + 30 = 290: round 8 gets only 20 under this scheme.
        Assert.Equal(290, m.TotalScore(0));
    }

    [Fact]
    public void An_open_last_round_still_gets_a_third_ball_that_counts()
    {
        var m = Balls.PlaySingle("0*18 3 4");
        Assert.Equal(0, m.EndOfMatchCalls);
        Assert.True(m.Reset);
        m.Roll(5);
        Assert.Equal(12, m.Rounds(0)[9].total);
        Assert.Equal(1, m.EndOfMatchCalls);
    }

    [Fact]
    public void A_ball_after_the_end_replaces_the_third_ball_and_ends_again()
    {
        var m = Balls.PlaySingle("0*18 3 4 5");
        m.Roll(2);
        // The total drops from 12 to 9: the 5 is taken out and the 2 put in, not added on top.
        Assert.Equal((3, 4, 2, 9), (m.Rounds(0)[9].Frame_1, m.Rounds(0)[9].Frame_2, m.Rounds(0)[9].Frame_3, m.Rounds(0)[9].total));
        Assert.Equal((9, 3), (m.RoundNumber(0), m.FrameNumber(0)));
        Assert.Equal(2, m.EndOfMatchCalls);
    }

    [Fact]
    public void The_count_is_cleared_after_every_ball()
    {
        var m = new MatchModel(1);
        foreach (var n in BallNotation.Parse("X 7 2 9 1 X X 3 4 0 0 8 2 X X X X"))
        {
            m.PinsDown = 0;
            // Adds to a cleared count, the way falling pins build it up, before Resolve consumes
            // it.
            m.PinsDown += n;
            BallResolution.Resolve(m);
            Assert.Equal(0, m.PinsDown);
        }
        Assert.Equal(192, m.TotalScore(0));
    }
}
