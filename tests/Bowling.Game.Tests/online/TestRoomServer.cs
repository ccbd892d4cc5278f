using System.Net;
using Bowling.Server;

namespace Bowling.Game.Tests.online;

/// <summary>A real room server on a free loopback port.</summary>
internal sealed class TestRoomServer : IDisposable
{
    public TestRoomServer() =>
        Host = new ServerHost(new ServerOptions { Port = 0, BindAddress = IPAddress.Loopback }, _ => { }).Start();

    public ServerHost Host { get; }

    public int Port => Host.Port;

    public void Dispose() => Host.Dispose();
}
