using System.Globalization;
using Bowling.Engine.UI;

namespace Bowling.Game.core;

/// <summary>
/// The texts the match controllers write into their score tables: dashes at start-up, the ball
/// just resolved, round totals and the player total. A player without a table is skipped.
/// </summary>
public static class ScoreTableTexts
{
    public const string Dash = "-";

    /// <summary>Dashes in every row's first-ball, second-ball and round-total text; nothing else is touched.</summary>
    public static void WriteDashes(PlayerScoreTable table)
    {
        for (var i = 0; i < table.Table.Length; i++) Dashes(table.Table[i]);
    }

    /// <summary>
    /// Dashes in both tables, walking the first table's rows; the second must have at least as many.
    /// </summary>
    public static void WriteDashes(PlayerScoreTable first, PlayerScoreTable second)
    {
        for (var i = 0; i < first.Table.Length; i++)
        {
            Dashes(first.Table[i]);
            Dashes(second.Table[i]);
        }
    }

    /// <summary>Refreshes the table of the player whose turn it is, for the ball just resolved.</summary>
    public static void UpdateScoreTable(IMatchController c)
    {
        var p = c.Turn;
        var table = c.TableOf(p);
        if (table is null) return;
        var sheet = c.Rounds(p);
        var r = c.RoundNumber(p);
        var b = c.FrameNumber(p);
        var row = table.Table[r];
        if (b == 1) Write(row.Frame_1_Text, sheet[r].Frame_1);
        else if (b == 2) Write(row.Frame_2_Text, sheet[r].Frame_2);
        if (r == 9 && b == 3) Write(row.Frame_3_text, sheet[9].Frame_3);
        ShowRoundTotal(c, p, r);
        ShowPlayerTotal(c, p);
    }

    /// <summary>Shows round <paramref name="round"/>'s own total (not a running sum).</summary>
    public static void ShowRoundTotal(IMatchController c, int player, int round)
    {
        var table = c.TableOf(player);
        if (table is null) return;
        Write(table.Table[round].RoundTotalText, c.Rounds(player)[round].total);
    }

    public static void ShowPlayerTotal(IMatchController c, int player)
    {
        var table = c.TableOf(player);
        if (table is null) return;
        Write(table.GrandTotalScore, c.TotalScore(player));
    }

    private static void Dashes(PlayerScoreTable.RoundUI row)
    {
        row.Frame_1_Text.text = Dash;
        row.Frame_2_Text.text = Dash;
        row.RoundTotalText.text = Dash;
    }

    // Every score a sheet can show, written once rather than for every ball.
    private static readonly string[] Numbers = Enumerable.Range(0, 301).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The number as the sheet writes it.</summary>
    public static string NumberText(int value) =>
        (uint)value < (uint)Numbers.Length ? Numbers[value] : value.ToString(CultureInfo.InvariantCulture);

    private static void Write(Text widget, int value) => widget.text = NumberText(value);
}
