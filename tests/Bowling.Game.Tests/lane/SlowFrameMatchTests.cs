using System.Text.Json;
using Bowling.Game.lane;
using Bowling.Game.scenes;
using Bowling.Game.autoplay;

namespace Bowling.Game.Tests.lane;

/// <summary>Whole single-player matches by the bot at the frame rates of a software renderer.</summary>
public sealed class SlowFrameMatchTests
{
    [Theory]
    [InlineData(15)]
    [InlineData(10)]
    public void The_bot_plays_a_whole_match_with_every_ball_reaching_the_pit(int fps)
    {
        using var lane = new LaneHost(seed: 7, fps: fps);
        var events = new StringWriter();
        var run = AutoplayFactory.Create(lane.Host.Headless, "single", 1, events);
        Assert.Equal(AutoplayRun.ExitOk, run.RunHeadless(lane.Host.Headless, maxFrames: fps * 60 * 10));

        Assert.True(lane.Gm.gameover);
        var lines = events.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var balls = lines.Where(l => l.GetProperty("event").GetString() == "ball").ToList();
        // Every throw was resolved, so every ball reached the pit; none was lost off the lane.
        Assert.Equal(run.Bot.Throws, balls.Count);
        Assert.Equal(3, balls[^1].GetProperty("ball").GetInt32());
        Assert.DoesNotContain(lane.Host.Context.Log.Lines, l => l.Contains("fell below the floor"));
        // The bot's first balls are aimed at the pins: they take most of the rack, as at 60 frames a second.
        var first = balls.Where(b => b.GetProperty("ball").GetInt32() == 1).Select(b => b.GetProperty("pins").GetInt32()).ToList();
        Assert.True(first.Average() >= 6, $"first balls: {string.Join(' ', first)}");
    }
}
