/*
 * Gives the shared rules a one-player match to work on without the real lane. The interface
 * members hand out refs to the fields, so BallResolution.Resolve writes straight into them and
 * tests read the outcome there. Roll resolves a ball at once, while StartResolution does the same
 * after a wait. The table, pop-up templates and canvas may stay null, as several tests leave them.
 */
using Bowling.Engine.Core;
using Bowling.Game.core;

namespace Bowling.Game.Tests.core;

/// <summary>Wires the single-player controller's named fields to the shared rules, as the lane controller does.</summary>
internal sealed class OneLaneController : Component, IMatchController
{
    public PlayerScoreTable? ScoreTable;
    public ObjectTemplate? StrikeAnimatingText;
    public ObjectTemplate? SpearAnimatingText;
    public Transform? CanvasTransform;
    public int Player_1_TotalScore;
    private bool Reset;
    /// <summary>
    /// Balls within a round count from 1 and rounds from 0, so a new match stands at round 0, ball
    /// 1.
    /// </summary>
    public int Frame_Number = 1;
    public int Round_Number;
    public Round[] rounds = new Round[10];
    public int PinsDroped;
    private bool IsSpear;
    private int SpearRoundNumber;
    private int round_1_Scored;
    private int round_2_Scored;
    private bool LastFrame;

    public int GameOverCalls;

    /// <summary>
    /// Overwrites the pin count instead of adding to it, so each call is one complete ball.
    /// </summary>
    public void Roll(int pins)
    {
        PinsDroped = pins;
        BallResolution.Resolve(this);
    }

    public Coroutine StartResolution() => StartCoroutine(CalculateScore());

    private System.Collections.IEnumerator CalculateScore()
    {
        // WaitForSeconds counts scaled game time, so a time scale of 0 holds the resolution back.
        yield return new WaitForSeconds(3f);
        BallResolution.Resolve(this);
    }

    int IMatchController.PlayerCount => 1;
    /// <summary>
    /// One player always has the turn: the setter drops what is written, and SwitchTurn below is
    /// empty to match.
    /// </summary>
    int IMatchController.Turn { get => 0; set { } }
    Round[] IMatchController.Rounds(int player) => rounds;
    ref int IMatchController.RoundNumber(int player) => ref Round_Number;
    ref int IMatchController.FrameNumber(int player) => ref Frame_Number;
    ref int IMatchController.TotalScore(int player) => ref Player_1_TotalScore;
    ref bool IMatchController.IsSpear(int player) => ref IsSpear;
    ref int IMatchController.SpearRound(int player) => ref SpearRoundNumber;
    ref int IMatchController.Round1Scored(int player) => ref round_1_Scored;
    ref int IMatchController.Round2Scored(int player) => ref round_2_Scored;
    ref int IMatchController.PinsDown => ref PinsDroped;
    ref bool IMatchController.RackDue => ref Reset;
    ref bool IMatchController.LastFrame => ref LastFrame;
    PlayerScoreTable? IMatchController.TableOf(int player) => ScoreTable;
    ObjectTemplate? IMatchController.StrikePopUp => StrikeAnimatingText;
    ObjectTemplate? IMatchController.SparePopUp => SpearAnimatingText;
    Transform? IMatchController.PopUpParent => CanvasTransform;
    void IMatchController.SwitchTurn() { }
    void IMatchController.EndOfMatch() => GameOverCalls++;
}
