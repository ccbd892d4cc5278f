namespace Bowling.Multiplayer.Protocol;

/// <summary>One byte the server puts into a refused connection or a disconnect it starts.</summary>
public enum RejectReason : byte
{
    Unknown = 0,
    WrongApplicationKey = 1,
    WrongRevision = 2,
    BadRequest = 3,
    ServerFull = 4,
    ServerShuttingDown = 5,
    ProtocolViolations = 6,
}
