/*
 * Starts a real ServerHost on loopback and stamps each line it logs with the seconds since
 * construction, so Describe can add a server timeline to a failed wait's message.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Bowling.Server;

namespace Bowling.Game.Tests.online;

/// <summary>A real room server on a free loopback port; keeps its log for failure messages.</summary>
internal sealed class TestRoomServer : IDisposable
{
    private readonly ConcurrentQueue<string> _log = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <summary>
    /// Port 0 lets the system pick a free port, so clients must read Port once the host has
    /// started.
    /// </summary>
    public TestRoomServer() =>
        Host = new ServerHost(new ServerOptions { Port = 0, BindAddress = IPAddress.Loopback },
            line => _log.Enqueue($"{_clock.Elapsed.TotalSeconds,7:0.000} {line}")).Start();

    public ServerHost Host { get; }

    public int Port => Host.Port;

    public string Describe() => $"\n--- server on port {Port} (wall clock since start):\n  " + string.Join("\n  ", _log);

    public void Dispose() => Host.Dispose();
}
