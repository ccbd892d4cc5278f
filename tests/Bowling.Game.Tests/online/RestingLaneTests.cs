using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Multiplayer;

namespace Bowling.Game.Tests.online;

/// <summary>Copies follow their owner's objects without keeping a still lane awake.</summary>
public sealed class RestingLaneTests
{
    private static long Simulated(OnlinePhone p) => p.Query(() => p.Host.Context.Get<PhysicsSystem>().SimulatedSteps);

    [Fact]
    public void A_lane_where_nothing_moves_rests_on_both_phones()
    {
        using var m = new OnlineMatch();
        m.WaitUntilReadyToRoll();
        // The pins and the ball handed over settle, then everything sleeps: the parked ball and the copies too.
        OnlinePhone.Run(3, m.Phones);
        var before = m.Phones.Select(Simulated).ToArray();
        OnlinePhone.Run(2, m.Phones);
        Assert.Equal(before, m.Phones.Select(Simulated).ToArray());

        // And the lane still plays: a ball after the rest counts on both phones.
        m.Roll(7);
        Assert.All(m.Phones, p => Assert.Equal(7, OnlineMatch.Gm(p).Player_1_Rounds[0].Frame_1));
    }

    [Fact]
    public void A_copy_knocked_away_by_this_phones_physics_goes_back_to_its_owners_pose()
    {
        using var m = new OnlineMatch();
        m.WaitUntilReadyToRoll();
        OnlinePhone.Run(3, m.Phones);
        // The master's rack stands on the other phone as copies.
        var copy = m.Other.Query(() => GameObject.FindGameObjectsWithTag("Pin").First(p => !p.GetComponent<NetworkView>()!.IsMine));
        var (pose, turn) = m.Other.Query(() => (copy.transform.position, copy.transform.rotation));
        m.Other.Invoke(() => copy.GetComponent<Rigidbody>()!.velocity = new Vector3(3f, 0f, 1f));
        OnlinePhone.Run(0.1, m.Phones);
        Assert.True(Vector3.Distance(pose, m.Other.Query(() => copy.transform.position)) < 0.01f, "the copy still off its owner's pose");
        Assert.True(Quaternion.Dot(turn, m.Other.Query(() => copy.transform.rotation)) > 0.9999f);
        Assert.InRange(m.Other.Query(() => copy.GetComponent<Rigidbody>()!.velocity.Length()), 0f, 0.01f);

        // Put back, it settles and sleeps again.
        OnlinePhone.Run(2, m.Phones);
        var before = Simulated(m.Other);
        OnlinePhone.Run(1, m.Phones);
        Assert.Equal(before, Simulated(m.Other));
    }
}
