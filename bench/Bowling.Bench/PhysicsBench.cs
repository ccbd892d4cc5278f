/*
 * Measures the physics engine in two situations and prints microseconds and allocated bytes for
 * each. Run first times a loaded single-player scene in which nothing moves, then builds a bare
 * lane in an empty scene and rolls a ball into ten pins on it several times. The second half
 * reuses that lane for three allocation checks: plain steps, racks switched off and on, and ray
 * casts. Allocation is read as the difference between two per-thread byte counters, so it covers
 * work done on the calling thread. Each measured section runs its warm-up first, because first use
 * grows pools that would distort the averages.
 */
using System.Diagnostics;
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Physics;
using Bowling.Game;
using Bowling.Game.scenes;

namespace Bowling.Bench;

/// <summary>Physics step cost and allocation for a ball rolled into ten pins on a lane box.</summary>
internal static class PhysicsBench
{
    /// <summary>
    /// Pairs of radius and height in metres, from the base up to the tip: widest at 0.0605 around
    /// height 0.114, closed at 0.381 where the radius reaches 0. Pin turns them into a hull with
    /// Lathe.
    /// </summary>
    private static readonly Vector2[] PinProfile =
    {
        new(0.026f, 0f), new(0.047f, 0.04f), new(0.0605f, 0.114f), new(0.05f, 0.2f),
        new(0.032f, 0.29f), new(0.03f, 0.34f), new(0.02f, 0.37f), new(0f, 0.381f),
    };

    /// <summary>
    /// The number of rolls must be at least 1, because Rolls divides its totals by it.
    /// </summary>
    public static void Run(int rolls = 20)
    {
        StillLane();
        Rolls(rolls);
    }

