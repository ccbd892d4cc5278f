/*
 * Plays scripted balls through LaneHost.Ball and checks the strike and spare pop-ups by the Text
 * components under the canvas, and the cheer by the audio system's record. Ball runs 3.5 s and the
 * result comes 3 s after the pit, so the tests look at a pop-up about half a second old.
 */
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.UI;

namespace Bowling.Game.Tests.lane;

public class PopUpTests
{
    [Theory]
    [InlineData(new[] { 10 }, "STRIKE!")]
    [InlineData(new[] { 6, 4 }, "SPARE!")]
    public void A_strike_or_spare_on_the_lane_pops_up_over_the_canvas_and_cheers(int[] balls, string label)
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        var audio = lane.Query(() => EngineContext.Current.Get<AudioSystem>());
        foreach (var pins in balls) lane.Ball(pins);
        // The pop-up is still on screen shortly after the resolution.
        Assert.Contains(lane.Query(() => lane.Gm.CanvasTransform!.gameObject.GetComponentsInChildren<Text>()), t => t.text == label);
        lane.Run(2);
        Assert.Contains(audio.Recorded, s => s.ClipName == "Cheer");
    }

    [Fact]
    public void A_later_strike_shows_the_pop_up_that_ended_again_from_the_start_and_cheers_again()
    {
        using var lane = new LaneHost();
        lane.Run(3.5);
        var audio = lane.Query(() => EngineContext.Current.Get<AudioSystem>());
        // Looks the texts up afresh on each call, so an ended pop-up shows as an empty array.
        Text[] Shown() => lane.Query(() => lane.Gm.CanvasTransform!.gameObject.GetComponentsInChildren<Text>().Where(t => t.text == "STRIKE!").ToArray());
        lane.Ball(10);
        var first = Assert.Single(Shown());
        // The font size stands for how far the pop-up's motion has got at this moment.
        var grown = lane.Query(() => first.fontSize);
        lane.Run(2);
        Assert.Empty(Shown());
        lane.Ball(10);
        // The very same component has to come back, not a second one with an equal label.
        Assert.Same(first, Assert.Single(Shown()));
        // As far into its motion as the first was at the same point.
        Assert.Equal(grown, lane.Query(() => first.fontSize));
        lane.Run(2);
        // Exactly two: each strike cheers once, and showing the pop-up again does not skip its
        // sound.
        Assert.Equal(2, audio.Recorded.Count(s => s.ClipName == "Cheer"));
    }
}
