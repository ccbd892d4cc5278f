using System.Diagnostics;
using System.Globalization;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Game;
using Bowling.Game.autoplay;
using Bowling.TestSupport;
using Raylib_cs;

namespace Bowling.Bench;

/// <summary>
/// Frame rate of the game's scenes in the window against an empty Raylib-cs window with the same flags,
/// and the time to the first frame against a bare window. Every measurement runs in a fresh process, one
/// after the other and repeated in rounds, so each ratio compares runs taken side by side on a shared
/// machine. Usage: window [--rounds R] [--frames N] [--seconds S] [--msaa] [--vsync] [--readout] [--scenes 0,2,play] [--screenshot DIR]
/// ("play": the lane while the bot bowls, measured over S seconds of play, 24 unless told, so whole throws
/// count, the camera's eases with them; the other subjects over N frames of a scene left to itself, the empty
/// window over N frames and at least 3 s).
/// Needs a display (run under xvfb-run on a machine without one).
/// One measurement alone: window-one empty|lit|SCENE [--frames N] [--seconds S] [--msaa] [--vsync] [--readout] [--size WxH] [--screenshot PATH].
/// </summary>
internal static class WindowBench
{
    private const int WarmUpFrames = 120;
    private const double WarmUpSeconds = 6;

    // About three throws of the bot: a 300-frame sample of play is a second, whichever part of a throw it falls on.
    private const double PlaySeconds = 24;

    private const double EmptySeconds = 3;

