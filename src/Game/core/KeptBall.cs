using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;

namespace Bowling.Game.core;

/// <summary>What a ball's component forgets when its ball is set again for another throw.</summary>
public interface IKeptBallPart
{
    /// <summary>Back to how the component was when its ball was new, before its first frame.</summary>
    void SetAgain();
}

/// <summary>
/// Lets a lane throw the same ball again and again instead of making one for every throw: put away (switched
/// off) where a lane would have removed it, and set again where a new ball would be placed, at rest and with
/// every part as on a new ball. A ball that was removed after all (it fell out of the world) is made anew by
/// its lane.
/// </summary>
public sealed class KeptBall : Component
{
    private double _putAwayAt = double.NaN;
    private Transform? _look;
    private Quaternion _lookRotation = Quaternion.Identity;

    protected override void Awake()
    {
        _look = transform.childCount > 0 ? transform.GetChild(0) : null;
        if (_look is not null) _lookRotation = _look.localRotation;
    }

    /// <summary>Whether the ball is put away and can be set again.</summary>
    public bool IsPutAway => !IsDestroyed && !gameObject.activeSelf;

    /// <summary>Switches the ball off <paramref name="seconds"/> of game time from now, as a delayed removal would take it away.</summary>
    public void PutAwayIn(float seconds) => _putAwayAt = gameObject.Context.Time.GameTime + seconds;

    protected override void Update()
    {
        if (double.IsNaN(_putAwayAt) || gameObject.Context.Time.GameTime < _putAwayAt) return;
        _putAwayAt = double.NaN;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// A ball made ahead of its first throw, put away until then: the scene's start pays for it rather than a
    /// frame of play. Null without a template.
    /// </summary>
    public static GameObject? MakeAhead(ObjectTemplate? template, Vector3 position, Quaternion rotation)
    {
        if (template is null) return null;
        var ball = template.Instantiate(position, rotation);
        ball.SetActive(false);
        ball.GetComponent<Rigidbody>()?.BuildAhead();
        return ball;
    }

    /// <summary>The kept ball <paramref name="ball"/> set again at a pose, or null when it cannot be (none yet, removed, still in play).</summary>
    public static GameObject? TrySetAgain(GameObject? ball, Vector3 position, Quaternion rotation)
    {
        if (ball is null || ball.IsDestroyed || ball.GetComponent<KeptBall>() is not { IsPutAway: true } kept) return null;
        kept.SetAgain(position, rotation);
        return ball;
    }

    private void SetAgain(Vector3 position, Quaternion rotation)
    {
        _putAwayAt = double.NaN;
        transform.SetPositionAndRotation(position, rotation);
        if (_look is not null) _look.localRotation = _lookRotation;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = false;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        var parts = gameObject.Components;
        for (var i = 0; i < parts.Count; i++)
            if (parts[i] is IKeptBallPart part) part.SetAgain();
        gameObject.SetActive(true);
    }
}
