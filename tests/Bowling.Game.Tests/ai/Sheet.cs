namespace Bowling.Game.Tests.ai;

/// <summary>A player's balls written round by round: "X 34 55 ... X34", X for ten, digits for the rest.</summary>
internal static class Sheet
{
    public static int[][] Parse(string rounds) =>
        rounds.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Select(ch => ch == 'X' ? 10 : ch - '0').ToArray())
            .ToArray();

    /// <summary>The two players' balls in the order they are rolled: each round the player first, then the computer.</summary>
    public static List<(int Player, int Pins)> Interleave(string player, string computer)
    {
        var p1 = Parse(player);
        var p2 = Parse(computer);
        Assert.Equal(10, p1.Length);
        Assert.Equal(10, p2.Length);
        var order = new List<(int, int)>();
        for (var r = 0; r < 10; r++)
        {
            foreach (var pins in p1[r]) order.Add((1, pins));
            foreach (var pins in p2[r]) order.Add((2, pins));
        }
        return order;
    }
}
