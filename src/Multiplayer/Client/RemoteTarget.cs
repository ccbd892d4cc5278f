namespace Bowling.Multiplayer.Client;

/// <summary>Who runs a remote call.</summary>
public enum RemoteTarget
{
    /// <summary>Everyone in the room; the sender runs it at once, before the send returns.</summary>
    All,

    /// <summary>Everyone but the sender.</summary>
    Others,
}
