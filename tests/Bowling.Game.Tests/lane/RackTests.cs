using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.lane;

namespace Bowling.Game.Tests.lane;

public class RackTests
{
    [Fact]
    public void Every_rack_sets_the_lanes_own_ten_pins_again_upright_at_rest_and_counting_afresh()
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        var rack = lane.Query(() => Enumerable.Range(0, 10).Select(i => lane.Gm.Rack.PinAt(i)!).ToArray());
        Assert.Equal(rack.ToHashSet(), lane.Pins().ToHashSet());

        // A pocket hit: the fallen pins are counted, then leave the lane 2 s after their fall, for good until the next rack.
        lane.Throw(0.065f);
        lane.Host.RunUntil(() => lane.Gm.IsBallInHole, "the ball in the pit", 6);
        lane.Host.RunUntil(() => lane.Gm.Frame_Number == 2 || lane.Gm.Round_Number == 1, "the first ball's resolution", 4);
        lane.Run(PinTrigger.FallenPinLingers);
        var counted = lane.Gm.rounds[0].Frame_1;
        Assert.InRange(counted, 7, 10);
        var onLane = lane.Pins();
        Assert.Equal(10 - counted, onLane.Length);
        Assert.All(rack.Except(onLane), pin => Assert.False(lane.Query(() => pin.activeInHierarchy)));

        // The second ball is resolved, the rack falls due and is set with the same objects, as a new rack would stand.
        lane.Host.RunUntil(() => lane.Gm.Frame_Number == 1 && lane.Gm.Round_Number == 1 && !lane.Gm.IsResetDue, "the second round's rack", 20);
        Assert.Equal(rack.ToHashSet(), lane.Pins().ToHashSet());
        lane.Host.Invoke(() =>
        {
            var spots = lane.Gm.SpawnPoints;
            for (var i = 0; i < 10; i++)
            {
                var pin = lane.Gm.Rack.PinAt(i)!;
                Assert.Same(rack[i], pin);
                Assert.Equal(spots[i].position, pin.transform.position);
                Assert.Equal(spots[i].rotation, pin.transform.rotation);
                Assert.Equal(i + 1, pin.GetComponent<PinNumber>()!.Number);
                Assert.False(pin.GetComponentInChildren<PinTrigger>()!.Droped);
            }
        });
        lane.Run(0.5);
        lane.Host.Invoke(() =>
        {
            foreach (var pin in rack)
            {
                var body = pin.GetComponent<Rigidbody>()!;
                Assert.True(body.IsSleeping(), $"{pin.name} rests");
                Assert.Equal(Vector3.Zero, body.velocity);
                Assert.True(PinStanding.IsStanding(pin), $"{pin.name} stands");
            }
        });

        // The pins set again fall and are counted like fresh ones.
        lane.Throw(0.065f);
        lane.Host.RunUntil(() => lane.Gm.IsBallInHole, "the third ball in the pit", 6);
        lane.Run(1.5);
        Assert.InRange(lane.Gm.PinsDroped, 7, 10);
    }

    [Fact]
    public void A_pin_that_fell_just_before_the_rack_stays_on_the_lane_once_it_is_set_again()
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        var pin = lane.Query(() => lane.Gm.Rack.PinAt(6)!);
        // Nine pins counted as the lane reports them, the tenth topples late: a strike, so the resolution makes
        // the rack due, set 3.3 s after the reset.
        lane.Host.Invoke(() =>
        {
            lane.Gm.DownPins(9);
            lane.Gm.RoundPlayed();
            lane.Gm.ResetRound();
        });
        lane.Run(2.3);
        // The pin topples 1 s before the rack: its removal would come due 1 s after it stands again.
        lane.Host.Invoke(() =>
        {
            pin.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            pin.GetComponent<Rigidbody>()!.WakeUp();
        });
        lane.Host.RunUntil(() => pin.GetComponentInChildren<PinTrigger>()!.Droped, "the pin to fall", 1);
        // The rack stands 3.3 s after the reset; the removal would have come due by 4.5 s.
        lane.Run(3.5);
        Assert.Equal(10, lane.Gm.rounds[0].Frame_1);
        Assert.Equal(0, lane.Gm.PinsDroped);
        Assert.True(lane.Query(() => pin.activeInHierarchy), "the pin is in play");
        Assert.True(lane.Query(() => PinStanding.IsStanding(pin)), lane.Query(() => $"the pin stands: {pin.transform.position} {pin.transform.up}"));
        Assert.Equal(10, lane.Pins().Length);
    }

    [Fact]
    public void A_fallen_pin_down_in_the_pit_leaves_at_once_and_one_on_the_deck_stays_its_time()
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        var (inPit, onDeck) = lane.Query(() => (lane.Gm.Rack.PinAt(6)!, lane.Gm.Rack.PinAt(0)!));
        lane.Host.Invoke(() =>
        {
            var lying = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            // Over the pit just past the deck's edge, lying, as a pin swept off the deck flies.
            inPit.transform.SetPositionAndRotation(new Vector3(LaneLayout.PitEdgeX + 0.45f, LaneLayout.LaneTop + 0.1f, 0.2f), lying);
            inPit.GetComponent<Rigidbody>()!.WakeUp();
            onDeck.transform.rotation = lying;
            onDeck.GetComponent<Rigidbody>()!.WakeUp();
        });
        lane.Host.RunUntil(() => !inPit.activeInHierarchy, "the pin in the pit to leave", 1.5);
        var fellAt = lane.Query(() => lane.Host.Context.Time.GameTime);
        Assert.Equal(2, lane.Gm.PinsDroped);
        Assert.True(lane.Query(() => onDeck.activeInHierarchy), "the pin on the deck stays");

        lane.Host.RunUntil(() => !onDeck.activeInHierarchy, "the pin on the deck to leave", PinTrigger.FallenPinLingers + 0.5);
        Assert.InRange(lane.Query(() => lane.Host.Context.Time.GameTime) - fellAt, PinTrigger.FallenPinLingers - 1.5, PinTrigger.FallenPinLingers);
        Assert.Equal(2, lane.Gm.PinsDroped);
    }
}
