using System.Globalization;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Game;
using Bowling.Game.autoplay;

namespace Bowling.Bench;

/// <summary>
/// Managed bytes each frame allocates over whole autoplayed matches, taken apart by the parts of the frame:
/// mean, median and max per frame of play, the first match (first calls, growing pools) apart from the later
/// ones, and the worst frames with the part that allocated. Frames that load a scene (the load and the frame
/// that starts its objects) are counted apart. Bytes are those of the frame's own thread, plus every thread's
/// over the whole run.
/// Usage: alloc [single|ai] [--matches K] [--window] [--msaa] [--list N] (--list: the N worst frames of each
/// part of the run; --window: in the game window, real time, under xvfb-run on a machine without a screen).
/// </summary>
internal static class AllocationBench
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();

    private sealed class Part(string name)
    {
        public readonly string Name = name;
        public readonly List<long> Bytes = new(1 << 16);
        public readonly List<Frame> Allocating = new();
        public long LoadBytes;
        public int LoadFrames;
    }

    private readonly record struct Frame(long Number, double GameTime, long Bytes, long[] ByPhase);

    public static int Run(string[] args)
    {
        var mode = "single";
        var matches = 4;
        var window = false;
        var msaa = false;
        var list = 3;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "single" or "ai": mode = args[i]; break;
                case "--matches": matches = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--window": window = true; break;
                case "--msaa": msaa = true; break;
                case "--list": list = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"alloc bench: unknown option {args[i]}"); return 2;
            }
        }
        var options = BenchOptions.Scratch(5);
        GameHost host;
        try
        {
            host = window
                ? BowlingGame.CreateWindow(options, new WindowSettings { Msaa = msaa, VSync = false })
                : BowlingGame.CreateHeadless(options);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"alloc bench: {e.Message}");
            return 3;
        }
        using (host)
        {
            AutoplayRun run;
            using (host.Enter()) run = AutoplayFactory.Create(host, mode, matches);
            run.Start();
            var first = new Part("first match");
            var later = new Part("later matches");
            var byPhase = new long[Phases.Length];
            var mark = 0L;
            host.PhaseEnded = phase =>
            {
                var now = GC.GetAllocatedBytesForCurrentThread();
                byPhase[(int)phase] += now - mark;
                mark = now;
            };
            var scenes = host.Context.Scenes;
            var loadedLastFrame = false;
            var allThreads = GC.GetTotalAllocatedBytes(precise: true);
            long frames = 0;
            var windowHost = host as WindowHost;
            while (!host.Context.QuitRequested && windowHost?.CloseRequested != true)
            {
                var part = run.Log.MatchesEnded == 0 ? first : later;
                var scene = scenes.ActiveScene;
                Array.Clear(byPhase);
                var before = GC.GetAllocatedBytesForCurrentThread();
                mark = before;
                if (windowHost is not null) windowHost.RunFrame();
                else ((HeadlessHost)host).Step(((HeadlessHost)host).FrameDuration);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
                var loaded = !ReferenceEquals(scene, scenes.ActiveScene);
                if (loaded || loadedLastFrame)
                {
                    part.LoadBytes += bytes;
                    part.LoadFrames++;
                }
                else
                {
                    part.Bytes.Add(bytes);
                    if (bytes > 0) part.Allocating.Add(new Frame(host.Context.Time.FrameCount, host.Context.Time.GameTime, bytes, (long[])byPhase.Clone()));
                }
                loadedLastFrame = loaded;
            }
            allThreads = GC.GetTotalAllocatedBytes(precise: true) - allThreads;
            host.PhaseEnded = null;
            Console.WriteLine($"alloc: {mode}, {(window ? "window" + (msaa ? " with antialiasing" : "") : "headless")}, {run.Log.MatchesEnded} matches, {run.Log.BallsResolved} balls, {frames} frames; " +
                              $"all threads {allThreads / (double)frames:F1} B per frame, scene loads included");
            Report(first, list);
            Report(later, list);
        }
        return 0;
    }

    private static void Report(Part p, int list)
    {
        if (p.Bytes.Count == 0) return;
        var sorted = p.Bytes.Order().ToList();
        var n = sorted.Count;
        Console.WriteLine($"  {p.Name}: {n} frames of play, B per frame: mean {sorted.Average():F2}, median {sorted[n / 2]}, max {sorted[^1]}; " +
                          $"{p.Allocating.Count} frames allocate, {p.Allocating.Sum(f => f.Bytes) / 1024.0:F1} KB in all; scene loads {p.LoadFrames} frames, {p.LoadBytes / 1024.0:F0} KB");
        if (p.Allocating.Count == 0) return;
        var totals = new long[Phases.Length];
        foreach (var f in p.Allocating)
            for (var i = 0; i < totals.Length; i++) totals[i] += f.ByPhase[i];
        Console.WriteLine("    by part of the frame: " + string.Join(", ", Phases.Where(ph => totals[(int)ph] > 0).Select(ph => $"{ph} {totals[(int)ph]} B")));
        foreach (var f in p.Allocating.OrderByDescending(f => f.Bytes).Take(list))
            Console.WriteLine($"    frame {f.Number} (game {f.GameTime:F2} s): {f.Bytes} B, " +
                              string.Join(", ", Phases.Where(ph => f.ByPhase[(int)ph] > 0).Select(ph => $"{ph} {f.ByPhase[(int)ph]}")));
    }
}
