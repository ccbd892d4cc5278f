using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Game.frontend;

namespace Bowling.Game.scenes;

/// <summary>What the three lane scenes set up alike: the controller's object with its sound and level manager, the canvas, the balls' dressing and the controller's lane fields.</summary>
internal static class LaneScene
{
    /// <summary>The controller's object and what every lane puts on it.</summary>
    public sealed record Controller(GameObject Object, AudioSource Source, LevelManager Level, LaneCanvas Ui);

    /// <summary>The controller's object named <paramref name="name"/>; <paramref name="first"/> adds what must come before the sound and the level manager (the online controller's network view).</summary>
    public static Controller ControllerObject(string name, Action<GameObject>? first = null)
    {
        var go = new GameObject(name);
        first?.Invoke(go);
        var source = go.AddComponent<AudioSource>();
        source.volume = 0.8f;
        var level = go.AddComponent<LevelManager>();
        return new Controller(go, source, level, LaneCanvas.Build(level));
    }

    /// <summary>A ball template as <see cref="LaneRig.BallTemplate"/> makes it, then dressed the way the front end dresses this host's lanes (the skin).</summary>
    public static ObjectTemplate Ball(string name = "Ball", bool isAi = false, Action<GameObject>? decorate = null, bool withBallScript = true)
    {
        var dress = EngineContext.Current.Find<LaneDecorations>()?.Ball;
        return LaneRig.BallTemplate(name, isAi, dress is null ? decorate : go =>
        {
            decorate?.Invoke(go);
            dress(go);
        }, withBallScript);
    }

    /// <summary>The lane fields every match controller has, filled from the lane and the canvas.</summary>
    public static void Wire(LaneSet lane, Controller controller, ref AudioClip? roundResetSound, ref Transform? ballSpawnPoint,
        ref Transform? pinsSpawnParent, ref Animator? frameAnimator, ref ObjectTemplate? pinPrefab,
        ref ObjectTemplate? strikeAnimatingText, ref ObjectTemplate? spearAnimatingText, ref Transform? canvasTransform)
    {
        roundResetSound = LaneAssets.Current.RackReset;
        ballSpawnPoint = lane.BallSpawnPoint;
        pinsSpawnParent = lane.PinsSpawnParent;
        frameAnimator = lane.FrameAnimator;
        pinPrefab = lane.PinTemplate;
        strikeAnimatingText = controller.Ui.StrikeAnimatingText;
        spearAnimatingText = controller.Ui.SpearAnimatingText;
        canvasTransform = controller.Ui.Canvas.transform;
    }
}
