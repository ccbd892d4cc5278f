namespace Bowling.Game.core;

/// <summary>
/// One round (bowling frame) of a player's score sheet. Frame means one ball here. Shared by the three
/// match controllers so that one set of rules works on all their sheets.
/// </summary>
public struct Round
{
    public int Frame_1;
    public int Frame_2;
    public int Frame_3;
    public int total;
}
