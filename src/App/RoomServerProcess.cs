using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Bowling.Server;

namespace Bowling.App;

/// <summary>
/// The room server a game starts when none answers on this machine: a small process of its own, so the
/// players of its rooms keep playing when the game that started it quits, and it ends by itself once no
/// game has used it for a while.
/// </summary>
internal static class RoomServerProcess
{
    /// <summary>A server with no client for this long stops.</summary>
    public static readonly TimeSpan IdleLimit = TimeSpan.FromSeconds(10);

    /// <summary>The game that started it has this long to connect.</summary>
    public static readonly TimeSpan FirstClientWait = TimeSpan.FromSeconds(30);

    /// <summary>Starts this executable as a room server in the background; null when it cannot be started.</summary>
    public static IDisposable? Launch(int port, string logPath)
    {
        if (Environment.ProcessPath is not { } exe) return null;
        var start = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            // Its own streams: a pipe the game writes its events to must end when the game does.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Run through the dotnet host, the assembly comes first.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(RoomServerProcess).Assembly.Location);
        start.ArgumentList.Add("--room-server");
        start.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add("--room-server-log");
        start.ArgumentList.Add(logPath);
        try
        {
            var process = Process.Start(start);
            if (process is null) return null;
            process.StandardInput.Close();
            process.StandardOutput.Close();
            process.StandardError.Close();
            return new Detached(process);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The server outlives the game: letting go of it leaves it running.</summary>
    private sealed class Detached(Process process) : IDisposable
    {
        public void Dispose() => process.Dispose();
    }

    /// <summary>Serves until idle or told to stop (SIGTERM); Ctrl+C and a closed terminal meant for the game leave it running.</summary>
    public static int Serve(int port, string? logPath)
    {
        using var log = logPath is null ? TextWriter.Null : OpenLog(logPath);
        using var stop = new ManualResetEventSlim();
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            stop.Set();
        });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, ctx => ctx.Cancel = true);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, ctx => ctx.Cancel = true);
        using var host = new ServerHost(new ServerOptions { Port = port, BindAddress = IPAddress.Loopback }, line => log.WriteLine(line));
        try
        {
            host.Start();
        }
        catch (SocketException e)
        {
            // Another game's server got the port first: the games connect to that one.
            log.WriteLine($"bowling-server: cannot listen on port {port}: {e.Message}");
            return 1;
        }
        var idleSince = Stopwatch.StartNew();
        var limit = FirstClientWait;
        while (!stop.Wait(200))
        {
            if (host.SessionCount > 0)
            {
                idleSince.Restart();
                limit = IdleLimit;
            }
            else if (idleSince.Elapsed > limit)
            {
                log.WriteLine($"bowling-server: no game for {limit.TotalSeconds:0} s, stopping");
                break;
            }
        }
        host.Stop();
        return 0;
    }

    private static TextWriter OpenLog(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return TextWriter.Synchronized(new StreamWriter(path, append: true) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return TextWriter.Null;
        }
    }
}
