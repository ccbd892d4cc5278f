using System.Net;
using Bowling.Multiplayer.Client;
using Bowling.Multiplayer.Protocol;
using Bowling.Server;

namespace Bowling.Multiplayer.Tests;

public sealed class ServerLimitTests
{
    [Fact]
    public void The_client_and_room_limits_are_kept_and_reported()
    {
        using var server = new TestRoomServer(o =>
        {
            o.MaxClients = 2;
            o.MaxRooms = 1;
        });
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Connect(a, b);
        using var c = new Phone(server.Port, "Cid");
        c.Connect();
        Phone.Until(() => c.Probe().Events.Contains($"disconnected {DisconnectCause.MaxClientsReached}"), "third connection refused", a, b, c);

        a.Invoke(() => Network.CreateRoom(null));
        Phone.Until(() => a.Client.InRoom, "first room", a, b);
        b.Invoke(() => Network.CreateRoom(null));
        Phone.Until(() => b.Probe().Events.Contains($"create-failed {(short)ErrorCode.ServerFull}"), "second room refused", a, b);
        Assert.True(server.Logged("room limit 1 reached"));
    }

    [Theory]
    [InlineData(new string[0], 5055, "127.0.0.1", 4000, 2000)]
    [InlineData(new[] { "--port", "6000", "--bind", "0.0.0.0" }, 6000, "0.0.0.0", 4000, 2000)]
    [InlineData(new[] { "--max-clients", "10", "--max-rooms", "3", "--port", "0" }, 0, "127.0.0.1", 10, 3)]
    public void Command_lines_set_the_options(string[] args, int port, string bind, int clients, int rooms)
    {
        Assert.True(ServerCommandLine.TryParse(args, out var cmd, out var error), error);
        Assert.Equal((port, IPAddress.Parse(bind), clients, rooms),
            (cmd.Options.Port, cmd.Options.BindAddress, cmd.Options.MaxClients, cmd.Options.MaxRooms));
    }

    [Theory]
    [InlineData("--port")]
    [InlineData("--port", "65536")]
    [InlineData("--port", "-1")]
    [InlineData("--bind", "example.org")]
    [InlineData("--max-rooms", "0")]
    [InlineData("--frobnicate")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        Assert.False(ServerCommandLine.TryParse(args, out _, out var error));
        Assert.NotEmpty(error);
    }
}
