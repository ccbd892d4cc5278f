using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Game.lane;
using Bowling.Game.online;

namespace Bowling.Game.Tests.online;

/// <summary>The online lane on two phones at the frame rates of a software renderer.</summary>
public sealed class OnlineFrameRateTests
{
    [Fact]
    public void At_10_frames_a_second_each_ball_handed_over_lies_still_on_both_phones_until_its_player_grabs_it()
    {
        using var m = new OnlineMatch(fps: 10);
        foreach (var turn in new[] { m.Master, m.Other })
        {
            m.WaitUntilReadyToRoll();
            Assert.Same(turn, m.Roller);
            var ball = OnlineMatch.OwnBall(turn);
            var at = turn.Query(() => ball.transform.position);
            Assert.True(new Vector2(at.X - BallScript.StartPosition.X, at.Z - BallScript.StartPosition.Z).Length() < 0.002f, $"the ball lies at {at}");
            // Waiting for its player: long past the moment the old creep had carried it off the screen.
            OnlinePhone.Run(8, m.Phones);
            Assert.True(Vector3.Distance(at, turn.Query(() => ball.transform.position)) < 0.001f, $"crept from {at} to {turn.Query(() => ball.transform.position)}");
            Assert.Equal(Quaternion.Identity, turn.Query(() => ball.transform.rotation));
            // The other phone shows it where it lies.
            var seen = m.Phones.Single(p => p != turn);
            var copy = seen.Query(() => seen.Host.Context.Scenes.AllComponents.OfType<BallScript_Multiplayer>().Single(b => b.whoesBall == ball.whoesBall));
            Assert.True(Vector3.Distance(at, seen.Query(() => copy.transform.position)) < 0.01f, $"the other phone shows it at {seen.Query(() => copy.transform.position)}");
            m.Roll(10);
        }
    }
}
