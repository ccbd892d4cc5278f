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

    [Fact]
    public void A_peer_that_falls_silent_times_out_and_leaves_the_transport_while_a_live_one_stays()
    {
        // Longer than the transport's ping interval (a second): a live peer is heard from well within it.
        using var server = new TestRoomServer(o => o.DisconnectTimeoutMs = 2000);
        using var live = new RawPeer(server.Port);
        using var silent = new RawPeer(server.Port);
        // Connected in the log: established, so its end is logged with its reason.
        // The log line comes as a peer is established, the count at the end of that pass.
        BareClient.Until(() => server.Lines.Count(l => l.StartsWith("connected", StringComparison.Ordinal)) == 2 && server.Host.PeersUpdated == 2,
            "both peers established", []);

        silent.Vanish();
        BareClient.Until(() => server.Host.PeersUpdated == 1 && server.Host.SessionCount == 1, "the silent peer timed out and left the transport",
            TimeSpan.FromSeconds(30), []);

        Assert.Single(server.Lines, l => l.StartsWith("disconnected", StringComparison.Ordinal) && l.EndsWith(": Timeout", StringComparison.Ordinal));
        Assert.True(live.Connected);
    }
}
