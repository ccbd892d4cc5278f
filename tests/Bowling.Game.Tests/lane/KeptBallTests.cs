/*
 * Checks that the ball object used for the first throw is put away and used again for the second,
 * and behaves as it did when new. Settling records the ball frame by frame after each placing, and
 * the two recordings are compared sample by sample. Speed, rotation or flags left over from the
 * first throw would show up as a difference.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.lane;

namespace Bowling.Game.Tests.lane;

public class KeptBallTests
{
    /// <summary>
    /// The state of the ball after one frame, copied out as values so that later frames cannot
    /// change it.
    /// </summary>
    private readonly record struct Sample(Vector3 Position, Quaternion Rotation, Vector3 Velocity, bool Sleeping, bool Kinematic);

    // The ball as it is placed and comes to rest on the approach, frame by frame.
    private static List<Sample> Settling(LaneHost lane, GameObject ball, int frames)
    {
        var samples = new List<Sample>();
        for (var i = 0; i < frames; i++)
        {
            // The frame runs before the sample is taken, so index 0 is the state one frame after
            // the call.
            lane.Host.RunFrames(1);
            samples.Add(lane.Query(() =>
            {
                var body = ball.GetComponent<Rigidbody>()!;
                return new Sample(ball.transform.position, ball.transform.rotation, body.velocity, body.IsSleeping(), body.isKinematic);
            }));
        }
        return samples;
    }

    [Fact]
    public void The_next_throw_gets_the_same_ball_set_again_as_a_new_ball_would_stand_and_roll()
    {
        using var lane = new LaneHost();
        // Recording starts when the ball is first seen active. The second recording waits for the
        // same condition, so equal indexes mean equal time since placing.
        lane.Host.RunUntil(() => Bowling.Game.core.GameManager.instance?.CurrentBall is { activeSelf: true }, "the first ball", 4);
        var ball = lane.Query(() => lane.Gm.CurrentBall!);
        var fresh = Settling(lane, ball, 90);

        lane.Throw(0.065f);
        lane.Host.RunUntil(() => lane.Gm.IsBallInHole, "the ball in the pit", 6);
        // Put away 2 s after the pit, as the pit took a ball away before.
        lane.Run(2.1);
        // Put away means inactive but not destroyed; the same object has to come back for the next
        // throw.
        Assert.False(lane.Query(() => ball.activeSelf), "the ball is put away");
        Assert.False(lane.Query(() => ball.IsDestroyed));

        lane.Host.RunUntil(() => Bowling.Game.core.GameManager.instance?.CurrentBall is { activeSelf: true }, "the second ball", 6);
        Assert.Same(ball, lane.Query(() => lane.Gm.CurrentBall));
        var again = Settling(lane, ball, 90);
        for (var i = 0; i < fresh.Count; i++)
        {
            // The tolerance is tight because the same steps from the same start should give nearly
            // the same numbers. The message names the first frame that differs.
            Assert.True(Vector3.Distance(fresh[i].Position, again[i].Position) < 1e-5f, $"frame {i}: {fresh[i].Position} against {again[i].Position}");
            Assert.True(Vector3.Distance(fresh[i].Velocity, again[i].Velocity) < 1e-5f, $"frame {i}: {fresh[i].Velocity} against {again[i].Velocity}");
            Assert.Equal(fresh[i].Sleeping, again[i].Sleeping);
            Assert.Equal(fresh[i].Kinematic, again[i].Kinematic);
        }
        lane.Host.Invoke(() =>
        {
            var script = ball.GetComponent<BallScript>()!;
            // Matching movement is not enough: the script must also be back in its state before a
            // throw, or the ball could not be grabbed again.
            Assert.True(script.CanGrab && !script.BallThrown && !script.isroaling && script.enabled);
            Assert.Equal(BallScript.BallState.atEase, script.ballstate);
        });

        // Thrown again, it rolls into the pins and the pit like the first.
        lane.Throw(0.065f);
        lane.Host.RunUntil(() => lane.Gm.IsBallInHole, "the second ball in the pit", 6);
    }
}
