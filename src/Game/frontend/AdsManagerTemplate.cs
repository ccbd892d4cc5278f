using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>The ads manager's object as the start-up scene creates it.</summary>
public static class AdsManagerTemplate
{
    public const string Name = "AdsManager";

    /// <summary>The manager with the local stand-in's identities, and the view that draws its ads.</summary>
    public static ObjectTemplate Create() => new(Name, go =>
    {
        var manager = go.AddComponent<AdsManager>();
        AdCardView.Build(go, manager);
    });
}
