using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Bowling.Server;

namespace Bowling.TestSupport;

/// <summary>
/// A real room server on a free loopback port; keeps its log, timed, for checks and failure messages.
/// Stepped, it has no thread of its own and runs only when its clients' test steps it, on their game time.
/// </summary>
public sealed class TestRoomServer : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentQueue<string> _timed = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public TestRoomServer(Action<ServerOptions>? configure = null, bool stepped = false)
    {
        Stepped = stepped;
        var options = new ServerOptions { Port = 0, BindAddress = IPAddress.Loopback };
        configure?.Invoke(options);
        var host = new ServerHost(options, line =>
        {
            _lines.Enqueue(line);
            _timed.Enqueue($"{_clock.Elapsed.TotalSeconds,7:0.000} {line}");
        });
        Host = stepped ? host.StartStepped() : host.Start();
    }

    public ServerHost Host { get; }

    /// <summary>Runs in lockstep with its clients (see <see cref="Step"/>) instead of on its own thread.</summary>
    public bool Stepped { get; }

    /// <summary>A stepped server handles what has arrived, lets the time pass and sends; others run by themselves.</summary>
    public void Step(double seconds)
    {
        if (Stepped && !Halted) Host.Step(seconds);
    }

    /// <summary>A stepped server that is never stepped again: gone without a word, as a killed process would be.</summary>
    public void Halt() => Halted = true;

    public bool Halted { get; private set; }

    public int Port => Host.Port;

    /// <summary>What the server logged, as it logged it.</summary>
    public IReadOnlyCollection<string> Lines => _lines;

    public bool Logged(string fragment) => _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>The log with the wall clock since start, for failure messages.</summary>
    public string Describe() => $"\n--- server on port {Port} (wall clock since start):\n  " + string.Join("\n  ", _timed);

    public void Dispose() => Host.Dispose();
}
