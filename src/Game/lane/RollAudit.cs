using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.core;

namespace Bowling.Game.lane;

/// <summary>
/// On every ball: tells the event log's audit when the ball is let go and when it first touches a pin. It goes by
/// what the ball does rather than by who threw it, so the same holds for the player's and the computer's ball. An
/// online ball counts only on the phone that let it go: the other phone sees it and its pins as the network moves
/// them, and leaves its line unaudited. It does nothing where no event log is kept.
/// </summary>
public sealed class RollAudit : Component, IKeptBallPart
{
    private Rigidbody? _body;
    private INetworkBall? _networked;
    private bool _rolling;
    private bool _touched;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _networked = GetComponent<INetworkBall>();
    }

    void IKeptBallPart.SetAgain()
    {
        _rolling = false;
        _touched = false;
    }

    protected override void Update()
    {
        if (MatchLog.Current is not { } log) return;
        var x = transform.position.X;
        if (!_rolling)
        {
            // Pushed: a free body moving down the lane, or already past the foul line.
            var pushed = x > LaneLayout.FoulLineX || _body is { isKinematic: false } b && b.velocity.X > 1f;
            if (pushed && (_networked is null || _networked.LetGoHere))
            {
                _rolling = true;
                _touched = false;
                log.Audit.LetGo(Time.time, PinStanding.Numbers);
            }
        }
        // An online ball is parked and brought back for its owner's next throw.
        else if (x < LaneLayout.FoulLineX - 0.05f && (_body is null || _body.isKinematic || _body.velocity.LengthSquared() < 0.25f))
            _rolling = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!_rolling || _touched || !collision.gameObject.CompareTag("Pin")) return;
        _touched = true;
        MatchLog.Current?.Audit.PinTouched(Time.time);
    }
}
