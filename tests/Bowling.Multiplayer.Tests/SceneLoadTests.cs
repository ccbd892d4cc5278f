/*
 * Checks that messages reaching a client during a scene change are held back and then delivered in
 * order once the scene's objects exist. The first test runs two phones unevenly: Ann changes scene
 * and keeps sending while Bob stands still, then Bob is stepped until he holds, polled until the
 * traffic has piled up, and run until it is delivered. The second calls Hold and Release itself on
 * a bare client.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Multiplayer.Client;

namespace Bowling.Multiplayer.Tests;

public sealed class SceneLoadTests
{
    [Fact]
    public void Calls_and_creations_that_arrive_while_a_scene_loads_wait_for_its_objects()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Meet(a, b);

        // The master switches both phones; the other phone is not stepped yet, so all of the
        // following arrives there in one batch behind "LoadScene".
        a.Invoke(() => a.View(1)!.Rpc("LoadScene", RemoteTarget.All));
        Phone.Until(() => a.View(2) is not null, "master in the lane", a);
        var pin = a.Query(() => Network.Instantiate("Pin", new Vector3(0, 1, 0), Quaternion.Identity))!;
        var pinId = a.Query(() => pin.GetComponent<NetworkView>()!.ViewId);
        a.Invoke(() => a.View(2)!.Rpc("Note", RemoteTarget.Others, 11));
        // The two loops below run only Bob, so whatever Ann still has queued must go out now.
        a.Invoke(() => a.Net.Client.Flush());

        // Poll the other phone without running its frames: "LoadScene" runs and the rest is held.
        var held = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Steps one frame at a time and stops at the first held one, as further frames could
        // finish the load and end the hold.
        while (!held && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            b.Host.Step();
            held = b.Net.IsHoldingMessages;
            Thread.Sleep(1);
        }
        Assert.True(held, "the other phone holds while loading");
        var pollClock = System.Diagnostics.Stopwatch.StartNew();
        while (b.Client.HeldCount < 2 && pollClock.Elapsed < TimeSpan.FromSeconds(20))
        {
            b.Invoke(() => b.Client.Poll());
            Thread.Sleep(1);
        }
        Assert.True(b.Client.HeldCount >= 2, "creation and call held");
        // The pin's creation has arrived but must not have been acted on yet.
        Assert.Null(b.View(pinId));

        Phone.Until(() => b.View(2) is not null && b.Probe(2).Notes.Count == 1 && b.View(pinId) is not null, "held traffic delivered in the new scene", a, b);
        Assert.Equal([11], b.Probe(2).Notes);
        Assert.Equal(1, b.Host.Context.Scenes.ActiveBuildIndex);
        // Created too early, the pin would belong to the scene being left instead of build index
        // 1.
        Assert.True(b.View(pinId)!.gameObject.Scene.buildIndex == 1);
        Assert.False(b.Net.IsHoldingMessages);
        Assert.DoesNotContain(b.Host.Context.Log.Lines, l => l.Contains("dropped"));
    }

    [Fact]
    public void A_bare_client_holds_everything_in_order_until_released()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var c = new BareClient(server.Port);
        RoomSetup.Meet(a);
        BareClient.Until(() => c.Client.IsConnectedAndReady, "connected", [c], a);
        c.Client.JoinRandomRoom();
        BareClient.Until(() => c.Client.InRoom, "joined", [c], a);
        c.Client.Hold();
        for (var i = 0; i < 5; i++)
        {
            // A for loop has one variable for all its turns; the copy gives each lambda its own
            // number.
            var n = i;
            a.Invoke(() => a.View(1)!.Rpc("Note", RemoteTarget.Others, n));
        }
        BareClient.Until(() => c.Client.HeldCount == 5, "five held", [c], a);
        Assert.DoesNotContain(c.Handler.Events, e => e.StartsWith("call"));
        c.Client.Release();
        // No poll comes between Release and this check, so Release itself must deliver all five,
        // in the order sent.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"call 1 1 Note {i}"), c.Handler.Events.Where(e => e.StartsWith("call")));
    }
}
