namespace Bowling.Multiplayer.Protocol;

/// <summary>Type tag of one remote-call argument.</summary>
public enum ArgumentKind : byte
{
    Int32 = 1,
    Single = 2,
    Vector3 = 3,
    Quaternion = 4,
    String = 5,
}
