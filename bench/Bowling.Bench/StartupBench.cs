using System.Diagnostics;
using System.Globalization;

namespace Bowling.Bench;

/// <summary>
/// Start-up of the game three ways: <c>dotnet run</c> from the checkout, the built dll under the shared
/// runtime, and the release build (self-contained, precompiled) as unpacked from its archive. Each is
/// timed from process start to exit for: printing the version, starting headless and running one frame,
/// a whole headless single-player match, and (with a display) opening the window and drawing one frame, that
/// one also against a bare Raylib-cs window opened the same way (the bench's own bare-window).
/// Usage: startup [--published DIR] [--runs N]. DIR defaults to the newest linux-x64 game folder that
/// release.sh left in artifacts/release-work.
/// </summary>
internal static class StartupBench
{
    public static int Run(string[] args)
    {
        string? published = null;
        var runs = 5;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--published": published = Path.GetFullPath(args[++i]); break;
                case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"startup bench: unknown option {args[i]}"); return 2;
            }
        }
        var root = RepositoryRoot();
        if (root is null)
        {
            Console.Error.WriteLine("startup bench: run it from inside the repository.");
            return 2;
        }
        published ??= NewestReleaseFolder(root);
        if (published is null || !File.Exists(Path.Combine(published, "bowling")))
        {
            Console.Error.WriteLine("startup bench: no release build found; run ./release.sh linux-x64 first, or pass --published DIR.");
            return 2;
        }

        // The dll is built once beforehand; dotnet run pays its own up-to-date check on every launch.
        if (Exec("dotnet", ["build", Path.Combine(root, "src", "App"), "-c", "Release", "-v", "quiet", "-nologo"], root) != 0)
        {
            Console.Error.WriteLine("startup bench: building the game failed.");
            return 1;
        }
        var dll = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "bowling.dll");
        var launchers = new (string Name, string File, string[] Prefix, string Dir)[]
        {
            ("dotnet run", "dotnet", ["run", "--project", Path.Combine(root, "src", "App"), "--no-launch-profile", "--"], root),
            ("built dll", "dotnet", [dll], root),
            ("published", Path.Combine(published, "bowling"), [], published),
        };
        var workloads = new List<(string Name, string[] Args)>
        {
            ("--version", ["--version"]),
            ("headless, one frame", ["--headless", "--frames", "1"]),
            ("headless match", ["--headless", "--autoplay", "single", "--seed", "5", "--events", "/dev/null"]),
        };
        var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (window)
            workloads.Add(("window, first frame", ["--frames", "1"]));

        // The reference: a bare Raylib-cs window opened as the game opens its own, drawn once and closed, run by the
        // shared runtime as the built dll is.
        var bench = typeof(StartupBench).Assembly.Location;
        var bare = ("bare window", "dotnet", new[] { bench, "bare-window" }, root);

        Console.WriteLine($"startup: wall seconds from process start to exit, median (min) of {runs} runs ({(runs + 1) / 2} for dotnet run, as the README runs it); " +
                          "the launchers take turns in every round, so each round compares runs taken side by side");
        Console.WriteLine($"  published build: {published}");
        Console.Write($"  {"",-22}");
        foreach (var l in launchers) Console.Write($"{l.Name,20}");
        Console.WriteLine();
        foreach (var (name, wargs) in workloads)
        {
            var isWindow = wargs.Length == 2 && wargs[0] == "--frames";
            var times = launchers.Select(_ => new List<double>()).ToArray();
            var bareTimes = new List<double>();
            for (var r = 0; r < runs; r++)
            {
                if (isWindow)
                {
                    var t = Time(bare, [], r);
                    if (t is null) return 1;
                    bareTimes.Add(t.Value);
                }
                for (var li = 0; li < launchers.Length; li++)
                {
                    var l = launchers[li];
                    if (l.Name == "dotnet run" && r >= (runs + 1) / 2) continue;
                    var t = Time(l, wargs, r);
                    if (t is null) return 1;
                    times[li].Add(t.Value);
                }
            }
            Console.Write($"  {name,-22}");
            foreach (var t in times) Console.Write($"{$"{WindowBench.Median(t):F2} ({t.Min():F2})",20}");
            Console.WriteLine();
            if (!isWindow) continue;
            Console.Write($"  {"  / bare window",-22}");
            foreach (var t in times)
            {
                // Per round: the bare window runs in every round, each launcher in the first of them.
                var ratios = t.Select((v, i) => v / bareTimes[i]).ToList();
                Console.Write($"{$"{WindowBench.Median(ratios):F2}x ({ratios.Min():F2}..{ratios.Max():F2})",20}");
            }
            Console.WriteLine($"   bare window {WindowBench.Median(bareTimes):F2} ({bareTimes.Min():F2})");
        }
        if (!window) Console.WriteLine("(no DISPLAY: the window is left out; run under xvfb-run to include it)");
        return 0;
    }

    // One timed run in a fresh settings folder; null (said on standard error) when it failed.
    private static double? Time((string Name, string File, string[] Prefix, string Dir) l, string[] wargs, int round)
    {
        var settings = Path.Combine(Path.GetTempPath(), "bowling-startup-bench", Guid.NewGuid().ToString("N"));
        string[] args = wargs.Length == 0 ? l.Prefix : [.. l.Prefix, .. wargs, "--settings-dir", settings];
        var clock = Stopwatch.StartNew();
        var code = Exec(l.File, args, l.Dir);
        clock.Stop();
        TryDelete(settings);
        if (code == 0) return clock.Elapsed.TotalSeconds;
        Console.WriteLine();
        Console.Error.WriteLine($"startup bench: {l.Name} {string.Join(' ', wargs)} exited with {code} (round {round + 1}).");
        return null;
    }

    private static int Exec(string file, string[] args, string dir)
    {
        var info = new ProcessStartInfo(file)
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        info.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(info)!;
        // Drained as it comes, so a chatty run never blocks on a full pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        Task.WaitAll(output, errors);
        return p.ExitCode;
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bowling.slnx"))) return dir.FullName;
        return null;
    }

    private static string? NewestReleaseFolder(string root)
    {
        var work = new DirectoryInfo(Path.Combine(root, "artifacts", "release-work"));
        if (!work.Exists) return null;
        return work.GetDirectories("bowling-*-linux-x64")
            .Where(d => !d.Name.StartsWith("bowling-server-", StringComparison.Ordinal))
            .OrderByDescending(d => d.LastWriteTimeUtc)
            .FirstOrDefault()?.FullName;
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A left-over temporary folder costs nothing.
        }
    }
}
