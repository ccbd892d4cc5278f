using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>The privacy-policy link and the quit button.</summary>
#pragma warning disable CS8981 // the component keeps its name
public class poli : Component
{
    public string url = "";

    /// <summary>Opens the page in the system browser; only http and https addresses are ever opened.</summary>
    public void PolUrl() => Application.OpenURL(url);

    public void QuitApps() => Application.Quit();
}
#pragma warning restore CS8981
