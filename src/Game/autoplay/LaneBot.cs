using System.Numerics;
using Bowling.Game.lane;
using Bowling.Engine.Core;
using Bowling.Engine.Input;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;

namespace Bowling.Game.autoplay;

/// <summary>
/// A bowler that plays through the real input path: pointer down on the ball's screen point, a drag
/// across the approach to an aim point drawn from the host's seeded random source, let go. After a
/// match it presses the panel's restart button while more matches are wanted.
/// </summary>
public sealed class LaneBot : EngineSystem
{
    private const float SettleSeconds = 0.6f;
    private const float RetrySeconds = 1.5f;
    private const float RestartDelaySeconds = 2f;

    private readonly EngineContext _context;
    private readonly ScriptedInputSource _input;
    private readonly ILaneBotTarget _target;
    private GameObject? _ball;
    private double _ballSeenAt;
    private double _lastThrowAt = double.NegativeInfinity;
    private double _overAt = double.NaN;
    private bool _restartPressed;

    /// <param name="context">The host the bot plays on.</param>
    /// <param name="input">The scripted source the host's input system reads.</param>
    /// <param name="target">Which ball is the bot's and how a match ends, for the mode played.</param>
    public LaneBot(EngineContext context, ScriptedInputSource input, ILaneBotTarget target)
    {
        _context = context;
        _input = input;
        _target = target;
    }

    /// <summary>How many matches the bot still starts again after the one running.</summary>
    public int RestartsLeft { get; set; }

    /// <summary>
    /// Seconds the bot leaves its ball untouched once the ball is ready on its turn, before grabbing it; by
    /// default just long enough for the ball to settle.
    /// </summary>
    public float GrabDelaySeconds { get; set; } = SettleSeconds;

    /// <summary>Balls the bot has let go.</summary>
    public int Throws { get; private set; }

    /// <summary>After the user interface and pointer routing, before the frame's updates.</summary>
    public override int Order => 100;

    /// <summary>The aim: lateral position at the foul line (+z is the bowler's right), in metres from the lane's centre.</summary>
    public static float DrawAim(RandomSource random)
    {
        var pick = random.Value;
        if (pick < 0.45f) return 0.075f + (random.Value - 0.5f) * 0.06f;   // the 1-3 pocket
        if (pick < 0.60f) return -0.075f + (random.Value - 0.5f) * 0.06f;  // the 1-2 pocket
        if (pick < 0.80f) return (random.Value - 0.5f) * 0.08f;            // full on the head pin
        return (random.Value - 0.5f) * 1.3f;                                // anywhere, gutters included
    }

    /// <summary>The lateral centre of the pins still standing upright; false when none stands.</summary>
    public static bool StandingPinsCentre(out float z)
    {
        z = 0f;
        var n = 0;
        foreach (var pin in PinStanding.FindPins())
        {
            if (Vector3.Dot(pin.transform.up, Vector3.UnitY) < 0.9f) continue;
            z += pin.transform.position.Z;
            n++;
        }
        if (n == 0) return false;
        z /= n;
        return true;
    }

    private static bool Ready(GameObject ball) => ball.GetComponent<BallScript>() is { } script
        ? script.CanGrab && !script.BallThrown
        : ball.GetComponent<online.BallScript_Multiplayer>() is { CanGrab: true, BallThrown: false };

    public override void LateFrame()
    {
        if (_input.Pending > 0) return;
        var now = _context.Time.GameTime;
        if (_target.MatchOver)
        {
            if (double.IsNaN(_overAt)) _overAt = now;
            if (!_restartPressed && RestartsLeft > 0 && now - _overAt >= RestartDelaySeconds && _target.RestartButton is { } button
                && button.isActiveAndEnabled)
            {
                _restartPressed = true;
                RestartsLeft--;
                var rect = button.GetComponent<UIRect>()!.GetScreenRect();
                _input.Press(rect.center).Wait(2).Release();
            }
            return;
        }
        _overAt = double.NaN;
        _restartPressed = false;

        var ball = _target.BallToThrow;
        if (!ball.IsAlive() || !Ready(ball))
        {
            // An online ball comes back for every turn: its wait starts again each time it is ready.
            _ball = null;
            return;
        }
        if (ball != _ball)
        {
            _ball = ball;
            _ballSeenAt = now;
        }
        if (now - _ballSeenAt < GrabDelaySeconds || now - _lastThrowAt < RetrySeconds) return;
        if (Camera.main is not { } cam) return;
        var from = cam.WorldToScreenPoint(ball.transform.position);
        var aim = _target.SecondBall && StandingPinsCentre(out var centre)
            ? centre + (_context.Random.Value - 0.5f) * 0.1f
            : DrawAim(_context.Random);
        var to = cam.WorldToScreenPoint(new Vector3(_target.AimX, BallScript.HoldHeight, aim));
        if (from.Z <= 0f || to.Z <= 0f || float.IsNaN(from.X) || float.IsNaN(to.X)) return;
        _lastThrowAt = now;
        Throws++;
        _input.Press(new Vector2(from.X, from.Y)).Wait(2)
            .MoveTo(new Vector2(to.X, to.Y), 20).Wait(8)
            .Release();
    }
}
