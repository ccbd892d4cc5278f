namespace Bowling.Multiplayer.Protocol;

/// <summary>First byte of every message.</summary>
public enum MessageType : byte
{
    // Client to server.
    JoinLobby = 1,
    JoinRandomRoom = 2,
    CreateRoom = 3,
    LeaveRoom = 4,
    SetNickName = 5,
    SetProperties = 6,
    SetRoomFlags = 7,
    RemoteCall = 8,
    Instantiate = 9,
    Destroy = 10,
    Stream = 11,

    // Server to client.
    LobbyJoined = 64,
    JoinRandomFailed = 65,
    CreateRoomFailed = 66,
    RoomCreated = 67,
    RoomJoined = 68,
    LeftRoom = 69,
    PlayerEntered = 70,
    PlayerLeft = 71,
    PlayerChanged = 72,
    RoomFlagsChanged = 73,
    RemoteCallFrom = 74,
    Instantiated = 75,
    Destroyed = 76,
    StreamFrom = 77,

    /// <summary>The answer to a join or create that another node of the cluster serves: reconnect there and ask again.</summary>
    Redirect = 78,
}
