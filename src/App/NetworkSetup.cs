using Bowling.Engine.Hosting;
using Bowling.Multiplayer;
using Bowling.Server;

namespace Bowling.App;

/// <summary>
/// Points the game's room client at its server. On this machine a silent server is replaced by one in a
/// background process of its own (one in this process where that cannot start).
/// </summary>
internal static class NetworkSetup
{
    public static void Install(GameHost host, string serverHost, int serverPort)
    {
        using var scope = host.Enter();
        NetworkSystem.Install(host.Context, new NetworkSettings
        {
            ServerHost = serverHost,
            ServerPort = serverPort,
            StartEmbeddedServer = port => RoomServerProcess.Launch(port, Path.Combine(host.Context.Settings.Directory, "room-server.log"))
                ?? ServerHost.StartEmbedded(port, line => Console.Error.WriteLine(line)),
        });
    }
}
