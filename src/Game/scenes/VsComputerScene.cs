using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;
using Bowling.Game.ai;
using Bowling.Game.frontend;

namespace Bowling.Game.scenes;

/// <summary>Scene 4: the player against the computer bowler on one lane, two score tables, a win, lose or draw panel at the end.</summary>
public static class VsComputerScene
{
    /// <summary>The computer bowlers' names, one drawn per match (shared by every host, so nobody may change them).</summary>
    public static IReadOnlyList<string> OpponentNames { get; } = Array.AsReadOnly(new[]
    {
        "Robo Rita", "Kingpin Kai", "Strike Sam", "Lucky Lou", "Spare Sue", "Pinball Pete", "Bowlbot", "Alley Al",
    });

    /// <summary>
    /// Where the computer aims: spots on the approach short of the foul line (the release trigger
    /// begins there, and the held ball must never reach it). Most lie on the line to either pocket, one
    /// is full on the head pin and one a little wide, so the computer strikes often but not always;
    /// against the autoplay bot it wins about half its matches.
    /// </summary>
    public static readonly Vector3[] AimMarkers =
    {
        new(-3.45f, HoldHeightY, 0.08f),
        new(-3.2f, HoldHeightY, 0.06f),
        new(-3.3f, HoldHeightY, 0.09f),
        new(-3.1f, HoldHeightY, 0.04f),
        new(-3.4f, HoldHeightY, -0.075f),
        new(-3.25f, HoldHeightY, 0.0f),
        new(-3.15f, HoldHeightY, 0.12f),
    };

    /// <summary>How fast the computer's held ball eases towards its target, per second.</summary>
    public const float AimSpeed = 1.6f;

    private const float HoldHeightY = 0.4f;

    /// <summary>The picture inside its frame, which adds 12 units; the lane's avatar slot is 96 units square.</summary>
    private const float AvatarSize = 84f;

    public static void Build()
    {
        var lane = LaneBuilder.Build(new LaneOptions { AddPinsBox = false });
        lane.Pit.AddComponent<Pins_Box_AI>();

        foreach (var at in AimMarkers)
        {
            var marker = new GameObject("AI_Ball_LerpPos") { tag = Ball_AI_Controller.MarkerTag };
            marker.transform.position = at;
        }

        var c = LaneScene.ControllerObject("GameManager");
        var level = c.Level;
        var root = c.Ui.Canvas.transform;
        var playerTable = LaneCanvas.ScoreTable(root, "Player_1_ScoreTable", "", new Vector2(0f, 14f));
        var aiTable = LaneCanvas.ScoreTable(root, "AI_ScoreTable", "", new Vector2(0f, 82f));
        // The player's picture goes where the front end dresses lanes; the computer's mirrors it on the right.
        if (EngineContext.Current.Find<LaneDecorations>()?.AvatarSlot is { } dress) dress(c.Ui.AvatarSlot);
        else LaneAvatar.Create(c.Ui.AvatarSlot, isAI: false, Vector2.Zero, Vector2.Zero, AvatarSize);
        LaneAvatar.Create(root, isAI: true, new Vector2(1f, 0f), new Vector2(-24f, 120f), AvatarSize);
        (level.YouWinPanel_MP, level.ScoreDetails_YouWin_MP) = ResultPanel(root, level, "YouWinPanel_MP", "You Win!", new Color(1f, 0.84f, 0.3f));
        (level.YOuLosePanel_MP, level.ScoreDetails_YouLose_MP) = ResultPanel(root, level, "YOuLosePanel_MP", "You Lose", new Color(0.95f, 0.45f, 0.45f));
        (level.DrawPanel_MP, level.ScoreDetails_DrawPanel) = ResultPanel(root, level, "DrawPanel_MP", "Draw", new Color(0.6f, 0.85f, 1f));

        var ai = c.Object.AddComponent<AI_Multiplayer>();
        ai.AC = c.Source;
        ai.OpponentsNames = OpponentNames.ToArray();
        ai.Player_1_ScoreTable = playerTable;
        ai.AI_ScoreTable = aiTable;
        ai.BallPrefabPlayer_1 = LaneScene.Ball("Ball");
        ai.BallPrefab_AI = LaneScene.Ball("Ball_AI", isAi: true,
            decorate: go => go.AddComponent<Ball_AI_Controller>().MoveSpeed = AimSpeed);
        LaneScene.Wire(lane, c, ref ai.RoundResetSound, ref ai.BallSpawnPoint, ref ai.PinsSpawnParent, ref ai.FrameAnimator,
            ref ai.PinPrefab, ref ai.StrikeAnimatingText, ref ai.SpearAnimatingText, ref ai.CanvasTransform);
    }

    /// <summary>A hidden result panel with its title, the score details text and the two ways out.</summary>
    private static (GameObject Panel, Text Details) ResultPanel(Transform root, LevelManager level, string name, string title, Color titleColor)
    {
        var dim = UIFactory.Object(root, name);
        var shade = dim.gameObject.AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0f, 0.35f);
        var panel = UIFactory.Panel(dim.transform, "Panel", new Vector2(500f, 380f));
        var heading = UIFactory.Text(panel.transform, "Title", title, new Vector2(460f, 60f), 46, TextAnchor.MiddleCenter, FontStyle.Bold);
        heading.color = titleColor;
        heading.rectTransform.Centered(new Vector2(0f, -135f), new Vector2(460f, 60f));
        var details = UIFactory.Text(panel.transform, "ScoreDetails", "", new Vector2(460f, 110f), 30, TextAnchor.MiddleCenter);
        details.rectTransform.Centered(new Vector2(0f, -40f), new Vector2(460f, 110f));
        UIFactory.Button(panel.transform, "RestartButton", "Play Again", new Vector2(260f, 56f), level.Restart, new Color(0.2f, 0.62f, 0.35f))
            .GetComponent<UIRect>()!.Centered(new Vector2(0f, 60f), new Vector2(260f, 56f));
        UIFactory.Button(panel.transform, "MainMenuButton", "Main Menu", new Vector2(260f, 56f), level.MainMenu, new Color(0.55f, 0.2f, 0.25f))
            .GetComponent<UIRect>()!.Centered(new Vector2(0f, 130f), new Vector2(260f, 56f));
        dim.gameObject.SetActive(false);
        return (dim.gameObject, details);
    }
}
