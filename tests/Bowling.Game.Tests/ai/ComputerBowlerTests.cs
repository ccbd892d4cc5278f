/*
 * Follows the computer's ball from its creation to its release, mostly by reading the state of
 * Ball_AI_Controller beside the BallScript and Rigidbody on the same object. A test first rolls
 * the player's ball through the rig, because the computer's ball is created only after it, and
 * then advances game time in chosen steps. Some tests check timing and aim at several frame rates;
 * the others check what may interfere with the held ball: pointer input, the end of the match, or
 * a release by other code.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.ai;
using Bowling.Game.lane;

namespace Bowling.Game.Tests.ai;

public sealed class ComputerBowlerTests
{
    private static readonly Vector2 ScreenCentre = new(640f, 360f);

    /// <summary>Plays the player's first ball so that the next one created is the computer's, and returns that ball.</summary>
    private static GameObject ComputersBall(VsComputerRig rig)
    {
        // Ten pins end the player's round with one ball, so the second ball made belongs to the
        // computer.
        rig.Roll(10);
        rig.Host.RunUntil(() => rig.Balls.Count == 2, "the computer's ball", 10);
        // Its start-up runs in the next frame.
        rig.Host.RunFrames(1);
        var ball = rig.Balls[1];
        Assert.Equal(VsComputerRig.ComputerBallName, ball.name);
        return ball;
    }

    [Fact]
    public void With_one_marker_the_ball_eases_to_it_and_is_released_once_four_seconds_after_it_appeared()
    {
        using var rig = VsComputerRig.Create(sound: true);
        var ball = ComputersBall(rig);
        var bowler = ball.GetComponent<Ball_AI_Controller>()!;
        var script = ball.GetComponent<BallScript>()!;
        var body = ball.GetComponent<Rigidbody>()!;
        rig.Audio.ClearRecorded();

        // The steps add up from the ball's appearance: 0.9 still waiting, 1.4 grabbed, 3.85 still
        // held, 4.05 released. That brackets the grab between 0.9 and 1.4 and the release around 4
        // seconds.
        rig.Host.Run(0.9);
        Assert.Equal(Ball_AI_Controller.Ai_States.Neutral, bowler.aiState);
        Assert.Equal(BallScript.StartPosition, ball.transform.position);

        rig.Host.Run(0.5);
        Assert.Equal(Ball_AI_Controller.Ai_States.Grabing, bowler.aiState);
        // While held, the body is kinematic and the ball's own script is off, so neither physics
        // nor BallScript moves it against the bowler.
        Assert.True(body.isKinematic);
        Assert.False(script.enabled);

        rig.Host.Run(2.45);
        Assert.False(bowler.Released);
        Assert.False(script.BallThrown);
        var start = Vector3.Distance(BallScript.StartPosition, VsComputerRig.Marker);
        // Easing closes in on the marker gradually, so the ball need only be within 2 percent of
        // its starting distance.
        Assert.True(Vector3.Distance(ball.transform.position, VsComputerRig.Marker) < 0.02f * start, $"ball at {ball.transform.position}");

        rig.Host.Run(0.2);
        Assert.True(bowler.Released);
        Assert.True(script.BallThrown);
        Assert.False(body.isKinematic);
        Assert.True(body.velocity.Length() > 0.1f, "the push was not given");

        rig.Host.Run(3);
        var releases = rig.Audio.Played.Where(p => p.ClipName == VsComputerRig.ReleaseClip.name).ToList();
        // The bowler's release plays its clip twice in one frame. A third one within the next
        // three seconds would mean a second release.
        Assert.Equal(2, releases.Count);
        Assert.Equal(releases[0].Frame, releases[1].Frame);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    public void Targets_are_drawn_from_the_markers_once_a_second_of_game_time_at_any_frame_rate(int fps)
    {
        var markers = new[] { new Vector3(-4.3f, 0.4f, 0f), new Vector3(-3.7f, 0.4f, 0f), new Vector3(-4f, 0.4f, 0.4f) };
        using var rig = VsComputerRig.Create(markers: markers, fps: fps);
        var ball = ComputersBall(rig);
        var bowler = ball.GetComponent<Ball_AI_Controller>()!;
        Assert.Equal(3, bowler.Poses.Length);

        var draws = new List<(double Time, Vector3 Target)>();
        var seen = bowler.TargetsDrawn;
        for (var i = 0; i < fps * 4; i++)
        {
            rig.Host.RunFrames(1);
            if (bowler.TargetsDrawn == seen) continue;
            // At most one draw per frame, even at 10 frames a second, so watching the counter once
            // a frame misses none.
            Assert.Equal(seen + 1, bowler.TargetsDrawn);
            seen = bowler.TargetsDrawn;
            draws.Add((rig.Host.GameTime, bowler.TargetPos));
            Assert.True(bowler.posSet);
        }
        // Four seconds of frames hold four draws one second apart, or five when one falls near
        // either end.
        Assert.InRange(draws.Count, 4, 5);
        Assert.All(draws, d => Assert.Contains(d.Target, markers));
        for (var i = 1; i < draws.Count; i++) Assert.Equal(1.0, draws[i].Time - draws[i - 1].Time, 1e-3);
    }

    [Fact]
    public void The_ball_is_let_go_from_the_same_point_at_the_same_time_at_any_frame_rate()
    {
        var markers = new[] { new Vector3(-4.3f, 0.4f, 0f), new Vector3(-3.7f, 0.4f, 0f), new Vector3(-4f, 0.4f, 0.4f) };
        (Vector3 At, double After) LetGo(int fps)
        {
            using var rig = VsComputerRig.Create(markers: markers, fps: fps);
            var ball = ComputersBall(rig);
            var bowler = ball.GetComponent<Ball_AI_Controller>()!;
            // ComputersBall runs one frame after the ball has appeared, so that frame is taken off
            // to get the moment of its creation.
            var made = rig.Host.GameTime - rig.Host.FrameDuration;
            rig.Host.RunUntil(() => bowler.Released, "the computer's release", 6);
            return (ball.transform.position, rig.Host.GameTime - made);
        }
        var fast = LetGo(60);
        foreach (var fps in new[] { 15, 10 })
        {
            var slow = LetGo(fps);
            // The rigs differ in frame rate alone, so the same targets are expected. The tight
            // tolerance catches easing that depends on the frame length, which would leave the
            // ball elsewhere.
            Assert.True(Vector3.Distance(fast.At, slow.At) < 1e-4f, $"let go at {slow.At} at {fps} fps, at {fast.At} at 60");
            Assert.Equal(fast.After, slow.After, 1e-3);
        }
        Assert.Equal(4.0, fast.After, 1e-3);
    }

    [Fact]
    public void Pointer_input_on_the_computers_ball_does_nothing()
    {
        using var rig = VsComputerRig.Create();
        var ball = ComputersBall(rig);
        var script = ball.GetComponent<BallScript>()!;

        // While the bowler waits the ball lies right under the screen centre.
        rig.Host.Input.Press(ScreenCentre).MoveTo(ScreenCentre + new Vector2(200f, 80f), 10).Wait(3).Release().Wait(2);
        // The same gesture and number of frames throw the player's ball in the next test, so a
        // quiet result here cannot come from a gesture that misses.
        rig.Host.RunFrames(18);

        Assert.Equal(BallScript.BallState.atEase, script.ballstate);
        Assert.False(script.BallThrown);
        Assert.Equal(BallScript.StartPosition, ball.transform.position);
        Assert.False(ball.GetComponent<Ball_AI_Controller>()!.Released);
    }

    [Fact]
    public void The_same_pointer_input_throws_the_players_ball()
    {
        using var rig = VsComputerRig.Create();
        rig.Host.RunUntil(() => rig.Balls.Count == 1, "the first ball", 10);
        var script = rig.Balls[0].GetComponent<BallScript>()!;

        rig.Host.Input.Press(ScreenCentre).MoveTo(ScreenCentre + new Vector2(200f, 80f), 10).Wait(3).Release().Wait(2);
        rig.Host.RunFrames(18);

        Assert.Equal(BallScript.BallState.Release, script.ballstate);
        Assert.True(script.BallThrown);
    }

    [Fact]
    public void A_match_that_ends_while_the_computers_ball_is_held_leaves_it_where_it_is()
    {
        using var rig = VsComputerRig.Create();
        // Two sheets of ten open rounds make 40 balls. Rolling 39 leaves the computer's second
        // ball of the last round to be placed.
        var balls = Sheet.Interleave("3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4", "3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4 | 3 4");
        // Every ball but the computer's last; that one is placed while the ball before it is still on its way to the pit.
        foreach (var (_, pins) in balls.Take(balls.Count - 1)) rig.Roll(pins);
        var count = rig.Balls.Count;
        rig.Host.RunUntil(() => rig.Balls.Count > count, "the next ball", 5);
        var held = rig.Balls[^1];
        var bowler = held.GetComponent<Ball_AI_Controller>()!;
        rig.Host.Run(0.5);
        // Resolves the round directly instead of rolling the ball, so that the match ends while
        // the bowler is still at work.
        rig.Invoke(() => rig.Match.RoundPlayed());
        rig.Host.RunUntil(() => bowler.aiState == Ball_AI_Controller.Ai_States.Grabing, "the bowler to grab the ball", 1);
        var grabbedAt = held.transform.position;

        rig.Host.RunUntil(() => rig.Match.gameover, "the game over", 3);
        Assert.Equal(Ball_AI_Controller.Ai_States.Grabing, bowler.aiState);
        var where = held.transform.position;
        // Shows that the ball was already on its way to the marker; without this, its staying put
        // below would prove nothing.
        Assert.NotEqual(grabbedAt, where);

        rig.Host.Run(6);
        // The bowler's states still run on after the game is over, but the release itself is held
        // back and the ball stops moving.
        Assert.Equal(Ball_AI_Controller.Ai_States.Releasing, bowler.aiState);
        Assert.False(bowler.Released);
        Assert.False(held.GetComponent<BallScript>()!.BallThrown);
        Assert.Equal(where, held.transform.position);
    }

    [Fact]
    public void A_ball_let_go_by_something_else_while_held_rolls_on_and_is_not_released_again()
    {
        using var rig = VsComputerRig.Create(sound: true);
        var ball = ComputersBall(rig);
        var bowler = ball.GetComponent<Ball_AI_Controller>()!;
        rig.Host.Run(1.5);
        rig.Audio.ClearRecorded();

        // At 1.5 seconds the bowler has grabbed the ball. The four seconds that follow go past the
        // moment of its own release, which must now be skipped.
        rig.Invoke(() => ball.GetComponent<BallScript>()!.ReleaseTheBall());
        rig.Host.Run(4);

        Assert.True(bowler.Released);
        Assert.False(ball.GetComponent<Rigidbody>()!.isKinematic);
        // One sound from the outside release; the bowler's own would have added to it.
        Assert.Single(rig.Audio.Played, p => p.ClipName == VsComputerRig.ReleaseClip.name);
    }
}
