/*
 * Builds the screen interface of a lane in code and hands its working parts to the scene. Build
 * creates the canvas, binds the buttons to the level manager's methods, builds both panels hidden
 * and copies the references the level manager needs into its fields. ScoreTable stands apart from
 * it: it takes a parent and a position, lets ScoreTableBuilder make the texts, then sizes and
 * styles them as a strip. Positions here are an anchor from 0 to 1 plus an offset, with y growing
 * downwards.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;
using Bowling.Game.core;
using Bowling.Game.frontend;

namespace Bowling.Game.scenes;

/// <summary>
/// The lane's screen canvas: score tables along the top, the pause button, the pause and game-over
/// panels wired to a <see cref="LevelManager"/>, a slot for the avatar and the pop-up templates.
/// </summary>
public sealed class LaneCanvas
{
    private static readonly Color CellColor = new(0.06f, 0.07f, 0.1f, 0.82f);
    private static readonly Color CellOutline = new(1f, 1f, 1f, 0.18f);

    /// <summary>
    /// Build and its panel helpers fill these properties; until then they hold null in spite of
    /// their non-nullable types, so take an instance from Build rather than constructing one.
    /// </summary>
    public Canvas Canvas { get; private set; } = null!;
    public Button PauseButton { get; private set; } = null!;
    public GameObject PausePanel { get; private set; } = null!;
    public GameObject GameOverPanel { get; private set; } = null!;
    public Text PlayerScoreText { get; private set; } = null!;
    public Button GameOverRestartButton { get; private set; } = null!;
    public Button GameOverMenuButton { get; private set; } = null!;

    /// <summary>Empty object at the left under the score table, for the player's avatar.</summary>
    public Transform AvatarSlot { get; private set; } = null!;

    public ObjectTemplate StrikeAnimatingText { get; private set; } = null!;
    /// <summary>
    /// Filled from PopUps.Spare, as its neighbour is from PopUps.Strike.
    /// </summary>
    public ObjectTemplate SpearAnimatingText { get; private set; } = null!;

    /// <summary>Builds the canvas and fills the level manager's panel fields.</summary>
    public static LaneCanvas Build(LevelManager level)
    {
        // The level manager must exist already: its methods are bound as click handlers below, and
        // its fields are written before this returns.
        var ui = new LaneCanvas();
        ui.Canvas = UIFactory.Canvas("Canvas");
        // Laid out for 1280 x 720; the whole of it fits in any window.
        ui.Canvas.expand = true;
        var root = ui.Canvas.transform;

        ui.AvatarSlot = UIFactory.Object(root, "AvatarSlot").Place(new Vector2(0f, 0f), new Vector2(24f, 120f), new Vector2(96f, 96f)).transform;

        ui.PauseButton = UIFactory.Button(root, "PauseButton", "II", new Vector2(56f, 56f), level.PauseGame, new Color(0.1f, 0.12f, 0.18f, 0.85f));
        // Anchor (1, 0) is the top right corner, so the negative x moves the button inwards.
        ui.PauseButton.GetComponent<UIRect>()!.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(56f, 56f));

        var hint = UIFactory.Text(root, "Hint", "Drag the ball and let go to bowl", new Vector2(520f, 30f), 20, TextAnchor.MiddleCenter,
            FontStyle.Normal, new Color(1f, 1f, 1f, 0.55f));
        // Anchored to the bottom edge, where a negative y lifts the line into view.
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(520f, 30f));
        hint.gameObject.AddComponent<lane.DragHint>();

        ui.PausePanel = BuildPausePanel(root, level);
        // Takes the half-built canvas object because it also sets the score text and the two
        // game-over buttons on it; it has to run before PlayerScoreText is copied to the level
        // manager below.
        ui.GameOverPanel = BuildGameOverPanel(root, level, ui);
        level.PausePanel = ui.PausePanel;
        level.GameOverPanel = ui.GameOverPanel;
        level.PlayerScoreText = ui.PlayerScoreText;

        ui.StrikeAnimatingText = frontend.PopUps.Strike();
        ui.SpearAnimatingText = frontend.PopUps.Spare();
        return ui;
    }

    /// <summary>
    /// A score table laid out as a strip of ten frames with the name on the left and the total on the
    /// right, its top-left corner at <paramref name="position"/> (canvas units from the top centre).
    /// </summary>
    public static PlayerScoreTable ScoreTable(Transform parent, string name, string playerName, Vector2 position)
    {
        const float cell = 60f;
        const float last = 88f;
        const float nameWidth = 130f;
        const float totalWidth = 84f;
        const float ballRow = 26f;
        const float totalRow = 34f;
        // Nine frames of 60, the wider tenth, the name and the total: 130 + 540 + 88 + 84 = 842
        // units, which leaves room at both sides of a 1280 wide layout.
        var width = nameWidth + 9 * cell + last + totalWidth;
        var table = ScoreTableBuilder.Build(parent, name, playerName);
        var frame = Rect(table.gameObject).Place(new Vector2(0.5f, 0f), position, new Vector2(width, ballRow + totalRow));
        var back = table.gameObject.AddComponent<Image>();
        back.color = new Color(0.04f, 0.05f, 0.08f, 0.7f);
        back.cornerRadius = 8f;
        // The table is only for show: pointer input passes through it, as it does through the
        // frame boxes and texts.
        back.raycastTarget = false;

        Cell(table.PlayerNameText, new Vector2(0f, 0f), new Vector2(nameWidth, ballRow + totalRow), 22, FontStyle.Bold);
        // A long name stays inside its cell.
        table.PlayerNameText.horizontalOverflow = HorizontalWrapMode.Clip;
        for (var r = 0; r < table.Table.Length; r++)
        {
            var row = table.Table[r];
            // Frames start right after the name: the first at 130, the second at 190, the tenth at
            // 670, where its width of 88 ends at 758, the start of the total.
            var x = nameWidth + r * cell;
            var w = r == 9 ? last : cell;
            // The frame's own object is reached as the parent of its first ball text, so that text
            // must sit directly under it; the offsets of the cells below count from the frame's
            // corner.
            var rowRect = Rect(row.Frame_1_Text.transform.parent!.gameObject).Place(Vector2.Zero, new Vector2(x, 0f), new Vector2(w, ballRow + totalRow));
            _ = rowRect;
            var box = row.Frame_1_Text.transform.parent!.gameObject.AddComponent<Image>();
            box.color = CellColor;
            box.outlineWidth = 1f;
            box.outlineColor = CellOutline;
            box.raycastTarget = false;
            // Two balls share a frame of 60 at 30 each; the tenth holds three at about 29.3 each.
            var ballWidth = r == 9 ? w / 3f : w / 2f;
            Cell(row.Frame_1_Text, new Vector2(0f, 0f), new Vector2(ballWidth, ballRow), 18, FontStyle.Normal);
            Cell(row.Frame_2_Text, new Vector2(ballWidth, 0f), new Vector2(ballWidth, ballRow), 18, FontStyle.Normal);
            // Only the tenth frame has room for a third ball; in the others this text gets zero
            // width at the frame's right edge.
            Cell(row.Frame_3_text, new Vector2(ballWidth * 2f, 0f), new Vector2(r == 9 ? ballWidth : 0f, ballRow), 18, FontStyle.Normal);
            Cell(row.RoundTotalText, new Vector2(0f, ballRow), new Vector2(w, totalRow), 22, FontStyle.Bold);
        }
        Cell(table.GrandTotalScore, new Vector2(nameWidth + 9 * cell + last, 0f), new Vector2(totalWidth, ballRow + totalRow), 28, FontStyle.Bold);
        // Set after Cell, which would otherwise put the common text colour back.
        table.GrandTotalScore.color = new Color(1f, 0.86f, 0.35f);
        _ = frame;
        return table;
    }

    /// <summary>
    /// Places a text from its parent's top-left corner and resets its size, style, colour and
    /// overflow, so any exception for a single text belongs after the call.
    /// </summary>
    private static void Cell(Text text, Vector2 at, Vector2 size, int fontSize, FontStyle style)
    {
        text.rectTransform.Place(Vector2.Zero, at, size);
        text.fontSize = fontSize;
        text.fontStyle = style;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = UIFactory.TextColor;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
    }

    /// <summary>
    /// Reuses the object's rectangle if it has one, so that no second one is added.
    /// </summary>
    private static UIRect Rect(GameObject go) => go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();

    private static GameObject BuildPausePanel(Transform root, LevelManager level)
    {
        var dim = UIFactory.Object(root, "PausePanel");
        var shade = dim.gameObject.AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0f, 0.45f);
        var panel = UIFactory.Panel(dim.transform, "Panel", new Vector2(420f, 340f));
        UIFactory.Text(panel.transform, "Title", "Paused", new Vector2(380f, 60f), 40, TextAnchor.MiddleCenter, FontStyle.Bold)
            .rectTransform.Centered(new Vector2(0f, -115f), new Vector2(380f, 60f));
        // Resume calls the same method as the pause button, so PauseGame has to serve for both
        // pausing and resuming. The buttons are 56 high and 70 apart, leaving gaps of 14.
        UIFactory.Button(panel.transform, "ResumeButton", "Resume", new Vector2(260f, 56f), level.PauseGame)
            .GetComponent<UIRect>()!.Centered(new Vector2(0f, -30f), new Vector2(260f, 56f));
        UIFactory.Button(panel.transform, "RestartButton", "Restart", new Vector2(260f, 56f), level.Restart, new Color(0.2f, 0.62f, 0.35f))
            .GetComponent<UIRect>()!.Centered(new Vector2(0f, 40f), new Vector2(260f, 56f));
        UIFactory.Button(panel.transform, "MainMenuButton", "Main Menu", new Vector2(260f, 56f), level.MainMenu, new Color(0.55f, 0.2f, 0.25f))
            .GetComponent<UIRect>()!.Centered(new Vector2(0f, 110f), new Vector2(260f, 56f));
        // Starts hidden; the returned object is the full dimming layer, so switching it on or off
        // takes the shade and the panel together.
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    private static GameObject BuildGameOverPanel(Transform root, LevelManager level, LaneCanvas ui)
    {
        var dim = UIFactory.Object(root, "GameOverPanel");
        var shade = dim.gameObject.AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0f, 0.35f);
        var panel = UIFactory.Panel(dim.transform, "Panel", new Vector2(460f, 360f));
        UIFactory.Text(panel.transform, "Title", "Game Over", new Vector2(420f, 60f), 44, TextAnchor.MiddleCenter, FontStyle.Bold)
            .rectTransform.Centered(new Vector2(0f, -125f), new Vector2(420f, 60f));
        // Starts empty: the result is written later through the reference the level manager gets.
        // Its height of 100 leaves space for more than one line at size 34.
        ui.PlayerScoreText = UIFactory.Text(panel.transform, "PlayerScoreText", "", new Vector2(420f, 100f), 34, TextAnchor.MiddleCenter);
        ui.PlayerScoreText.rectTransform.Centered(new Vector2(0f, -35f), new Vector2(420f, 100f));
        // Unlike the pause panel's buttons, these two are kept on the canvas object, so a scene
        // can reach them after Build.
        ui.GameOverRestartButton = UIFactory.Button(panel.transform, "RestartButton", "Play Again", new Vector2(260f, 56f), level.Restart, new Color(0.2f, 0.62f, 0.35f));
        ui.GameOverRestartButton.GetComponent<UIRect>()!.Centered(new Vector2(0f, 55f), new Vector2(260f, 56f));
        ui.GameOverMenuButton = UIFactory.Button(panel.transform, "MainMenuButton", "Main Menu", new Vector2(260f, 56f), level.MainMenu, new Color(0.55f, 0.2f, 0.25f));
        ui.GameOverMenuButton.GetComponent<UIRect>()!.Centered(new Vector2(0f, 125f), new Vector2(260f, 56f));
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }
}
