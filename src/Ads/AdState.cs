namespace Bowling.Ads;

/// <summary>Life of one ad object: created, loading, loaded, then shown or discarded.</summary>
public enum AdState
{
    /// <summary>Created; no load asked for yet.</summary>
    Created,

    /// <summary>A load is in progress and finishes after the service's load delay.</summary>
    Loading,

    /// <summary>Ready to show.</summary>
    Loaded,

    /// <summary>An interstitial on screen (a banner uses <see cref="BannerView.IsVisible"/> instead).</summary>
    Showing,

    /// <summary>An interstitial that has been shown and closed; it cannot be shown again.</summary>
    Closed,

    /// <summary>Discarded; every further call is ignored.</summary>
    Destroyed,
}
