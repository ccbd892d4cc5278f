using Bowling.Ads;
using Bowling.Engine.Core;
using Bowling.Engine.Storage;

namespace Bowling.Game.frontend;

/// <summary>Lives across scene loads and shows advertisements at fixed moments of the game.</summary>
public class AdsManager : Component
{
    /// <summary>The running manager of this host, or null before the start-up scene created it.</summary>
    public static AdsManager? instance
    {
        get
        {
            var m = EngineContext.Current.Slot<AdsManager>().Value;
            return m.IsAlive() ? m : null;
        }
        set => EngineContext.Current.Slot<AdsManager>().Value = value;
    }

    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public string androidAppId = AdConfiguration.Local.ApplicationId;
    public string androidBannerId = AdConfiguration.Local.BannerUnitId;
    public string androidInterstitialId = AdConfiguration.Local.InterstitialUnitId;

    /// <summary>The second test device of every request (32 hexadecimal digits).</summary>
    public string testDeviceId = AdConfiguration.Local.TestDeviceId;

    private AdService? _service;
    private float _resumeTimeScale = 1f;
    private bool _holdingGame;

    /// <summary>The host's ad service (one per running game, made on first use).</summary>
    public AdService Service
    {
        get
        {
            return _service ??= EngineContext.Current.GetOrAdd(static () => new AdService());
        }
    }

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
        Service.InterstitialOpened += OnInterstitialOpened;
        Service.InterstitialClosed += OnInterstitialClosed;
    }

    protected override void Start()
    {
        Service.PauseAppWhileShowing = true;
        Service.Initialize(androidAppId);
        RequestInterstitial();
    }

    protected override void Update()
    {
        // Real time: a paused game still finishes its loads.
        Service.Tick(Time.unscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        Service.InterstitialOpened -= OnInterstitialOpened;
        Service.InterstitialClosed -= OnInterstitialClosed;
        if (_holdingGame) Time.timeScale = _resumeTimeScale;
        gameObject.Context.Slot<AdsManager>().ClearIf(this);
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = Service.CreateInterstitial(androidInterstitialId);
        interstitial.LoadAd(CreateAdRequest());
    }

    /// <summary>Shows a full-screen advertisement when one has loaded; either way a fresh one starts loading.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
        else Debug.Log("Interstitial is not ready yet");
        RequestInterstitial();
    }

    public void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = Service.CreateBanner(androidBannerId, AdSize.Banner, AdPosition.Top);
        bannerView.LoadAd(CreateAdRequest());
    }

    public void HideBanner() => bannerView?.Hide();

    public AdRequest CreateAdRequest() =>
        BowlingAdRequest.Create(Configuration(), PlayerPrefs.GetInt(GameSettings.GDPRConsent));

    /// <summary>Closes the card on screen (its close button).</summary>
    public void CloseInterstitial() => Service.CloseInterstitial();

    private AdConfiguration Configuration()
    {
        var valid = !string.IsNullOrWhiteSpace(androidAppId) && !string.IsNullOrWhiteSpace(androidBannerId)
            && !string.IsNullOrWhiteSpace(androidInterstitialId) && AdConfiguration.IsDeviceId(testDeviceId);
        return valid ? new AdConfiguration(androidAppId, androidBannerId, androidInterstitialId, testDeviceId) : AdConfiguration.Local;
    }

    private void OnInterstitialOpened(InterstitialAd ad)
    {
        // The game behind the card waits until it is closed.
        if (!_holdingGame)
        {
            _resumeTimeScale = Time.timeScale;
            _holdingGame = true;
        }
        Time.timeScale = 0f;
    }

    private void OnInterstitialClosed(InterstitialAd ad)
    {
        if (!_holdingGame) return;
        _holdingGame = false;
        Time.timeScale = _resumeTimeScale;
    }
}
