using Bowling.Game.core;

namespace Bowling.Game.Tests.core;

/// <summary>Pin counts written as text: "X 3 4" or "0*18 X" (a count repeated).</summary>
internal static class Balls
{
    public static int[] Parse(string balls)
    {
        var list = new List<int>();
        foreach (var token in balls.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split('*');
            var count = parts[0] == "X" ? 10 : int.Parse(parts[0]);
            var times = parts.Length > 1 ? int.Parse(parts[1]) : 1;
            for (var i = 0; i < times; i++) list.Add(count);
        }
        return list.ToArray();
    }

    public static int[] Totals(Round[] sheet) => sheet.Select(r => r.total).ToArray();

    /// <summary>Expected totals: the listed rounds from round <paramref name="from"/> on, zero elsewhere.</summary>
    public static int[] Expected(int[] listed, int from = 0)
    {
        var all = new int[10];
        Array.Copy(listed, 0, all, from, listed.Length);
        return all;
    }

    public static HeadlessMatch PlaySingle(string balls)
    {
        var m = new HeadlessMatch(1);
        foreach (var n in Parse(balls)) m.Roll(n);
        return m;
    }
}
