using System.Diagnostics;
using Bowling.Engine.Core;
using Bowling.Game;
using Bowling.Game.lane;
using Bowling.Game.scenes;

namespace Bowling.Bench;

/// <summary>
/// Whole single-player matches played by the autoplay bot on a headless host: wall time against game
/// time, and managed bytes allocated per frame during play (each frame measured on its own).
/// </summary>
internal static class SinglePlayerMatchBench
{
    public static void Run(int matches = 5)
    {
        using var host = BowlingGame.CreateHeadless(new EngineOptions { Seed = 5, LogToConsole = false, LogFilePath = "" });
        var run = new AutoplayRun(host, host.Input, "single", matches, null, new SinglePlayerBotTarget(), GameScenes.SinglePlayer);
        run.Start();
        var perFrame = new List<long>(1 << 16);
        var watch = Stopwatch.StartNew();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        while (!host.Context.QuitRequested)
        {
            var a = GC.GetAllocatedBytesForCurrentThread();
            host.Step(host.FrameDuration);
            perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - a);
        }
        watch.Stop();
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        var game = host.Context.Time.GameTime;
        var frames = perFrame.Count;
        perFrame.Sort();
        var zero = perFrame.Count(b => b == 0);
        Console.WriteLine($"single: {run.Log.MatchesEnded} matches, {run.Log.BallsResolved} balls, {frames} frames");
        Console.WriteLine($"  game time {game:F0} s, wall time {watch.Elapsed.TotalSeconds:F1} s: {game / watch.Elapsed.TotalSeconds:F0} times real time");
        Console.WriteLine($"  per match: {game / matches:F0} s of game in {watch.Elapsed.TotalSeconds / matches:F2} s; {watch.Elapsed.TotalMilliseconds * 1000 / frames:F0} us per frame");
        Console.WriteLine($"  allocated: {allocated / (double)frames:F0} bytes per frame on average (scene loads, racks and ball copies included)");
        Console.WriteLine($"  per frame: median {perFrame[frames / 2]} B, 90th {perFrame[frames * 9 / 10]} B, 99th {perFrame[frames * 99 / 100]} B; {100.0 * zero / frames:F1}% of frames allocate nothing");
    }
}
