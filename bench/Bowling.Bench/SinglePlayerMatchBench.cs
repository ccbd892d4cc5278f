using System.Diagnostics;
using Bowling.Engine.Core;
using Bowling.Game;
using Bowling.Game.lane;
using Bowling.Game.scenes;
using Bowling.Game.autoplay;

namespace Bowling.Bench;

/// <summary>
/// Whole single-player matches played by the autoplay bot on a headless host: wall time against game
/// time, and managed bytes allocated per frame (each frame measured on its own). The first match grows
/// the engine's pools, so the steady state is every later match. The hash of the event log tells whether
/// a change altered the game's results (same seed, same hash). Usage: single [--types] (--types: which types the
/// allocations after the first match are of).
/// </summary>
internal static class SinglePlayerMatchBench
{
    public static void Run(int matches = 5, bool types = false)
    {
        using var sampled = types ? new AllocationTypes() : null;
        using var host = BowlingGame.CreateHeadless(new EngineOptions { Seed = 5, LogToConsole = false, LogFilePath = "" });
        var events = new HashingWriter();
        var run = AutoplayFactory.Create(host, "single", matches, events);
        run.Start();
        var warmFrames = new List<long>(1 << 14);
        var steadyFrames = new List<long>(1 << 16);
        var warmWatch = new Stopwatch();
        var steadyWatch = new Stopwatch();
        var warmGame = 0.0;
        var before = GC.GetTotalAllocatedBytes(precise: true);
        while (!host.Context.QuitRequested)
        {
            var warm = run.Log.MatchesEnded == 0;
            if (!warm) sampled?.Begin();
            var watch = warm ? warmWatch : steadyWatch;
            watch.Start();
            var a = GC.GetAllocatedBytesForCurrentThread();
            host.Step(host.FrameDuration);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - a;
            watch.Stop();
            (warm ? warmFrames : steadyFrames).Add(bytes);
            if (warm) warmGame = host.Context.Time.GameTime;
        }
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        sampled?.End();
        var game = host.Context.Time.GameTime;
        var wall = warmWatch.Elapsed.TotalSeconds + steadyWatch.Elapsed.TotalSeconds;
        var frames = warmFrames.Count + steadyFrames.Count;
        Console.WriteLine($"single: {run.Log.MatchesEnded} matches, {run.Log.BallsResolved} balls, {frames} frames; event log {events.Lines} lines, hash {events.Hash}");
        Console.WriteLine($"  all:    game {game:F1} s, wall {wall:F2} s, {game / wall:F0}x real time, {wall * 1e6 / frames:F0} us per frame, {allocated / (double)frames:F0} B per frame on average (scene loads included)");
        Report("first", warmGame, warmWatch.Elapsed.TotalSeconds, warmFrames);
        Report("steady", game - warmGame, steadyWatch.Elapsed.TotalSeconds, steadyFrames);
        Console.WriteLine($"  per match: {game / matches:F0} s of game in {wall / matches:F2} s of wall time");
        if (sampled is null) return;
        Console.WriteLine("  after the first match, allocations by type (sampled about every 100 KB; timings above include the sampling):");
        sampled.Print();
    }

    private static void Report(string name, double game, double wall, List<long> perFrame)
    {
        if (perFrame.Count == 0) return;
        var n = perFrame.Count;
        var mean = perFrame.Average();
        perFrame.Sort();
        var zero = perFrame.Count(b => b == 0);
        Console.WriteLine($"  {name + ":",-7} game {game:F1} s, wall {wall:F2} s, {game / wall:F0}x real time, {wall * 1e6 / n:F0} us per frame; " +
                          $"B per frame: median {perFrame[n / 2]}, p90 {perFrame[n * 9 / 10]}, p99 {perFrame[n * 99 / 100]}, max {perFrame[^1]}, mean {mean:F1}; {100.0 * zero / n:F1}% of frames allocate nothing");
    }
}
