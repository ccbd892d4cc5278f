/*
 * Tests remote calls between two phones that share a room on a real test server. Each test lets
 * RoomSetup bring the phones together, calls Rpc on view 1, the object placed in the menu scene,
 * and reads the outcome from the Probe on that object. Phone.Until steps both phones until a call
 * has arrived; whatever must not happen is checked after such a wait, or at once where the sender
 * itself would have run it.
 */
using System.Numerics;
using Bowling.Multiplayer.Client;

namespace Bowling.Multiplayer.Tests;

public sealed class RemoteCallTests
{
    [Fact]
    public void A_call_to_all_runs_on_the_sender_before_the_send_returns_and_arrives_in_order()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Meet(a, b);

        for (var i = 0; i < 200; i++)
        {
            var n = i;
            a.Invoke(() => a.View(1)!.Rpc("Note", RemoteTarget.All, n));
            // Checked with no wait in between: on the third turn n is 2 and must already be the
            // sender's last note.
            Assert.Equal(n, a.Probe().Notes[^1]);
        }
        // Waits for the count alone; the comparison below finds a wrong order or value.
        Phone.Until(() => b.Probe().Notes.Count == 200, "all calls on the other phone", a, b);
        Assert.Equal(Enumerable.Range(0, 200), b.Probe().Notes);
        Assert.Equal(Enumerable.Range(0, 200), a.Probe().Notes);
    }

    [Fact]
    public void A_call_to_others_does_not_run_on_the_sender_and_any_phone_may_call_any_view()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Meet(a, b);
        // The view belongs to the room (the master client), yet the other phone may call on it.
        b.Invoke(() => b.View(1)!.Rpc("Note", RemoteTarget.Others, 7));
        Phone.Until(() => a.Probe().Notes.Count == 1, "call arrived", a, b);
        Assert.Equal([7], a.Probe().Notes);
        // By now the call has gone through the server to the other phone, and the sender has still
        // not run it.
        Assert.Empty(b.Probe().Notes);
    }

    [Fact]
    public void Every_argument_kind_crosses_the_wire_unchanged()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Meet(a, b);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -1.2f, 2f);
        // The accent and the line breaks show up a text encoding that narrows or trims.
        a.Invoke(() => a.View(1)!.Rpc("Say", RemoteTarget.Others, "héllo \n VS \n", 2.5f, new Vector3(-3.98f, 0.513f, -0.34f), rotation));
        Phone.Until(() => b.Probe().Said.Count == 1, "call arrived", a, b);
        // Floats print with enough digits to tell any two apart, so equal text means that each
        // component arrived exactly, with no tolerance.
        Assert.Equal($"héllo \n VS \n|2.5|{new Vector3(-3.98f, 0.513f, -0.34f)}|{rotation}", b.Probe().Said[0]);
    }

    [Fact]
    public void Names_the_receiver_does_not_register_are_dropped_with_a_log_line()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Meet(a, b);
        a.Invoke(() =>
        {
            // The good call goes last on purpose. Calls arrive in order, so once its note is there
            // both bad ones have been dealt with and their absence can be checked without a
            // further wait.
            a.View(1)!.Rpc("Secret", RemoteTarget.Others);
            a.View(1)!.Rpc("Note", RemoteTarget.Others, "not an int");
            a.View(1)!.Rpc("Note", RemoteTarget.Others, 1);
        });
        Phone.Until(() => b.Probe().Notes.Count == 1, "the good call arrived", a, b);
        Assert.DoesNotContain("secret ran", b.Probe().Events);
        // The lines are looked for in the receiver's log, as the sender lets both calls go out.
        Assert.Contains(b.Host.Context.Log.Lines, l => l.Contains("\"Secret\"") && l.Contains("dropped"));
        Assert.Contains(b.Host.Context.Log.Lines, l => l.Contains("\"Note\"") && l.Contains("dropped"));
    }

    [Fact]
    public void Arguments_the_wire_cannot_carry_are_refused_before_anything_runs()
    {
        using var server = new TestRoomServer();
        using var a = new Phone(server.Port, "Ann");
        using var b = new Phone(server.Port, "Bob");
        RoomSetup.Meet(a, b);
        a.Invoke(() =>
        {
            a.View(1)!.Rpc("Note", RemoteTarget.All, 1.5); // double
            // Every type here fits Say, so only the 2,000 characters can get this call refused.
            a.View(1)!.Rpc("Say", RemoteTarget.All, new string('x', 2000), 1f, Vector3.Zero, Quaternion.Identity);
        });
        // RemoteTarget.All runs on the sender within Rpc, so empty lists right after it show that
        // the refusal came before the local run.
        Assert.Empty(a.Probe().Notes);
        Assert.Empty(a.Probe().Said);
        // One line for each refused call; the second was still tried, so a refusal doesn't throw.
        Assert.Equal(2, a.Host.Context.Log.Lines.Count(l => l.Contains("not sent")));
    }
}
