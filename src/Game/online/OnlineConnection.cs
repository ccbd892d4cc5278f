using Bowling.Engine.Core;
using Bowling.Engine.UI;
using Bowling.Multiplayer;

namespace Bowling.Game.online;

/// <summary>Puts the connection component on the main menu's connection object.</summary>
public static class OnlineConnection
{
    /// <summary>View number of the connection object: it is placed in the menu and belongs to the room.</summary>
    public const int ViewId = 1;

    public static PhotonManager Attach(GameObject connectionObject, GameObject connectingPanel, GameObject searchingPanel, Text playersNamesText)
    {
        connectionObject.AddComponent<NetworkView>().ViewId = ViewId;
        var manager = connectionObject.AddComponent<PhotonManager>();
        manager.ConnectingPanel = connectingPanel;
        manager.SearchingGorPlayerPanel = searchingPanel;
        manager.PlayersNamesText = playersNamesText;
        return manager;
    }
}
