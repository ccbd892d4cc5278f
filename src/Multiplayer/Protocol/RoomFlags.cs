namespace Bowling.Multiplayer.Protocol;

/// <summary>Matchmaking switches of a room.</summary>
[Flags]
public enum RoomFlags : byte
{
    None = 0,

    /// <summary>Found by join-random.</summary>
    Visible = 1,

    /// <summary>Accepts new players at all.</summary>
    Open = 2,
}
