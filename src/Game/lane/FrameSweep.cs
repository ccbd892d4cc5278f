using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;

namespace Bowling.Game.lane;

/// <summary>The pinsetter's sweep in front of the pins: lifts while the frame's "Open" is true and lowers to its guard height otherwise.</summary>
public class FrameSweep : Component
{
    public Animator? FrameAnimator;
    public float RaisedHeight;
    public float LoweredHeight;

    /// <summary>Metres per second.</summary>
    public float Speed = 1.2f;

    protected override void Update()
    {
        if (FrameAnimator is null) return;
        var target = FrameAnimator.GetBool("Open") ? RaisedHeight : LoweredHeight;
        var p = transform.localPosition;
        var step = Speed * Time.deltaTime;
        var y = MathF.Abs(target - p.Y) <= step ? target : p.Y + MathF.Sign(target - p.Y) * step;
        if (y != p.Y) transform.localPosition = new Vector3(p.X, y, p.Z);
    }
}
