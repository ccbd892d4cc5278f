using System.Globalization;
using System.Text.Json;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game;
using Bowling.Game.autoplay;

namespace Bowling.Bench;

/// <summary>
/// Whole autoplayed matches against the computer at several fixed frame rates, the slow ones a software
/// renderer draws: whether every match ends, what falls out of the world, and how the computer's and the
/// bot's first balls hit, so the rates can be compared.
/// </summary>
internal static class FrameRateBench
{
    public static int Run(string[] args)
    {
        var matches = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 5;
        Console.WriteLine($"frame-rates: {matches} matches against the computer per rate, seed 11");
        // One host a thread, as one process each would run.
        var rows = new[] { 60, 15, 12, 10 }.AsParallel().AsOrdered().Select(fps => Play(fps, matches)).ToList();
        foreach (var row in rows) Console.WriteLine(row);
        return 0;
    }

    private static string Play(int fps, int matches)
    {
        using var host = BowlingGame.CreateHeadless(BenchOptions.Scratch(11, 1f / fps));
        var events = new StringWriter(CultureInfo.InvariantCulture);
        var run = AutoplayFactory.Create(host, "ai", matches, events);
        var code = run.RunHeadless(host);
        var fellOut = host.Context.Get<PhysicsSystem>().FellOutOfWorld;
        var balls = events.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(l => l.GetProperty("event").GetString() == "ball").ToList();
        var computer = FirstBalls(balls, 2);
        var bot = FirstBalls(balls, 1);
        return string.Create(CultureInfo.InvariantCulture,
            $"  {fps,3} fps: {run.Log.MatchesEnded}/{matches} matches ended{(code == AutoplayRun.ExitOk ? "" : " (stuck)")}, {balls.Count} balls, {fellOut} bodies fell out of the world; " +
            $"computer's first balls {computer.Average():F2} pins, {computer.Count(p => p == 10)} strikes, {computer.Count(p => p == 0)} of {computer.Count} without a pin; bot's first balls {bot.Average():F2} pins");
    }

    private static List<int> FirstBalls(List<JsonElement> balls, int player) =>
        balls.Where(b => b.GetProperty("player").GetInt32() == player && b.GetProperty("ball").GetInt32() == 1)
            .Select(b => b.GetProperty("pins").GetInt32()).ToList();
}
