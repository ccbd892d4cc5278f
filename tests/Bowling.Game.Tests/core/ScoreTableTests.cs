/*
 * Plays balls through the controllers and compares the texts in the score tables with the expected
 * strings. Tables come from ScoreTableBuilder and get their dashes first, so a cell that still
 * shows a dash is one the rules have not written. One-player tests share the OneLane helper, the
 * two-player test uses TwoLaneController, and the rest call the builder or WriteDashes directly.
 * The texts are compared as strings, which keeps "0", "-" and an empty text apart.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Game.core;

namespace Bowling.Game.Tests.core;

/// <summary>The texts the rules write into the score tables.</summary>
public sealed class ScoreTableTests : IDisposable
{
    private readonly TestHost _host = CoreHost.Create();
    private readonly EngineContext.Scope _scope;

    public ScoreTableTests() => _scope = _host.Enter();

    public void Dispose()
    {
        _scope.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Order is first, second and third ball, then the round total; the expected arrays in the
    /// tests depend on it.
    /// </summary>
    private static string[] Row(PlayerScoreTable t, int i) =>
        new[] { t.Table[i].Frame_1_Text.text, t.Table[i].Frame_2_Text.text, t.Table[i].Frame_3_text.text, t.Table[i].RoundTotalText.text };

    private static OneLaneController OneLane(string balls)
    {
        // The pop-up templates and canvas stay unset, so strikes and spares here resolve with null
        // pop-ups.
        var c = new GameObject("GameManager").AddComponent<OneLaneController>();
        c.ScoreTable = ScoreTableBuilder.Build(null);
        // Dashes go in before the first ball; written afterwards, they would replace the ball and
        // total texts the rules had already put there.
        ScoreTableTexts.WriteDashes(c.ScoreTable);
        foreach (var n in BallNotation.Parse(balls)) c.Roll(n);
        return c;
    }

    // balls, the row, its first, second and third ball texts and its total, the player total
    [Theory]
    [InlineData("X", 0, "10", "-", "", "10", "10")]
    [InlineData("X", 1, "-", "-", "", "-", "10")]
    [InlineData("X 3", 0, "10", "-", "", "13", "16")]
    [InlineData("X 3", 1, "3", "-", "", "3", "16")]
    [InlineData("X 3 4", 0, "10", "-", "", "20", "27")]
    [InlineData("X 3 4", 1, "3", "4", "", "7", "27")]
    [InlineData("5 5", 0, "5", "5", "", "10", "10")]
    [InlineData("5 5 3", 0, "5", "5", "", "13", "16")]
    [InlineData("0 0", 0, "0", "0", "", "0", "0")]
    [InlineData("X X X", 0, "10", "-", "", "30", "60")]
    [InlineData("X X X", 1, "10", "-", "", "20", "60")]
    [InlineData("X X X", 2, "10", "-", "", "10", "60")]
    [InlineData("0*18 X 3 4", 9, "10", "3", "4", "17", "17")]
    [InlineData("0*18 3 4", 9, "3", "4", "", "7", "7")]
    [InlineData("0*16 X X 3", 8, "10", "-", "", "30", "43")]
    public void Rows_show_the_balls_and_each_rounds_own_total(string balls, int row, string f1, string f2, string f3, string total, string grand)
    {
        var c = OneLane(balls);
        // After "X 3", row 0 shows 10 and a total of 13, because the 3 also counts for the strike,
        // and row 1 shows 3 and 3, so the grand total is 16. A strike leaves the second text at
        // "-", since the round ends without a second ball. A third text appears only in row 9, as
        // in "0*18 X 3 4".
        Assert.Equal(new[] { f1, f2, f3, total }, Row(c.ScoreTable!, row));
        Assert.Equal(grand, c.ScoreTable!.GrandTotalScore.text);
    }

    [Fact]
    public void Every_shown_total_matches_the_sheet_after_a_whole_match()
    {
        var c = OneLane("X 7 2 9 1 X X 3 4 0 0 8 2 X X X X");
        // Earlier rows change later when a strike or spare is paid, so comparing each row at the
        // end catches a total that was updated in the sheet but not rewritten on screen.
        for (var i = 0; i < 10; i++) Assert.Equal(c.rounds[i].total.ToString(), c.ScoreTable!.Table[i].RoundTotalText.text);
        Assert.Equal("192", c.ScoreTable!.GrandTotalScore.text);
        Assert.Equal(192, c.Player_1_TotalScore);
    }

    [Fact]
    public void Dashes_touch_only_the_ball_and_round_total_texts()
    {
        var t = ScoreTableBuilder.Build(null);
        // A marker that WriteDashes does not produce tells an untouched text from one that was
        // rewritten.
        foreach (var row in t.Table)
            foreach (var w in new[] { row.Frame_1_Text, row.Frame_2_Text, row.Frame_3_text, row.RoundTotalText }) w.text = "?";
        t.GrandTotalScore.text = "?";
        t.PlayerNameText.text = "?";

        ScoreTableTexts.WriteDashes(t);

        // The third ball's text keeps its marker: WriteDashes skips it, which is why unplayed rows
        // elsewhere show it empty.
        for (var i = 0; i < 10; i++) Assert.Equal(new[] { "-", "-", "?", "-" }, Row(t, i));
        Assert.Equal("?", t.GrandTotalScore.text);
        Assert.Equal("?", t.PlayerNameText.text);
    }

    [Fact]
    public void Two_player_dashes_cover_both_tables()
    {
        var a = ScoreTableBuilder.Build(null, "A");
        var b = ScoreTableBuilder.Build(null, "B");
        // Only the three texts that should change are marked; the third stays as the builder left
        // it, so the rows below expect it empty.
        foreach (var t in new[] { a, b })
            foreach (var row in t.Table) row.Frame_1_Text.text = row.Frame_2_Text.text = row.RoundTotalText.text = "?";

        ScoreTableTexts.WriteDashes(a, b);

        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(new[] { "-", "-", "", "-" }, Row(a, i));
            Assert.Equal(new[] { "-", "-", "", "-" }, Row(b, i));
        }
    }

    [Fact]
    public void Each_players_balls_go_only_into_that_players_table()
    {
        var c = new GameObject("AI_Multiplayer").AddComponent<TwoLaneController>();
        c.Player_1_ScoreTable = ScoreTableBuilder.Build(null, "P1");
        c.AI_ScoreTable = ScoreTableBuilder.Build(null, "AI");
        ScoreTableTexts.WriteDashes(c.Player_1_ScoreTable, c.AI_ScoreTable);

        foreach (var n in BallNotation.Parse("3 4 X X 5")) c.Roll(n);

        // Turns: first 3 4, second X, first X, second 5 (its strike earns the 5).
        Assert.Equal(new[] { "3", "4", "", "7" }, Row(c.Player_1_ScoreTable, 0));
        // The first player's strike is still unpaid: the 5 that follows belongs to the other
        // player and must not raise this 10. The player total is 7 + 10 = 17.
        Assert.Equal(new[] { "10", "-", "", "10" }, Row(c.Player_1_ScoreTable, 1));
        Assert.Equal("17", c.Player_1_ScoreTable.GrandTotalScore.text);
        // 10 + 5 = 15 here and 5 in the next row make the 20 checked below.
        Assert.Equal(new[] { "10", "-", "", "15" }, Row(c.AI_ScoreTable, 0));
        Assert.Equal(new[] { "5", "-", "", "5" }, Row(c.AI_ScoreTable, 1));
        Assert.Equal(new[] { "-", "-", "", "-" }, Row(c.AI_ScoreTable, 2));
        Assert.Equal("20", c.AI_ScoreTable.GrandTotalScore.text);
        Assert.Equal(17, c.Player_1_TotalScore);
        Assert.Equal(20, c.AI_TotalScore);
        // The 5 leaves the second player's round open, so the turn has not passed back.
        Assert.Equal(TwoLaneController.WhoesTurn.Player_2, c.whoesTurn);
    }

    [Fact]
    public void The_builder_names_a_panel_with_ten_rows_of_four_texts()
    {
        var canvas = new GameObject("Canvas");
        var t = ScoreTableBuilder.Build(canvas.transform, "Player_1_ScoreTable", "Ann");
        Assert.Same(canvas.transform, t.transform.parent);
        Assert.Equal("Player_1_ScoreTable", t.name);
        Assert.Equal("Ann", t.PlayerNameText.text);
        Assert.Equal(10, t.Table.Length);
        // Add returns false for an object already in the set, so a text shared by two cells or two
        // rows fails the test. The grand total must be a separate text as well.
        var widgets = new HashSet<object>();
        for (var i = 0; i < 10; i++)
        {
            var row = t.Table[i];
            Assert.Equal("Round_" + (i + 1), row.Frame_1_Text.transform.parent!.gameObject.name);
            Assert.Equal(new[] { "Frame_1", "Frame_2", "Frame_3", "RoundTotal" },
                new[] { row.Frame_1_Text.name, row.Frame_2_Text.name, row.Frame_3_text.name, row.RoundTotalText.name });
            // Texts sit two levels below the table: table, then "Round_n" with n from 1, then the
            // text.
            Assert.Same(t.transform, row.RoundTotalText.transform.parent!.parent);
            foreach (var w in new object[] { row.Frame_1_Text, row.Frame_2_Text, row.Frame_3_text, row.RoundTotalText }) Assert.True(widgets.Add(w));
        }
        Assert.Equal("GrandTotal", t.GrandTotalScore.name);
        Assert.True(widgets.Add(t.GrandTotalScore));
    }
}
