using Bowling.Engine.Core;
using Bowling.Engine.UI;
using Bowling.Game.frontend;
using Bowling.Game.lane;
using Bowling.Game.online;

namespace Bowling.Game.autoplay;

/// <summary>The bot's view of the online lane: it throws this phone's own ball when it is on the approach and it is this phone's turn.</summary>
public sealed class OnlineBotTarget : ILaneBotTarget
{
    private static GameManagerMultiplayer? Match => GameManagerMultiplayer.instance is { } gm && gm.IsAlive() ? gm : null;

    public GameObject? BallToThrow
    {
        get
        {
            // Not before this phone has set the rack the ball is for.
            if (Match is not { } gm || MatchOver || !gm.IsMyTurn || gm.BallInHole || gm.RackComing) return null;
            var ball = Multiplayer.Network.IsMasterClient ? gm.Player_1_Ball : gm.Player_2_Ball;
            // On the approach: parked balls are kinematic with their collider off.
            return ball.IsAlive() && ball.RB is { isKinematic: false } ? ball.gameObject : null;
        }
    }

    public float AimX => LaneLayout.FoulLineX - 0.6f;

    public bool MatchOver
    {
        get
        {
            if (Match?.GetComponent<LevelManager>() is not { } level) return false;
            return level.YouWinPanel_MP is { activeSelf: true } || level.YOuLosePanel_MP is { activeSelf: true }
                || level.DrawPanel_MP is { activeSelf: true };
        }
    }

    public bool SecondBall => Match is { } gm && !gm.Reset
        && (Multiplayer.Network.IsMasterClient ? gm.Frame_Number_P1 : gm.Frame_Number_P2) == 2;

    /// <summary>Another match needs another opponent, so there is no restart.</summary>
    public Button? RestartButton => null;
}
