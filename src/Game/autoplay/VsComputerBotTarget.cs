/*
 * Answers from AI_Multiplayer.instance on each call and holds nothing between calls, so without a
 * live match it offers no ball and no restart button.
 */
using Bowling.Engine.Core;
using Bowling.Engine.UI;
using Bowling.Game.ai;
using Bowling.Game.frontend;
using Bowling.Game.lane;

namespace Bowling.Game.autoplay;

/// <summary>The bot's view of the lane against the computer: it throws the player's balls and leaves the computer's alone.</summary>
public sealed class VsComputerBotTarget : ILaneBotTarget
{
    public GameObject? BallToThrow
    {
        get
        {
            var match = AI_Multiplayer.instance;
            if (!match.IsAlive() || match.gameover) return null;
            var ball = match.CurrentBall;
            // IsAi must be readable and false: a ball without a BallScript fails the pattern too
            // and gives null.
            return ball.IsAlive() && ball.GetComponent<BallScript>() is { IsAi: false } ? ball : null;
        }
    }

    public float AimX => LaneLayout.FoulLineX - 0.6f;

    public bool SecondBall => AI_Multiplayer.instance is { } match && match.IsAlive() && match.Frame_Number_P1 == 2 && !match.IsResetDue;

    public bool MatchOver => AI_Multiplayer.instance is { } match && match.IsAlive() && match.gameover;

    public Button? RestartButton
    {
        get
        {
            var match = AI_Multiplayer.instance;
            if (!match.IsAlive()) return null;
            var level = match.GetComponent<LevelManager>();
            if (level is null) return null;
            // A panel that is inactive in the hierarchy is passed over, so before a result shows
            // the answer is null. Buttons are told apart by object name, so renaming RestartButton
            // in the scene would break this.
            foreach (var panel in new[] { level.YouWinPanel_MP, level.YOuLosePanel_MP, level.DrawPanel_MP })
                if (panel is not null && panel.activeInHierarchy)
                    foreach (var button in panel.GetComponentsInChildren<Button>())
                        if (button.name == "RestartButton") return button;
            return null;
        }
    }
}
