/*
 * Sets up a whole two-phone match for each case, builds a call by hand and sends it from one
 * phone's client, then checks that the server's count of refused calls rises by one and that
 * neither phone's state moved. The same call is then given straight to the receiving phone's
 * network handler, which leaves the server out and tests the phone's own check. The match must be
 * ready to roll before the state is recorded, because turn and balls hold still only then. A last
 * test shows that a ball's first count stands when a second one follows.
 */
using Bowling.Engine.Core;
using Bowling.Game.online;
using Bowling.Multiplayer;
using Bowling.Multiplayer.Client;
using Bowling.Multiplayer.Protocol;

namespace Bowling.Game.Tests.online;

/// <summary>
/// Calls a peer may not make, sent as raw packets past its own client's checks: the server refuses each
/// one, and the receiving phone, handed the same call as if a server had relayed it, refuses it again.
/// </summary>
public sealed class ForgedCallTests
{
    public enum Sender { Master, Other }

    /// <summary>
    /// The cases name roles, not phones or ids, because the data is built before any match exists;
    /// ViewOf and the test body turn them into the real ones.
    /// </summary>
    public enum View { Controller, MasterBall, OtherBall, Connection }

    // At the start of a match it is the master's turn (Player 1).
    public static TheoryData<string, Sender, View, string, int[]> Forgeries => new()
    {
        { "wrong sender: the ball handed over by the other phone", Sender.Other, View.OtherBall, "Activate", [] },
        { "wrong sender: the turn banner from the other phone", Sender.Other, View.Controller, "ShowPlayerName", [2] },
        { "wrong turn: a count from the phone that is not rolling", Sender.Other, View.Controller, "OtherPlayerCalculateScore", [5] },
        { "out of range: a count of 1000", Sender.Master, View.Controller, "OtherPlayerCalculateScore", [1000] },
        { "out of range: a count of -50", Sender.Master, View.Controller, "OtherPlayerCalculateScore", [-50] },
        { "the other phone's scene load", Sender.Other, View.Connection, "LoadScene", [] },
        { "a peer ending the other's turn", Sender.Other, View.Controller, "OtherPlayerTrunEnded", [4] },
        { "a name foreign to the game", Sender.Other, View.Controller, "GiveMeTheWin", [] },
    };

    /// <summary>
    /// The controller and the connection have fixed ids, while the balls' ids are read from the
    /// running match. The master's reading serves for both phones.
    /// </summary>
    private static int ViewOf(OnlineMatch m, View view) => view switch
    {
        View.Controller => OnlineScene_ControllerViewId,
        View.Connection => OnlineConnection.ViewId,
        View.MasterBall => m.Master.Query(() => OnlineMatch.Gm(m.Master).Player_1_Ball!.networkView.ViewId),
        _ => m.Master.Query(() => OnlineMatch.Gm(m.Master).Player_2_Ball!.networkView.ViewId),
    };

    private const int OnlineScene_ControllerViewId = Bowling.Game.scenes.OnlineScene.ControllerViewId;

