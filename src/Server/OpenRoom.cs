using Bowling.Multiplayer.Protocol;

namespace Bowling.Server;

/// <summary>A room that still takes players, as a node publishes it to the cluster.</summary>
public sealed record OpenRoom(string GameVersion, string Name, RoomFlags Flags, int Players)
{
    /// <summary>What join-random may pick.</summary>
    public bool Findable => (Flags & (RoomFlags.Open | RoomFlags.Visible)) == (RoomFlags.Open | RoomFlags.Visible);
}
