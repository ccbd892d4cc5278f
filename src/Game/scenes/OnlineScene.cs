/*
 * Assembles the online match scene. Build makes the lane, registers the pin and ball templates
 * that networked creation refers to by name, and then creates the controller object with its
 * canvas, score tables and result panels. GameManagerMultiplayer receives references to all of
 * these, while the ball spawner gets template names and parking places. Pins and balls carry a
 * NetworkView and a position sync, added through callbacks while their templates are made.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Game.frontend;
using Bowling.Game.lane;
using Bowling.Game.online;
using Bowling.Multiplayer;

namespace Bowling.Game.scenes;

/// <summary>Scene 3: the online lane, where two phones take turns with one ball each on one rack.</summary>
public static class OnlineScene
{
    /// <summary>Template names that networked creation sends; both phones must know them.</summary>
    public const string PinTemplateName = "Pin";
    /// <summary>
    /// Used both to register the template and as the name given to the spawner, so the two always
    /// match.
    /// </summary>
    public const string BallTemplatePlayer_1 = "Ball_Player_1";
    public const string BallTemplatePlayer_2 = "Ball_Player_2";

    /// <summary>View number of the match controller object, which is placed in the scene and belongs to the room.</summary>
    public const int ControllerViewId = 1;

    public static void Build()
    {
        // The standard pins box is left out because the pit gets Pins_Box_Multiplayer below.
        var lane = LaneBuilder.Build(new LaneOptions
        {
            AddPinsBox = false,
            PinTemplateName = PinTemplateName,
            AddPinTrigger = (crown, sound) =>
            {
                // The trigger goes on the crown, but the network parts go on its parent, the pin
                // itself, so that the whole pin is synchronised.
                crown.AddComponent<PinTrigger_Multiplayer>().PS = sound;
                var pin = crown.transform.parent!.gameObject;
                pin.AddComponent<NetworkView>();
                pin.AddComponent<pinsPositionSync>();
            },
        });
        var templates = EngineContext.Current.Templates;
        templates.Register(lane.PinTemplate);
        // Register hands the template back; the game manager keeps that object, while the spawner
        // is given only the name.
        var ball1 = templates.Register(Ball(BallTemplatePlayer_1, BallScript_Multiplayer.WhoesBall.Player_1));
        var ball2 = templates.Register(Ball(BallTemplatePlayer_2, BallScript_Multiplayer.WhoesBall.Player_2));

        var pit = lane.Pit.AddComponent<Pins_Box_Multiplayer>();

        // The view gets its fixed number inside the callback, so it is in place before the match
        // components are added further down.
        var c = LaneScene.ControllerObject("GameManagerMultiplayer", go => go.AddComponent<NetworkView>().ViewId = ControllerViewId);
        var ui = c.Ui;
        var canvas = ui.Canvas.transform;
        var table1 = LaneCanvas.ScoreTable(canvas, "Player_1_ScoreTable", "Player 1", new Vector2(36f, 20f));
        var table2 = LaneCanvas.ScoreTable(canvas, "Player_2_ScoreTable", "Player 2", new Vector2(36f, 88f));
        OnlinePanels.Avatar(canvas, true, new Vector2(-420f, 20f), 52f);
        OnlinePanels.Avatar(canvas, false, new Vector2(-420f, 88f), 52f);
        OnlinePanels.BuildResults(canvas, c.Level);
        // Paused while the opponent-left message shows, the pause panel must stay on top and clickable.
        ui.PausePanel.transform.SetParent(null, false);
        // Detaching the panel and attaching it again makes it the canvas's last child, after the
        // result panels. Passing false keeps its local layout.
        ui.PausePanel.transform.SetParent(canvas, false);

        var gm = c.Object.AddComponent<GameManagerMultiplayer>();
        c.Object.AddComponent<ScoringSync>();
        gm.PingTooHighImage = OnlinePanels.PingWarning(canvas);
        gm.PlayersTurnText = OnlinePanels.TurnBanner();
        gm.Player_1_ScoreTable = table1;
        gm.Player_2_ScoreTable = table2;
        gm.BallPrefabPlayer_1 = ball1;
        gm.BallPrefabPlayer_2 = ball2;
        // Wire fills these by reference, which works only while they are fields; turning one into
        // a property would not compile.
        LaneScene.Wire(lane, c, ref gm.RoundResetSound, ref gm.BallSpawnPoint, ref gm.PinsSpawnParent, ref gm.FrameAnimator,
            ref gm.PinPrefab, ref gm.StrikeAnimatingText, ref gm.SpearAnimatingText, ref gm.CanvasTransform);
        gm.Pins_Box_Triggers = [pit];

        var p1 = new GameObject("Player_1_BallTransForm");
        p1.transform.position = BallScript_Multiplayer.ParkPosition_P1;
        var p2 = new GameObject("Player_2_BallTransform");
        p2.transform.position = BallScript_Multiplayer.ParkPosition_P2;
        var spawner = new GameObject("MP_BallSpawner").AddComponent<MP_BallSpawner>();
        spawner.Player_1_BallTransForm = p1.transform;
        spawner.Player_2_BallTransform = p2.transform;
        spawner.BallPrefabPlayer_1 = BallTemplatePlayer_1;
        spawner.BallPrefabPlayer_2 = BallTemplatePlayer_2;
    }

    /// <summary>
    /// Makes one player's ball template. The standard ball script is left out in favour of the
    /// multiplayer one, and the ball uses the same position sync component as the pins.
    /// </summary>
    private static Engine.Core.ObjectTemplate Ball(string name, BallScript_Multiplayer.WhoesBall owner) =>
        LaneScene.Ball(name, decorate: go =>
        {
            go.AddComponent<NetworkView>();
            go.AddComponent<pinsPositionSync>();
            var ball = go.AddComponent<BallScript_Multiplayer>();
            ball.whoesBall = owner;
            ball.Force = new Vector3(LaneLayout.PushForce, 0f, 0f);
        }, withBallScript: false);
}
