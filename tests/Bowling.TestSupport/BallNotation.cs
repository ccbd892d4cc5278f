namespace Bowling.TestSupport;

/// <summary>
/// Pin counts written as text, one ball a token: "X" for ten, a number for the rest, "N*K" for the count N
/// K times, "|" between rounds where a test needs them ("X | 3 4 | 0*2 | X 3 4").
/// </summary>
public static class BallNotation
{
    /// <summary>Every ball in order; round marks are ignored.</summary>
    public static int[] Parse(string balls) => Rounds(balls).SelectMany(r => r).ToArray();

    /// <summary>The balls round by round, as split by "|" (all in one round when there is no mark).</summary>
    public static int[][] Rounds(string balls) =>
        balls.Split('|').Select(ParseRound).ToArray();

    private static int[] ParseRound(string round)
    {
        var list = new List<int>();
        foreach (var token in round.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split('*');
            var count = parts[0] == "X" ? 10 : int.Parse(parts[0]);
            if (count is < 0 or > 10) throw new FormatException($"'{token}' is not a pin count");
            var times = parts.Length > 1 ? int.Parse(parts[1]) : 1;
            for (var i = 0; i < times; i++) list.Add(count);
        }
        return list.ToArray();
    }
}
