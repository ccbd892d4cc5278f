using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bowling.TestSupport;

/// <summary>
/// A dll of the build run through the dotnet host, its output lines kept as they come, so a test can wait for a
/// line or for the exit and send the process a signal.
/// </summary>
public sealed class RunningProcess : IDisposable
{
    public const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    private readonly Process _process;
    private readonly List<string> _out = new();
    private readonly List<string> _err = new();
    private readonly object _gate = new();
    private bool _exited;

    static RunningProcess()
    {
        // A test run started in the background (`cmd &` in a script) has SIGINT ignored, and its children would
        // inherit that: the processes here stand for programs run from a terminal, where Ctrl+C reaches them.
        if (OperatingSystem.IsLinux() && SignalIgnored(SIGINT)) signal(SIGINT, SIG_DFL);
    }

    public RunningProcess(string name, string dll, params string[] args)
    {
        Name = name;
        var info = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, dll), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _process = new Process { StartInfo = info, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) => Add(_out, e.Data);
        _process.ErrorDataReceived += (_, e) => Add(_err, e.Data);
        _process.Exited += (_, _) =>
        {
            lock (_gate)
            {
                _exited = true;
                Monitor.PulseAll(_gate);
            }
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Name { get; }

    public int Id => _process.Id;

    private void Add(List<string> lines, string? line)
    {
        if (line is null) return;
        lock (_gate)
        {
            lines.Add(line);
            Monitor.PulseAll(_gate);
        }
    }

    public string[] Output
    {
        get { lock (_gate) return _out.ToArray(); }
    }

    public string[] Errors
    {
        get { lock (_gate) return _err.ToArray(); }
    }

    /// <summary>Until a line of standard output (or error) matches; false once the process has exited without one, or at the limit.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan limit, bool standardError = false)
    {
        var clock = Stopwatch.StartNew();
        lock (_gate)
        {
            var lines = standardError ? _err : _out;
            while (true)
            {
                if (lines.Any(match)) return true;
                var left = limit - clock.Elapsed;
                if (_exited || left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
    }

    /// <summary>The port a room server reports on its "listening" line; null if it exits or the limit passes first.</summary>
    public int? ListeningPort(TimeSpan limit)
    {
        const string marker = "listening on 127.0.0.1:";
        if (!WaitForLine(l => l.Contains(marker, StringComparison.Ordinal), limit)) return null;
        var line = Output.First(l => l.Contains(marker, StringComparison.Ordinal));
        return int.Parse(line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..]);
    }

    /// <summary>Waits for the exit and for the last output lines to be read.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit)) return false;
        _process.WaitForExit();
        return true;
    }

    public int ExitCode => _process.ExitCode;

    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill {signal} {Name}: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>What the process wrote, for a failure message.</summary>
    public string Describe() =>
        $"\n--- {Name} ({(_exited ? $"exit {_process.ExitCode}" : "running")}):\n  "
        + string.Join("\n  ", Output.TakeLast(15)) + "\n  stderr:\n  " + string.Join("\n  ", Errors.TakeLast(25));

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // Never started or already gone.
        }
        _process.Dispose();
    }

    /// <summary>Whether this process ignores the signal (Linux: the SigIgn mask of its status).</summary>
    public static bool SignalIgnored(int signal, int pid = 0)
    {
        var status = File.ReadLines(pid == 0 ? "/proc/self/status" : $"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return status is not null && (Convert.ToUInt64(status["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private static readonly IntPtr SIG_DFL = IntPtr.Zero;

    [DllImport("libc")]
    private static extern IntPtr signal(int sig, IntPtr handler);
}
