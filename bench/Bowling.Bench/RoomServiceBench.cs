/*
 * Starts a room server and a plain echo as child processes, drives both from this process with
 * many lightweight clients, and prints delivery, latency, CPU and dropped datagrams. Run parses
 * the options and calls RunOnce for each room count. RunOnce brings clients through connect,
 * create, join and instantiate in that order, lets them stream through a warm-up, then measures
 * one time window. The main thread sets stages and waits on volatile flags, while Driver threads
 * do the clients' network work. Send timestamps travel inside the messages, so sender and receiver
 * judge the window by the same number.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Bowling.Multiplayer.Protocol;
using LiteNetLib;

namespace Bowling.Bench;

/// <summary>
/// The room server in its own process on one core, with rooms of two light clients (no threads of
/// their own: a few driver threads wait on all their sockets). Each client sends one stream message
/// per tick, 20 a second, to the other client of its room. A raw LiteNetLib echo, in a process of its own
/// started the same way (its own core, the same priority) and driven by the same threads in the same run,
/// is the yardstick: the added latency is reported as a ratio to it.
/// Usage: see <see cref="Usage"/>.
/// With --nodes 2, two server nodes form one cluster on this machine: rooms are created on both, every
/// joiner connects to the first, which sends those it has no room for to the second.
/// With --flood, a flood runs through the measured time (bursts of 4,100 connect requests that never
/// answer, every 5 s, or random datagrams as fast as one thread sends them), two new players try to
/// meet in a room halfway through, and the server's log lines a second are counted.
/// The echo has 40 clients unless --echo-clients says otherwise: as many as the relay has shows what the
/// bare transport does with the same traffic on one core.
/// On a machine shared with other work, the core the server is pinned to is shared too, and the clients'
/// cores: --nice runs the server, the echo and the clients' drivers at that scheduling priority (as
/// root), so what is measured is the relay, not its neighbours.
/// </summary>
internal static class RoomServiceBench
{
    /// <summary>
    /// Messages a second for each client; Tick turns it into one message every 50 ms.
    /// </summary>
    private const int Rate = 20;
    private const int DefaultEchoClients = 40;

    // Streaming before the window: a fresh server compiles its hot code again optimised in its first
    // seconds, and collects what thousands of connections made in a few seconds (two or three pauses of
    // 15-30 ms, once) soon after they start streaming.
    private const double DefaultWarmup = 8;

    private const string Usage = """
        Usage: rooms [ROOMS,ROOMS,...] [SECONDS] [options]   (default 100,500,1000 rooms, 10 s measured each)
          --nice N            run the server, the echo and the clients at this scheduling priority
                              (below 0 as root)
          --echo-clients N    clients of the echo (default 40; as many as the relay's shows the bare
                              transport carrying the same traffic)
          --warmup S          seconds of streaming before the measured time (default 8)
          --flood KIND        half-open or garbage, through the measured time
          --nodes 2           two server nodes in one cluster
        """;

    /// <summary>
    /// Returns 0 when each run finished, 1 when at least one could not be set up, and 2 when the
    /// arguments could not be read. Lost messages are reported but do not change the code.
    /// </summary>
    public static int Run(string[] args)
    {
        var positional = new List<string>();
        string? nice = null;
        string? flood = null;
        var nodes = 1;
        var echoClients = DefaultEchoClients;
        var warmup = DefaultWarmup;
        for (var i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument. The guards below then fail and the option
            // reaches the "--" case, which refuses it.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                case "--echo-clients" when Count(value) is > 0 and var n:
                    echoClients = n;
                    i++;
                    break;
                case "--nodes" when Count(value) is (1 or 2) and var n:
                    nodes = n;
                    i++;
                    break;
                // Leading minus signs are stripped just for the check, since Count accepts digits
                // alone. The stored text keeps its sign: "-5" is checked as "5" and passed on as
                // "-5".
                case "--nice" when Count(value.AsSpan().TrimStart('-').ToString()) is not null:
                    nice = value;
                    i++;
                    break;
                case "--warmup" when double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var w) && w >= 0:
                    warmup = w;
                    i++;
                    break;
                case "--flood" when value is "half-open" or "garbage":
                    flood = value;
                    i++;
                    break;
                // Must stay after the guarded cases: an unknown option and a known one with an
                // unusable value both end up here.
                case var other when other.StartsWith("--", StringComparison.Ordinal):
                    return Refuse($"{other} {value}".TrimEnd());
                default:
                    positional.Add(args[i]);
                    break;
            }
        }
        // An entry that is not a number becomes null here and is refused below together with zero:
        // "100,x" gives 100 and null. Without a first positional argument the three default counts
        // are used.
        var counts = positional.Count > 0 ? positional[0].Split(',').Select(Count).ToArray() : [100, 500, 1000];
        double seconds = 10;
        if (counts.Any(c => c is not > 0) || positional.Count > 2
            || (positional.Count > 1 && !double.TryParse(positional[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out seconds))
            || seconds <= 0)
            return Refuse(string.Join(' ', positional));
        // Done before child processes and driver threads are started. The result also tells
        // RunOnce whether taskset is available to give the children cores of their own.
        var serverCore = PinAwayFromServers();
        // The clients' drivers too: their threads take this priority from the thread that starts them.
        if (nice is not null && OperatingSystem.IsLinux() && SetPriority(0, 0, int.Parse(nice, System.Globalization.CultureInfo.InvariantCulture)) != 0)
            Console.Error.WriteLine($"room bench: the clients stay at their priority: nice {nice} was refused");
        Console.WriteLine($"room bench: {Rate} messages/s per client, {seconds} s measured per run after {warmup} s of warm-up, {(nodes == 2 ? "two nodes in one cluster, pinned to cores 0 and 2" : "server pinned to core 0")}{(serverCore ? ", echo to core 1" : " (not pinned: no taskset)")}{(nice is null ? "" : $" at nice {nice}")}{(flood is null ? "" : $", {flood} flood")}, {Environment.ProcessorCount} cores");
        var failed = 0;
        // A failed run does not stop the larger or smaller ones after it; it is remembered for the
        // exit code.
        foreach (var rooms in counts)
            if (!RunOnce(rooms!.Value, seconds, warmup, serverCore, nice, flood, nodes, echoClients)) failed++;
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Digits alone are accepted: a sign, a space, an empty or null text and a number beyond int
    /// all give null.
    /// </summary>
    private static int? Count(string? text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

    private static int Refuse(string what)
    {
        Console.Error.WriteLine($"room bench: cannot read '{what}'");
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>Keeps the bench's own threads off cores 0 to 2, where the servers and the echo run.</summary>
    private static bool PinAwayFromServers()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/taskset") || Environment.ProcessorCount < 4) return false;
        // One bit for each core, with the lowest three cleared. With 8 cores, 255 becomes 248,
        // which leaves cores 3 to 7. The cap of 63 keeps the shift inside a long. At least 4 cores
        // are required above, so the mask is never empty.
        var mask = ((1L << Math.Min(Environment.ProcessorCount, 63)) - 1) & ~7L;
        Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
        return true;
    }

    /// <summary>
    /// Runs one room count from starting the children to stopping them. False means a child did not
    /// start or a setup stage timed out; true means figures were printed, whatever they say.
    /// </summary>
    private static bool RunOnce(int rooms, double seconds, double warmup, bool pinServer, string? nice, string? flood, int nodes, int echoClients)
    {
        var serverDll = Path.Combine(AppContext.BaseDirectory, "bowling-server.dll");
        // Port 0 lets the system choose, and StartChild reads the choice from the output. The
        // limits leave headroom, 1,100 clients and 510 rooms for 500 rooms, so the two players of
        // MeetDuringFlood are not turned away for lack of space.
        string[] serverArgs = [serverDll, "--port", "0", "--max-clients", $"{rooms * 2 + 100}", "--max-rooms", $"{rooms + 10}"];
        var clusterId = $"bench-{Environment.ProcessId}-{rooms}";
        // Derived from the process id, so that benches running side by side are likely to use
        // different ports. Id 45000 gives 26000 for the first node and 26001 for the second.
        var clusterPort = 21000 + Environment.ProcessId % 20000;
        // Arguments for node 0 or 1. Both name node 0's cluster port as the primary, and a single
        // node gets no cluster options at all.
        string[] Node(int n) => nodes == 1 ? serverArgs
            : [.. serverArgs, "--cluster", "localhost", "--cluster-id", clusterId, "--cluster-port", $"{clusterPort + n}", "--cluster-primary", $"{clusterPort}"];
        using var server = StartChild("server", Node(0), pinServer ? 0 : null, nice, "listening on 127.0.0.1:", out var port);
        if (server is null) return false;
        var second = 0;
        using var secondServer = nodes == 2 ? StartChild("server", Node(1), pinServer ? 2 : null, nice, "listening on 127.0.0.1:", out second) : null;
        // The finally block that stops the children is not in force yet, so this early return
        // stops the first node itself.
        if (nodes == 2 && secondServer is null)
        {
            StopServer(server);
            return false;
        }
        Process[] servers = secondServer is null ? [server] : [server, secondServer];
        // The echo is this same program started with "rooms-echo", which leads to RunEcho. Its
        // marker must match the line RunEcho prints.
        using var echo = StartChild("echo", [typeof(RoomServiceBench).Assembly.Location, "rooms-echo"], pinServer ? 1 : null, nice, "echo listening on 127.0.0.1:", out var echoPort);
        if (echo is null)
        {
            StopServer(server);
            return false;
        }
        // Half the cores, but at least 2 and at most 8: 4 cores give 2 drivers, 32 give 8.
        var drivers = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        // Even indices create rooms and odd ones join. With two nodes, indices 2, 6, 10 and so on
        // start at the second node, which is half of the creators. Connecting is postponed so that
        // ConnectInWaves can pace it.
        var clients = new List<LightClient>();
        // On two nodes the rooms are made on both, and every joiner starts at the first.
        for (var i = 0; i < rooms * 2; i++) clients.Add(new LightClient(nodes == 2 && i % 4 == 2 ? second : port, creator: i % 2 == 0, connectLater: true));
        var echoes = new List<LightClient>();
        for (var i = 0; i < echoClients; i++) echoes.Add(new LightClient(echoPort, creator: false, echo: true, connectLater: true));
        // Clients are dealt out in turn, so each driver carries a share of both kinds. A delay
        // caused by a busy driver then weighs on relay and echo alike, which the ratio depends on.
        var groups = Enumerable.Range(0, drivers)
            .Select(d => new Driver(clients.Where((_, i) => i % drivers == d).Concat(echoes.Where((_, i) => i % drivers == d)).ToArray()))
            .ToArray();
        try
        {
            using var stop = new CancellationTokenSource();
            // The drivers have to run before the first stage is requested, because connecting,
            // sending and receiving happen in their loops.
            var threads = groups.Select(g => new Thread(() => g.Run(stop.Token)) { IsBackground = true, Name = "bench driver" }).ToList();
            threads.ForEach(t => t.Start());
            var joinClock = new Stopwatch();
            var joinTime = TimeSpan.Zero;
            // The stages short-circuit: the first one that times out ends the chain. The order
            // matters, since a random join needs an existing room, and Instantiate needs the actor
            // number that arrives with RoomJoined.
            var ok = ConnectInWaves(clients.Concat(echoes).ToList())
                && Step(() => { foreach (var c in clients) if (c.Creator) c.Request(LightClient.Stage.Create); }, () => clients.All(c => !c.Creator || c.InRoom), "rooms")
                // Each node reports its rooms to the cluster every second: let the second node's be known.
                && Noted(() => Thread.Sleep(nodes == 2 ? 1500 : 0))
                && Step(() => { joinClock.Restart(); foreach (var c in clients) if (!c.Creator) c.Request(LightClient.Stage.Join); }, () => clients.All(c => c.InRoom), "joins")
                && Noted(() => joinTime = joinClock.Elapsed)
                && Step(() => { foreach (var c in clients) c.Request(LightClient.Stage.Instantiate); }, () => clients.All(c => c.SeesOther), "objects");
            // The drivers are stopped and joined before the finally block disposes the clients
            // they use.
            if (!ok)
            {
                stop.Cancel();
                threads.ForEach(t => t.Join());
                return false;
            }
            // Every client knows the window before any of them streams: a message counts as sent and as
            // delivered by the same rule.
            var start = Stopwatch.GetTimestamp() + (long)(warmup * Stopwatch.Frequency);
            // Both ends are Stopwatch timestamps. With the defaults the window opens 8 s from now
            // and closes 10 s later.
            var window = new Window(start, start + (long)(seconds * Stopwatch.Frequency));
            // Measure has to be set before Streaming. Streaming is volatile, so a driver that sees
            // it true also sees the window.
            foreach (var c in clients.Concat(echoes)) c.Measure = window;
            foreach (var c in clients.Concat(echoes)) c.Streaming = true;
            Thread.Sleep(Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), start));
            // Busy time and longest pass restart here, so connecting and warming up do not count
            // towards them.
            foreach (var g in groups) g.ResetLoad();
            // Process may keep cached data; refreshing before each reading gives current CPU
            // times.
            foreach (var p in servers) p.Refresh();
            echo.Refresh();
            var cpuBefore = servers.Sum(p => p.TotalProcessorTime.TotalSeconds);
            var echoCpuBefore = echo.TotalProcessorTime;
            var sysBefore = servers.Sum(p => p.PrivilegedProcessorTime.TotalSeconds);
            var linesBefore = Interlocked.Read(ref _serverLines);
            // Used to tell the relay clients' sockets from the others when dropped datagrams are
            // added up by port.
            var clientPorts = clients.Select(c => c.Port).ToHashSet();
            var dropsBefore = SocketDrops();
            var wall = Stopwatch.StartNew();
            // Aims at the first node even when there are two. Leaving the block disposes it, which
            // ends its thread.
            using var flooding = flood is null ? null : new Flood(flood, port, stop.Token);
            var newcomers = "";
            if (flood is null)
            {
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
            }
            else
            {
                Thread.Sleep(TimeSpan.FromSeconds(seconds / 2));
                newcomers = MeetDuringFlood(port);
                // What remains of the window after the meeting; if the meeting took longer than
                // that, there is no further wait, and the CPU shares divide by the time that
                // really passed.
                var left = TimeSpan.FromSeconds(seconds) - wall.Elapsed;
                if (left > TimeSpan.Zero) Thread.Sleep(left);
            }
            var lines = Interlocked.Read(ref _serverLines) - linesBefore;
            var dropsAfter = SocketDrops();
            foreach (var p in servers) p.Refresh();
            // CPU seconds per elapsed second, so 1 stands for one fully used core. It sums the
            // nodes, so two of them can exceed 1.
            var cpu = (servers.Sum(p => p.TotalProcessorTime.TotalSeconds) - cpuBefore) / wall.Elapsed.TotalSeconds;
            var sys = (servers.Sum(p => p.PrivilegedProcessorTime.TotalSeconds) - sysBefore) / wall.Elapsed.TotalSeconds;
            echo.Refresh();
            var echoCpu = (echo.TotalProcessorTime - echoCpuBefore).TotalSeconds / wall.Elapsed.TotalSeconds;
            Thread.Sleep(500); // the last messages of the window arrive
            stop.Cancel();
            threads.ForEach(t => t.Join());

            // Histograms and counters have no locks. They are read here after the drivers have
            // been joined, so nothing writes to them any more.
            var relay = LatencyHistogram.Merge(clients.Select(c => c.Delay));
            var raw = LatencyHistogram.Merge(echoes.Select(c => c.Delay));
            // Counted by the senders, while the delivered number comes from the receivers'
            // histograms. Both go by the send time, so a message near the edge of the window is
            // either in both or in neither, unless it was lost.
            var sent = clients.Sum(c => c.SentInWindow);
            var echoSent = echoes.Sum(c => c.SentInWindow);
            Console.WriteLine($"{rooms} rooms ({clients.Count} clients, {drivers} driver threads):");
            Console.WriteLine($"  delivered {relay.Count} of {sent} ({Share(relay.Count, sent)}); raw echo {raw.Count} of {echoSent} ({Share(raw.Count, echoSent)})");
            Console.WriteLine($"  relay  {relay}");
            Console.WriteLine($"  echo   {raw}");
            Console.WriteLine($"  p99 each second, ms: relay {Seconds.P99s(groups.Select(g => g.Relay))}; echo {Seconds.P99s(groups.Select(g => g.Echo))}");
            Console.WriteLine($"  added latency as a ratio to the raw echo: p50 {relay.Percentile(0.5) / raw.Percentile(0.5):F2}x, p99 {relay.Percentile(0.99) / raw.Percentile(0.99):F2}x");
            Console.WriteLine($"  server CPU {cpu * 100:F1}% of one core{(nodes == 2 ? ", both nodes" : "")} ({sys * 100:F1}% of it in the kernel); echo {echoCpu * 100:F1}%");
            if (nodes == 2) Console.WriteLine($"  joiners sent to the second node: {clients.Count(c => c.Redirects > 0)} of {rooms}; matchmaking took {joinTime.TotalMilliseconds:F0} ms for all joins");
            Console.WriteLine($"  client drivers busy {groups.Average(g => g.BusyShare) * 100:F0}% of their time (most {groups.Max(g => g.BusyShare) * 100:F0}%), longest pass {groups.Max(g => g.LongestPass.TotalMilliseconds):F1} ms");
            Console.WriteLine($"  server log: {lines / wall.Elapsed.TotalSeconds:F1} lines a second");
            if (flooding is not null) Console.WriteLine($"  flood: {flooding.Sent} datagrams sent; {newcomers}");
            if (dropsBefore is not null && dropsAfter is not null)
            {
                // The kernel's counters are running totals, so the earlier value is subtracted. A
                // port missing from the first reading counts from zero.
                long Dropped(Func<int, bool> which) => dropsAfter.Where(d => which(d.Key)).Sum(d => d.Value - dropsBefore.GetValueOrDefault(d.Key));
                Console.WriteLine($"  dropped by the kernel for a full receive buffer: server {Dropped(p => p == port || (second != 0 && p == second))}, relay clients {Dropped(clientPorts.Contains)}, echo {Dropped(p => p == echoPort)}");
            }
            return true;
        }
        finally
        {
            // Clients go first, then the servers and the echo; this runs after a failed setup as
            // well.
            foreach (var c in clients.Concat(echoes)) c.Dispose();
            foreach (var p in servers) StopServer(p);
            StopServer(echo);
        }

        // Wraps an action that cannot fail, so that it fits into the chain of conditions.
        static bool Noted(Action note)
        {
            note();
            return true;
        }

        // One stage: makes the requests, then waits until the clients report the result or the
        // time limit passes.
        bool Step(Action act, Func<bool> done, string what)
        {
            act();
            return WaitFor(done, what);
        }
    }

    // Players arrive over time, not thousands in one burst from one address: a server may push out
    // connections that have not answered yet, and a burst of thousands is slower to answer than a second.
    private const int ConnectWave = 250;

    /// <summary>
    /// The next wave starts once the whole current one is Ready. 500 rooms with 40 echo clients
    /// make 1,040 clients, so four waves of 250 and one of 40.
    /// </summary>
    private static bool ConnectInWaves(List<LightClient> clients)
    {
        for (var i = 0; i < clients.Count; i += ConnectWave)
        {
            var wave = clients.GetRange(i, Math.Min(ConnectWave, clients.Count - i));
            foreach (var c in wave) c.Request(LightClient.Stage.Connect);
            if (!WaitFor(() => wave.All(c => c.Ready), "connections")) return false;
        }
        return true;
    }

    /// <summary>Datagrams the kernel dropped so far at each local UDP port (Linux), or null.</summary>
    private static Dictionary<int, long>? SocketDrops()
    {
        // Null means the counters are not available, and RunOnce then leaves out its line about
        // drops.
        if (!File.Exists("/proc/net/udp")) return null;
        var drops = new Dictionary<int, long>();
        foreach (var file in new[] { "/proc/net/udp", "/proc/net/udp6" })
        {
            if (!File.Exists(file)) continue;
            foreach (var line in File.ReadLines(file).Skip(1))
            {
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (f.Length < 13) continue;
                // The second column is the local address with the port in hexadecimal after the
                // last colon: 1F90 is port 8080. The drop count is the last column.
                var port = Convert.ToInt32(f[1][(f[1].LastIndexOf(':') + 1)..], 16);
                // Added rather than assigned, because several sockets can share a port, within one
                // table or across the two.
                drops[port] = drops.GetValueOrDefault(port) + long.Parse(f[^1]);
            }
        }
        return drops;
    }

    /// <summary>
    /// A dash when nothing was sent, which avoids a division by zero.
    /// </summary>
    private static string Share(long part, long whole) => whole == 0 ? "-" : $"{part * 100.0 / whole:F2}%";

    /// <summary>
    /// Checks every 20 ms, so times taken around it, such as the matchmaking time, can be late by
    /// about that much. On a timeout it names the stage and returns false, leaving the clean-up to
    /// the caller.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, string what, double seconds = 90)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        Console.Error.WriteLine($"room bench: timed out waiting for {what}");
        return false;
    }

    /// <summary>A child process on its own core (when pinned), at the bench's priority; its port is read from its first line with the marker.</summary>
    private static Process? StartChild(string name, string[] dotnetArgs, int? core, string? nice, string marker, out int port)
    {
        port = 0;
        // Child processes inherit the bench's core mask, so a pinned child needs taskset to move
        // it to its own core. The nice prefix goes in front of the whole command and therefore
        // applies to what taskset starts.
        string[] command = core is { } c ? ["taskset", "-c", $"{c}", "dotnet", .. dotnetArgs] : ["dotnet", .. dotnetArgs];
        if (nice is not null) command = ["nice", "-n", nice, .. command];
        var start = new ProcessStartInfo(command[0], command[1..]);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // The bench holds the other end of the child's input; StopServer closes it as the first
        // request to stop.
        start.RedirectStandardInput = true;
        start.UseShellExecute = false;
        var child = Process.Start(start)!;
        var portReady = new TaskCompletionSource<int>();
        // Both nodes add to the same counter; the echo's output is left out.
        var counted = name == "server";
        // Runs on a background thread for each line and gets null at the end of the stream. The
        // port is the text between the marker and the next space. TrySetResult ignores a repeated
        // marker, where SetResult would throw.
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (counted) Interlocked.Increment(ref _serverLines);
            if (Environment.GetEnvironmentVariable("BENCH_SERVER_LOG") is not null) Console.WriteLine($"{name}: {e.Data}");
            if (e.Data.Contains(marker)) portReady.TrySetResult(int.Parse(e.Data[(e.Data.IndexOf(marker) + marker.Length)..].Split(' ')[0]));
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line) Console.Error.WriteLine($"{name}: {line}");
        };
        // Started after the handlers are attached, so the line with the port cannot be missed.
        // Both streams are read to the end of the child's life, since a full pipe would block it.
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // After 20 s without the marker the child is killed and null is returned, so the caller
        // has nothing to clean up for this one.
        if (!portReady.Task.Wait(TimeSpan.FromSeconds(20)))
        {
            Console.Error.WriteLine($"room bench: the {name} did not start");
            child.Kill();
            child.Dispose();
            return null;
        }
        port = portReady.Task.Result;
        return child;
    }

    /// <summary>
    /// Asks in steps: closed input, then SIGTERM except on Windows, then up to 5 s of waiting
    /// before a forced kill. It serves the echo as well, which reacts to either request.
    /// </summary>
    private static void StopServer(Process server)
    {
        server.StandardInput.Close();
        if (server.HasExited) return;
        // SIGTERM asks for the clean shutdown.
        if (!OperatingSystem.IsWindows()) _ = Kill(server.Id, 15);
        if (!server.WaitForExit(5000)) server.Kill();
    }

    /// <summary>
    /// Lines printed by the servers, raised from output threads. It runs on across room counts, so
    /// RunOnce works with the difference of two readings.
    /// </summary>
    private static long _serverLines;

    /// <summary>Two new players connect, one creates a room, the other joins it; how long that took, or that it failed.</summary>
    private static string MeetDuringFlood(int port)
    {
        // These two connect in their constructors and get a driver of their own, so they do not
        // add load to the measured drivers or appear in their figures.
        var creator = new LightClient(port, creator: true);
        var joiner = new LightClient(port, creator: false);
        using var stop = new CancellationTokenSource();
        var driver = new Driver([creator, joiner]);
        var thread = new Thread(() => driver.Run(stop.Token)) { IsBackground = true };
        thread.Start();
        var clock = Stopwatch.StartNew();
        try
        {
            if (!WaitFor(() => creator.Connected && joiner.Connected, "new players connected", 10)) return "new players could not connect";
            creator.Request(LightClient.Stage.Create);
            if (!WaitFor(() => creator.InRoom, "new room", 10)) return "the new player's room was not created";
            joiner.Request(LightClient.Stage.Join);
            return WaitFor(() => joiner.InRoom, "new player joined", 10)
                ? $"two new players met in a room {clock.Elapsed.TotalMilliseconds:F0} ms after they started connecting"
                : "the second new player did not get into a room";
        }
        finally
        {
            // The driver is joined before the clients are disposed, because its loop still uses
            // their sockets.
            stop.Cancel();
            thread.Join();
            creator.Dispose();
            joiner.Dispose();
        }
    }

    /// <summary>Floods the server from this process while the measurement runs.</summary>
    private sealed class Flood : IDisposable
    {
        private readonly Thread _thread;
        private readonly CancellationToken _stop;
        private readonly int _port;
        /// <summary>
        /// Cleared by Dispose, while the token ends the flood when the run is cancelled; the loops
        /// check both through Running.
        /// </summary>
        private volatile bool _running = true;
        private long _sent;

        public Flood(string kind, int port, CancellationToken stop)
        {
            _port = port;
            _stop = stop;
            // Anything but "garbage" selects the connect requests; Run lets just the two kinds
            // through.
            _thread = new Thread(kind == "garbage" ? Garbage : HalfOpen) { IsBackground = true, Name = "flood" };
            _thread.Start();
        }

        public long Sent => Interlocked.Read(ref _sent);

        private bool Running => _running && !_stop.IsCancellationRequested;

        private void Garbage()
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            var to = new IPEndPoint(IPAddress.Loopback, _port);
            // The fixed seed makes the lengths and contents follow the same sequence in each run.
            var rng = new Random(1);
            var datagram = new byte[512];
            rng.NextBytes(datagram);
            var i = 0;
            while (Running)
            {
                var length = 1 + rng.Next(datagram.Length - 1);
                // The first byte counts through its 256 values, so each possible leading byte
                // comes up in turn. One further byte changes per datagram, which is cheaper than
                // filling the buffer again. Lengths range from 1 to 511.
                datagram[0] = (byte)i++;
                datagram[1 + i % 500] = (byte)rng.Next();
                try
                {
                    socket.SendTo(datagram.AsSpan(0, length), SocketFlags.None, to);
                    Interlocked.Increment(ref _sent);
                }
                catch (SocketException)
                {
                    // A full send buffer: the next one goes through.
                }
            }
        }

        /// <summary>A real connect request, captured once, sent again from thousands of fresh sockets that never read.</summary>
        private void HalfOpen()
        {
            var request = CaptureConnectRequest();
            var to = new IPEndPoint(IPAddress.Loopback, _port);
            while (Running)
            {
                // The sockets stay open until the burst ends, so each request comes from a
                // different local port and looks like a separate client.
                var burst = new List<Socket>(4100);
                try
                {
                    for (var n = 0; n < 4100 && Running; n++)
                    {
                        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                        burst.Add(s);
                        s.SendTo(request, to);
                        Interlocked.Increment(ref _sent);
                    }
                    // Holds the burst for 5 s in steps of 100 ms, so a stop is noticed within
                    // about one step.
                    for (var t = 0; t < 50 && Running; t++) Thread.Sleep(100);
                }
                finally
                {
                    foreach (var s in burst) s.Dispose();
                }
            }
        }

        private static byte[] CaptureConnectRequest()
        {
            // Stands in for a server: a real transport connects to this socket, and the datagram
            // that arrives is the request to repeat. The channel count, key and name are those
            // LightClient uses.
            using var catcher = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            catcher.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            var m = new NetManager(new EventBasedNetListener()) { ChannelsCount = ProtocolLimits.ChannelCount };
            m.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            var w = new PacketWriter();
            WireFormat.WriteConnectRequest(w, ProtocolLimits.DefaultApplicationKey, "bench");
            m.Connect((IPEndPoint)catcher.LocalEndPoint!, w.Data);
            var buffer = new byte[1500];
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            // Blocks until the request arrives. Nothing updates the manager in between, so this
            // relies on Connect sending it by itself.
            var length = catcher.ReceiveFrom(buffer, ref from);
            m.Stop();
            return buffer[..length];
        }

        /// <summary>
        /// Joining the thread guarantees that Sent no longer changes and that no flood socket
        /// outlives the object.
        /// </summary>
        public void Dispose()
        {
            _running = false;
            _thread.Join();
        }
    }

    /// <summary>
    /// Called with 0 and 0, which addresses the caller itself; a result other than 0 means refusal.
    /// </summary>
    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int priority);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// Includes Start and excludes End, in Stopwatch timestamps, so adjoining windows would not
    /// share a message.
    /// </summary>
    private sealed record Window(long Start, long End)
    {
        public bool Holds(long timestamp) => timestamp >= Start && timestamp < End;
    }

    /// <summary>A transport whose socket a driver can wait on.</summary>
    private sealed class WaitableManager(INetEventListener listener) : NetManager(listener)
    {
        /// <summary>
        /// The transport keeps its IPv4 socket in a protected field. Exposing it lets a driver
        /// sleep until data arrives; the bench connects over IPv4 loopback.
        /// </summary>
        public Socket? Socket => _udpSocketv4;
    }

    /// <summary>One thread for many clients: waits on all their sockets, receives, sends each one's ticks.</summary>
    private sealed class Driver
    {
        private readonly LightClient[] _clients;

        public Driver(LightClient[] clients)
        {
            _clients = clients;
            // The clients of one driver share its two collectors. They record from this driver's
            // thread, so no lock is needed.
            foreach (var c in clients) c.BySecond = c.Echo ? Echo : Relay;
        }

        /// <summary>The delays its relay clients and its echo clients saw, by the second.</summary>
        public Seconds Relay { get; } = new();

        public Seconds Echo { get; } = new();

        /// <summary>
        /// Set by the main thread and carried out by the driver at the top of its loop, so the
        /// counters are written by one thread.
        /// </summary>
        private volatile bool _reset;
        private long _busyTicks;
        private long _startTicks;
        private long _endTicks;
        private long _longestTicks;

        /// <summary>The share of its time since <see cref="ResetLoad"/> this driver spent outside its wait.</summary>
        public double BusyShare => _endTicks > _startTicks ? (double)_busyTicks / (_endTicks - _startTicks) : 0;

        public TimeSpan LongestPass => Stopwatch.GetElapsedTime(0, _longestTicks);

        public void ResetLoad() => _reset = true;

        public void Run(CancellationToken stop)
        {
            // Built once, when the thread starts. A client keeps its socket through late
            // connecting and redirects, because its manager stays the same.
            var bySocket = _clients.Where(c => c.Socket is not null).ToDictionary(c => c.Socket!);
            var ready = new List<Socket>(bySocket.Count);
            var clock = Stopwatch.StartNew();
            var lastFull = 0.0;
            _startTicks = Stopwatch.GetTimestamp();
            while (!stop.IsCancellationRequested)
            {
                if (_reset)
                {
                    _reset = false;
                    _busyTicks = _longestTicks = 0;
                    _startTicks = Stopwatch.GetTimestamp();
                }
                ready.Clear();
                // Select removes the sockets that have nothing to read from the list, so it is
                // filled again on each pass.
                ready.AddRange(bySocket.Keys);
                try
                {
                    // Waits at most 1,000 microseconds, so ticks that fall due are noticed about
                    // every millisecond even when nothing arrives.
                    Socket.Select(ready, null, null, 1000);
                }
                catch (SocketException)
                {
                    ready.Clear();
                }
                // Taken after the wait, so waiting does not count as busy time.
                var woke = Stopwatch.GetTimestamp();
                var now = clock.Elapsed.TotalMilliseconds;
                foreach (var s in ready) bySocket[s].Receive(now);
                // Every 10 ms or so each client's transport is updated, which keeps its timers
                // going. In the passes between, just those with something new are updated, which
                // saves work with thousands of clients.
                var full = now - lastFull >= 10;
                if (full) lastFull = now;
                foreach (var c in _clients) c.Tick(now, full);
                _endTicks = Stopwatch.GetTimestamp();
                _busyTicks += _endTicks - woke;
                _longestTicks = Math.Max(_longestTicks, _endTicks - woke);
            }
        }
    }

    /// <summary>A client speaking the room protocol (or the echo's) straight over the transport, polled by its driver.</summary>
    private sealed class LightClient : IDisposable
    {
        public enum Stage { None, Connect, Create, Join, Instantiate }

        private readonly EventBasedNetListener _listener = new();
        private readonly WaitableManager _manager;
        private NetPeer? _peer;
        /// <summary>
        /// The last create or join request, kept so that it can be sent again after a redirect.
        /// </summary>
        private byte[]? _request;
        private readonly bool _echo;
        private readonly PacketWriter _out = new(64);
        /// <summary>
        /// The first 8 bytes carry the send timestamp, the rest is padding.
        /// </summary>
        private readonly byte[] _payload = new byte[28];
        /// <summary>
        /// Written by the main thread and compared with _done by the driver, which carries out the
        /// stage in its next pass.
        /// </summary>
        private volatile Stage _requested;
        private Stage _done;
        private int _actor;
        private double _lastUpdate;
        /// <summary>
        /// Negative until streaming starts, when Tick chooses the first send time.
        /// </summary>
        private double _nextTick = -1;
        /// <summary>
        /// Something was received or queued since the last update, so Tick updates the transport
        /// without waiting for a full pass.
        /// </summary>
        private bool _dirty;

        public LightClient(int port, bool creator, bool echo = false, bool connectLater = false)
        {
            Creator = creator;
            _echo = echo;
            // Thousands connecting at once from one address are let in a few hundred at a time: keep trying.
            _manager = new WaitableManager(_listener)
            {
                ChannelsCount = ProtocolLimits.ChannelCount, AutoRecycle = true, DisconnectTimeout = 10_000, ReconnectDelay = 200, MaxConnectAttempts = 100,
            };
            _listener.NetworkReceiveEvent += OnReceive;
            // Raised while the driver polls events. It also fires after a redirect, when Redirects
            // is already above zero, and that is how the stored request reaches the new node.
            _listener.PeerConnectedEvent += peer =>
            {
                Connected = true;
                // As the game does, say something at once: a connection not heard from is only half open.
                if (!_echo) peer.Send([(byte)MessageType.JoinLobby], ProtocolLimits.ReliableChannel, DeliveryMethod.ReliableOrdered);
                // Sent on by a node of a cluster: ask the new one again.
                if (Redirects > 0 && _request is not null) peer.Send(_request, ProtocolLimits.ReliableChannel, DeliveryMethod.ReliableOrdered);
                _dirty = true;
            };
            _manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            _port = port;
            if (!connectLater) Connect();
        }

        private readonly int _port;

        private void Connect()
        {
            if (_echo)
            {
                _peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, _port), "echo")!;
            }
            else
            {
                _peer = ConnectRoom(new IPEndPoint(IPAddress.Loopback, _port));
            }
            _manager.ManualUpdate(0);
        }

        private NetPeer ConnectRoom(IPEndPoint to)
        {
            WireFormat.WriteConnectRequest(_out, ProtocolLimits.DefaultApplicationKey, "bench");
            return _manager.Connect(to, _out.Data)!;
        }

        public Socket? Socket => _manager.Socket;
        public int Port => _manager.LocalPort;
        public bool Creator { get; }
        public volatile bool Connected;

        /// <summary>Answered by the server (an echo client: connected), so no longer a half-open connection it may push out.</summary>
        public bool Ready => _echo ? Connected : Established;

        /// <summary>
        /// The driver sets these flags from received messages and the main thread polls them in
        /// WaitFor; Streaming goes the other way.
        /// </summary>
        public volatile bool Established;
        public volatile bool InRoom;
        public volatile bool SeesOther;
        public volatile bool Streaming;
        /// <summary>
        /// Start and End are equal at first, so the window holds nothing and no message counts
        /// until RunOnce sets the real one.
        /// </summary>
        public Window Measure { get; set; } = new(long.MaxValue, long.MaxValue);
        public LatencyHistogram Delay { get; } = new();

        /// <summary>Where the delays also go by the second they were sent in (its driver's, shared by its clients).</summary>
        public Seconds? BySecond { get; set; }

        public bool Echo => _echo;
        public long SentInWindow { get; private set; }
        public int Redirects { get; private set; }

        public void Request(Stage stage) => _requested = stage;

        public void Receive(double now)
        {
            _manager.PollEvents();
            _dirty = true;
        }

        /// <summary>
        /// Called by the driver on each pass with the time in milliseconds. Carries out a newly
        /// requested stage, sends a message when one is due, and updates the transport last, so
        /// that what was just queued goes out in the same pass.
        /// </summary>
        public void Tick(double now, bool full)
        {
            if (_requested != _done) Advance();
            if (Streaming && (_echo || SeesOther))
            {
                // A random first delay of up to 50 ms spreads the clients; otherwise they would
                // send in step and create bursts.
                if (_nextTick < 0) _nextTick = now + Random.Shared.NextDouble() * 1000.0 / Rate;
                if (now >= _nextTick)
                {
                    // Advances from the planned time, not from now, so lateness does not lower the
                    // rate: due at 100 and sent at 103, the next is due at 150. After a stall,
                    // missed messages follow one per pass.
                    _nextTick += 1000.0 / Rate;
                    SendTimestamp();
                }
            }
            if (!_dirty && !full) return;
            _manager.ManualUpdate((float)(now - _lastUpdate));
            _lastUpdate = now;
            _dirty = false;
        }

        private void Advance()
        {
            // Marked as done before the work, so a stage is attempted once. A second request made
            // before this runs would replace the first, which is why the bench waits after each
            // stage.
            _done = _requested;
            if (_done == Stage.Connect)
            {
                Connect();
                return;
            }
            if (_peer is null) return;
            switch (_done)
            {
                case Stage.Create:
                    Messages.WriteCreateRoom(_out, "", RoomFlags.Open | RoomFlags.Visible, 2, "bench", new Dictionary<string, int>());
                    break;
                case Stage.Join:
                    Messages.WriteJoinRandom(_out, "bench", new Dictionary<string, int>());
                    break;
                case Stage.Instantiate:
                    _out.Reset().Put(MessageType.Instantiate);
                    new ObjectRecord(_actor, _actor * ProtocolLimits.ViewIdsPerActor + 1, "Pin", default, System.Numerics.Quaternion.Identity, 0).WriteRequest(_out);
                    break;
                default:
                    return;
            }
            // Copied, because _out is written again for later messages.
            if (_done is Stage.Create or Stage.Join) _request = _out.Data.ToArray();
            _peer.Send(_out.Data, ProtocolLimits.ReliableChannel, DeliveryMethod.ReliableOrdered);
            _dirty = true;
        }

        private void SendTimestamp()
        {
            var now = Stopwatch.GetTimestamp();
            // Both clients of a room live in this process and share one clock, so the receiver can
            // subtract this value directly. For the relay it is the way from one client to the
            // other, for the echo the way there and back.
            BitConverter.TryWriteBytes(_payload, now);
            if (Measure.Holds(now)) SentInWindow++;
            if (_echo)
            {
                _peer!.Send(_payload, ProtocolLimits.StreamChannel, DeliveryMethod.Sequenced);
            }
            else
            {
                StreamBatch.Begin(_out);
                StreamBatch.WriteEntry(_out, _actor * ProtocolLimits.ViewIdsPerActor + 1, _payload);
                StreamBatch.SetCount(_out, 1);
                _peer!.Send(_out.Data, ProtocolLimits.StreamChannel, DeliveryMethod.Sequenced);
            }
            _dirty = true;
        }

        private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            var data = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
            if (_echo)
            {
                if (data.Length >= 8) Record(BitConverter.ToInt64(data));
                return;
            }
            if (data.Length == 0) return;
            var r = new PacketReader(data[1..]);
            switch ((MessageType)data[0])
            {
                case MessageType.LobbyJoined:
                    Established = true;
                    break;
                case MessageType.RoomJoined:
                    // The actor number is needed later: Instantiate and the stream entries derive
                    // the same view id from it.
                    RoomRecord.ReadHeader(ref r, out _, out _, out _, out var self, out _);
                    _actor = self;
                    InRoom = true;
                    break;
                case MessageType.Instantiated:
                    SeesOther = true;
                    break;
                case MessageType.Redirect:
                    Messages.ReadRedirect(ref r, out var host, out var port);
                    // A message that does not parse to its exact end, or whose host is not a
                    // literal IP address, is ignored and the client stays where it is.
                    if (!r.OkAtEnd || !IPAddress.TryParse(host, out var address)) return;
                    // Raised before connecting, because the connected handler uses it to decide
                    // whether to send the request again.
                    Redirects++;
                    _peer?.Disconnect();
                    _peer = ConnectRoom(new IPEndPoint(address, port));
                    break;
                case MessageType.StreamFrom:
                    r.ReadInt32();
                    // The senders put one entry in each batch, so a message with another count is
                    // not one of theirs to measure.
                    if (r.ReadByte() != 1) return;
                    StreamBatch.ReadEntry(ref r, out var payload);
                    if (r.OkAtEnd && payload.Length >= 8) Record(BitConverter.ToInt64(payload));
                    break;
            }
        }

        /// <summary>
        /// Goes by the send time, so a message sent inside the window counts even if it arrives
        /// after the end. Integer division gives the second: sent 2.7 s after the start, it belongs
        /// to second 2.
        /// </summary>
        private void Record(long sentAt)
        {
            if (!Measure.Holds(sentAt)) return;
            var delay = Stopwatch.GetElapsedTime(sentAt);
            Delay.Add(delay);
            BySecond?.Add((int)((sentAt - Measure.Start) / Stopwatch.Frequency), delay);
        }

        public void Dispose() => _manager.Stop();
    }

    /// <summary>The echo's own process: serves until its standard input closes or it is told to stop.</summary>
    public static int RunEcho()
    {
        using var echo = new EchoServer();
        Console.WriteLine($"echo listening on 127.0.0.1:{echo.Port}");
        using var stop = new ManualResetEventSlim();
        // Cancelling the default action keeps the process alive long enough to leave through the
        // end of the method, where the echo is disposed.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            stop.Set();
        });
        // ReadToEnd returns when the parent closes the input or dies. The thread is a background
        // one, so it cannot hold up an exit caused by the signal.
        new Thread(() =>
        {
            Console.In.ReadToEnd();
            stop.Set();
        }) { IsBackground = true }.Start();
        stop.Wait();
        return 0;
    }

    /// <summary>Raw LiteNetLib: each packet goes straight back to its sender, from a loop that waits on its socket.</summary>
    private sealed class EchoServer : IDisposable
    {
        private readonly EventBasedNetListener _listener = new();
        private readonly WaitableManager _manager;
        private readonly Thread _thread;
        private volatile bool _running = true;

        public EchoServer()
        {
            _manager = new WaitableManager(_listener) { ChannelsCount = ProtocolLimits.ChannelCount, AutoRecycle = true, DisconnectTimeout = 10_000 };
            // The key must match the one LightClient connects with when it acts as an echo client.
            _listener.ConnectionRequestEvent += r => r.AcceptIfKey("echo");
            _listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
                peer.Send(new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes), channel, method);
            _manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            _thread = new Thread(Loop) { IsBackground = true, Name = "echo server" };
            _thread.Start();
        }

        public int Port => _manager.LocalPort;

        private void Loop()
        {
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            while (_running)
            {
                // Waits up to 1,000 microseconds for data. The update in each pass sends what the
                // receive handler queued and keeps the transport's timers running.
                _manager.Socket?.Poll(1000, SelectMode.SelectRead);
                _manager.PollEvents();
                var now = clock.Elapsed.TotalMilliseconds;
                _manager.ManualUpdate((float)(now - last));
                last = now;
            }
        }

        public void Dispose()
        {
            _running = false;
            // The loop has to end before the manager is stopped, since it uses the manager and its
            // socket.
            _thread.Join();
            _manager.Stop();
        }
    }

    /// <summary>Delays by the second of the window they were sent in: a stall shows as one bad second, not as a tail.</summary>
    private sealed class Seconds
    {
        private readonly List<LatencyHistogram> _seconds = new();

        /// <summary>
        /// Fills skipped seconds with empty histograms, so the index stays equal to the second: a
        /// first delay in second 3 creates four entries.
        /// </summary>
        public void Add(int second, TimeSpan delay)
        {
            while (_seconds.Count <= second) _seconds.Add(new LatencyHistogram());
            _seconds[second].Add(delay);
        }

        public static string P99s(IEnumerable<Seconds> parts)
        {
            var all = parts.ToList();
            var count = all.Max(p => p._seconds.Count);
            // Merges the same second across the drivers before taking the percentile, because
            // percentiles of the parts cannot be combined. A driver whose list ends earlier is
            // skipped, and a second without samples shows as a dash.
            return string.Join(" ", Enumerable.Range(0, count).Select(i =>
            {
                var merged = LatencyHistogram.Merge(all.Where(p => i < p._seconds.Count).Select(p => p._seconds[i]));
                return merged.Count == 0 ? "-" : (merged.Percentile(0.99) / 1000).ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
            }));
        }
    }

    /// <summary>Delays in 10-microsecond buckets up to 100 milliseconds (later ones count as 100).</summary>
    private sealed class LatencyHistogram
    {
        /// <summary>
        /// Index 0 holds delays below 10 microseconds; index 10,000 holds 100 ms and above.
        /// </summary>
        private readonly int[] _buckets = new int[10_001];

        public long Count { get; private set; }

        public void Add(TimeSpan delay)
        {
            // A tick is 100 ns, so the first division gives microseconds and the second the
            // bucket: 1.234 ms is 12,340 ticks and lands in bucket 123.
            var us = (long)(delay.Ticks / 10.0 / 10.0);
            _buckets[Math.Clamp(us, 0, _buckets.Length - 1)]++;
            Count++;
        }

        /// <summary>The delay in microseconds below which this share of samples lies.</summary>
        public double Percentile(double share)
        {
            if (Count == 0) return double.NaN;
            // The rank of the wanted sample, rounded up: for a share of 0.99 and 150 samples it is
            // the 149th. The result is the lower edge of its bucket, so it can be up to 10
            // microseconds too small, and a share of 1 gives the largest delay, capped at 100 ms.
            var target = (long)Math.Ceiling(share * Count);
            long seen = 0;
            for (var i = 0; i < _buckets.Length; i++)
            {
                seen += _buckets[i];
                if (seen >= target) return i * 10.0;
            }
            return _buckets.Length * 10.0;
        }

        /// <summary>
        /// Adds the buckets into a new histogram and leaves the parts unchanged; with no parts the
        /// result is empty and its percentiles are NaN.
        /// </summary>
        public static LatencyHistogram Merge(IEnumerable<LatencyHistogram> parts)
        {
            var all = new LatencyHistogram();
            foreach (var p in parts)
            {
                for (var i = 0; i < p._buckets.Length; i++) all._buckets[i] += p._buckets[i];
                all.Count += p.Count;
            }
            return all;
        }

        public override string ToString() =>
            Count == 0 ? "no samples" : $"p50 {Percentile(0.5) / 1000:F2} ms, p99 {Percentile(0.99) / 1000:F2} ms, max {Percentile(1) / 1000:F2} ms ({Count} samples)";
    }
}
