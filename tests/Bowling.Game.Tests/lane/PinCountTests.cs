/*
 * Checks the pin count by putting one pin in a chosen pose on an otherwise cleared lane, letting
 * the physics run, and comparing PinsDroped with PinStanding and the pin's own state.
 * LaneWithOnePin does the setup and hands the lane to the test, which disposes it. The theories
 * cover fallen, standing, balanced and shoved pins, and a pin dropped beside the lane must be
 * removed without being counted. The last test instead rolls two real balls at a full rack and
 * reads the event log's lines.
 */
using System.Numerics;
using System.Text.Json;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.core;
using Bowling.Game.lane;
using Bowling.Game.scenes;
using static Bowling.Game.lane.LaneLayout;

namespace Bowling.Game.Tests.lane;

/// <summary>
/// The count at the edge of the shipped lane: a pin wherever it can come to lie is counted once, a pin standing on
/// the deck never; nothing leaves the world; the event log's audit says what the physics did.
/// </summary>
public class PinCountTests
{
    /// <summary>The lane with its first rack set and then cleared, the count back at 0, and one pin of the lane's own template placed.</summary>
    private static (LaneHost Lane, GameObject Pin) LaneWithOnePin(Vector3 basePosition, Quaternion rotation)
    {
        var lane = new LaneHost();
        // The rack has to be complete before it is cleared, or pins set later would join the one
        // under test.
        lane.Host.RunUntil(() => lane.Pins().Length == 10, "the first rack");
        lane.Run(0.5);
        var pin = lane.Host.Query(() =>
        {
            var gm = GameManager.instance!;
            foreach (var old in GameObject.FindGameObjectsWithTag("Pin")) EngineObject.Destroy(old);
            // Set back together with the rack, so whatever is counted afterwards comes from the
            // single pin.
            gm.PinsDroped = 0;
            // Made from the game's own prefab, so it carries the same body and scripts as a racked
            // pin.
            return gm.PinPrefab!.Instantiate(basePosition, rotation);
        });
        return (lane, pin);
    }

    /// <summary>
    /// The middle of the right gutter: half the lane plus half a gutter's width. Negated, it is the
    /// middle of the left one.
    /// </summary>
    private static readonly float GutterZ = LaneHalfWidth + GutterWidth * 0.5f;
    private const float GutterFloor = LaneTop - GutterDepth;

