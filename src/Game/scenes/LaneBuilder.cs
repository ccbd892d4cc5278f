using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Game.frontend;

namespace Bowling.Game.scenes;

/// <summary>
/// Builds a bowling lane into the scene being loaded: the scenery (<see cref="LaneScenery"/>) and the rig the game
/// plays on (<see cref="LaneRig"/>). Every lane scene starts from here and adds its own controller, ball and panels
/// (<see cref="LaneScene"/>).
/// </summary>
public static class LaneBuilder
{
    /// <summary>Builds the lane. <paramref name="options"/> picks the pit and pin triggers of the scene.</summary>
    public static LaneSet Build(LaneOptions? options = null)
    {
        options ??= new LaneOptions();
        var assets = LaneAssets.Current;
        var lane = new LaneSet();

        new GameObject("Screenshots").AddComponent<TakeScreenshot>();
        LaneScenery.Atmosphere();
        LaneRig.Camera(lane);
        LaneScenery.Lights();
        LaneScenery.Room(assets);
        LaneScenery.Lane(assets, 0f);
        // Neighbouring lanes make the alley; they are only to look at.
        LaneScenery.NeighbourLanes(assets);
        lane.FrameAnimator = LaneScenery.Frame(assets);
        LaneRig.Body(assets);
        LaneRig.Triggers(lane, options);
        LaneRig.Spots(lane, assets, options);
        // The alley never moves: a few merged draws instead of one per box.
        StaticBatching.CombineRoots(lane.BallSpawnPoint.gameObject.Scene);
        return lane;
    }
}
