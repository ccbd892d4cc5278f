namespace Bowling.Multiplayer.Tests;

public sealed class RelayTransportTests
{
    [Fact]
    public void What_a_pass_relays_is_sent_peer_by_peer_not_by_walking_every_peer()
    {
        using var server = new TestRoomServer();
        using var a = new BareClient(server.Port);
        using var b = new BareClient(server.Port);
        BareClient.Until(() => a.Client.IsConnectedAndReady && b.Client.IsConnectedAndReady, "connected", [a, b]);
        a.Client.CreateRoom(null);
        BareClient.Until(() => a.Client.InRoom, "room created", [a, b]);
        b.Client.JoinRandomRoom();
        BareClient.Until(() => b.Client.InRoom, "room joined", [a, b]);
        Assert.True(a.Client.SendRemoteCall(1, "LoadScene", []));
        BareClient.Until(() => b.Handler.Events.Contains("call 1 1 LoadScene "), "call relayed", [a, b]);

        // A transport update that no longer has the per-peer send, or the receive our batches feed, falls
        // back to the slow path silently.
        Assert.True(server.Host.FlushesSinglePeers);
        Assert.Equal(OperatingSystem.IsLinux(), server.Host.ReceivesInBatches);
    }
}
