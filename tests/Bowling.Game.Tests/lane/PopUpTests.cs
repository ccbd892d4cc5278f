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
}
