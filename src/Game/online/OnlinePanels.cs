/*
 * Builds the online lane's interface in code, as objects under a given canvas or as a template to
 * instantiate later. The result panels, the opponent-left panel and the ping warning are created
 * once and hidden, so showing one only means activating the object handed back or stored in the
 * level manager. The turn banner is instead a template, instantiated anew for each turn. The
 * avatar frames are visible from the start and fill in their own picture when their component
 * starts.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;
using Bowling.Game.frontend;
using Bowling.Game.lane;

namespace Bowling.Game.online;

/// <summary>The online lane's own screen pieces: result panels, the opponent-left panel, the turn banner, the ping warning and the avatars.</summary>
public static class OnlinePanels
{
    /// <summary>Builds the win, lose, draw and opponent-left panels (hidden) and fills the level manager's fields.</summary>
    public static void BuildResults(Transform canvas, LevelManager level)
    {
        // The detail texts are handed over beside their panels because
        // GameManagerMultiplayer.LogEnd reads the one matching the result and writes its text to
        // the match log.
        level.YouWinPanel_MP = Result(canvas, "YouWinPanel_MP", "You Win!", new Color(1f, 0.84f, 0.3f), level, out var win);
        level.ScoreDetails_YouWin_MP = win;
        level.YOuLosePanel_MP = Result(canvas, "YOuLosePanel_MP", "You Lose", new Color(0.95f, 0.5f, 0.5f), level, out var lose);
        level.ScoreDetails_YouLose_MP = lose;
        level.DrawPanel_MP = Result(canvas, "DrawPanel_MP", "Draw", new Color(0.55f, 0.85f, 1f), level, out var draw);
        level.ScoreDetails_DrawPanel = draw;

        // Unlike the result panels, this one has no button and starts with an empty message, so
        // whatever shows it must also fill PlayerLeftText.
        var left = UIFactory.Object(canvas, "PlayerLeftPanel").Stretch();
        left.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.5f);
        var card = UIFactory.Panel(left.transform, "Panel", new Vector2(620f, 300f));
        level.PlayerLeftText = UIFactory.Text(card.transform, "PlayerLeftText", "", new Vector2(580f, 260f), 28);
        // A long line runs past the 580-wide box instead of wrapping.
        level.PlayerLeftText.horizontalOverflow = HorizontalWrapMode.Overflow;
        level.PlayerLeftPanel = left.gameObject;
        left.gameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the full-screen dimming object rather than the card inside it, so one SetActive call
    /// shows or hides the backdrop, card, title, details and button together. The details text
    /// starts empty and is handed out for the caller to store.
    /// </summary>
    private static GameObject Result(Transform canvas, string name, string title, Color titleColour, LevelManager level, out Text details)
    {
        var dim = UIFactory.Object(canvas, name).Stretch();
        dim.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.4f);
        var panel = UIFactory.Panel(dim.transform, "Panel", new Vector2(520f, 400f));
        UIFactory.Text(panel.transform, "Title", title, new Vector2(480f, 70f), 50, TextAnchor.MiddleCenter, FontStyle.Bold, titleColour)
            .rectTransform.Centered(new Vector2(0f, -140f), new Vector2(480f, 70f));
        details = UIFactory.Text(panel.transform, "ScoreDetails", "", new Vector2(480f, 150f), 30);
        // Offsets count from the card's centre, whose half height is 200. The title covers -175 to
        // -105, the details -95 to 55 and the button 107 to 163, so the three do not overlap; a
        // taller box needs its neighbours moved.
        details.rectTransform.Centered(new Vector2(0f, -20f), new Vector2(480f, 150f));
        details.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Playing again needs a new opponent, so the way out is the menu.
        UIFactory.Button(panel.transform, "MainMenuButton", "Main Menu", new Vector2(260f, 56f), level.MainMenu, new Color(0.55f, 0.2f, 0.25f))
            .GetComponent<UIRect>()!.Centered(new Vector2(0f, 135f), new Vector2(260f, 56f));
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    /// <summary>The turn banner: the player's name and "'s Turn", which rises, fades and removes itself.</summary>
    public static ObjectTemplate TurnBanner() =>
        new("PlayersTurnText", go =>
        {
            go.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(800f, 90f));
            var t = go.AddComponent<Text>();
            // Only a placeholder: GameManagerMultiplayer.ShowPlayerName finds this Text on the new
            // banner and overwrites it with the player's name for turns 1 and 2.
            t.text = "Turn";
            t.fontSize = 56;
            t.fontStyle = FontStyle.Bold;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = new Color(0.95f, 0.96f, 1f);
            t.outlineWidth = 3f;
            t.outlineColor = new Color(0.05f, 0.05f, 0.15f, 0.9f);
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            // The banner lies over the lane while the player may already be reaching for the ball,
            // so it must not catch the pointer.
            t.raycastTarget = false;
            go.AddComponent<LanePopUp>().Lifetime = 2f;
        });

    /// <summary>The warning shown while the connection is slow (hidden at start).</summary>
    public static GameObject PingWarning(Transform canvas)
    {
        var badge = UIFactory.Panel(canvas, "PingTooHighImage", new Vector2(190f, 44f), new Color(0.7f, 0.15f, 0.12f, 0.9f), 10f);
        badge.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-96f, 20f), new Vector2(190f, 44f));
        UIFactory.Text(badge.transform, "Label", "Slow connection", new Vector2(180f, 40f), 20, TextAnchor.MiddleCenter, FontStyle.Bold);
        // GameManagerMultiplayer.Update switches its PingTooHighImage every frame, showing it only
        // above PingLimit: a round trip of 300 ms leaves it hidden, 301 shows it.
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }

    /// <summary>A framed avatar picture beside a score table, showing Player 1's or Player 2's choice.</summary>
    public static GamePlayAvatar_MP Avatar(Transform canvas, bool isPlayer1, Vector2 position, float size)
    {
        var frame = UIFactory.Object(canvas, isPlayer1 ? "Player1AvatarFrame" : "Player2AvatarFrame");
        // The frame is 8 larger than the picture, which is inset by 4 on each side: a size of 64
        // gives a 72 frame around a 64 picture.
        frame.Place(new Vector2(0.5f, 0f), position, new Vector2(size + 8f, size + 8f));
        frame.gameObject.AddComponent<Image>().sprite = FrontArt.Panel;
        var pic = UIFactory.Object(frame.transform, isPlayer1 ? "Player1Avatar" : "Player2Avatar").Stretch(4f, 4f, 4f, 4f);
        var img = pic.gameObject.AddComponent<Image>();
        img.preserveAspect = true;
        img.raycastTarget = false;
        // It must sit on the same object as the Image, which its Start looks up with GetComponent.
        // Start also reads Avatars and IsPlayer_1 just once, so both are set here straight away.
        var avatar = pic.gameObject.AddComponent<GamePlayAvatar_MP>();
        avatar.Avatars = FrontArt.Avatars();
        avatar.IsPlayer_1 = isPlayer1;
        return avatar;
    }
}
