/*
 * Checks the ads manager's request contents, its interstitial and banner life cycles, and its
 * survival across scene loads. HostWithManager builds a host with two empty scenes, instantiates
 * the manager from its template and runs one frame before a test looks at it. Calls that reach the
 * manager, stored preferences or scenes are made inside host.Enter(), and running the host in
 * between lets loads finish. An interstitial goes from loading to loaded to shown, and the manager
 * swaps in another ad each time a show is asked for.
 */
using Bowling.Ads;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Storage;
using Bowling.Game.frontend;

namespace Bowling.Game.Tests.frontend;

public class AdsManagerTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The optional action runs inside the
    /// host before the manager exists, so stored values are in place when it is created.
    /// </summary>
    private static TestHost HostWithManager(out AdsManager manager, Action? beforeCreate = null)
    {
        var host = new TestHost();
        host.Context.Scenes.Register(0, "A", _ => { });
        host.Context.Scenes.Register(1, "B", _ => { });
        host.LoadScene(0);
        using (host.Enter())
        {
            beforeCreate?.Invoke();
            manager = AdsManagerTemplate.Create().Instantiate().GetComponent<AdsManager>()!;
        }
        // One frame lets the manager start up, which is when it initialises the service and begins
        // loading.
        host.RunFrames(1);
        return host;
    }

    /// <summary>
    /// The first two rows show that a missing consent key reads the same as a stored 0. The 7 shows
    /// that the number is passed on as text, not reduced to 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "0")]
    [InlineData(true, 0, "0")]
    [InlineData(true, 1, "1")]
    [InlineData(true, 7, "7")]
    public void Request_carries_the_fixed_fields_and_the_stored_consent(bool stored, int consent, string npa)
    {
        using var host = HostWithManager(out var manager, () =>
        {
            if (stored) PlayerPrefs.SetInt("GDPRConsent", consent);
        });
        AdRequest request;
        using (host.Enter()) request = manager.CreateAdRequest();

        Assert.Equal(2, request.TestDevices.Count);
        Assert.Equal(AdRequest.SimulatorTestDevice, request.TestDevices[0]);
        // The second device id is checked for its form, not for a fixed value.
        Assert.True(AdConfiguration.IsDeviceId(request.TestDevices[1]));
        Assert.Equal(["game"], request.Keywords);
        Assert.Equal(AdGender.Male, request.Gender);
        Assert.Equal(new DateOnly(1985, 1, 1), request.Birthday);
        Assert.False(request.TagForChildDirectedTreatment);
        Assert.Equal("9B30FF", request.Extras["color_bg"]);
        Assert.Equal(npa, request.Extras["npa"]);
        // Together with the two lookups above, this rules out any further extra.
        Assert.Equal(2, request.Extras.Count);
    }

    [Fact]
    public void Start_up_initialises_and_starts_loading_an_interstitial()
    {
        using var host = HostWithManager(out var manager);
        Assert.True(manager.Service.IsInitialized);
        Assert.True(manager.Service.PauseAppWhileShowing);
        // A single frame has passed, so the ad has been requested but cannot be shown yet.
        Assert.Equal(AdState.Loading, manager.interstitial!.State);
        Assert.Equal("local-interstitial", manager.interstitial.AdUnitId);
    }

    [Fact]
    public void Show_before_loaded_logs_and_starts_a_fresh_load()
    {
        using var host = HostWithManager(out var manager);
        // Kept because ShowInterstitial replaces the field, and the test must still see what
        // became of the old ad.
        var first = manager.interstitial!;
        using (host.Enter()) manager.ShowInterstitial();

        Assert.Contains("Interstitial is not ready yet", host.Context.Log.Lines);
        Assert.Null(manager.Service.ShowingInterstitial);
        // The ad that was not ready is thrown away rather than waited for, and a different one
        // starts loading in its place.
        Assert.Equal(AdState.Destroyed, first.State);
        Assert.NotSame(first, manager.interstitial);
        Assert.Equal(AdState.Loading, manager.interstitial!.State);
    }

    [Fact]
    public void Loaded_ad_shows_holds_the_game_and_resumes_when_closed()
    {
        using var host = HostWithManager(out var manager);
        // Long enough for the simulated load to finish.
        host.Run(1.5);
        Assert.True(manager.interstitial!.IsLoaded());
        var shown = manager.interstitial;

        using (host.Enter()) manager.ShowInterstitial();
        Assert.Same(shown, manager.Service.ShowingInterstitial);
        Assert.DoesNotContain("Interstitial is not ready yet", host.Context.Log.Lines);
        // The field has moved on to another ad while the service still holds the one on screen.
        Assert.NotSame(shown, manager.interstitial);

        // Frames keep running with the time scale at 0, so the hold lasts until the ad is closed.
        host.RunFrames(5);
        Assert.Equal(0f, host.Context.Time.TimeScale);

        using (host.Enter()) manager.CloseInterstitial();
        Assert.Null(manager.Service.ShowingInterstitial);
        Assert.Equal(1f, host.Context.Time.TimeScale);
    }

    [Fact]
    public void Manager_outlives_scene_loads()
    {
        using var host = HostWithManager(out var manager);
        // Goes to the other scene and back, with frames after each call for the load to take
        // place. The same instance must remain, not a new one.
        using (host.Enter()) SceneManager.LoadScene(1);
        host.RunFrames(2);
        using (host.Enter()) SceneManager.LoadScene(0);
        host.RunFrames(2);

        using (host.Enter()) Assert.Same(manager, AdsManager.instance);
    }

    [Fact]
    public void Banner_is_standard_size_at_the_top_and_hides()
    {
        using var host = HostWithManager(out var manager);
        using (host.Enter())
        {
            // No banner exists yet, so this shows that hiding without one is harmless.
            manager.HideBanner();
            manager.RequestBanner();
        }
        var first = manager.bannerView!;
        Assert.Equal(AdSize.Banner, first.Size);
        Assert.Equal(AdPosition.Top, first.Position);
        host.Run(1.5);
        Assert.True(first.IsVisible);

        using (host.Enter()) manager.HideBanner();
        Assert.False(first.IsVisible);

        // A new request destroys the hidden banner before it is replaced, so the service is left
        // with one.
        using (host.Enter()) manager.RequestBanner();
        Assert.Equal(AdState.Destroyed, first.State);
        Assert.Single(manager.Service.Banners);
    }
}
