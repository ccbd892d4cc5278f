using System.Diagnostics;
using System.Reflection.PortableExecutable;
using System.Runtime;
using Bowling.Engine.Core;
using Bowling.Game;
using Bowling.Game.autoplay;

namespace Bowling.Bench;

/// <summary>
/// Whole single-player matches played by the autoplay bot on a headless host: wall time against game
/// time, managed bytes allocated per frame (each frame measured on its own) and the methods the JIT compiled.
/// The first match is what a player's first run costs; the steady state is every later match. Frames that load
/// a scene (the load and the frame that starts its objects) are counted apart from the frames of play. The hash of
/// the event log tells whether a change altered the game's results (same seed, same hash).
/// Usage: single [--types] [--jit] (--types: which types the allocations after the first match are of; --jit: which
/// methods the JIT compiled in the first match, at which tier and on which thread). As shipped (precompiled):
/// dotnet publish bench/Bowling.Bench -c Release -r linux-x64 --self-contained -o DIR, then DIR/Bowling.Bench single.
/// </summary>
internal static class SinglePlayerMatchBench
{
    private sealed class Phase(string name)
    {
        public readonly string Name = name;
        public readonly List<long> Bytes = new(1 << 16);
        public readonly Stopwatch Wall = new();
        public double Game;
        public long LoadBytes;
        public int LoadFrames;
        public long Jitted;
        public TimeSpan JitTime;
        public readonly List<(double Ms, long Frame)> Slow = new();
        public readonly (long Frames, double Us)[] ByAwake = new (long, double)[12];
    }

    public static void Run(int matches = 5, bool types = false, bool listJit = false)
    {
        var startup = Stopwatch.StartNew();
        var jitAtStart = JitInfo.GetCompiledMethodCount();
        using var sampled = types ? new AllocationTypes() : null;
        using var jitLog = listJit ? new JitLog() : null;
        using var host = BowlingGame.CreateHeadless(BenchOptions.Scratch(5));
        var events = new HashingWriter();
        var run = AutoplayFactory.Create(host, "single", matches, events);
        run.Start();
        startup.Stop();
        var jitAtPlay = JitInfo.GetCompiledMethodCount();
        var first = new Phase("first");
        var steady = new Phase("steady");
        var scenes = host.Context.Scenes;
        // Start loaded the scene: the first frame starts its objects, as the frame after every later load does.
        var loadedLastFrame = true;
        var physics = host.Context.Find<Bowling.Engine.Physics.PhysicsSystem>();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        jitLog?.Begin();
        while (!host.Context.QuitRequested)
        {
            var phase = run.Log.MatchesEnded == 0 ? first : steady;
            if (phase == steady)
            {
                jitLog?.End();
                sampled?.Begin();
            }
            var scene = scenes.ActiveScene;
            var gameBefore = host.Context.Time.GameTime;
            var jit = JitInfo.GetCompiledMethodCount();
            var jitTime = JitInfo.GetCompilationTime();
            var awake = physics is null ? 0 : Math.Min(physics.ActiveBodyCount, phase.ByAwake.Length - 1);
            var t0 = Stopwatch.GetTimestamp();
            phase.Wall.Start();
            var a = GC.GetAllocatedBytesForCurrentThread();
            host.Step(host.FrameDuration);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - a;
            phase.Wall.Stop();
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (ms > 1) phase.Slow.Add((ms, host.Context.Time.FrameCount));
            phase.ByAwake[awake].Frames++;
            phase.ByAwake[awake].Us += ms * 1000;
            phase.Game += host.Context.Time.GameTime - gameBefore;
            phase.Jitted += JitInfo.GetCompiledMethodCount() - jit;
            phase.JitTime += JitInfo.GetCompilationTime() - jitTime;
            var loaded = !ReferenceEquals(scene, scenes.ActiveScene);
            if (loaded || loadedLastFrame)
            {
                phase.LoadBytes += bytes;
                phase.LoadFrames++;
            }
            else phase.Bytes.Add(bytes);
            loadedLastFrame = loaded;
        }
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        sampled?.End();
        var game = host.Context.Time.GameTime;
        var wall = first.Wall.Elapsed.TotalSeconds + steady.Wall.Elapsed.TotalSeconds;
        var frames = first.Bytes.Count + steady.Bytes.Count + first.LoadFrames + steady.LoadFrames;
        Console.WriteLine($"single: {run.Log.MatchesEnded} matches, {run.Log.BallsResolved} balls, {frames} frames; event log {events.Lines} lines, hash {events.Hash}");
        Console.WriteLine($"  code: {Compiled()}; start-up {startup.Elapsed.TotalMilliseconds:F0} ms, {jitAtPlay - jitAtStart} methods compiled by the JIT before the first frame");
        Console.WriteLine($"  all:    game {game:F1} s, wall {wall:F2} s, {game / wall:F0}x real time, {wall * 1e6 / frames:F0} us per frame, {allocated / (double)frames:F0} B per frame on average (scene loads included)");
        Report(first);
        Report(steady);
        Console.WriteLine($"  per match: {game / matches:F0} s of game in {wall / matches:F2} s of wall time");
        if (jitLog is not null)
        {
            Console.WriteLine("  the first match (its timings above include the listening):");
            jitLog.Print();
        }
        if (sampled is null) return;
        Console.WriteLine("  after the first match, allocations by type (sampled about every 100 KB; timings above include the sampling):");
        sampled.Print();
    }

    private static void Report(Phase p)
    {
        var perFrame = p.Bytes;
        if (perFrame.Count == 0) return;
        var n = perFrame.Count;
        var mean = perFrame.Average();
        perFrame.Sort();
        var zero = perFrame.Count(b => b == 0);
        var wall = p.Wall.Elapsed.TotalSeconds;
        Console.WriteLine($"  {p.Name + ":",-7} game {p.Game:F1} s, wall {wall:F2} s, {p.Game / wall:F0}x real time, {wall * 1e6 / (n + p.LoadFrames):F0} us per frame; " +
                          $"JIT {p.Jitted} methods in {p.JitTime.TotalMilliseconds:F0} ms");
        var slow = p.Slow.OrderByDescending(s => s.Ms).ToList();
        Console.WriteLine($"          {slow.Count} frames over 1 ms, {slow.Sum(s => s.Ms):F0} ms in all; slowest: {string.Join(", ", slow.Take(6).Select(s => $"{s.Ms:F1} ms (frame {s.Frame})"))}");
        Console.WriteLine($"          B per frame of play: median {perFrame[n / 2]}, p90 {perFrame[n * 9 / 10]}, p99 {perFrame[n * 99 / 100]}, max {perFrame[^1]}, mean {mean:F1}; " +
                          $"{100.0 * zero / n:F1}% of frames allocate nothing; scene loads {p.LoadFrames} frames, {p.LoadBytes / 1024.0:F0} KB");
        Console.WriteLine("          frames by bodies awake before the frame: " + string.Join(", ", p.ByAwake.Select((b, i) => b.Frames == 0 ? "" : $"{i}: {b.Frames} frames {b.Us / b.Frames:F0} us ({b.Us / 1e6:F2} s)").Where(x => x != "")));
    }

    // Whether the game's code was precompiled (a release build) or is compiled as it first runs.
    private static string Compiled()
    {
        var path = typeof(BowlingGame).Assembly.Location;
        if (path.Length == 0) return "game assembly not on disk";
        using var pe = new PEReader(File.OpenRead(path));
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0 ? "precompiled (ReadyToRun)" : "compiled by the JIT as it runs";
    }
}
