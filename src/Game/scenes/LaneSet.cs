using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Game.lane;

namespace Bowling.Game.scenes;

/// <summary>What <see cref="LaneBuilder.Build"/> made, for the scene to wire into its controller.</summary>
public sealed class LaneSet
{
    public Camera Camera { get; internal set; } = null!;
    public Transform CamPosition_1 { get; internal set; } = null!;
    public Transform CamPosition_2 { get; internal set; } = null!;
    public Transform BallSpawnPoint { get; internal set; } = null!;
    public Transform PinsSpawnParent { get; internal set; } = null!;
    public Animator FrameAnimator { get; internal set; } = null!;
    public MoveCameraTrigger CameraTrigger { get; internal set; } = null!;
    public GameObject ReleaseTrigger { get; internal set; } = null!;

    /// <summary>The pit's trigger volume; carries <see cref="PinsBox"/> unless the scene asked for its own.</summary>
    public GameObject Pit { get; internal set; } = null!;

    /// <summary>The pins' shared sound source.</summary>
    public PinsSound PinsSound { get; internal set; } = null!;

    public ObjectTemplate PinTemplate { get; internal set; } = null!;
}
