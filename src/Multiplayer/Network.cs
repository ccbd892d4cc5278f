using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Multiplayer.Client;

namespace Bowling.Multiplayer;

/// <summary>
/// The room service as the game's components use it. Everything goes to the network system of the
/// host running on this thread (installed with default settings on first use).
/// </summary>
public static class Network
{
    private static NetworkSystem System => NetworkSystem.Get(EngineContext.Current);

    private static RoomClient Client => System.Client;

    /// <summary>Connects with the game version to the configured server; reports follow.</summary>
    public static bool Connect(string gameVersion) => System.Connect(gameVersion);

    public static bool Connect(string gameVersion, string host, int port) => System.Connect(gameVersion, host, port);

    public static void Disconnect() => Client.Disconnect();

    public static ClientState State => Client.State;

    /// <summary>Connected to the server (in the lobby, a room or neither).</summary>
    public static bool IsConnected => Client.IsConnected;

    public static bool IsConnectedAndReady => Client.IsConnectedAndReady;

    public static bool InLobby => Client.InLobby;

    public static bool InRoom => Client.InRoom;

    public static string GameVersion => Client.GameVersion;

    public static bool JoinLobby() => Client.JoinLobby();

    /// <summary>Joins any open, visible room of the default lobby; a failure is reported.</summary>
    public static bool JoinRandomRoom() => Client.JoinRandomRoom();

    /// <summary>Creates a room; with no name the server gives it one.</summary>
    public static bool CreateRoom(string? roomName, RoomOptions? options = null) => Client.CreateRoom(roomName, options);

    public static bool LeaveRoom() => Client.LeaveRoom();

    public static Room? CurrentRoom => Client.CurrentRoom;

    public static NetworkPlayer LocalPlayer => Client.LocalPlayer;

    /// <summary>The local player's nickname.</summary>
    public static string NickName
    {
        get => Client.NickName;
        set => Client.NickName = value;
    }

    /// <summary>The other players by actor number, then the local player.</summary>
    public static IReadOnlyList<NetworkPlayer> PlayerList => Client.PlayerList;

    /// <summary>The other players by actor number.</summary>
    public static IReadOnlyList<NetworkPlayer> PlayerListOthers => Client.PlayerListOthers;

    public static bool IsMasterClient => Client.IsMasterClient;

    public static NetworkPlayer? MasterClient => Client.MasterClient;

    /// <summary>
    /// The actor number of the player whose received remote call is running; 0 when the call is this
    /// client's own (sent to all, it runs here first).
    /// </summary>
    public static int CallSender => System.CallSender;

    /// <summary>Refuses the received call that is running, with one log line (sparingly when they pile up).</summary>
    public static void RefuseCall(string methodName, string why) => System.RefuseCall(methodName, why);

    /// <summary>Outgoing dispatches per second (streams are written at the layer's own rate).</summary>
    public static int SendRate
    {
        get => System.SendRate;
        set => System.SendRate = value;
    }

    /// <summary>Round-trip time to the server in milliseconds.</summary>
    public static int RoundTripTime => Client.RoundTripTime;

    /// <summary>Creates the named template here and on the other clients of the room; this client owns it.</summary>
    public static GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0) =>
        System.Instantiate(templateName, position, rotation, group);

    /// <summary>Removes a networked object everywhere; only its owner can.</summary>
    public static void Destroy(GameObject target) => System.Destroy(target);

    /// <summary>Loads a scene; incoming calls and streams wait until its objects exist.</summary>
    public static void LoadLevel(int buildIndex) => System.LoadLevel(buildIndex);
}
