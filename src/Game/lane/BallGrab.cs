using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Input;
using Bowling.Engine.Physics;
using Bowling.Engine.Rendering;

namespace Bowling.Game.lane;

/// <summary>The grab step every hand-held ball shares: follow the pointer over the approach at the hold height.</summary>
public static class BallGrab
{
    /// <summary>
    /// How far to the side a held ball follows the pointer: over the outer edge of a gutter at most. Let go over
    /// the capping, it would leave the lane and the match could not go on.
    /// </summary>
    public const float MaxReach = LaneLayout.LaneHalfWidth + LaneLayout.GutterWidth;

    /// <summary>
    /// How far down the lane a held ball follows the pointer: into the middle of the release trigger at the foul
    /// line, which lets it go. A quick drag, or a slow frame, moves the ball further than the trigger is deep in
    /// one frame; without this it would jump over it and could be carried and let go metres down the lane.
    /// </summary>
    public const float MaxForward = LaneLayout.FoulLineX + LaneLayout.ReleaseTriggerDepth * 0.5f;

    /// <summary>
    /// Casts the pointer's ray from the camera's near clip towards its far clip, at most
    /// <see cref="BallScript.GrabRayLength"/>; a hit puts the ball at the hold height above it. Hit or
    /// not, the body turns kinematic. The clip points and their world positions are written back for the
    /// caller's fields; without a main camera nothing changes.
    /// </summary>
    public static void HoldUnderPointer(Transform ball, Rigidbody? body,
        ref Vector3 farClip, ref Vector3 nearClip, ref Vector3 posFar, ref Vector3 posNear)
    {
        var cam = Camera.main;
        if (cam is null) return;
        var pointer = Input.mousePosition;
        farClip = new Vector3(pointer.X, pointer.Y, cam.farClipPlane);
        nearClip = new Vector3(pointer.X, pointer.Y, cam.nearClipPlane);
        posFar = cam.ScreenToWorldPoint(farClip);
        posNear = cam.ScreenToWorldPoint(nearClip);
        var direction = Vector3.Normalize(posFar - posNear);
        if (Physics.Raycast(posNear, direction, out var hit, BallScript.GrabRayLength))
            ball.position = new Vector3(MathF.Min(hit.point.X, MaxForward), BallScript.HoldHeight, Math.Clamp(hit.point.Z, -MaxReach, MaxReach));
        if (body is not null) body.isKinematic = true;
    }
}
