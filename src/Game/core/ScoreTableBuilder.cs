using Bowling.Engine.Core;
using Bowling.Engine.UI;

namespace Bowling.Game.core;

/// <summary>
/// Builds a score table object tree for a scene: a panel with the player's name, ten round rows of
/// four texts each and the player total. Only names and structure; the scene lays it out.
/// </summary>
public static class ScoreTableBuilder
{
    public const int Rows = 10;

    /// <summary>
    /// Creates "<paramref name="name"/>" under <paramref name="parent"/> with children "PlayerName",
    /// "Round_1" to "Round_10" (each with "Frame_1", "Frame_2", "Frame_3", "RoundTotal") and "GrandTotal".
    /// </summary>
    public static PlayerScoreTable Build(Transform? parent, string name = "ScoreTable", string playerName = "")
    {
        var panel = new GameObject(name);
        if (parent is not null) panel.transform.SetParent(parent, false);
        var table = panel.AddComponent<PlayerScoreTable>();
        table.PlayerNameText = AddText(panel.transform, "PlayerName", playerName);
        table.Table = new PlayerScoreTable.RoundUI[Rows];
        for (var i = 0; i < Rows; i++)
        {
            var row = new GameObject("Round_" + (i + 1));
            row.transform.SetParent(panel.transform, false);
            table.Table[i] = new PlayerScoreTable.RoundUI
            {
                Frame_1_Text = AddText(row.transform, "Frame_1", ScoreTableTexts.Dash),
                Frame_2_Text = AddText(row.transform, "Frame_2", ScoreTableTexts.Dash),
                Frame_3_text = AddText(row.transform, "Frame_3", ""),
                RoundTotalText = AddText(row.transform, "RoundTotal", ScoreTableTexts.Dash),
            };
        }
        table.GrandTotalScore = AddText(panel.transform, "GrandTotal", "0");
        return table;
    }

    private static Text AddText(Transform parent, string name, string initial)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var text = go.AddComponent<Text>();
        text.text = initial;
        return text;
    }
}
