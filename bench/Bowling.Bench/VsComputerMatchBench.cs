/*
 * Plays a batch of matches on a windowless host and prints speed and allocation figures. The host
 * and the run are built before either counter starts, so their setup cost stays out of both
 * results.
 */
using System.Diagnostics;
using Bowling.Engine.Core;
using Bowling.Game;
using Bowling.Game.ai;
using Bowling.Game.lane;
using Bowling.Game.scenes;
using Bowling.Game.autoplay;

namespace Bowling.Bench;

/// <summary>Whole matches against the computer played by the autoplay bot on a headless host: wall time against game time.</summary>
internal static class VsComputerMatchBench
{
    public static void Run(int matches = 5)
    {
        using var host = BowlingGame.CreateHeadless(BenchOptions.Scratch(11));
        var run = AutoplayFactory.Create(host, "ai", matches);
        // Counts allocations on all threads of the process, and is read outside the stopwatch's
        // span so the precise count's own cost is not timed.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        run.RunHeadless(host);
        watch.Stop();
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        var game = host.Context.Time.GameTime;
        var frames = host.Context.Time.FrameCount;
        Console.WriteLine($"vs-computer: {run.Log.MatchesEnded} matches, {run.Log.BallsResolved} balls, {frames} frames");
        Console.WriteLine($"  game time {game:F0} s, wall time {watch.Elapsed.TotalSeconds:F1} s: {game / watch.Elapsed.TotalSeconds:F0} times real time");
        // Milliseconds times 1000 gives microseconds: 2 s of wall time over 40,000 frames prints
        // 50 us per frame.
        Console.WriteLine($"  per match: {game / matches:F0} s of game in {watch.Elapsed.TotalSeconds / matches:F2} s; {watch.Elapsed.TotalMilliseconds * 1000 / frames:F0} us per frame");
        Console.WriteLine($"  allocated: {allocated / (double)frames:F0} bytes per frame on average (scene loads and ball copies included)");
    }
}
