using System.Text.Json;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game;
using Bowling.Game.autoplay;
using Bowling.Game.lane;

namespace Bowling.Bench;

/// <summary>
/// Whole autoplayed matches, single and against the computer, checked ball by ball against the audit in the event
/// log: every count must equal the pins standing at the let-go minus the pins standing at the resolution, and
/// nothing may fall out of the world. Usage: lane-audit [matches per mode] [--fps N] (frames of 1/N s of game
/// time, as a slow software renderer gives; default 60).
/// </summary>
internal static class LaneAuditBench
{
    public static int Run(string[] args)
    {
        var matches = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        var fpsAt = Array.IndexOf(args, "--fps");
        var fps = fpsAt >= 0 && fpsAt + 1 < args.Length && int.TryParse(args[fpsAt + 1], out var f) && f is >= 4 and <= 1000 ? f : 60;
        Console.WriteLine($"lane-audit: {matches} matches per mode at {fps} fps");
        var bad = 0;
        foreach (var mode in new[] { "single", "ai" })
        {
            var options = EngineOptions.ForTests(21, 1f / fps);
            using var host = BowlingGame.CreateHeadless(options);
            var lines = new StringWriter();
            var run = AutoplayFactory.Create(host, mode, matches, lines);
            var code = run.RunHeadless(host);
            var physics = host.Context.Get<PhysicsSystem>();
            int balls = 0, miscounted = 0, unaudited = 0, missed = 0, strikes = 0, firsts = 0;
            var rolls = new List<double>();
            foreach (var line in lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                using var doc = JsonDocument.Parse(line);
                var e = doc.RootElement;
                if (e.GetProperty("event").GetString() != "ball") continue;
                balls++;
                if (e.GetProperty("before").ValueKind != JsonValueKind.Array)
                {
                    unaudited++;
                    continue;
                }
                var before = e.GetProperty("before").EnumerateArray().Select(x => x.GetInt32()).ToHashSet();
                var standing = e.GetProperty("standing").EnumerateArray().Select(x => x.GetInt32()).ToHashSet();
                var pins = e.GetProperty("pins").GetInt32();
                var fell = before.Count - standing.Count;
                if (pins != fell || !standing.IsSubsetOf(before))
                {
                    miscounted++;
                    if (miscounted <= 5) Console.WriteLine($"  miscounted: {line}");
                }
                if (e.GetProperty("roll").ValueKind == JsonValueKind.Number) rolls.Add(e.GetProperty("roll").GetDouble());
                else missed++;
                if (before.Count == 10)
                {
                    firsts++;
                    if (standing.Count == 0) strikes++;
                }
            }
            Console.WriteLine($"lane-audit {mode}: {run.Log.MatchesEnded} matches (exit {code}), {balls} balls: miscounted {miscounted}, without an audit {unaudited}; " +
                              $"bodies lost below the floor {physics.FellOutOfWorld}; no pin touched {missed}; " +
                              $"let-go to first pin {(rolls.Count > 0 ? rolls.Average() : double.NaN):F2} s; strikes {100.0 * strikes / Math.Max(1, firsts):F0}% of {firsts} full racks");
            bad += miscounted + unaudited + physics.FellOutOfWorld + (code == 0 ? 0 : 1);
        }
        return bad == 0 ? 0 : 1;
    }
}
