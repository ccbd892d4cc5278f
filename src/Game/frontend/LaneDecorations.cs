using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>
/// Per-host hooks the front end installs (<c>context.Add(new LaneDecorations { ... })</c>) to dress
/// the lanes: the ball skin on every ball copy and the player's avatar in the lane's canvas slot.
/// </summary>
public sealed class LaneDecorations
{
    /// <summary>Called for every ball copy after its components are in place.</summary>
    public Action<GameObject>? Ball { get; init; }

    /// <summary>Called once per lane scene with the canvas object "AvatarSlot" (left, under the score table).</summary>
    public Action<Transform>? AvatarSlot { get; init; }
}
