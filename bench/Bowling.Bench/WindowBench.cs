using System.Diagnostics;
using System.Globalization;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.TestSupport;

namespace Bowling.Bench;

/// <summary>
/// Frames per second of the lit lane scene in the window (vsync off) and managed bytes allocated per
/// frame once warmed up. Usage: window [--frames N] [--msaa] [--pins] [--screenshot PATH]. Needs a display
/// (run under xvfb-run on a machine without one).
/// </summary>
internal static class WindowBench
{
    public static int Run(string[] args)
    {
        var frames = 600;
        var msaa = false;
        var scene = 0;
        string? shot = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--msaa": msaa = true; break;
                case "--pins": scene = 1; break;
                case "--screenshot": shot = args[++i]; break;
                default: Console.Error.WriteLine($"window bench: unknown option {args[i]}"); return 2;
            }
        }
        var options = new EngineOptions { SettingsDirectory = Path.Combine(Path.GetTempPath(), "bowling-bench"), LogFilePath = "", LogToConsole = false, Seed = 1 };
        WindowHost host;
        try
        {
            host = new WindowHost(options, new WindowSettings { VSync = false, Msaa = msaa, FinalScreenshotPath = shot });
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"window bench: {e.Message}");
            return 3;
        }
        using (host)
        {
            using (host.Enter()) LitTestScene.Register(host.Context);
            host.LoadScene(scene);
            const int warmUp = 120;
            for (var i = 0; i < warmUp; i++) host.RunFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var gcs = GC.CollectionCount(0);
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) host.RunFrame();
            clock.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"window: {frames} frames of the lit lane scene at {host.Context.ScreenWidth}x{host.Context.ScreenHeight}, msaa {(msaa ? "4x" : "off")}");
            Console.WriteLine($"  frames per second: {frames / clock.Elapsed.TotalSeconds:F1} ({clock.Elapsed.TotalMilliseconds / frames:F2} ms per frame)");
            Console.WriteLine($"  managed bytes allocated per frame: {(double)allocated / frames:F1} (gen-0 collections: {GC.CollectionCount(0) - gcs})");
            if (shot is not null)
            {
                host.Settings.FrameLimit = 1;
                host.Run();
            }
        }
        return 0;
    }
}
