namespace Bowling.Game.frontend;

/// <summary>What the main menu asks of the online connection component on its connection object.</summary>
public interface IMenuConnection
{
    /// <summary>Disconnects, hides the connection panels and switches the connection object off.</summary>
    void CancelConnection();
}
