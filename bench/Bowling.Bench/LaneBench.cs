/*
 * Throws balls one after another down the single-player lane and turns what happens into printed
 * statistics and an exit code. Run loads the scene headless, takes the templates, spots and rack
 * from GameManager, then hands each aim from Aims to One, which sets the rack, holds and releases
 * the ball, and samples the lane step by step into a Throw. The throws share one host and one list
 * of lost objects, so One has to reset the lane and the list before each let-go.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Physics;
using Bowling.Game;
using Bowling.Game.core;
using Bowling.Game.lane;
using Bowling.Game.scenes;

namespace Bowling.Bench;

/// <summary>
/// Throws on the shipped single-player lane, each into a fresh rack, with the match controller switched off:
/// the ball's speed and time down the lane, how often a pocket and a head-on throw strike, what an edge ball
/// takes, and whether the pin triggers counted exactly the pins that physically fell and nothing left the world.
/// </summary>
internal static class LaneBench
{
    /// <summary>
    /// Both the step given to the host and the length used to interpolate crossing times, so the
    /// two agree. The 7 s that One watches make about 840 steps.
    /// </summary>
    private const float Step = 1f / 120f;

    /// <summary>
    /// Times are in seconds, lengths in metres. A moment the throw never reached stays NaN, which
    /// Mean leaves out; a 0 in its place would pull the averages down.
    /// </summary>
    private sealed record Throw(string Kind, float Aim, int Fell, int Counted, int Miscounted, int PinsLost, bool BallLost,
        float ReleaseSpeed, float SpeedAtPins, float FoulToHead, float RollToPins, float Sink);

    /// <summary>
    /// Returns 0 only when counted and fallen pins agree for each throw and no pin or ball fell out
    /// of the world, otherwise 1. Strike rates and speeds are printed but don't affect the result.
    /// </summary>
    public static int Run(string[] args)
    {
        var perKind = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 100;
        var options = EngineOptions.ForTests(11);
        using var host = BowlingGame.CreateHeadless(options);
        host.LoadScene(GameScenes.SinglePlayer);
        host.RunFrames(1);
        var physics = host.Context.Get<PhysicsSystem>();
        ObjectTemplate pinTemplate, ballTemplate;
        Transform[] spots;
        LocalRack rack;
        var lost = new List<GameObject>();
        using (host.Enter())
        {
            // Everything the throws need is read here, before the controller's object is switched
            // off below.
            var gm = GameManager.instance!;
            pinTemplate = gm.PinPrefab!;
            ballTemplate = gm.BallPrefab!;
            spots = PinRack.SpotsOf(gm.PinsSpawnParent!);
            rack = gm.Rack;
            // The controller would set its own racks and balls; this bench sets them itself.
            gm.gameObject.SetActive(false);
            physics.FellOut += go => lost.Add(go);
        }
        host.RunSeconds(0.5);

        // The fixed seed gives the same aims in the same order on each run, so figures from before
        // and after a change can be compared.
        var random = new System.Random(7);
        var throws = new List<Throw>();
        foreach (var (kind, aim) in Aims(perKind, random))
            throws.Add(One(host, kind, aim, rack, pinTemplate, ballTemplate, spots, lost));

        Console.WriteLine($"lane: {throws.Count} throws into racks set as the game sets them on the shipped single-player lane (physics step {physics.FixedTimeStep * 1000:F2} ms)");
        var all = throws;
        Console.WriteLine($"  miscounted pins: {all.Sum(t => t.Miscounted)} (counted {all.Sum(t => t.Counted)}, fell {all.Sum(t => t.Fell)}); " +
                          $"pins lost below the floor: {all.Sum(t => t.PinsLost)}; balls lost: {all.Count(t => t.BallLost)}");
        // Balls that never reached the pins are left out because a single NaN would make the Min
        // below NaN.
        var straight = all.Where(t => t.Kind != "edge" && !float.IsNaN(t.FoulToHead)).ToList();
        Console.WriteLine($"  release speed {Mean(all, t => t.ReleaseSpeed):F2} m/s, at the pins {Mean(straight, t => t.SpeedAtPins):F2} m/s; " +
                          $"foul line to head pin {Mean(straight, t => t.FoulToHead):F2} s (min {straight.Min(t => t.FoulToHead):F2}, max {straight.Max(t => t.FoulToHead):F2}); " +
                          $"let-go to first pin {Mean(straight, t => t.RollToPins):F2} s");
        Console.WriteLine($"  pins into the deck: worst {all.Max(t => t.Sink) * 1000:F1} mm, mean of each throw's worst {all.Average(t => t.Sink) * 1000:F1} mm, " +
                          $"throws with a pin more than 1 cm in {all.Count(t => t.Sink > 0.01f)}");
        foreach (var kind in new[] { "pocket", "head-on", "edge" })
        {
            var k = all.Where(t => t.Kind == kind).ToList();
            if (k.Count == 0) continue;
            var strikes = k.Count(t => t.Fell == 10);
            var hist = string.Join(" ", Enumerable.Range(0, 11).Select(p => $"{p}:{k.Count(t => t.Fell == p)}"));
            Console.WriteLine($"  {kind,-8} {k.Count} throws: strikes {100.0 * strikes / k.Count:F0}%, mean pins {k.Average(t => t.Fell):F1}; pins fallen {hist}; " +
                              $"foul line to head pin {Mean(k, t => t.FoulToHead):F2} s, at the pins {Mean(k, t => t.SpeedAtPins):F2} m/s");
        }
        return all.Sum(t => t.Miscounted) == 0 && all.Sum(t => t.PinsLost) == 0 && !all.Any(t => t.BallLost) ? 0 : 1;
    }

    /// <summary>The bot's pocket throw, a throw full on the head pin, and balls along either edge of the rack.</summary>
    private static IEnumerable<(string, float)> Aims(int perKind, System.Random random)
    {
        // A count of 100 gives 250 throws: 100 pocket, 100 head-on and 50 edge, as only even
        // rounds add an edge ball. Pocket aims span 0.045 to 0.105, head-on -0.02 to 0.02, and
        // edge 0.46 to 0.50 on either side.
        for (var i = 0; i < perKind; i++)
        {
            yield return ("pocket", 0.075f + ((float)random.NextDouble() - 0.5f) * 0.06f);
            yield return ("head-on", ((float)random.NextDouble() - 0.5f) * 0.04f);
            if (i % 2 == 0) yield return ("edge", (random.Next(2) == 0 ? -1f : 1f) * (0.46f + (float)random.NextDouble() * 0.04f));
        }
    }

    private static Throw One(HeadlessHost host, string kind, float aim, LocalRack rack, ObjectTemplate pinTemplate, ObjectTemplate ballTemplate, Transform[] spots, List<GameObject> lost)
    {
        GameObject ball;
        List<PinTrigger> triggers;
        using (host.Enter())
        {
            foreach (var old in GameObject.FindGameObjectsWithTag("Ball")) EngineObject.Destroy(old);
            rack.ClearAndSet(pinTemplate, spots);
            ball = ballTemplate.Instantiate(BallScript.StartPosition, Quaternion.Identity);
        }
        // Gives the new rack a second to come to rest, since the pins' positions after it become
        // the reference for the first touch.
        host.RunSeconds(1.0);
        using (host.Enter())
        {
            triggers = GameObject.FindGameObjectsWithTag("Pin").Select(p => p.GetComponentInChildren<PinTrigger>()!).ToList();
            // A kinematic body isn't moved by gravity or contacts, so the ball stays at the aim
            // until the let-go.
            ball.GetComponent<Rigidbody>()!.isKinematic = true;
            ball.transform.position = new Vector3(LaneLayout.FoulLineX - 0.6f, BallScript.HoldHeight, aim);
        }
        host.RunSeconds(0.2);
        // Emptied after the setup, so only what falls out from the let-go on counts against this
        // throw.
        lost.Clear();
        var rb = ball.GetComponent<Rigidbody>()!;
        using (host.Enter()) ball.GetComponent<BallScript>()!.ReleaseTheBall();
        var t = 0.0;
        float releaseSpeed = float.NaN, speedAtPins = float.NaN, foulAt = float.NaN, headAt = float.NaN, firstPinAt = float.NaN;
        var lastX = ball.transform.position.X;
        var contactX = LaneLayout.HeadPinX - LaneLayout.BallRadius - 0.06f;
        var rest = triggers.Select(p => p.transform.parent!.position).ToArray();
        Vector3[] hull;
        using (host.Enter()) hull = LaneAssets.Current.PinHull;
        var sink = 0f;
        while (t < 7.0)
        {
            host.Step(Step);
            t += Step;
            // Once the ball is gone the clock still runs to 7 s, which lets the pins finish
            // falling, but timing and depth are no longer sampled.
            if (ball.IsDestroyed) continue;
            var x = ball.transform.position.X;
            if (float.IsNaN(releaseSpeed)) releaseSpeed = rb.velocity.Length();
            // Steps back from the end of the step to the crossing itself: a ball 0.10 before the
            // line and then 0.05 past it takes a third of a step off t. The Max keeps the division
            // finite when the ball has hardly moved.
            if (float.IsNaN(foulAt) && x >= LaneLayout.FoulLineX) foulAt = (float)(t - Step * (x - LaneLayout.FoulLineX) / MathF.Max(1e-4f, x - lastX));
            if (float.IsNaN(headAt) && x >= contactX)
            {
                headAt = (float)(t - Step * (x - contactX) / MathF.Max(1e-4f, x - lastX));
                speedAtPins = rb.velocity.Length();
            }
            // A pin moved by more than 2 mm from its place at the let-go marks the first touch.
            // The index ties triggers to rest, so both must keep the same order.
            if (float.IsNaN(firstPinAt))
                for (var i = 0; i < triggers.Count; i++)
                    if (!triggers[i].IsDestroyed && Vector3.Distance(triggers[i].transform.parent!.position, rest[i]) > 0.002f)
                        firstPinAt = (float)t;
            lastX = x;
            // How far a pin on the deck goes into it: the lowest corner of its hull below the deck's top.
            foreach (var trigger in triggers)
            {
                if (trigger.IsDestroyed) continue;
                var pin = trigger.transform.parent!;
                var p = pin.position;
                // Pins within 0.3 m of the deck's ends or the lane's sides, or beyond them, are
                // skipped, as one tipping over an edge would read as sunk into the deck.
                if (p.X < LaneLayout.DeckStartX + 0.3f || p.X > LaneLayout.PitEdgeX - 0.3f || MathF.Abs(p.Z) > LaneLayout.LaneHalfWidth - 0.3f) continue;
                var rot = pin.rotation;
                foreach (var v in hull) sink = MathF.Max(sink, LaneLayout.LaneTop - (p + Vector3.Transform(v, rot)).Y);
            }
        }
        int fell, counted, pinsLost;
        bool ballLost;
        using (host.Enter())
        {
            pinsLost = lost.Count(g => g.CompareTag("Pin"));
            ballLost = lost.Any(g => g.CompareTag("Ball"));
            var standing = GameObject.FindGameObjectsWithTag("Pin").Count(PinStanding.IsStanding);
            // Whatever isn't found standing counts as fallen, including a pin no longer in the
            // scene.
            fell = 10 - standing;
            counted = triggers.Count(p => p.Droped);
        }
        // Edge balls get no time to the head pin, so their summary line shows NaN there.
        var head = kind == "edge" ? float.NaN : headAt - foulAt;
        return new Throw(kind, aim, fell, counted, Math.Abs(fell - counted), pinsLost, ballLost, releaseSpeed, speedAtPins, head, firstPinAt, sink);
    }

    private static double Mean(List<Throw> list, Func<Throw, float> f)
    {
        var values = list.Select(f).Where(v => !float.IsNaN(v)).ToList();
        return values.Count == 0 ? double.NaN : values.Average();
    }
}
