/*
 * Gives the shared rules a two-player match held in plain fields, one set per player. The
 * interface members pick the set by player number and return refs, so BallResolution.Resolve
 * changes the fields directly. The pin count, rack flag and last-frame latch exist once and serve
 * both players. Resolve passes the turn on through SwitchTurn when a round is over, so callers of
 * Roll need not say who is bowling.
 */
using Bowling.Engine.Core;
using Bowling.Game.core;

namespace Bowling.Game.Tests.core;

/// <summary>Wires a two-player controller's named fields to the shared rules, as the vs-computer controller does.</summary>
internal sealed class TwoLaneController : Component, IMatchController
{
    /// <summary>
    /// The values double as player numbers: Turn casts between the two, and the members below treat
    /// 0 as the first player.
    /// </summary>
    public enum WhoesTurn { Player_1 = 0, Player_2 = 1 }

    public PlayerScoreTable? Player_1_ScoreTable;
    public PlayerScoreTable? AI_ScoreTable;
    public int Player_1_TotalScore;
    public int AI_TotalScore;
    private bool Reset = true;
    public int Frame_Number_P1 = 1;
    public int Round_Number_P1;
    public int Frame_Number_P2 = 1;
    public int Round_Number_P2;
    public Round[] Player_1_Rounds = new Round[10];
    public Round[] Player_2_Rounds = new Round[10];
    public WhoesTurn whoesTurn = WhoesTurn.Player_1;
    public int PinsDroped;
    /// <summary>
    /// Spare state is kept per player because the other player's balls come between a spare and the
    /// ball that pays it.
    /// </summary>
    private bool IsSpear_P1, IsSpear_P2;
    private int SpearRound_P1, SpearRound_P2;
    private int round_1_Scored_P1, round_2_Scored_P1, round_1_Scored_P2, round_2_Scored_P2;
    private bool LastFrame;

    public int GameOverCalls;

    /// <summary>
    /// The ball goes to whoever has the turn when the call starts, and the turn may have changed
    /// when it returns.
    /// </summary>
    public void Roll(int pins)
    {
        PinsDroped = pins;
        BallResolution.Resolve(this);
    }

    private void SwitchTurn() => whoesTurn = whoesTurn == WhoesTurn.Player_1 ? WhoesTurn.Player_2 : WhoesTurn.Player_1;

    int IMatchController.PlayerCount => 2;
    int IMatchController.Turn { get => (int)whoesTurn; set => whoesTurn = (WhoesTurn)value; }
    /// <summary>
    /// Any number other than 0 selects the second player; there is no range check.
    /// </summary>
    Round[] IMatchController.Rounds(int player) => player == 0 ? Player_1_Rounds : Player_2_Rounds;
    ref int IMatchController.RoundNumber(int player) => ref player == 0 ? ref Round_Number_P1 : ref Round_Number_P2;
    ref int IMatchController.FrameNumber(int player) => ref player == 0 ? ref Frame_Number_P1 : ref Frame_Number_P2;
    ref int IMatchController.TotalScore(int player) => ref player == 0 ? ref Player_1_TotalScore : ref AI_TotalScore;
    ref bool IMatchController.IsSpear(int player) => ref player == 0 ? ref IsSpear_P1 : ref IsSpear_P2;
    ref int IMatchController.SpearRound(int player) => ref player == 0 ? ref SpearRound_P1 : ref SpearRound_P2;
    ref int IMatchController.Round1Scored(int player) => ref player == 0 ? ref round_1_Scored_P1 : ref round_1_Scored_P2;
    ref int IMatchController.Round2Scored(int player) => ref player == 0 ? ref round_2_Scored_P1 : ref round_2_Scored_P2;
    ref int IMatchController.PinsDown => ref PinsDroped;
    ref bool IMatchController.RackDue => ref Reset;
    ref bool IMatchController.LastFrame => ref LastFrame;
    PlayerScoreTable? IMatchController.TableOf(int player) => player == 0 ? Player_1_ScoreTable : AI_ScoreTable;
    /// <summary>
    /// With no pop-up templates, strikes and spares still score but nothing is shown.
    /// </summary>
    ObjectTemplate? IMatchController.StrikePopUp => null;
    ObjectTemplate? IMatchController.SparePopUp => null;
    Transform? IMatchController.PopUpParent => null;
    /// <summary>
    /// The simple name reaches the private method, since an explicit interface member can be called
    /// only through the interface; this is not a recursive call.
    /// </summary>
    void IMatchController.SwitchTurn() => SwitchTurn();
    void IMatchController.EndOfMatch() => GameOverCalls++;
}
