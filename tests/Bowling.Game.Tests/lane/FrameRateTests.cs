using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.lane;
using Bowling.Game.scenes;

namespace Bowling.Game.Tests.lane;

/// <summary>The single-player lane at the frame rates of a software renderer as well as at 60.</summary>
public sealed class FrameRateTests
{
    [Theory]
    [InlineData(GameScenes.SinglePlayer, 10)]
    [InlineData(GameScenes.SinglePlayer, 15)]
    [InlineData(GameScenes.VsComputer, 10)]
    public void A_ball_set_on_the_approach_lies_still_until_it_is_grabbed(int scene, int fps)
    {
        using var host = new TestHost(BowlingGame.CreateHeadless, frameDuration: 1f / fps);
        host.LoadScene(scene);
        GameObject? ball = null;
        host.RunUntil(() => (ball = GameObject.FindGameObjectsWithTag("Ball").FirstOrDefault()) is not null, "the first ball");
        var made = host.Query(() => ball!.transform.rotation);
        // It drops onto the boards and settles.
        host.Run(1);
        var settled = host.Query(() => ball!.transform.position);
        Assert.InRange(settled.Y, BallScript.HoldHeight - 0.012f, BallScript.HoldHeight + 0.001f);
        Assert.True(new Vector2(settled.X - BallScript.StartPosition.X, settled.Z - BallScript.StartPosition.Z).Length() < 0.002f, $"landed at {settled}");

        host.Run(20);
        host.Invoke(() =>
        {
            Assert.True(Vector3.Distance(settled, ball!.transform.position) < 0.001f, $"crept from {settled} to {ball.transform.position}");
            // Its push is given in its own axes: they must still be the ones it was made with.
            Assert.True(Quaternion.Dot(made, ball.transform.rotation) > 0.99999f, $"turned from {made} to {ball.transform.rotation}");
            Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping());
        });
    }

    [Fact]
    public void The_pocket_throw_knocks_down_the_same_pins_at_15_and_10_frames_a_second_as_at_60()
    {
        static (int Pins, double Pit) Throw(int fps)
        {
            using var lane = new LaneHost(fps: fps);
            lane.Run(3.5);
            lane.Throw(0.065f);
            var start = lane.Host.GameTime;
            lane.Host.RunUntil(() => lane.Gm.IsBallInHole, "the ball in the pit", 6);
            var pit = lane.Host.GameTime - start;
            lane.Run(2.9);
            return (lane.Gm.PinsDroped, pit);
        }
        var fast = Throw(60);
        Assert.InRange(fast.Pins, 7, 10);
        foreach (var fps in new[] { 15, 10 })
        {
            var slow = Throw(fps);
            Assert.True(fast.Pins == slow.Pins, $"{slow.Pins} pins at {fps} frames a second, {fast.Pins} at 60");
            // The pit is seen at the end of a frame: at most one frame later.
            Assert.InRange(slow.Pit - fast.Pit, -1.0 / 60, 1.0 / fps + 1e-3);
        }
    }
}