    /// <summary>
    /// Each row is a name for messages, the position of the pin's base, and Euler angles in
    /// degrees. A turn of -90 about X points the crown to negative Z, the left; -90 about Z points
    /// it down the lane.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> FallenPins => new()
    {
        // Base in the gutter, head on the lane: the crown rests a few centimetres over the deck.
        { "across the right gutter", new(HeadPinX + 0.4f, LaneTop + 0.08f, GutterZ + 0.05f), new(-90f, 0f, 0f) },
        { "across the left gutter", new(HeadPinX + 0.4f, LaneTop + 0.08f, -GutterZ - 0.05f), new(90f, 0f, 0f) },
        { "lying along the gutter", new(HeadPinX - 0.2f, GutterFloor + 0.08f, GutterZ), new(0f, 0f, -90f) },
        { "upright in the gutter", new(HeadPinX + 0.3f, GutterFloor + 0.002f, GutterZ), new(0f, 0f, 0f) },
        { "on the deck, crown over the gutter", new(HeadPinX + 0.2f, LaneTop + 0.07f, LaneHalfWidth - 0.3f), new(90f, 0f, 0f) },
        { "on the deck, lying across the boards", new(HeadPinX + 0.2f, LaneTop + 0.07f, -0.2f), new(90f, 0f, 0f) },
        { "on the lane short of the deck", new(DeckStartX - 0.5f, LaneTop + 0.07f, 0.1f), new(0f, 0f, -90f) },
        { "on the pit floor", new(PitEdgeX + 0.5f, PitFloor + 0.08f, 0f), new(90f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(FallenPins))]
    public void A_fallen_pin_is_counted_once_wherever_it_lies(string where, Vector3 basePosition, Vector3 euler)
    {
        var (lane, pin) = LaneWithOnePin(basePosition, Mathf.Euler(euler.X, euler.Y, euler.Z));
        using (lane)
        {
            lane.Host.RunUntil(() => lane.Gm.PinsDroped > 0, $"the pin {where} to be counted", 3);
            Assert.False(lane.Host.Query(() => PinStanding.IsStanding(pin)), $"{where}: counted, but it stands on the deck");
            // It rocks and slides on; the count stays, and the pin leaves the lane 2 s after its fall.
            lane.Run(2.5);
            // More than 2 s on, the count must still be 1 although the pin may have touched other
            // surfaces since.
            Assert.Equal(1, lane.Gm.PinsDroped);
            Assert.False(lane.Host.Query(() => pin.activeInHierarchy), where);
        }
    }

    /// <summary>
    /// The number is a zero-based rack spot, so 6 is the 7 pin. The lean is in degrees about X,
    /// negative towards the left gutter.
    /// </summary>
    public static TheoryData<string, int, float> StandingPins => new()
    {
        { "the head pin", 0, 0f },
        { "the 7 pin, leaning 7 degrees towards the left gutter", 6, -7f },
        { "the 10 pin, leaning 7 degrees towards the right gutter", 9, 7f },
        { "the 4 pin, dropped from 2 cm leaning 5 degrees", 3, -5f },
    };

    [Theory]
    [MemberData(nameof(StandingPins))]
    public void A_pin_standing_or_wobbling_on_the_deck_is_never_counted(string which, int spot, float lean)
    {
        // A leaning pin's base edge reaches below its base point, so it starts 2 cm up where an
        // upright one needs only 1 mm.
        var at = new Vector3(HeadPinX, LaneTop + (lean == 0f ? 0.001f : 0.02f), 0f) + PinSpot(spot);
        var (lane, pin) = LaneWithOnePin(at, Mathf.Euler(lean, 0f, 0f));
        using (lane)
        {
            lane.Run(4);
            Assert.Equal(0, lane.Gm.PinsDroped);
            Assert.True(lane.Host.Query(() => PinStanding.IsStanding(pin)), $"{which} should have rocked back upright");
            // The number has to follow from the spot the pin was placed on, since this pin was not
            // set by the rack.
            Assert.Equal(spot + 1, lane.Host.Query(() => pin.GetComponent<PinNumber>()!.Number));
        }
    }

    [Theory]
    [InlineData(9.6f, false)]
    [InlineData(9.8f, false)]
    [InlineData(10.2f, true)]
    [InlineData(10.4f, true)]
    public void A_pin_let_go_at_its_balance_point_rocks_back_or_falls_and_never_sleeps_tilted(float lean, bool falls)
    {
        var (lane, pin) = LaneWithOnePin(new Vector3(HeadPinX, LaneTop + 0.001f, 0f), Quaternion.Identity);
        using (lane)
        {
            // Lets the pin settle upright, so the tilt starts from rest.
            lane.Run(1);
            // Tipped on the edge of its base towards the left gutter and let go at rest: this one's balance point is near 10 degrees (a tenth either way with the rest of the world's bodies).
            lane.Host.Invoke(() =>
            {
                var t = pin.transform;
                // The point on the base's rim nearest the left gutter, which is the pivot of the
                // tilt.
                var edge = t.position + new Vector3(0f, 0f, -Bowling.Game.content.PinProfile.BaseRadius);
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -lean * MathF.PI / 180f);
                // Turns the pin about that rim point instead of its base centre, so the rim stays
                // on the deck. The extra half millimetre keeps the pin from starting inside the
                // deck.
                t.position = edge + Vector3.Transform(t.position - edge, tilt) + new Vector3(0f, 0.0005f, 0f);
                // With the tilt on the left it acts in world space, after the rotation the pin
                // already had.
                t.rotation = tilt * t.rotation;
                // A settled body may have gone to sleep, and asleep it would hang at the new tilt
                // without being simulated.
                pin.GetComponent<Rigidbody>()!.WakeUp();
            });
            // Watches up to 240 frames, 4 s at 60 fps, and stops once the pin is counted.
            for (var frame = 0; frame < 4 * 60 && lane.Gm.PinsDroped == 0; frame++)
            {
                lane.Host.RunFrames(1);
                var (asleep, standing, up) = lane.Host.Query(() =>
                    (pin.GetComponent<Rigidbody>()!.IsSleeping(), PinStanding.IsStanding(pin), Vector3.Dot(pin.transform.up, Vector3.UnitY)));
                // Past its balance point nothing holds it: asleep there, it would hang tilted and go uncounted.
                if (asleep && lane.Gm.PinsDroped == 0)
                    Assert.True(standing, $"asleep at {MathF.Acos(MathF.Min(1f, up)) * 180f / MathF.PI:F1} degrees after {frame} frames, uncounted");
            }
            Assert.Equal(falls ? 1 : 0, lane.Gm.PinsDroped);
            if (!falls) Assert.True(lane.Host.Query(() => PinStanding.IsStanding(pin)));
        }
    }

