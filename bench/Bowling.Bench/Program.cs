/*
 * Picks one benchmark by the first command-line argument and hands it the remaining arguments, so
 * each benchmark parses its own options. Benchmarks that return an exit code pass it on to the
 * shell; the others are run and reported as 0. A missing or unknown name falls through to the
 * printed list, which also returns 0.
 */
namespace Bowling.Bench;

internal static class Program
{
    /// <summary>Runs the benchmark named by the first argument.</summary>
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return WindowBench.Run(args[1..]);
        // Needs at least one argument after its name; without it the call falls through to the
        // list.
        if (args.Length > 1 && args[0] == "window-one") return WindowBench.RunOne(args[1..]);
        if (args.Length > 0 && args[0] == "physics") { PhysicsBench.Run(); return 0; }
        if (args.Length > 0 && args[0] == "rooms") return RoomServiceBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "rooms-echo") return RoomServiceBench.RunEcho();
        if (args.Length > 0 && args[0] == "vs-computer") { VsComputerMatchBench.Run(); return 0; }
        if (args.Length > 0 && args[0] == "bare-window") return WindowBench.RunBare();
        if (args.Length > 0 && args[0] == "startup") return StartupBench.Run(args[1..]);
        // The two flags are looked up anywhere among the arguments, so their order does not
        // matter.
        if (args.Length > 0 && args[0] == "single") { SinglePlayerMatchBench.Run(types: args.Contains("--types"), listJit: args.Contains("--jit")); return 0; }
        if (args.Length > 0 && args[0] == "alloc") return AllocationBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "lane") return LaneBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "lane-audit") return LaneAuditBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "lane-shots") return LaneShots.Run(args[1..]);
        if (args.Length > 0 && args[0] == "frame-rates") return FrameRateBench.Run(args[1..]);
        Console.WriteLine("Benchmarks: window, physics, rooms, vs-computer, single, alloc [single|ai] [--window], lane [throws per kind], lane-audit [matches per mode], lane-shots [folder], frame-rates [matches per rate], startup");
        return 0;
    }
}
