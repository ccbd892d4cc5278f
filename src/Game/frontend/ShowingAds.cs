/*
 * Forwards each call to the shared AdsManager.instance and does nothing while there is none, so
 * callers need no check of their own.
 */
using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>Lets scene controls reach the ads manager.</summary>
public class ShowingAds : Component
{
    public void RequestBanner() => AdsManager.instance?.RequestBanner();

    public void RequestInterstitial() => AdsManager.instance?.RequestInterstitial();

    public void ShowInterstitial() => AdsManager.instance?.ShowInterstitial();

    public void HideBanner() => AdsManager.instance?.HideBanner();
}