    public static int Run(string[] args)
    {
        var rounds = 3;
        var frames = 300;
        string? seconds = null;
        var flags = new List<string>();
        var scenes = new[] { "0", "2", "play" };
        string? shots = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = args[++i]; break;
                case "--msaa" or "--vsync" or "--readout": flags.Add(args[i]); break;
                case "--scenes": scenes = args[++i].Split(','); break;
                case "--screenshot": shots = args[++i]; break;
                default: Console.Error.WriteLine($"window bench: unknown option {args[i]}"); return 2;
            }
        }
        var subjects = new List<string> { "empty" };
        subjects.AddRange(scenes);
        var fps = subjects.ToDictionary(s => s, _ => new List<double>());
        var startup = subjects.ToDictionary(s => s, _ => new List<double>());
        var bytes = subjects.ToDictionary(s => s, _ => new List<double>());
        Console.WriteLine($"window: {rounds} rounds of {frames} frames each, the bot's play {seconds ?? PlaySeconds.ToString(CultureInfo.InvariantCulture)} s (after {WarmUpFrames} frames and a scene's first {WarmUpSeconds} s to warm up), flags: {(flags.Count == 0 ? "none" : string.Join(' ', flags))}");
        for (var round = 0; round < rounds; round++)
        {
            foreach (var subject in subjects)
            {
                var childArgs = new List<string> { "window-one", subject, "--frames", frames.ToString(CultureInfo.InvariantCulture) };
                childArgs.AddRange(flags);
                if (seconds is not null) childArgs.AddRange(["--seconds", seconds]);
                if (shots is not null && round == 0 && subject != "empty")
                    childArgs.AddRange(["--screenshot", Path.Combine(shots, $"scene{subject}.png")]);
                if (!RunChild(childArgs, out var result)) return 1;
                fps[subject].Add(result.Fps);
                startup[subject].Add(result.StartupMs);
                bytes[subject].Add(result.BytesPerFrame);
                Console.WriteLine($"  round {round + 1} {Label(subject),-10} {result.Fps,7:F1} fps  first frame after {result.StartupMs,6:F0} ms  {result.BytesPerFrame,6:F1} B/frame");
            }
            var line = new System.Text.StringBuilder($"  round {round + 1} ratios:");
            foreach (var s in scenes) line.Append($"  {Label(s)} {fps[s][round] / fps["empty"][round]:F2}x fps");
            line.Append($"  menu start-up {startup[scenes[0]][round] / startup["empty"][round]:F2}x");
            Console.WriteLine(line);
        }
        Console.WriteLine("  medians of the per-round ratios (min..max):");
        foreach (var s in scenes)
        {
            var r = Enumerable.Range(0, rounds).Select(i => fps[s][i] / fps["empty"][i]).ToList();
            Console.WriteLine($"    {Label(s),-10} fps {Median(r):F2}x ({r.Min():F2}..{r.Max():F2}); {Median(fps[s]):F1} fps against {Median(fps["empty"]):F1}; {bytes[s].Max():F1} B/frame at most");
        }
        var st = Enumerable.Range(0, rounds).Select(i => startup[scenes[0]][i] / startup["empty"][i]).ToList();
        Console.WriteLine($"    start-up   {Median(st):F2}x ({st.Min():F2}..{st.Max():F2}); {Median(startup[scenes[0]]):F0} ms against {Median(startup["empty"]):F0} ms for a bare window");
        return 0;
    }

    private static string Label(string subject) => subject switch
    {
        "empty" => "empty",
        "lit" => "lit test",
        "0" => "menu",
        "2" => "lane",
        "play" => "lane, bot",
        _ => "scene " + subject,
    };

    internal static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        var n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private readonly record struct Result(double Fps, double StartupMs, double BytesPerFrame);

    private static bool RunChild(List<string> args, out Result result)
    {
        result = default;
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the host when the bench runs as a dll.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var output = child.StandardOutput.ReadToEnd();
        var errors = child.StandardError.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal));
        if (child.ExitCode != 0 || line is null)
        {
            Console.Error.WriteLine($"window bench: {string.Join(' ', args)} failed (exit {child.ExitCode}):\n{output}{errors}");
            return false;
        }
        var parts = line.Split(' ');
        result = new Result(double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>One measurement in this process: prints "result FPS STARTUP_MS BYTES_PER_FRAME".</summary>
    public static int RunOne(string[] args)
    {
        var subject = args[0];
        var frames = 300;
        double? seconds = null;
        bool msaa = false, vsync = false, readout = false;
        string? shot = null;
        int width = 1280, height = 720;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size":
                    var wh = args[++i].Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--msaa": msaa = true; break;
                case "--vsync": vsync = true; break;
                case "--readout": readout = true; break;
                case "--screenshot": shot = args[++i]; break;
                default: Console.Error.WriteLine($"window bench: unknown option {args[i]}"); return 2;
            }
        }
        var started = Process.GetCurrentProcess().StartTime;
        if (subject == "empty") return RunEmpty(frames, msaa, vsync, width, height, started);
        var options = new EngineOptions { SettingsDirectory = Path.Combine(Path.GetTempPath(), "bowling-bench-" + Environment.ProcessId), LogFilePath = "", LogToConsole = false, Seed = 1 };
        WindowHost host;
        try
        {
            var settings = new WindowSettings { VSync = vsync, Msaa = msaa, FinalScreenshotPath = shot, Width = width, Height = height, ShowFrameRate = readout };
            host = subject == "lit" ? new WindowHost(options, settings) : BowlingGame.CreateWindow(options, settings);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"window bench: {e.Message}");
            return 3;
        }
        using (host)
        {
            if (subject == "lit")
            {
                using (host.Enter()) LitTestScene.Register(host.Context);
                host.LoadScene(0);
            }
            else if (subject == "play")
            {
                // The bot bowls through the pointer: the ball dragged and rolling, the camera easing, racks set.
                AutoplayRun run;
                using (host.Enter()) run = AutoplayFactory.Create(host, "single", 1000);
                run.Start();
            }
            else host.LoadScene(int.Parse(subject, CultureInfo.InvariantCulture));
            host.RunFrame();
            var startupMs = (DateTime.Now - started).TotalMilliseconds;
            // The lane sets its ball and rack a few seconds in, whatever the frame rate: measure it with them.
            for (var i = 1; i < WarmUpFrames || host.Context.Time.GameTime < WarmUpSeconds; i++) host.RunFrame();
            // The bench's own reads and prints stay outside the counted bytes.
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var mainCpu = ThreadCpuMs();
            var clock = new Stopwatch();
            if (subject == "play") seconds ??= PlaySeconds;
            var end = host.Context.Time.GameTime + (seconds ?? 0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            if (seconds is null)
                for (var i = 0; i < frames; i++) host.RunFrame();
            else
                for (frames = 0; host.Context.Time.GameTime < end; frames++) host.RunFrame();
            clock.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"cpu ms per frame {(Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames:F2}, main thread {(ThreadCpuMs() - mainCpu) / frames:F2}");
            var render = host.Context.Get<Bowling.Engine.Rendering.RenderSystem>();
            Console.WriteLine($"drawn {render.DrawnLastFrame} renderers, {render.TrianglesLastFrame} triangles, {render.VerticesLastFrame} vertices");
            Console.WriteLine($"frames not drawn (as the last) {host.FramesKept}, drawn only where something moved {render.FramesDrawnInPart}, scenery drawn afresh {render.SceneryRedraws} times");
            Report(frames / clock.Elapsed.TotalSeconds, startupMs, (double)allocated / frames);
            if (shot is not null)
            {
                host.Settings.FrameLimit = 1;
                host.Run();
            }
        }
        return 0;
    }

    private static int RunEmpty(int frames, bool msaa, bool vsync, int width, int height, DateTime started)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Bowling");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("window bench: no window");
            return 3;
        }
        EmptyFrame();
        var startupMs = (DateTime.Now - started).TotalMilliseconds;
        for (var i = 1; i < WarmUpFrames; i++) EmptyFrame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        // At least a few seconds: the reference for every ratio, a fraction of a second of it swings with any blip of load.
        var drawn = 0;
        for (; drawn < frames || clock.Elapsed.TotalSeconds < EmptySeconds; drawn++) EmptyFrame();
        clock.Stop();
        frames = drawn;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Report(frames / clock.Elapsed.TotalSeconds, startupMs, (double)allocated / frames);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A bare Raylib-cs window as the game opens its own: open, one frame, close (the start-up bench's reference).</summary>
    public static int RunBare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Bowling");
        if (!Raylib.IsWindowReady()) return 3;
        EmptyFrame();
        Raylib.CloseWindow();
        return 0;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    // CPU time of the calling thread (Linux), to tell the frame loop's own work from the renderer's threads.
    private static double ThreadCpuMs()
    {
        const int threadCpuTimeId = 3;
        if (!OperatingSystem.IsLinux() || ClockGetTime(threadCpuTimeId, out var t) != 0) return double.NaN;
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    private static void Report(double fps, double startupMs, double bytesPerFrame) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result {fps:F2} {startupMs:F1} {bytesPerFrame:F2}"));
}
