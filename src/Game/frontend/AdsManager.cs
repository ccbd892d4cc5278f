using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>Lives across scene loads and shows advertisements at fixed moments of the game.</summary>
public class AdsManager : Component
{
    private const string InstanceKey = "Bowling.Game.frontend.AdsManager.instance";

    /// <summary>The running manager of this host, or null before the start-up scene created it.</summary>
    public static AdsManager? instance
    {
        get
        {
            var m = EngineContext.Current.GetStatic<AdsManager>(InstanceKey);
            return m.IsAlive() ? m : null;
        }
        set => EngineContext.Current.SetStatic(InstanceKey, value);
    }

    /// <summary>Shows a full-screen advertisement when one has loaded.</summary>
    public void ShowInterstitial()
    {
        // Filled in with the advertising stand-in; until then there is nothing to show.
    }
}