    /// <summary>
    /// The second vector is a starting velocity: X towards the back of the pit, Y up, Z to the
    /// right.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Shoves => new()
    {
        { "sideways under the right kickback", new(PitEdgeX + 0.5f, PitFloor + 0.08f, 0.4f), new(0f, 0f, 7f) },
        { "sideways under the left kickback", new(PitEdgeX + 0.5f, PitFloor + 0.08f, -0.4f), new(0f, 0f, -7f) },
        { "forward under the deck's front edge", new(PitEdgeX + 0.5f, PitFloor + 0.08f, 0.2f), new(-7f, 0f, 0f) },
        { "up over the cushion", new(PitBackX - 0.3f, PitFloor + 0.3f, 0f), new(3f, 7f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Shoves))]
    public void A_pin_shoved_hard_about_the_pit_stays_in_it(string how, Vector3 basePosition, Vector3 velocity)
    {
        var (lane, pin) = LaneWithOnePin(basePosition, Mathf.Euler(90f, 0f, 0f));
        using (lane)
        {
            lane.Host.Invoke(() => pin.GetComponent<Rigidbody>()!.velocity = velocity);
            // The extremes are kept over the whole run, so a pin that slips out and comes back is
            // still caught.
            var lowest = float.MaxValue;
            var widest = 0f;
            // Sixty steps of 1/30 s make 2 s. A destroyed pin ends the loop early, and the
            // fell-out counter checked below then tells whether it left the world.
            for (var i = 0; i < 60 && !pin.IsDestroyed; i++)
            {
                lane.Run(1.0 / 30);
                var p = lane.Host.Query(() => pin.transform.position);
                lowest = MathF.Min(lowest, p.Y);
                widest = MathF.Max(widest, MathF.Abs(p.Z));
            }
            Assert.True(lowest > PitFloor - 0.05f, $"{how}: fell to {lowest:0.00}");
            Assert.True(widest < KickbackHalfSpan + 0.1f, $"{how}: slid out to z {widest:0.00}");
            Assert.Equal(0, lane.Host.Query(() => EngineContext.Current.Get<PhysicsSystem>().FellOutOfWorld));
        }
    }

    [Fact]
    public void A_body_that_still_falls_below_the_lane_is_removed_and_logged()
    {
        var (lane, pin) = LaneWithOnePin(new Vector3(HeadPinX, LaneTop + 0.5f, 3f), Quaternion.Identity);
        using (lane)
        {
            // Beside the lane, over nothing solid.
            lane.Host.RunUntil(() => pin.IsDestroyed, "the pin to leave the world", 3);
            Assert.Contains(lane.Host.Context.Log.Lines, l => l.StartsWith("Pin fell below the floor"));
            // Leaving the world is not a knockdown, so the removal must not raise the count.
            Assert.Equal(0, lane.Gm.PinsDroped);
        }
    }

    [Fact]
    public void Every_ball_line_says_which_pins_stood_before_and_after_and_how_long_the_ball_rolled()
    {
        using var lane = new LaneHost();
        var lines = new StringWriter();
        // Installed inside Invoke, where EngineContext.Current is this host's context.
        lane.Host.Invoke(() => new MatchLog("single", lines).Install(EngineContext.Current));
        lane.Host.RunUntil(() => lane.Pins().Length == 10 && lane.Gm.CurrentBall is not null, "the first rack and ball");
        lane.Run(0.5);
        var balls = new List<JsonElement>();
        // Parses all the text again on each call, so it picks up lines written since the last one
        // and leaves out other events.
        List<JsonElement> Balls() => lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("event").GetString() == "ball").ToList();

        // A ball down the right edge takes some pins and leaves the rest standing.
        lane.Throw(0.42f);
        lane.Host.RunUntil(() => Balls().Count == 1, "the first ball's line", 12);
        var first = Balls()[0];
        Assert.Equal(Enumerable.Range(1, 10), Ints(first, "before"));
        var standing = Ints(first, "standing");
        // The pins felled and those standing must add up to the rack: 3 down means 7 numbers
        // listed.
        Assert.Equal(first.GetProperty("pins").GetInt32(), 10 - standing.Length);
        // Neither a miss nor a strike, so a second ball follows and has a partial rack to be
        // compared with.
        Assert.InRange(standing.Length, 1, 9);
        Assert.InRange(first.GetProperty("roll").GetDouble(), 2.0, 2.8);

        // The second ball into the left gutter touches nothing: the same pins stand, no roll time.
        lane.Host.RunUntil(() => lane.Gm.CurrentBall is { activeSelf: true } b && b.GetComponent<BallScript>() is { CanGrab: true }, "the second ball", 8);
        lane.Run(0.7);
        lane.Throw(-(LaneHalfWidth + GutterWidth * 0.5f));
        lane.Host.RunUntil(() => Balls().Count == 2, "the second ball's line", 12);
        var second = Balls()[1];
        Assert.Equal(standing, Ints(second, "before"));
        Assert.Equal(standing, Ints(second, "standing"));
        Assert.Equal(0, second.GetProperty("pins").GetInt32());
        // The property is present but null, not left out, when the ball reached no pin.
        Assert.Equal(JsonValueKind.Null, second.GetProperty("roll").ValueKind);
    }

    private static int[] Ints(JsonElement e, string name) => e.GetProperty(name).EnumerateArray().Select(x => x.GetInt32()).ToArray();
}
