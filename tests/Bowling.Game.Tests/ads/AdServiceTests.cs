/*
 * Drives the ad service by hand through the life of interstitials and banners: create, load, tick
 * until the delay is over, show, close or destroy. Time passes only through Tick, so the tests
 * need no waiting and choose ticks just short of or past the delay. The service holds the
 * interstitial on show and the list of banners, while an ad reports its own state. One request
 * serves them all, since its content does not matter here.
 */
using Bowling.Ads;

namespace Bowling.Game.Tests.ads;

public class AdServiceTests
{
    private static readonly AdRequest Request = BowlingAdRequest.Create(AdConfiguration.Local, 0);

    /// <summary>
    /// Returns a service that is already initialised, without which loads do not finish. The delay
    /// is in the same unit as the ticks.
    /// </summary>
    private static AdService Ready(float delay = 1f)
    {
        var service = new AdService(delay);
        service.Initialize("app");
        return service;
    }

    [Fact]
    public void Interstitial_loads_after_the_delay_of_ticks()
    {
        var service = Ready(1f);
        var ad = service.CreateInterstitial("inter");
        var loadedEvents = 0;
        ad.Loaded += _ => loadedEvents++;

        Assert.Equal(AdState.Created, ad.State);
        ad.LoadAd(Request);
        Assert.Same(Request, ad.LastRequest);
        service.Tick(0.6f);
        Assert.False(ad.IsLoaded());
        Assert.Equal(AdState.Loading, ad.State);
        // 0.6 + 0.5 = 1.1 passes the delay of 1, so ticks add up over calls.
        service.Tick(0.5f);
        Assert.True(ad.IsLoaded());
        service.Tick(5f);
        // The long extra tick would raise Loaded again if the finished load were still pending.
        Assert.Equal(1, loadedEvents);
    }