    /// <summary>
    /// The shipped single-player lane waiting for a throw: a full rack at rest and the ball on its spot, so
    /// nothing moves. What a frame and what a physics step cost when there is nothing to simulate.
    /// </summary>
    private static void StillLane()
    {
        using var host = BowlingGame.CreateHeadless(EngineOptions.ForTests(3));
        host.LoadScene(GameScenes.SinglePlayer);
        // Lets the scene run for three simulated seconds before the first reading, so that
        // settling is not part of the figures.
        host.RunSeconds(3.0);
        var physics = host.Context.Get<PhysicsSystem>();
        const int frames = 20000;
        var frameUs = new double[5];
        var stepUs = new double[5];
        long bytes = 0;
        // Each round times the frames and then the bare steps, so a slow spell of the machine
        // falls on both figures. The byte count spans the frame loop and stops before the step
        // loop.
        for (var round = 0; round < frameUs.Length; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) host.Step(host.FrameDuration);
            frameUs[round] = sw.Elapsed.TotalMilliseconds * 1000 / frames;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // StepNow is called directly on the physics system here, so it runs inside the host's
            // scope, as it does in Rolls.
            using (host.Enter())
            {
                sw.Restart();
                for (var i = 0; i < frames; i++) physics.StepNow();
                stepUs[round] = sw.Elapsed.TotalMilliseconds * 1000 / frames;
            }
        }
        // Sorting makes index 0 the minimum, index 2 the median of the five rounds and the last
        // index the maximum. The prints below rely on it, and on there being five rounds.
        Array.Sort(frameUs);
        Array.Sort(stepUs);
        Console.WriteLine($"still lane: {physics.BodyCount} bodies, nothing moving; {frameUs.Length} rounds of {frames} frames");
        Console.WriteLine($"  frame: median {frameUs[2]:F2} us (min {frameUs[0]:F2}, max {frameUs[^1]:F2}); physics step alone: median {stepUs[2]:F2} us (min {stepUs[0]:F2}, max {stepUs[^1]:F2})");
        Console.WriteLine($"  allocated: {bytes / (double)(frames * frameUs.Length):F2} bytes/frame");
    }

    private static void Rolls(int rolls)
    {
        using var host = new HeadlessHost();
        host.Context.Scenes.Register(0, "Bench", _ => { });
        host.LoadScene(0);
        var physics = host.Context.Get<PhysicsSystem>();
        using var scope = host.Enter();

        // The box is 0.1 high and centred at y -0.05, so its top lies at y 0, where the pins
        // stand. Centred at z 9 with length 20, it runs from z -1 to z 19.
        var laneMaterial = new PhysicMaterial(0.04f);
        var lane = new GameObject("Lane") { tag = "Lane" };
        lane.transform.position = new Vector3(0f, -0.05f, 9f);
        var box = lane.AddComponent<BoxCollider>();
        box.size = new Vector3(1.05f, 0.1f, 20f);
        box.material = laneMaterial;

        // The first roll grows the engine's pools; it is not counted.
        Roll(host, physics, out _, out _, out _);
        long totalSteps = 0, totalBytes = 0;
        double totalMs = 0;
        var worstMs = 0.0;
        for (var i = 0; i < rolls; i++)
        {
            Roll(host, physics, out var steps, out var bytes, out var ms);
            totalSteps += steps;
            totalBytes += bytes;
            totalMs += ms;
            // This is the mean step of one roll, and the largest of those means is kept; a single
            // slow step is averaged over its roll.
            worstMs = Math.Max(worstMs, ms / steps);
        }
        Console.WriteLine($"physics: ball + 10 pins + lane, {rolls} rolls of {totalSteps / rolls} steps");
        Console.WriteLine($"  step cost: {totalMs / totalSteps * 1000:F1} us mean, worst roll {worstMs * 1000:F1} us, {totalSteps / (totalMs / 1000):F0} steps/s");
        Console.WriteLine($"  allocated while rolling: {(double)totalBytes / totalSteps:F2} bytes/step ({totalBytes} bytes in total)");

        // Steady state: everything at rest or rolling on, no new contacts.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1200; i++) physics.StepNow();
        Console.WriteLine($"  allocated at rest: {(GC.GetAllocatedBytesForCurrentThread() - before) / 1200.0:F2} bytes/step");

        // Racks that set the same pins again: switched off, then back on their spots at rest.
        const float spacing = 0.3048f;
        // The same triangle as in Roll: row 0 has one pin and row 3 has four, ten in all.
        // Subtracting row / 2 centres a row, so row 3 spans x from -0.457 to 0.457. The factor
        // 0.866 gives rows 0.264 apart, which keeps neighbouring pins at equal distances.
        var spots = new List<Vector3>();
        for (var row = 0; row < 4; row++)
            for (var i = 0; i <= row; i++)
                spots.Add(new Vector3((i - row / 2f) * spacing, 0f, 16f + row * spacing * 0.866f));
        var pins = spots.Select(Pin).ToList();
        physics.StepNow();
        long rackBytes = 0;
        const int racks = 50;
        // Starts at -2, so 52 racks are set and the last 50 are counted.
        for (var r = -2; r < racks; r++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            // The frame after switching off lets the engine handle the removal before the same
            // pins come back; without it both changes would fall into one frame.
            foreach (var p in pins) p.SetActive(false);
            host.RunFrames(1);
            for (var i = 0; i < pins.Count; i++)
            {
                pins[i].SetActive(true);
                pins[i].transform.SetPositionAndRotation(spots[i], Quaternion.Identity);
                pins[i].GetComponent<Rigidbody>()!.Sleep();
            }
            host.RunFrames(1);
            // The first two grow what they need; the rest are counted.
            if (r >= 0) rackBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Console.WriteLine($"  racks of the same pins set again: {rackBytes / (double)racks:F0} bytes/rack");

        // The held ball casts one ray per frame.
        Physics.Raycast(new Vector3(0f, 2f, 1f), new Vector3(0f, -1f, 0.2f), out _, 8f);
        // The baseline is read after one uncounted cast, so what the first cast allocates stays
        // out of the average.
        before = GC.GetAllocatedBytesForCurrentThread();
        var hits = 0;
        // The origin slides from z 1 to about z 11 at height 2. With this slope a ray meets the
        // lane top 0.4 further on, still short of the pins at z 16 and well within the length of
        // 8.
        for (var i = 0; i < 10000; i++)
            if (Physics.Raycast(new Vector3(0f, 2f, 1f + i * 0.001f), new Vector3(0f, -1f, 0.2f), out _, 8f)) hits++;
        Console.WriteLine($"  ray casts: {hits} of 10000 hit, {(GC.GetAllocatedBytesForCurrentThread() - before) / 10000.0:F2} bytes/cast");
    }

    /// <summary>
    /// Builds a fresh ball and rack, measures a fixed number of steps and removes the objects
    /// again. Creation and removal lie outside the measured span. The caller must have entered the
    /// host's scope and put the lane in place.
    /// </summary>
    private static void Roll(HeadlessHost host, PhysicsSystem physics, out long steps, out long bytes, out double ms)
    {
        var objects = new List<GameObject>();
        var ball = new GameObject("Ball") { tag = "Ball" };
        ball.transform.position = new Vector3(0.04f, 0.108f, 0f);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 0.108f;
        sphere.material = new PhysicMaterial(0.04f);
        var rb = ball.AddComponent<Rigidbody>();
        rb.mass = 6.8f;
        rb.angularDrag = 0f;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        objects.Add(ball);
        const float spacing = 0.3048f;
        for (var row = 0; row < 4; row++)
            for (var i = 0; i <= row; i++)
                objects.Add(Pin(new Vector3((i - row / 2f) * spacing, 0f, 16f + row * spacing * 0.866f)));
        // The push is applied in the one step that follows, before the clock starts, so the
        // measured steps begin with the ball already moving.
        rb.AddRelativeForce(new Vector3(0f, 0f, 6000f));
        physics.StepNow();

        steps = 4 * 120;
        var sw = Stopwatch.StartNew();
        // Read after the stopwatch is created, so the stopwatch's own allocation is not charged to
        // the steps.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++) physics.StepNow();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        ms = sw.Elapsed.TotalMilliseconds;

        // The frame that follows lets the engine process the removals, so the next roll starts
        // with a clear lane.
        foreach (var o in objects) EngineObject.Destroy(o);
        host.RunFrames(1);
    }

    private static GameObject Pin(Vector3 at)
    {
        var go = new GameObject("Pin") { tag = "Pin" };
        go.transform.position = at;
        var hull = go.AddComponent<ConvexHullCollider>();
        hull.points = ConvexHullCollider.Lathe(PinProfile, 16);
        hull.material = new PhysicMaterial(0.4f);
        go.AddComponent<Rigidbody>().mass = 1.5f;
        var sensor = new GameObject("PinTrigger");
        // Parented without keeping the world position, so the offset set next is relative to the
        // pin. At height 0.35 with radius 0.03 the trigger spans 0.32 to 0.38, the head of the
        // pin.
        sensor.transform.SetParent(go.transform, false);
        sensor.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        var s = sensor.AddComponent<SphereCollider>();
        s.radius = 0.03f;
        s.isTrigger = true;
        return go;
    }
}
