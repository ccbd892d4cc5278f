namespace Bowling.Multiplayer.Client;

/// <summary>Why the connection ended.</summary>
public enum DisconnectCause
{
    None,

    /// <summary>This client asked to disconnect.</summary>
    ClientLogic,

    /// <summary>Nothing answered at the address.</summary>
    ServerUnreachable,

    /// <summary>The server stopped answering.</summary>
    Timeout,

    /// <summary>The server refused the application identity.</summary>
    InvalidApplicationKey,

    /// <summary>The server speaks another protocol revision.</summary>
    IncompatibleProtocol,

    MaxClientsReached,
    ServerShutdown,

    /// <summary>The server ended the connection after malformed traffic.</summary>
    ProtocolViolation,

    /// <summary>The server closed the connection for another reason.</summary>
    ServerLogic,

    /// <summary>The server address could not be resolved.</summary>
    InvalidAddress,
}
