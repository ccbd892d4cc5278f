/*
 * Reads GameManager.instance afresh for each answer and keeps no state, so without a live manager
 * there is no ball, no match end and no button.
 */
using Bowling.Engine.Core;
using Bowling.Engine.UI;
using Bowling.Game.core;
using Bowling.Game.frontend;
using Bowling.Game.lane;

namespace Bowling.Game.autoplay;

/// <summary>The bot's view of the single-player lane.</summary>
public sealed class SinglePlayerBotTarget : ILaneBotTarget
{
    public GameObject? BallToThrow => GameManager.instance is { } gm && gm.IsAlive() && !gm.gameover ? gm.CurrentBall : null;

    public float AimX => LaneLayout.FoulLineX - 0.6f;

    public bool MatchOver => GameManager.instance is { } gm && gm.IsAlive() && gm.gameover;

    /// <summary>
    /// A Frame_Number of 2 is not enough alone: this turns false once a reset is due.
    /// </summary>
    public bool SecondBall => GameManager.instance is { } gm && gm.IsAlive() && gm.Frame_Number == 2 && !gm.IsResetDue;

    public Button? RestartButton =>
        GameManager.instance is { } gm && gm.IsAlive()
            ? gm.GetComponent<LevelManager>()?.GameOverPanel?.GetComponentInChildren<Button>()
            : null;
}
