using Bowling.Engine.Core;
using Bowling.Game.frontend;

namespace Bowling.Game.core;

/// <summary>
/// What happens after every ball: the scoring steps, the table refresh, strike and spare
/// announcements, the cursor moves, the rack decision, the change of turn and the end of the match.
/// One player gets a third ball in the last round always; two players only after a strike or spare.
/// </summary>
public static class BallResolution
{
    public const string StrikeText = "Strike";
    public const string SpearText = "Spear";

    /// <summary>Resolves the ball counted in <see cref="IMatchController.PinsDown"/> at once.</summary>
    public static void Resolve(IMatchController c)
    {
        var p = c.Turn;
        c.UpdateScore();
        c.CalculateSpearsScore(c.SpearRound(p));
        c.StrikeStep(p);
        c.UpdateScoreTable();
        if (c.PlayerCount == 1) AdvanceOnePlayer(c);
        else AdvanceTwoPlayers(c, p);
        c.PinsDown = 0;
    }

    private static void AdvanceOnePlayer(IMatchController c)
    {
        ref var r = ref c.RoundNumber(0);
        ref var b = ref c.FrameNumber(0);
        var n = c.PinsDown;
        if (r <= 9)
        {
            if (b == 1)
            {
                c.Round1Scored(0) = n;
                if (n == 10)
                {
                    Announce(c, StrikeText, c.StrikePopUp);
                    c.RackDue = true;
                    if (r > 8) b = 2;
                    else r++;
                }
                else
                {
                    // The standing pins stay for the second ball.
                    b = 2;
                }
            }
            else if (b == 2)
            {
                c.Round2Scored(0) = n;
                if (c.Round1Scored(0) + c.Round2Scored(0) == 10) MarkSpare(c, 0, r);
                if (r < 9)
                {
                    r++;
                    b = 1;
                }
                else
                {
                    b = 3;
                }
                c.RackDue = true;
            }
        }
        if (r == 9 && b == 3)
        {
            if (c.LastFrame) c.EndOfMatch();
            else c.LastFrame = true;
        }
    }

    private static void AdvanceTwoPlayers(IMatchController c, int p)
    {
        ref var r = ref c.RoundNumber(p);
        ref var b = ref c.FrameNumber(p);
        var n = c.PinsDown;
        if (r <= 9)
        {
            if (b == 1)
            {
                c.Round1Scored(p) = n;
                if (n == 10)
                {
                    Announce(c, StrikeText, c.StrikePopUp);
                    c.RackDue = true;
                    if (r > 8)
                    {
                        b = 2;
                    }
                    else
                    {
                        r++;
                        c.SwitchTurn();
                    }
                }
                else
                {
                    b = 2;
                }
            }
            else if (b == 2)
            {
                c.Round2Scored(p) = n;
                if (c.Round1Scored(p) + c.Round2Scored(p) == 10) MarkSpare(c, p, r);
                if (r < 9)
                {
                    r++;
                    b = 1;
                    c.RackDue = true;
                    c.SwitchTurn();
                }
                else if (c.Rounds(p)[9].total >= 10)
                {
                    b = 3;
                    c.RackDue = true;
                }
                else
                {
                    c.RackDue = true;
                    if (p == 0) c.SwitchTurn();
                    else c.EndOfMatch();
                }
            }
            else if (b == 3 && p == 0)
            {
                b = 4;
            }
        }
        // The end check reads the turn as the moves above left it.
        if (c.Turn == 0 && c.RoundNumber(0) == 9 && c.FrameNumber(0) == 4)
        {
            c.Turn = 1;
            c.RackDue = true;
        }
        else if (c.Turn == 1 && c.RoundNumber(1) == 9 && c.FrameNumber(1) == 3)
        {
            if (c.LastFrame) c.EndOfMatch();
            else c.LastFrame = true;
        }
    }

    private static void MarkSpare(IMatchController c, int player, int round)
    {
        c.IsSpear(player) = true;
        c.SpearRound(player) = round;
        Announce(c, SpearText, c.SparePopUp);
    }

    private static void Announce(IMatchController c, string text, ObjectTemplate? popUp)
    {
        Debug.Log(text);
        if (popUp is null) return;
        var parent = c.PopUpParent;
        PopUps.Show(popUp, parent is not null && parent.gameObject.IsAlive() ? parent : null);
    }
}
