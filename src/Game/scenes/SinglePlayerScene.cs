using System.Numerics;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Game.core;
using Bowling.Game.frontend;

namespace Bowling.Game.scenes;

/// <summary>Scene 2: one bowler, ten rounds, the game-over panel at the end.</summary>
public static class SinglePlayerScene
{
    public static void Build()
    {
        var lane = LaneBuilder.Build();
        var assets = LaneAssets.Current;

        var controller = new GameObject("GameManager");
        var source = controller.AddComponent<AudioSource>();
        source.volume = 0.8f;
        var level = controller.AddComponent<LevelManager>();
        var ui = LaneCanvas.Build(level);
        var table = LaneCanvas.ScoreTable(ui.Canvas.transform, "ScoreTable", "Player", new Vector2(0f, 20f));
        EngineContext.Current.Find<LaneDecorations>()?.AvatarSlot?.Invoke(ui.AvatarSlot);

        var gm = controller.AddComponent<GameManager>();
        gm.RoundResetSound = assets.RackReset;
        gm.ScoreTable = table;
        gm.BallPrefab = LaneBuilder.BallTemplate();
        gm.BallSpawnPoint = lane.BallSpawnPoint;
        gm.PinsSpawnParent = lane.PinsSpawnParent;
        gm.FrameAnimator = lane.FrameAnimator;
        gm.PinPrefab = lane.PinTemplate;
        gm.StrikeAnimatingText = ui.StrikeAnimatingText;
        gm.SpearAnimatingText = ui.SpearAnimatingText;
        gm.CanvasTransform = ui.Canvas.transform;
    }
}
