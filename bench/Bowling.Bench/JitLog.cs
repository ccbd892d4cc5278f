using System.Diagnostics.Tracing;

namespace Bowling.Bench;

/// <summary>
/// The methods the JIT compiles while it listens, from the runtime's own method-load events: at which tier, on
/// which thread, and whether precompiled code for them was there but refused. What a precompiled build still
/// compiles as it plays, and why, without a profiler.
/// </summary>
internal sealed class JitLog : EventListener
{
    private readonly List<(string Name, int Tier, bool Refused, bool Generic, long Thread, double Ms)> _methods = new();
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private readonly long _mainThread = CurrentThreadId();
    private bool _on;
    private EventSource? _runtime;

    // The tiers the runtime names in a method's flags (bits 7 to 9).
    private static readonly string[] Tiers = ["unknown", "min-opt", "optimized", "tier 0", "tier 1", "precompiled", "pre-JIT", "tier 1 (loop entry)"];

    public void Begin()
    {
        _clock.Restart();
        _on = true;
    }

    public void End()
    {
        _on = false;
        _clock.Stop();
        // Switched off, so the steady phase's frames pay nothing for the listening.
        if (_runtime is not null) DisableEvents(_runtime);
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The loader and JIT keywords (8, 16) at verbose level carry the method-load events with their names.
        if (source.Name != "Microsoft-Windows-DotNETRuntime") return;
        _runtime = source;
        EnableEvents(source, EventLevel.Verbose, (EventKeywords)(0x8 | 0x10));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.Payload is null) return;
        var names = e.PayloadNames!;
        var flags = Convert.ToInt64(e.Payload[names.IndexOf("MethodFlags")]);
        // Flag 8: compiled by the JIT (not a precompiled method being loaded).
        if ((flags & 0x8) == 0) return;
        var ns = e.Payload[names.IndexOf("MethodNamespace")] as string ?? "";
        var name = e.Payload[names.IndexOf("MethodName")] as string ?? "";
        var tier = (int)((flags >> 7) & 0x7);
        lock (_methods) _methods.Add((ns + "::" + name, tier, (flags & 0x40) != 0, (flags & 0x2) != 0, e.OSThreadId, _clock.Elapsed.TotalMilliseconds));
    }

    public void Print(int top = 25)
    {
        lock (_methods)
        {
            Console.WriteLine($"  JIT while listening: {_methods.Count} methods; by tier: " +
                              string.Join(", ", _methods.GroupBy(m => m.Tier).OrderBy(g => g.Key).Select(g => $"{Tiers[g.Key]} {g.Count()}")));
            var optimised = _methods.Where(m => m.Tier == 4).Select(m => m.Ms).ToList();
            if (optimised.Count > 0)
                Console.WriteLine($"  optimised recompiles done after {optimised[optimised.Count / 4]:F0} ms (a quarter), {optimised[optimised.Count / 2]:F0} ms (half), " +
                                  $"{optimised[optimised.Count * 9 / 10]:F0} ms (90%), {optimised[^1]:F0} ms (all) of the match's {_clock.Elapsed.TotalMilliseconds:F0} ms");
            var main = _methods.Where(m => m.Thread == _mainThread).ToList();
            Console.WriteLine($"  on the game's thread: {main.Count} ({main.Count(m => m.Refused)} whose precompiled code was refused, {main.Count(m => m.Generic)} generic)");
            foreach (var g in main.GroupBy(m => Assembly(m.Name)).OrderByDescending(g => g.Count()).Take(8))
                Console.WriteLine($"    {g.Count(),5}  {g.Key}");
            Console.WriteLine("  first methods compiled on the game's thread:");
            foreach (var m in main.Take(top))
                Console.WriteLine($"    {m.Ms,6:F0} ms {Tiers[m.Tier],-12} {(m.Refused ? "refused " : "")}{(m.Generic ? "generic " : "")}{Trim(m.Name)}");
        }
    }

    private static string Assembly(string name)
    {
        var ns = name.Split("::")[0];
        var parts = ns.Split('.');
        return parts.Length >= 2 ? parts[0] + "." + parts[1] : ns;
    }

    private static string Trim(string name) => name.Length > 150 ? name[..150] + "..." : name;

    // The events name the system's thread id; on Linux the first field of the thread's stat is that id.
    private static long CurrentThreadId() =>
        OperatingSystem.IsLinux() ? Convert.ToInt64(File.ReadAllText("/proc/thread-self/stat").Split(' ')[0]) : 0;
}
