/*
 * Drives the shipped lane scenes headlessly with a simulated pointer, direct moves of bodies and
 * frame stepping, and checks what the ball, the pit, the pins and the computer's bowler do. Engine
 * objects are read and changed inside Host.Query and Host.Invoke, while game time moves on between
 * those calls through Run, RunFrames and RunUntil. Pointer tests turn a world point into a screen
 * point with the main camera, press on the ball, move, and release, running frames after each step
 * so the game sees it. The computer's tests hand it the turn and then sample its held ball or its
 * target frame by frame.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Engine.Rendering;
using Bowling.Game.ai;
using Bowling.Game.core;
using Bowling.Game.lane;
using Bowling.Game.scenes;
using Bowling.Game.Tests.core;

namespace Bowling.Game.Tests.lane;

/// <summary>The hand on the ball, the pit and the pin count, and the computer's aim, in the shipped lanes.</summary>
public sealed class LaneMechanicsTests
{
    /// <summary>
    /// The ray starts at height 5 and is 10 long, so it finds surfaces down to height -5. A miss
    /// fails the test and names the point, so callers can use the result unchecked. They run it
    /// inside Host.Query.
    /// </summary>
    private static Vector3 SurfaceBelow(float x, float z)
    {
        Assert.True(Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var hit, 10f), $"nothing below ({x}, {z})");
        return hit.point;
    }

    [Fact]
    public void A_held_ball_follows_the_pointer_at_hold_height_and_a_pointer_past_eight_units_leaves_it()
    {
        using var lane = new ShippedLane(GameScenes.SinglePlayer);
        lane.Host.RunUntil(() => GameManager.instance!.CurrentBall.IsAlive(), "the first ball");
        var ball = lane.Host.Query(() => GameManager.instance!.CurrentBall!);
        // Drops the depth that WorldToScreenPoint also returns, since the pointer takes only two
        // coordinates.
        Vector2 Screen(Vector3 world) => lane.Host.Query(() =>
        {
            var p = Camera.main!.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        });
        lane.Host.Input.Press(Screen(lane.Host.Query(() => ball.transform.position)));
        // The press has to be taken up as a grab at the ball's own position before the pointer
        // moves on.
        lane.Host.RunFrames(2);

        // Moves to both sides of the centre line and both forward and back, so a ball following on
        // one axis alone would fail.
        foreach (var (x, z) in new[] { (-4.4f, 0.25f), (-3.6f, -0.3f), (-5.0f, 0.0f) })
        {
            // The pointer goes over the surface while the ball hangs at HoldHeight, so height is
            // checked by itself and the distance compares only X and Z.
            var spot = lane.Host.Query(() => SurfaceBelow(x, z));
            lane.Host.Input.MoveTo(Screen(spot));
            lane.Host.RunFrames(1);
            var at = lane.Host.Query(() => ball.transform.position);
            Assert.Equal(BallScript.HoldHeight, at.Y, 3);
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(spot.X, spot.Z)) < 0.01f, $"ball at {at}, pointer over {spot}");
            // A kinematic body is placed by script, not by gravity or contacts, so the held ball
            // cannot sag or be knocked from under the pointer.
            Assert.True(lane.Host.Query(() => ball.GetComponent<Rigidbody>()!.isKinematic));
        }

        // Down the lane the pointer's ray meets nothing within eight units: the ball stays where it was held.
        var before = lane.Host.Query(() => ball.transform.position);
        lane.Host.Input.MoveTo(Screen(new Vector3(8f, LaneLayout.LaneTop, 0f)));
        // Three frames give a ball that wrongly followed time to show it; one that stayed is
        // within 0.1 mm of where it was.
        lane.Host.RunFrames(3);
        Assert.True(Vector3.Distance(before, lane.Host.Query(() => ball.transform.position)) < 1e-4f);
        lane.Host.Input.Release();
        lane.Host.RunFrames(1);
    }

    /// <summary>Waits for a ball at a standing rack and puts the pointer down on it.</summary>
    private static (GameManager Gm, GameObject Ball) PressOnFirstBall(ShippedLane lane)
    {
        var gm = lane.Host.Query(() => GameManager.instance!);
        // A live ball alone is not enough: with a reset still due, the rack could change under the
        // test.
        lane.Host.RunUntil(() => gm.CurrentBall.IsAlive() && !gm.IsResetDue, "a ball at a standing rack");
        var ball = lane.Host.Query(() => gm.CurrentBall!);
        lane.Host.Input.Press(ScreenPoint(lane, lane.Host.Query(() => ball.transform.position)));
        lane.Host.RunFrames(2);
        return (gm, ball);
    }

    private static Vector2 ScreenPoint(ShippedLane lane, Vector3 world) => lane.Host.Query(() =>
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    });

    [Fact]
    public void A_ball_dragged_off_to_the_side_stays_over_the_gutter_and_still_reaches_the_pit()
    {
        // Only the sideways reach is limited here. A pointer at z 0.79 must leave the ball at
        // +MaxReach and one at -0.79 at -MaxReach. The negative side comes last, so that is where
        // the ball is released.
        using var lane = new ShippedLane(GameScenes.SinglePlayer);
        var (gm, ball) = PressOnFirstBall(lane);

        foreach (var z in new[] { 0.79f, -0.79f })
        {
            var spot = lane.Host.Query(() => SurfaceBelow(-4.2f, z));
            lane.Host.Input.MoveTo(ScreenPoint(lane, spot));
            lane.Host.RunFrames(1);
            var at = lane.Host.Query(() => ball.transform.position);
            Assert.Equal(MathF.Sign(z) * BallGrab.MaxReach, at.Z, 3);
        }

        // Let go there, the ball runs down the gutter into the pit instead of falling off the lane.
        lane.Host.Input.Release();
        lane.Host.RunUntil(() => gm.IsBallInHole, "the ball to reach the pit", 8);
    }

    /// <summary>
    /// The pointer lands 3 m past the line in a single frame, which is at least 180 m/s at 60 fps
    /// and 30 m/s at 10 fps. A ball that simply jumped along with it would pass over the release
    /// trigger without ever being inside it.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    public void A_ball_flicked_past_the_foul_line_in_one_frame_is_let_go_at_the_line(int fps)
    {
        using var lane = new ShippedLane(GameScenes.SinglePlayer, fps: fps);
        var (gm, ball) = PressOnFirstBall(lane);

        // A quick flick on a slow frame: the pointer is over the lane 3 m past the line a frame later.
        lane.Host.Input.MoveTo(ScreenPoint(lane, new Vector3(LaneLayout.FoulLineX + 3f, LaneLayout.LaneTop, 0.05f)));
        // The pointer is still down here, so it is the line and not a lifted finger that ends the
        // hold. Release comes only after the position has been checked.
        lane.Host.RunUntil(() => ball.GetComponent<BallScript>()!.BallThrown, "the release trigger to let the ball go", 0.5);
        var letGo = lane.Host.Query(() => ball.transform.position.X);
        // The accepted stretch runs from one ball radius before the line to the far side of the
        // release trigger.
        Assert.InRange(letGo, LaneLayout.FoulLineX - LaneLayout.BallRadius, LaneLayout.FoulLineX + LaneLayout.ReleaseTriggerDepth);
        lane.Host.Input.Release();
        lane.Host.RunUntil(() => gm.IsBallInHole, "the ball to reach the pit", 8);
    }

    [Fact]
    public void The_pit_ends_only_a_ball_and_takes_it_out_of_play_2_s_later()
    {
        using var lane = new ShippedLane(GameScenes.SinglePlayer);
        var gm = lane.Host.Query(() => GameManager.instance!);
        lane.Host.RunUntil(() => gm.CurrentBall.IsAlive() && !gm.IsResetDue, "a ball at a standing rack");
        var pit = lane.Find<PinsBox>();
        var inPit = lane.Host.Query(() => pit.transform.position);

        // Which pin is taken does not matter; it is put at the centre of the pit's trigger so that
        // only its not being a ball can keep the pit from reacting.
        var pin = lane.Host.Query(() => GameObject.FindGameObjectsWithTag("Pin")[0]);
        lane.Host.Invoke(() => pin.transform.position = inPit);
        lane.Run(1);
        Assert.False(lane.Host.Query(() => gm.IsBallInHole));

        var ball = lane.Host.Query(() => gm.CurrentBall!);
        lane.Host.Invoke(() => ball.transform.position = inPit);
        lane.Host.RunUntil(() => gm.IsBallInHole, "the pit to take the ball", 1);
        // The delay is measured from the frame in which the flag was seen, so the check below
        // allows a tenth of a second either way.
        var arrived = lane.Host.GameTime;
        // Put away for the next throw: out of play as a removed ball is.
        lane.Host.RunUntil(() => !ball.IsAlive() || !ball.activeInHierarchy, "the ball to be taken away", 3);
        Assert.InRange(lane.Host.GameTime - arrived, 1.9, 2.1);
    }

    [Fact]
    public void A_pin_that_touches_the_ground_twice_counts_once()
    {
        using var lane = new ShippedLane(GameScenes.SinglePlayer);
        var gm = lane.Host.Query(() => GameManager.instance!);
        lane.Host.RunUntil(() => gm.CurrentBall.IsAlive() && !gm.IsResetDue, "the rack");
        var (pin, crown) = lane.Host.Query(() =>
        {
            // The lane runs towards positive X, so the smallest X is the pin nearest the bowler,
            // with no other pin in front of it where its crown will be laid.
            var p = GameObject.FindGameObjectsWithTag("Pin").OrderBy(p => p.transform.position.X).First();
            return (p, p.GetComponentInChildren<PinTrigger>()!.transform);
        });
        var deck = lane.Host.Query(() => SurfaceBelow(LaneLayout.HeadPinX - 0.5f, 0f));
        // The later checks are relative to this count, so they do not rely on it starting at zero.
        var before = lane.Host.Query(() => gm.PinsDroped);

        void LayDown(float lift) => lane.Host.Invoke(() =>
        {
            pin.GetComponent<Rigidbody>()!.isKinematic = true;
            // On its side, crown towards the bowler, the crown's sensor sunk into the deck.
            pin.transform.rotation = Mathf.Euler(0f, 0f, 90f);
            // Read after the rotation, because turning the pin moves the crown. Subtracting this
            // offset puts the crown, not the base, at the wanted point: lift 0 places it at deck
            // height and lift 1 a full unit above.
            var offset = crown.position - pin.transform.position;
            pin.transform.position = deck + new Vector3(0f, lift, 0f) - offset;
        });

        LayDown(0f);
        lane.Host.RunFrames(3);
        var fell = lane.Host.GameTime;
        Assert.Equal(before + 1, lane.Host.Query(() => gm.PinsDroped));
        // Lifting the crown clear ends the first contact, so laying it down again is a second,
        // separate touch. A count that went up on each touch would reach before + 2.
        LayDown(1f);
        lane.Host.RunFrames(3);
        LayDown(0f);
        lane.Host.RunFrames(3);
        Assert.Equal(before + 1, lane.Host.Query(() => gm.PinsDroped));
        lane.Host.RunUntil(() => !pin.activeInHierarchy, "the fallen pin to leave the lane", 3);
        // The clock was read three frames after the pin was laid down, so the measured wait comes
        // out a little under the full 2 s.
        Assert.InRange(lane.Host.GameTime - fell, 1.85, 2.1);
    }

    [Fact]
    public void The_computer_aims_at_every_marker_of_the_lane()
    {
        using var lane = new ShippedLane(GameScenes.VsComputer);
        var match = lane.Find<AI_Multiplayer>();
        lane.Host.Invoke(() => match.whoesTurn = AI_Multiplayer.WhoesTurn.Player_2);
        lane.Host.RunUntil(() => match.CurrentBall.IsAlive(), "the computer's ball");
        var bowler = lane.Host.Query(() => match.CurrentBall!.GetComponent<Ball_AI_Controller>()!);
        // A finished match freezes the bowler, but it keeps drawing a target every second.
        lane.Host.Invoke(() => match.gameover = true);
        var drawn = new HashSet<Vector3>();
        // At 60 frames a second this is 100 seconds, or about 100 draws. The set drops repeats, so
        // the comparison fails both for a marker never drawn and for a target that is no marker.
        for (var i = 0; i < 100 * 60; i++)
        {
            lane.Host.RunFrames(1);
            drawn.Add(lane.Host.Query(() => bowler.TargetPos));
        }
        Assert.Equal(VsComputerScene.AimMarkers.ToHashSet(), drawn);
    }

    /// <summary>Where the computer's held ball is, frame by frame, and the target it was easing to.</summary>
    private static List<(double Time, Vector3 At, Vector3 Target, bool Held)> HeldPath(int fps)
    {
        // Samples 3.9 s of game time, counted from when the ball was first seen: about 234 entries
        // at 60 fps and 59 at 15 fps.
        using var lane = new ShippedLane(GameScenes.VsComputer, fps: fps);
        var match = lane.Find<AI_Multiplayer>();
        lane.Host.Invoke(() => match.whoesTurn = AI_Multiplayer.WhoesTurn.Player_2);
        lane.Host.RunUntil(() => match.CurrentBall.IsAlive(), "the computer's ball");
        var ball = lane.Host.Query(() => match.CurrentBall!);
        var bowler = lane.Host.Query(() => ball.GetComponent<Ball_AI_Controller>()!);
        var start = lane.Host.GameTime;
        var path = new List<(double, Vector3, Vector3, bool)>();
        while (lane.Host.GameTime - start < 3.9)
        {
            lane.Host.RunFrames(1);
            // All four values come from one query, so position, target and state belong to the
            // same frame.
            path.Add(lane.Host.Query(() => (lane.Host.GameTime - start, ball.transform.position, bowler.TargetPos,
                bowler.aiState == Ball_AI_Controller.Ai_States.Grabing)));
        }
        return path;
    }

    /// <summary>The share of the way to its target the held ball has still to go after half a second, from 2.2 s into its life.</summary>
    private static double LeftAfterHalfASecond(List<(double Time, Vector3 At, Vector3 Target, bool Held)> path)
    {
        // Each sample is the first at or after its time, so it may be up to a frame late, which is
        // 0.067 s at 15 fps. A ball 0.5 from its target at the first and 0.2 at the second gives
        // 0.4.
        var from = path.First(p => p.Time >= 2.2);
        var to = path.First(p => p.Time >= 2.7);
        // The ratio means something only if the ball was held at both samples and kept one target;
        // a new draw in between would change the distance left.
        Assert.True(from.Held && to.Held);
        Assert.Equal(from.Target, to.Target);
        return Vector3.Distance(to.At, to.Target) / Vector3.Distance(from.At, from.Target);
    }

    [Fact]
    public void The_computers_held_ball_eases_at_the_same_pace_whatever_the_frame_rate()
    {
        var fast = HeldPath(60);
        var slow = HeldPath(15);
        foreach (var path in new[] { fast, slow })
        {
            // It eases: never there in one frame.
            for (var i = 1; i < path.Count; i++)
            {
                // A step into or out of the held state is not easing, so only pairs of held frames
                // are judged.
                if (!path[i].Held || !path[i - 1].Held) continue;
                var wasLeft = Vector3.Distance(path[i - 1].At, path[i - 1].Target);
                // With under a centimetre to go the limit below would shrink to almost nothing.
                if (wasLeft < 0.01f) continue;
                // With 0.4 still to go, one frame may cover less than 0.1, even at 15 fps.
                Assert.True(Vector3.Distance(path[i].At, path[i - 1].At) < 0.25f * wasLeft, $"jumped at {path[i].Time:0.000} s");
            }
        }
        var leftFast = LeftAfterHalfASecond(fast);
        var leftSlow = LeftAfterHalfASecond(slow);
        // A ball that never moved would give 1 and one that had arrived 0, and either would agree
        // across frame rates. The range rules both out before the two rates are compared.
        Assert.InRange(leftFast, 0.2, 0.8);
        Assert.True(Math.Abs(leftFast - leftSlow) < 0.06, $"left {leftFast:0.000} at 60 fps, {leftSlow:0.000} at 15 fps");
    }
}
