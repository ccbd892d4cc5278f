using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Multiplayer;

namespace Bowling.Game.Tests.online;

/// <summary>When the turn changes, one phone's rack replaces the other's; neither may knock the other over on the way.</summary>
public sealed class RackHandOverTests
{
    private static GameObject[] Pins(OnlinePhone p, bool? mine = null) => p.Query(() => GameObject.FindGameObjectsWithTag("Pin")
        .Where(x => mine is null || x.GetComponent<NetworkView>()!.IsMine == mine).ToArray());

    /// <summary>How far the pins have moved from standing upright on their spots (metres, plus the tilt).</summary>
    private static float Disturbance(OnlinePhone p, GameObject[] pins) => p.Query(() =>
    {
        var spots = OnlineMatch.Gm(p).SpawnPoints.Select(s => s.position).ToArray();
        var worst = 0f;
        foreach (var pin in pins.Where(x => x.IsAlive()))
        {
            var offSpot = spots.Min(s => Vector2.Distance(new(s.X, s.Z), new(pin.transform.position.X, pin.transform.position.Z)));
            var tilt = 1f - Vector3.Dot(pin.transform.up, Vector3.UnitY);
            var speed = pin.GetComponent<Rigidbody>() is { isKinematic: false } rb ? rb.velocity.Length() : 0f;
            worst = Math.Max(worst, offSpot + tilt + speed);
        }
        return worst;
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rack_set_while_the_other_phones_rack_still_stands_knocks_nothing_on_either_phone(bool newRackFirst)
    {
        using var m = new OnlineMatch();
        // Two balls of the master with all pins standing: the turn goes over with a new rack, set by the other phone.
        m.Roll(3);
        m.Roll(2);
        var (ahead, behind) = newRackFirst ? (m.Other, m.Master) : (m.Master, m.Other);
        // One phone runs ahead, the other stalls (a slow frame, a late packet): for seconds both racks are on a lane.
        OnlinePhone.Run(0.2, m.Phones);
        var oldRack = Pins(m.Master, mine: true);
        Assert.Equal(10, oldRack.Length);
        OnlinePhone.Until(() => Pins(m.Other, mine: true).Length == 10 || Pins(m.Master, mine: true).Length == 0, "the ahead phone's rack step", ahead);
        OnlinePhone.Run(1, ahead);
        var newRack = Pins(m.Other, mine: true);
        if (newRackFirst)
        {
            Assert.Equal(10, newRack.Length);
            Assert.InRange(Disturbance(m.Other, newRack), 0, 0.01f);
            Assert.Equal(0, m.Other.Query(() => OnlineMatch.Gm(m.Other).PinsDroped));
        }

        // Then both run on until the old rack is gone everywhere.
        OnlinePhone.Until(() => m.Both(p => Pins(p).Length == 10 && Pins(p).All(x => !oldRack.Contains(x)) && Pins(m.Other, mine: true).Length == 10),
            "one rack, the new one, on both phones", m.Phones);
        OnlinePhone.Run(1, m.Phones);
        foreach (var p in m.Phones) Assert.InRange(Disturbance(p, Pins(p)), 0, 0.01f);
        Assert.Equal(0, m.Other.Query(() => OnlineMatch.Gm(m.Other).PinsDroped));
        // And the next ball still counts what it knocks over.
        m.Roll(4);
        Assert.Equal(4, m.Master.Query(() => OnlineMatch.Gm(m.Master).Player_2_Rounds[0].Frame_1));
    }
}
