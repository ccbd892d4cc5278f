/*
 * Plays throws on a full lane and checks the order and timing of what follows: camera trigger,
 * falling pins, pit, reset and next ball. It also covers pausing, leaving the scene, sounds and
 * the counting of pins. Each test makes a LaneHost, runs it until the first ball is ready, then
 * throws or drags and lets game time pass. State is read through Query and changed through Invoke.
 */
using System.Numerics;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.core;
using Bowling.Game.frontend;
using Bowling.Game.lane;
using Bowling.Game.scenes;

namespace Bowling.Game.Tests.lane;

public class LaneFlowTests
{
    [Fact]
    public void A_ball_rolled_into_the_pocket_knocks_pins_that_are_counted_once_and_reaches_the_pit_before_the_reset()
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        lane.Throw(0.065f);
        // -1 means not seen yet. If either event never comes, the assertion after the loop fails
        // and prints both times.
        var camAt = -1.0;
        var pitAt = -1.0;
        var start = lane.Host.Context.Time.GameTime;
        // Steps single frames so that both events are timed to the frame, and gives up after 360
        // frames.
        for (var f = 0; f < 60 * 6 && pitAt < 0; f++)
        {
            lane.Host.Step();
            var t = lane.Host.Context.Time.GameTime - start;
            // The animator's "Open" flag marks the moment the ball sets off the camera.
            if (camAt < 0 && lane.Query(() => lane.Gm.FrameAnimator!.GetBool("Open"))) camAt = t;
            if (pitAt < 0 && lane.Query(() => lane.Gm.IsBallInHole)) pitAt = t;
        }
        Assert.True(camAt > 0 && pitAt > camAt, $"camera at {camAt}, pit at {pitAt}");
        // The two-player lanes read the turn 5.3 s after the camera trigger: the ball must be resolved by then.
        Assert.InRange(pitAt - camAt, 0.5, 2.3);
        // Gives the pins time to fall and be counted before the total is read.
        lane.Run(2.9);
        // Counted once each: never more than the rack, and most of it for a pocket hit.
        Assert.InRange(lane.Gm.PinsDroped, 7, 10);
    }

    [Fact]
    public void Pause_freezes_the_waits_the_physics_and_the_spin_and_resuming_goes_on()
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        lane.Throw(0f);
        lane.Run(0.5);
        var level = lane.Query(() => lane.Gm.GetComponent<LevelManager>()!);
        var ball = lane.Gm.CurrentBall!;
        // Pauses half a second after the throw, while the ball is still on its way, so a part that
        // ignores the pause would visibly move on.
        lane.Invoke(level.PauseGame);
        Assert.True(level.PausePanel!.activeSelf);
        var pos = lane.Query(() => ball.transform.position);
        var spin = lane.Query(() => ball.transform.GetChild(0).localRotation);
        // Ten seconds are far more than the ball needs to reach the pit, so an unfrozen wait or
        // physics step would change the checks below.
        lane.Run(10);
        Assert.Equal(0f, lane.Query(() => Time.timeScale));
        Assert.Equal(pos, lane.Query(() => ball.transform.position));
        Assert.Equal(spin, lane.Query(() => ball.transform.GetChild(0).localRotation));
        Assert.False(lane.Gm.IsBallInHole);
        Assert.Equal(1, lane.Gm.Frame_Number);

        // Escape resumes a game that was paused through PauseGame, so key and method share one
        // state.
        lane.Host.Input.Key("escape");
        lane.Run(0.1);
        Assert.False(level.Paused);
        Assert.False(level.PausePanel.activeSelf);
        Assert.Equal(1f, lane.Query(() => Time.timeScale));
        lane.Run(6);
        // Either counter may move, depending on how many pins fell; both show that the throw was
        // completed after the pause.
        Assert.True(lane.Gm.Frame_Number == 2 || lane.Gm.Round_Number == 1, "the ball was resolved after resuming");
    }

    /// <summary>
    /// The time scale outlives the scene. Leaving a paused game without setting it back to 1 would
    /// freeze the scene that comes next.
    /// </summary>
    [Theory]
    [InlineData(true, GameScenes.SinglePlayer)]
    [InlineData(false, GameScenes.MainMenu)]
    public void Restart_and_main_menu_leave_a_paused_game_at_normal_speed(bool restart, int expectedScene)
    {
        using var lane = new LaneHost();
        lane.Run(1);
        var level = lane.Query(() => lane.Gm.GetComponent<LevelManager>()!);
        lane.Host.Input.Key("escape");
        lane.Run(0.1);
        Assert.Equal(0f, lane.Query(() => Time.timeScale));
        lane.Invoke(restart ? level.Restart : level.MainMenu);
        lane.Run(0.1);
        Assert.Equal(1f, lane.Query(() => Time.timeScale));
        Assert.Equal(expectedScene, lane.Host.Context.Scenes.ActiveBuildIndex);
        if (restart)
        {
            // A different LevelManager proves that the scene was really loaded again, since the
            // build index is the same as before.
            Assert.NotSame(level, lane.Query(() => GameManager.instance!.GetComponent<LevelManager>()));
            // A new ball after the restart shows that the timed start of the lane runs again.
            lane.Run(2.3);
            Assert.True(lane.Gm.CurrentBall.IsAlive());
        }
    }

    [Fact]
    public void A_ball_passing_the_camera_trigger_again_before_the_reset_starts_nothing_new()
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        var trigger = lane.Query(() => GameObject.Find("MoveCameraTrigger")!.GetComponent<MoveCameraTrigger>()!);
        lane.Throw(0.3f);
        // CamMovd is true from the moment a ball enters the trigger until its cycle ends, which is
        // why the test uses it to tell whether a cycle is running.
        lane.Host.RunUntil(() => trigger.CamMovd, "the ball in the camera trigger", 3);
        Assert.Equal(MoveCameraTrigger.CamStats.MoveFrword, trigger.States);
        lane.Run(0.3);
        // A second ball rolls through while the first cycle runs.
        lane.Invoke(() =>
        {
            var extra = EngineObject.Instantiate(GameManager.instance!.BallPrefab!, Vector3.Zero, Quaternion.Identity);
            extra.transform.position = new Vector3(LaneLayout.CameraTriggerX - 1f, BallScript.HoldHeight, -0.3f);
        });
        lane.Run(0.05);
        lane.Invoke(() =>
        {
            foreach (var b in GameObject.FindGameObjectsWithTag("Ball"))
            {
                // Balls beyond the foul line keep their course; the others are set one unit before
                // the trigger and released.
                if (b.transform.position.X > LaneLayout.FoulLineX) continue;
                b.transform.position = new Vector3(LaneLayout.CameraTriggerX - 1f, BallScript.HoldHeight, -0.3f);
                b.GetComponent<BallScript>()!.ReleaseTheBall();
            }
        });
        lane.Run(2.9);
        // The first cycle must end at its usual time, with the flag cleared and the camera on its
        // way back.
        Assert.False(trigger.CamMovd);
        Assert.Equal(MoveCameraTrigger.CamStats.MoveBack, trigger.States);
        // One reset: exactly one new ball on the approach 2.3 s later.
        lane.Run(2.4);
        // Counts only balls short of the foul line. A second reset would have set out a second
        // ball there.
        Assert.Single(lane.Query(() => GameObject.FindGameObjectsWithTag("Ball").Where(b => b.transform.position.X < LaneLayout.FoulLineX)));
        // After the reset a new pass starts the cycle again, from the way back.
        lane.Run(1);
        lane.Throw(0.3f);
        lane.Host.RunUntil(() => trigger.CamMovd, "the ball in the camera trigger", 3);
        Assert.Equal(MoveCameraTrigger.CamStats.MoveFrword, trigger.States);
    }

    [Fact]
    public void Lane_sounds_follow_the_setting_read_at_the_moment_of_playing()
    {
        // Starts with sound off, so the first throw must leave none of the lane's clips in the
        // recordings.
        using var lane = new LaneHost(sound: false);
        lane.Run(3.5);
        var audio = lane.Query(() => EngineContext.Current.Get<AudioSystem>());
        lane.Throw(0.065f);
        lane.Run(3);
        Assert.DoesNotContain(audio.Recorded, s => s.ClipName is "BallRelease" or "Rolling" or "PinClatter" or "RackReset");

        // Switches the setting while the lane is running, without loading the scene again. A value
        // remembered from the start would keep the second throw silent.
        lane.Invoke(() => Bowling.Engine.Storage.PlayerPrefs.SetInt("Sound_Volume", 1));
        // Leaves time for the reset and the next ball before throwing again.
        lane.Run(5);
        lane.Throw(0.065f);
        lane.Run(3);
        // The thud and the clatter are one-shots, while rolling is played on a source of its own
        // that can be stopped.
        Assert.Contains(audio.Recorded, s => s.ClipName == "BallRelease" && s.OneShot);
        Assert.Contains(audio.Recorded, s => s.ClipName == "Rolling" && !s.OneShot);
        Assert.Contains(audio.Recorded, s => s.ClipName == "PinClatter" && s.OneShot);
    }

    [Fact]
    public void A_ball_released_by_the_trigger_while_held_starts_no_rolling_sound_until_the_finger_comes_up()
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        var audio = lane.Query(() => EngineContext.Current.Get<AudioSystem>());
        var ball = lane.Gm.CurrentBall!;
        var script = lane.Query(() => ball.GetComponent<BallScript>()!);
        var cam = lane.Query(() => Bowling.Engine.Rendering.Camera.main!);
        // The ball and a point 1.5 units past the foul line are projected to the screen, so the
        // drag follows the lane whatever the camera's position.
        var from = lane.Query(() => cam.WorldToScreenPoint(ball.transform.position));
        var past = lane.Query(() => cam.WorldToScreenPoint(new Vector3(LaneLayout.FoulLineX + 1.5f, BallScript.HoldHeight, -0.34f)));
        // Drag over the foul line: the release trigger lets the ball go while the finger stays down.
        lane.Host.Input.Press(new Vector2(from.X, from.Y)).Wait(2).MoveTo(new Vector2(past.X, past.Y), 20);
        lane.Run(0.5);
        // The ball counts as thrown while its state is still Grab, because the finger has not come
        // up. Rolling must wait for that second step.
        Assert.True(script.BallThrown);
        Assert.Equal(BallScript.BallState.Grab, script.ballstate);
        lane.Run(0.3);
        Assert.DoesNotContain(audio.Recorded, s => s.ClipName == "Rolling");
        // Lifting the finger moves the state on to Release, but must not let the ball go a second
        // time.
        lane.Host.Input.Release();
        lane.Run(0.1);
        Assert.Equal(BallScript.BallState.Release, script.ballstate);
        // A second let-go does not release twice: one release thud.
        Assert.Single(audio.Recorded, s => s.ClipName == "BallRelease");
    }

    [Fact]
    public void A_fallen_pin_is_counted_once_and_leaves_the_lane_two_seconds_after_its_fall()
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        var pin = lane.Pins()[0];
        // The count is taken before the push, so the test measures the change and not a fixed
        // total.
        var down = lane.Gm.PinsDroped;
        // Tip the head pin over towards the pit, as a light hit would.
        lane.Invoke(() => pin.GetComponent<Rigidbody>()!.angularVelocity = new Vector3(0f, 0f, -6f));
        // At 1.5 s the pin has been counted but is still there, and by 3 s it is gone. That
        // brackets the two seconds that start with its fall.
        lane.Run(1.5);
        Assert.Equal(down + 1, lane.Gm.PinsDroped);
        Assert.True(lane.Query(() => pin.activeInHierarchy));
        lane.Run(1.5);
        Assert.False(lane.Query(() => pin.activeInHierarchy));
        // Pins must leave out the removed pin, and removing it must not add to the count again.
        Assert.DoesNotContain(pin, lane.Pins());
        Assert.Equal(down + 1, lane.Gm.PinsDroped);
    }
}
