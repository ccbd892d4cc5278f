using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bowling.Engine.Tests.Window;

/// <summary>
/// A display for window tests: a private Xvfb server when Xvfb is installed (so no window pops up on a
/// desktop), else the display already there. DISPLAY is set for the whole process (native code reads
/// it) and restored on dispose.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process? _server;
    private readonly string? _previousDisplay;

    private VirtualScreen(Process? server, string display)
    {
        _server = server;
        _previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(display);
    }

    public string Display => Environment.GetEnvironmentVariable("DISPLAY")!;

    /// <summary>Null when a screen can be had, else why not.</summary>
    public static string? UnavailableReason()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (FindXvfb() is not null) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "No screen: Xvfb is not installed and DISPLAY is not set (install xvfb to run window tests).";
    }

    /// <summary>Points DISPLAY at <paramref name="display"/>, whether or not anything is there.</summary>
    public static VirtualScreen At(string display) => new(null, display);

    public static VirtualScreen Start()
    {
        if (!OperatingSystem.IsLinux()) return new VirtualScreen(null, Environment.GetEnvironmentVariable("DISPLAY") ?? "");
        var xvfb = FindXvfb();
        if (xvfb is null) return new VirtualScreen(null, Environment.GetEnvironmentVariable("DISPLAY")!);
        // -displayfd makes the server pick a free display number and print it once it accepts clients. -noreset:
        // a server whose last client leaves resets and turns new clients away meanwhile, so a test's second
        // window right after its first could not open the display.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("Xvfb did not report a display number.");
        }
        return new VirtualScreen(server, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
        SetDisplay(_previousDisplay);
        if (_server is null) return;
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }

    private static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        // The managed environment is a copy on Unix; the window library reads the native one.
        if (!OperatingSystem.IsLinux()) return;
        if (value is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
}