    [Fact]
    public void Loads_wait_for_initialisation()
    {
        var service = new AdService(0.5f);
        var ad = service.CreateInterstitial("inter");
        ad.LoadAd(Request);
        // Twenty times the delay does not finish the load. After Initialize a single tick of 0.5
        // does, without a second LoadAd.
        service.Tick(10f);
        Assert.False(ad.IsLoaded());

        service.Initialize("app");
        service.Tick(0.5f);
        Assert.True(ad.IsLoaded());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Non_positive_ticks_do_not_advance_a_load(float elapsed)
    {
        var service = Ready(0.5f);
        var ad = service.CreateInterstitial("inter");
        ad.LoadAd(Request);
        service.Tick(elapsed);
        // 0.4 is below the delay of 0.5, so a loaded ad here would mean that the odd tick had
        // moved the load forward.
        service.Tick(0.4f);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void Show_before_loaded_does_nothing()
    {
        var service = Ready();
        var opened = 0;
        service.InterstitialOpened += _ => opened++;
        var ad = service.CreateInterstitial("inter");

        Assert.False(ad.Show());
        ad.LoadAd(Request);
        service.Tick(0.5f);
        // Refused in both early states, Created and Loading, and the refusal must not disturb the
        // load under way.
        Assert.False(ad.Show());

        Assert.Equal(0, opened);
        Assert.Null(service.ShowingInterstitial);
        Assert.Equal(AdState.Loading, ad.State);
    }

    [Fact]
    public void Show_opens_card_until_closed_and_only_once()
    {
        var service = Ready();
        service.PauseAppWhileShowing = true;
        var log = new List<string>();
        service.InterstitialOpened += _ => log.Add("service opened");
        service.InterstitialClosed += _ => log.Add("service closed");
        var ad = service.CreateInterstitial("inter");
        ad.Opening += _ => log.Add("ad opening");
        ad.Closed += _ => log.Add("ad closed");
        ad.LoadAd(Request);
        service.Tick(1f);

        Assert.True(ad.Show());
        Assert.Equal(AdState.Showing, ad.State);
        Assert.Same(ad, service.ShowingInterstitial);
        Assert.True(service.IsAppPaused);
        Assert.False(ad.IsLoaded());
        // A second Show is refused while the card is up, and again after closing; the log at the
        // end proves that neither raised an event.
        Assert.False(ad.Show());

        Assert.True(service.CloseInterstitial());
        Assert.False(service.CloseInterstitial());
        Assert.Equal(AdState.Closed, ad.State);
        Assert.Null(service.ShowingInterstitial);
        Assert.False(service.IsAppPaused);
        Assert.False(ad.Show());
        // An interstitial is used up once closed: a new load leaves it Closed, so the next card
        // needs a new object.
        ad.LoadAd(Request);
        Assert.Equal(AdState.Closed, ad.State);
        // The service's event comes first on opening and last on closing, so it encloses the ad's
        // own events.
        Assert.Equal(new[] { "service opened", "ad opening", "ad closed", "service closed" }, log);
    }

    [Fact]
    public void Card_stays_up_when_the_shown_ad_is_discarded_and_replaced()
    {
        // The game shows, then at once discards the ad and loads the next one.
        var service = Ready();
        var first = service.CreateInterstitial("inter");
        first.LoadAd(Request);
        service.Tick(1f);
        first.Show();
        // Destroying the shown ad does not take its card down; the service goes on holding it
        // until CloseInterstitial.
        first.Destroy();
        var next = service.CreateInterstitial("inter");
        next.LoadAd(Request);
        service.Tick(1f);

        Assert.Same(first, service.ShowingInterstitial);
        Assert.True(next.IsLoaded());
        // One card at a time: the next ad is loaded but has to wait. The refusal does not use it
        // up, as its Show succeeds after the close.
        Assert.False(next.Show());

        Assert.True(service.CloseInterstitial());
        Assert.Equal(AdState.Destroyed, first.State);
        Assert.True(next.Show());
    }

    [Fact]
    public void Destroyed_ad_ignores_loads_and_pending_load_never_finishes()
    {
        var service = Ready();
        var ad = service.CreateInterstitial("inter");
        var loaded = false;
        ad.Loaded += _ => loaded = true;
        ad.LoadAd(Request);
        // Destroyed with the load still pending, so the ticks that follow must drop it without
        // raising Loaded.
        ad.Destroy();
        service.Tick(2f);
        ad.LoadAd(Request);
        service.Tick(2f);

        Assert.False(loaded);
        Assert.Equal(AdState.Destroyed, ad.State);
        Assert.False(ad.Show());
    }

    [Fact]
    public void Loaded_callback_may_start_another_load()
    {
        var service = Ready(0.5f);
        var first = service.CreateInterstitial("a");
        var second = service.CreateInterstitial("b");
        first.Loaded += _ => second.LoadAd(Request);
        first.LoadAd(Request);

        // The second load starts inside this tick and gets none of its time. It needs a further
        // 0.5 of its own.
        service.Tick(0.5f);
        Assert.True(first.IsLoaded());
        Assert.Equal(AdState.Loading, second.State);
        service.Tick(0.5f);
        Assert.True(second.IsLoaded());
    }

    [Fact]
    public void Banner_shows_once_loaded_hides_and_is_forgotten_when_discarded()
    {
        var service = Ready(0.5f);
        var banner = service.CreateBanner("banner", AdSize.Banner, AdPosition.Top);

        Assert.Equal(new AdSize(320, 50), banner.Size);
        Assert.Equal(AdPosition.Top, banner.Position);
        Assert.Same(banner, Assert.Single(service.Banners));
        banner.LoadAd(Request);
        // A banner appears by itself when its load finishes, with no Show call, unlike an
        // interstitial.
        Assert.False(banner.IsVisible);
        service.Tick(0.5f);
        Assert.True(banner.IsVisible);

        banner.Hide();
        Assert.False(banner.IsVisible);
        Assert.True(banner.IsLoaded());
        banner.Show();
        Assert.True(banner.IsVisible);

        banner.Destroy();
        Assert.False(banner.IsVisible);
        Assert.Empty(service.Banners);
        // Show undoes Hide but cannot bring back a destroyed banner.
        banner.Show();
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void Banner_hidden_while_loading_stays_hidden()
    {
        var service = Ready(0.5f);
        var banner = service.CreateBanner("banner", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(Request);
        // The wish to hide is remembered through the load, so finishing it does not make the
        // banner appear.
        banner.Hide();
        service.Tick(1f);
        Assert.True(banner.IsLoaded());
        Assert.False(banner.IsVisible);
    }
}
