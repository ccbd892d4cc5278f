/*
 * Puts together the single-player lane: a default lane, a controller object with one score table,
 * and a GameManager that Wire connects to both.
 */
using System.Numerics;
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
        var c = LaneScene.ControllerObject("GameManager");
        var table = LaneCanvas.ScoreTable(c.Ui.Canvas.transform, "ScoreTable", "Player", new Vector2(0f, 20f));
        // Does nothing when no LaneDecorations is registered or it has no AvatarSlot; the
        // picture's slot then stays empty.
        EngineContext.Current.Find<LaneDecorations>()?.AvatarSlot?.Invoke(c.Ui.AvatarSlot);

        var gm = c.Object.AddComponent<GameManager>();
        gm.ScoreTable = table;
        gm.BallPrefab = LaneScene.Ball();
        LaneScene.Wire(lane, c, ref gm.RoundResetSound, ref gm.BallSpawnPoint, ref gm.PinsSpawnParent, ref gm.FrameAnimator,
            ref gm.PinPrefab, ref gm.StrikeAnimatingText, ref gm.SpearAnimatingText, ref gm.CanvasTransform);
    }
}
