using Bowling.Game.core;

namespace Bowling.Game.Tests.core;

/// <summary>Scoring helpers over balls written in the ball notation ("X 3 4", "0*18 X").</summary>
internal static class Balls
{
    public static int[] Totals(Round[] sheet) => sheet.Select(r => r.total).ToArray();

    /// <summary>Expected totals: the listed rounds from round <paramref name="from"/> on, zero elsewhere.</summary>
    public static int[] Expected(int[] listed, int from = 0)
    {
        var all = new int[10];
        Array.Copy(listed, 0, all, from, listed.Length);
        return all;
    }

    public static MatchModel PlaySingle(string balls)
    {
        var m = new MatchModel(1);
        foreach (var n in BallNotation.Parse(balls)) m.Roll(n);
        return m;
    }
}
