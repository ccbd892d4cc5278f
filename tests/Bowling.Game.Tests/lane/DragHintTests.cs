/*
 * Checks that the drag hint on the lane ignores taps on controls and disappears when the lane
 * itself is pressed.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.UI;

namespace Bowling.Game.Tests.lane;

public class DragHintTests
{
    [Fact]
    public void The_hint_stays_through_clicks_on_controls_and_goes_once_the_player_presses_on_the_lane()
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        var hint = lane.Query(() => GameObject.Find("Hint")!);
        var pause = lane.Query(() => GameObject.Find("PauseButton")!.GetComponent<UIRect>()!.GetScreenRect());

        // Taps the middle of the pause button, which must leave the hint up.
        lane.Host.Input.Tap(new Vector2(pause.x + pause.width / 2, pause.y + pause.height / 2)).Wait(2);
        lane.Run(0.1);
        Assert.True(lane.Query(() => hint.activeSelf));

        // Resume as the pause panel would, then press on the lane.
        lane.Invoke(() => lane.Gm.GetComponent<Bowling.Game.frontend.LevelManager>()!.PauseGame());
        // PauseGame toggles. A scale of 1 here therefore also proves that the tap had paused the
        // game.
        Assert.Equal(1f, lane.Query(() => Time.timeScale));
        lane.Host.Input.Tap(new Vector2(640, 600)).Wait(2);
        lane.Run(0.1);
        Assert.False(lane.Query(() => hint.activeSelf));
    }
}
