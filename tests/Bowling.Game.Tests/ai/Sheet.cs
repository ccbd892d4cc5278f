namespace Bowling.Game.Tests.ai;

/// <summary>The two players' balls of a vs-computer match, each written round by round in the ball notation.</summary>
internal static class Sheet
{
    /// <summary>The two players' balls in the order they are rolled: each round the player first, then the computer.</summary>
    public static List<(int Player, int Pins)> Interleave(string player, string computer)
    {
        var p1 = BallNotation.Rounds(player);
        var p2 = BallNotation.Rounds(computer);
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