    /// <summary>What a forged call could change: the cursors and totals, and where both balls are.</summary>
    private static string State(OnlinePhone p) => p.Query(() =>
    {
        var gm = OnlineMatch.Gm(p);
        // One string holds everything, so a single comparison covers both phones, and any visible
        // drift of a ball fails it too.
        return $"{OnlineMatch.Cursor(p)} {gm.Player_1_Ball!.transform.position} {gm.Player_2_Ball!.transform.position} scene {p.Scene}";
    });

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_call_is_refused_by_the_server_and_again_by_the_phone(string what, Sender from, View view, string call, int[] arguments)
    {
        using var m = new OnlineMatch();
        m.WaitUntilReadyToRoll();
        var sender = from == Sender.Master ? m.Master : m.Other;
        var receiver = from == Sender.Master ? m.Other : m.Master;
        var viewId = ViewOf(m, view);
        var args = arguments.Cast<object?>().ToArray();
        var before = (State(m.Master), State(m.Other));
        // The check is relative to this number, so calls refused during start-up do not matter.
        var refusedBefore = m.Server.Host.CallsRefused;

        var w = new PacketWriter();
        // The writer accepts each case, even the unknown name and the counts out of range, so the
        // refusal comes from the rules and not from a malformed packet.
        Assert.True(Messages.TryWriteRemoteCall(w, viewId, call, args));
        sender.Invoke(() => sender.Client.SendRaw(ProtocolLimits.ReliableChannel, w.Data));
        OnlinePhone.Until(() => m.Server.Host.CallsRefused == refusedBefore + 1, $"the server refusing {what}", m.Phones);
        // Leaves time for a call that was relayed after all to take effect before the states are
        // compared.
        OnlinePhone.Run(2, m.Phones);
        Assert.Equal(before, (State(m.Master), State(m.Other)));

        // The same call reaching the phone anyway (a server that let it through).
        var actor = sender.Query(() => Network.LocalPlayer.ActorNumber);
        // Fetched inside Query, where the current context is the receiver's.
        var net = receiver.Query(() => NetworkSystem.Get(EngineContext.Current));
        var phoneRefusedBefore = net.RefusedCalls;
        // Passes the sender's real actor number, so the phone judges the call by who sent it, just
        // as with a relayed one.
        receiver.Invoke(() => ((IRoomClientHandler)net).OnRemoteCall(actor, viewId, call, args));
        Assert.Equal(phoneRefusedBefore + 1, net.RefusedCalls);
        OnlinePhone.Run(2, m.Phones);
        Assert.Equal(before, (State(m.Master), State(m.Other)));
        Assert.Contains(receiver.Log, l => l.StartsWith($"Remote call \"{call}\" from player {actor} refused"));
    }

    [Fact]
    public void A_second_count_for_one_ball_is_refused_and_the_match_goes_on_with_the_first()
    {
        using var m = new OnlineMatch();
        m.WaitUntilReadyToRoll();
        var refusedBefore = m.Server.Host.CallsRefused;
        m.Master.Invoke(() =>
        {
            // Reports a real first ball of 3 through the same two calls that OnlineMatch.Roll
            // uses.
            var gm = OnlineMatch.Gm(m.Master);
            gm.DownPins(3);
            gm.RoundPlayed();
        });
        OnlinePhone.Until(() => OnlineMatch.Gm(m.Other).Frame_Number_P1 == 2, "the count resolved on the other phone", m.Phones);
        var w = new PacketWriter();
        // A 7 would fit the 7 pins left standing after the 3, so it is refused for being a second
        // count for the same ball, not for its size.
        Assert.True(Messages.TryWriteRemoteCall(w, Bowling.Game.scenes.OnlineScene.ControllerViewId, "OtherPlayerCalculateScore", [7]));
        m.Master.Invoke(() => m.Master.Client.SendRaw(ProtocolLimits.ReliableChannel, w.Data));
        OnlinePhone.Until(() => m.Server.Host.CallsRefused == refusedBefore + 1, "the server refusing the second count", m.Phones);
        OnlinePhone.Run(2, m.Phones);
        // Had the second count been taken, the first ball would read 7 or the cursor would have
        // moved past 2.
        Assert.All(m.Phones, p => Assert.Equal(3, OnlineMatch.Gm(p).Player_1_Rounds[0].Frame_1));
        Assert.All(m.Phones, p => Assert.Equal(2, OnlineMatch.Gm(p).Frame_Number_P1));

        // The phone itself counts a ball once too.
        var net = m.Other.Query(() => NetworkSystem.Get(EngineContext.Current));
        var actor = m.Master.Query(() => Network.LocalPlayer.ActorNumber);
        var phoneRefused = net.RefusedCalls;
        m.Other.Invoke(() => ((IRoomClientHandler)net).OnRemoteCall(actor, Bowling.Game.scenes.OnlineScene.ControllerViewId, "OtherPlayerCalculateScore", [7]));
        Assert.Equal(phoneRefused + 1, net.RefusedCalls);

        // The match carries on as the rules say: the master's second ball.
        m.Master.Invoke(() => OnlineMatch.Gm(m.Master).ResetRound());
        m.Roll(4);
        Assert.All(m.Phones, p => Assert.Equal(4, OnlineMatch.Gm(p).Player_1_Rounds[0].Frame_2));
    }
}
