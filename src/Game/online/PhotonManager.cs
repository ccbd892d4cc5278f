using System.Collections;
using Bowling.Engine.Core;
using Bowling.Engine.Storage;
using Bowling.Engine.UI;
using Bowling.Game.frontend;
using Bowling.Multiplayer;
using Bowling.Multiplayer.Client;

namespace Bowling.Game.online;

/// <summary>
/// The main menu's online component: connects, finds or creates a room, publishes the player's name and
/// avatar, shows the waiting panel with both names and switches both players to the online lane.
/// </summary>
public class PhotonManager : NetworkBehaviour, IMenuConnection
{
    /// <summary>Only players that connect with the same version meet.</summary>
    public const string GameVersion = "Vantrelloch_Debug_v1";

    /// <summary>Player property that carries the chosen avatar number.</summary>
    public const string AvatarProperty = "Avatar_ID";

    public GameObject? ConnectingPanel;
    public GameObject? SearchingGorPlayerPanel;
    public Text? PlayersNamesText;

    protected override void OnEnable()
    {
        // A new attempt never reuses a previous connection or room.
        Network.Disconnect();
        ConnectToServer();
    }

    public void ConnectToServer()
    {
        Debug.Log("Connecting To Photon Server");
        if (Network.IsConnected) Network.Disconnect();
        SetStatus(ConnectingText);
        Network.Connect(GameVersion);
        ConnectingPanel?.SetActive(true);
        SearchingGorPlayerPanel?.SetActive(false);
    }

    /// <summary>The connecting panel's line while all goes well.</summary>
    public const string ConnectingText = "Connecting to the game server";

    // The connecting panel's status line, where a failure says why (the panel stays; cancel leads out).
    private void SetStatus(string text)
    {
        if (ConnectingPanel?.transform.Find("Card")?.Find("Status")?.gameObject.GetComponent<Text>() is { } status) status.text = text;
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        if (cause == DisconnectCause.ClientLogic) return;
        var why = ConnectionTexts.Why(cause);
        Debug.Log("No online game: " + why);
        SetStatus(why);
        ConnectingPanel?.SetActive(true);
        SearchingGorPlayerPanel?.SetActive(false);
        Bowling.Game.core.MatchLog.Current?.Left("server", why);
    }

    private void UpdatePlayerNames()
    {
        if (PlayersNamesText is null) return;
        var own = Network.LocalPlayer.NickName;
        var others = Network.PlayerListOthers;
        var other = others.Count > 0 ? others[0].NickName : "";
        var two = Network.PlayerList.Count >= 2;
        if (Network.IsMasterClient) PlayersNamesText.text = own + "\n VS \n" + (two ? other : "");
        else if (two) PlayersNamesText.text = other + "\n VS \n" + own;
    }

    /// <summary>A room for at most four players; the matchmaking flow does not use it.</summary>
    public void CreateNewRoom(string roomName) =>
        Network.CreateRoom(null, new RoomOptions { IsVisible = true, IsOpen = true, MaxPlayers = 4 });

    private IEnumerator StartMultiplayerGame()
    {
        yield return new WaitForSeconds(2f);
        networkView.Rpc("LoadScene", RemoteTarget.All);
    }

    [RemoteCall]
    private void LoadScene() => Network.LoadLevel(3);

    public void CancelConnection()
    {
        Network.Disconnect();
        ConnectingPanel?.SetActive(false);
        SearchingGorPlayerPanel?.SetActive(false);
        gameObject.SetActive(false);
    }

    public override void OnConnectedToServer()
    {
        UpdatePlayerNames();
        Network.JoinRandomRoom();
    }

    public override void OnJoinedLobby()
    {
        Debug.Log("Connected to photon");
        Network.JoinRandomRoom();
    }

    public override void OnJoinRandomFailed(short returnCode, string message)
    {
        Debug.Log("Joining to random room has failed!");
        Network.CreateRoom(null, new RoomOptions());
    }

    public override void OnCreatedRoom() => Debug.Log("room created");

    public override void OnJoinedRoom()
    {
        Debug.Log("Joined Room");
        Network.LocalPlayer.SetCustomProperty(AvatarProperty, PlayerPrefs.GetInt(GameSettings.SelectedAvatar));
        Network.NickName = PlayerPrefs.GetString(GameSettings.PlayerNickName);
        ConnectingPanel?.SetActive(false);
        SearchingGorPlayerPanel?.SetActive(true);
        UpdatePlayerNames();
    }

    public override void OnPlayerLeftRoom(NetworkPlayer otherPlayer)
    {
        // The opponent went before the lane loaded: no switch to the lane, and the room waits for another
        // player (it was hidden from matchmaking when this one arrived).
        StopAllCoroutines();
        Debug.Log(otherPlayer.NickName + " left the room");
        if (Network.CurrentRoom is { } room && Network.IsMasterClient && Network.PlayerList.Count < 2) room.IsVisible = true;
        UpdatePlayerNames();
    }

    public override void OnPlayerEnteredRoom(NetworkPlayer newPlayer)
    {
        UpdatePlayerNames();
        if (Network.CurrentRoom is { } room && Network.IsMasterClient) room.IsVisible = false;
        StartCoroutine(StartMultiplayerGame());
    }
}
