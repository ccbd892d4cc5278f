/*
 * Runs a ServerHost inside the test process and keeps its log lines in a queue that can be filled
 * and read from different threads.
 */
using System.Collections.Concurrent;
using System.Net;
using Bowling.Server;

namespace Bowling.Multiplayer.Tests;

/// <summary>A room server on a free loopback port, with its log kept for checks.</summary>
internal sealed class TestServer : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();

    public TestServer(Action<ServerOptions>? configure = null)
    {
        var options = new ServerOptions { Port = 0, BindAddress = IPAddress.Loopback };
        // Runs after the defaults are set, so a test may override them, and before the host is
        // made from them.
        configure?.Invoke(options);
        Host = new ServerHost(options, _lines.Enqueue).Start();
    }

    public ServerHost Host { get; }

    public int Port => Host.Port;

    public IReadOnlyCollection<string> Lines => _lines;

    public bool Logged(string fragment) => _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
