namespace Bowling.Ads;

/// <summary>
/// A full-screen ad. Showing it puts a card in front of the game until the player closes it; the card
/// stays up even when the ad object is discarded right after <see cref="Show"/>, as the game does.
/// </summary>
public sealed class InterstitialAd : AdObject
{
    internal InterstitialAd(AdService service, string adUnitId) : base(service, adUnitId) { }

    /// <summary>Raised when the card goes up.</summary>
    public event Action<InterstitialAd>? Opening;

    /// <summary>Raised when the card is closed.</summary>
    public event Action<InterstitialAd>? Closed;

    /// <summary>Shows the card if loaded and no other card is up; returns whether it went up.</summary>
    public bool Show()
    {
        if (State != AdState.Loaded || Service.ShowingInterstitial is not null) return false;
        State = AdState.Showing;
        Service.Open(this);
        Opening?.Invoke(this);
        return true;
    }

    internal void MarkClosed()
    {
        // A card discarded while up keeps its Destroyed state; it still reports the close.
        if (State == AdState.Showing) State = AdState.Closed;
        Closed?.Invoke(this);
    }
}
