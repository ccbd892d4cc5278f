namespace Bowling.Multiplayer.Client;

/// <summary>Settings of a room being created.</summary>
public sealed class RoomOptions
{
    /// <summary>Found by join-random.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Accepts new players.</summary>
    public bool IsOpen { get; set; } = true;

    /// <summary>Player limit; 0 means no limit.</summary>
    public byte MaxPlayers { get; set; }
}
