using System.Globalization;
using System.Text.Json;
using Bowling.Game.ai;
using Bowling.Game.lane;
using Bowling.Game.scenes;
using Bowling.Game.autoplay;

namespace Bowling.Game.Tests.ai;

/// <summary>Whole matches against the computer at the frame rates of a software renderer as well as at 60.</summary>
public sealed class ComputerFrameRateTests
{
    private sealed record Match(int Fps, int Code, int Throws, List<JsonElement> Balls, bool LostABall);

    private static Match Play(int fps)
    {
        using var host = new TestHost(BowlingGame.CreateHeadless, seed: 3, frameDuration: 1f / fps);
        var events = new StringWriter(CultureInfo.InvariantCulture);
        var run = AutoplayFactory.Create(host.Headless, "ai", 1, events);
        var code = run.RunHeadless(host.Headless, fps * 60 * 20);
        var lines = events.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var balls = lines.Where(l => l.GetProperty("event").GetString() == "ball").ToList();
        return new Match(fps, code, run.Bot.Throws, balls, host.Context.Log.Lines.Any(l => l.Contains("fell below the floor")));
    }

    private static List<int> FirstBalls(Match m, int player) =>
        m.Balls.Where(b => b.GetProperty("player").GetInt32() == player && b.GetProperty("ball").GetInt32() == 1)
            .Select(b => b.GetProperty("pins").GetInt32()).ToList();

    [Fact]
    public void At_15_and_10_frames_a_second_a_match_ends_and_the_computers_first_balls_hit_as_at_60()
    {
        // Each host runs on its own thread, as the three would in three processes.
        var matches = new[] { 60, 15, 10 }.AsParallel().Select(Play).OrderByDescending(m => m.Fps).ToArray();
        var fast = FirstBalls(matches[0], 2);
        foreach (var m in matches)
        {
            Assert.True(m.Code == AutoplayRun.ExitOk, $"the match at {m.Fps} frames a second did not end");
            Assert.False(m.LostABall, $"a ball fell off the lane at {m.Fps} frames a second");
            // Every ball of both bowlers was resolved, so each reached the pit.
            Assert.Equal(m.Throws, m.Balls.Count(b => b.GetProperty("player").GetInt32() == 1));
            var first = FirstBalls(m, 2);
            Assert.Equal(10, first.Count);
            var report = $"computer's first balls at {m.Fps}: {string.Join(' ', first)}; at 60: {string.Join(' ', fast)}";
            Assert.True(Math.Abs(first.Average() - fast.Average()) <= 1.5, report);
            Assert.True(first.Count(p => p == 0) <= fast.Count(p => p == 0) + 1, report);
        }
        // Before any aim can differ, the computer's first ball of the match is the same ball at every rate.
        Assert.All(matches, m => Assert.Equal(fast[0], FirstBalls(m, 2)[0]));
    }
}
