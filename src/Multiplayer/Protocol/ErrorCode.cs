namespace Bowling.Multiplayer.Protocol;

/// <summary>Reasons the server gives for a failed join or create.</summary>
public enum ErrorCode : short
{
    NoMatchFound = 32760,
    RoomNameTaken = 32766,
    ServerFull = 32762,
    AlreadyInRoom = 32743,
    NotConnected = 32742,
}
