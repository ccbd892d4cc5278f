using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Bowling.Engine.Physics;
using Bowling.Game.ai;
using Bowling.Game.autoplay;

namespace Bowling.Game.Tests.ai;

/// <summary>
/// One whole match against the computer, autoplayed by the bot with seed 7 at a frame rate. Each rate is
/// played once and shared by every test that reads it: a match costs seconds.
/// </summary>
internal sealed record AutoplayedVsComputer(int Fps, int ExitCode, int BotThrows, List<JsonElement> Lines, string OpponentName, int FellOutOfWorld)
{
    private static readonly ConcurrentDictionary<int, Lazy<AutoplayedVsComputer>> Played = new();

    public static AutoplayedVsComputer At(int fps) => Played.GetOrAdd(fps, f => new Lazy<AutoplayedVsComputer>(() => Play(f))).Value;

    private static AutoplayedVsComputer Play(int fps)
    {
        using var host = new TestHost(BowlingGame.CreateHeadless, 7, 1f / fps);
        var events = new StringWriter(CultureInfo.InvariantCulture);
        var run = AutoplayFactory.Create(host.Headless, "ai", 1, events);
        var code = run.RunHeadless(host.Headless, fps * 60 * 20);
        host.ThrowIfFaulted();
        var lines = events.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        return new AutoplayedVsComputer(fps, code, run.Bot.Throws, lines, host.Query(() => AI_Multiplayer.instance!.SelectedOpponentName),
            host.Context.Get<PhysicsSystem>().FellOutOfWorld);
    }

    public IEnumerable<JsonElement> Balls => Lines.Where(l => l.GetProperty("event").GetString() == "ball");

    /// <summary>Pins of the first ball of each round of a player (1 the bot, 2 the computer).</summary>
    public List<int> FirstBalls(int player) =>
        Balls.Where(b => b.GetProperty("player").GetInt32() == player && b.GetProperty("ball").GetInt32() == 1)
            .Select(b => b.GetProperty("pins").GetInt32()).ToList();
}
