using Bowling.Game.autoplay;

namespace Bowling.Game.Tests.ai;

/// <summary>
/// A whole autoplayed match against the computer at a frame rate of a software renderer, against the same
/// match at 60; one class per rate, so the rates run side by side.
/// </summary>
public abstract class ComputerFrameRateTests
{
    /// <summary>Frames per second of game time.</summary>
    protected abstract int Fps { get; }

    [Fact]
    public void The_match_ends_with_every_ball_resolved_and_the_computers_first_balls_hit_as_at_60()
    {
        var m = AutoplayedVsComputer.At(Fps);
        Assert.True(m.ExitCode == AutoplayRun.ExitOk, $"the match at {Fps} frames a second did not end");
        Assert.Equal(0, m.FellOutOfWorld);
        // Every ball of the bot was resolved, so each reached the pit.
        Assert.Equal(m.BotThrows, m.Balls.Count(b => b.GetProperty("player").GetInt32() == 1));

        var fast = AutoplayedVsComputer.At(60).FirstBalls(2);
        var slow = m.FirstBalls(2);
        Assert.Equal(10, slow.Count);
        var report = $"computer's first balls at {Fps}: {string.Join(' ', slow)}; at 60: {string.Join(' ', fast)}";
        Assert.True(Math.Abs(slow.Average() - fast.Average()) <= 1.5, report);
        Assert.True(slow.Count(p => p == 0) <= fast.Count(p => p == 0) + 1, report);
    }
}

public sealed class ComputerAt15FramesASecond : ComputerFrameRateTests
{
    protected override int Fps => 15;
}

public sealed class ComputerAt10FramesASecond : ComputerFrameRateTests
{
    protected override int Fps => 10;
}
