namespace Bowling.Ads;

/// <summary>
/// The local stand-in for the advertising service: one per running game. Loads finish after
/// <see cref="LoadDelaySeconds"/> of <see cref="Tick"/> time, so the frame loop drives everything and
/// no thread or timer of its own exists. Nothing is fetched, sent or recorded outside this object.
/// </summary>
public sealed class AdService
{
    private readonly List<AdObject> _loading = new();
    private readonly List<BannerView> _banners = new();
    private AdObject[] _tickBuffer = new AdObject[4];

    /// <param name="loadDelaySeconds">Tick time a load takes.</param>
    public AdService(float loadDelaySeconds = 1f)
    {
        if (!(loadDelaySeconds >= 0f) || float.IsInfinity(loadDelaySeconds))
            throw new ArgumentOutOfRangeException(nameof(loadDelaySeconds));
        LoadDelaySeconds = loadDelaySeconds;
    }

    public float LoadDelaySeconds { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The application identity given to <see cref="Initialize"/>; keep it out of logs.</summary>
    public string? ApplicationId { get; private set; }

    /// <summary>Whether the game should pause while an interstitial is up.</summary>
    public bool PauseAppWhileShowing { get; set; }

    /// <summary>True while a card is up and the pause option is set: the game behind it should wait.</summary>
    public bool IsAppPaused => PauseAppWhileShowing && ShowingInterstitial is not null;

    /// <summary>The interstitial whose card is on screen, or null.</summary>
    public InterstitialAd? ShowingInterstitial { get; private set; }

    /// <summary>Banners not yet discarded, oldest first; draw those that are visible.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>Raised when an interstitial's card goes up; the UI shows the full-screen card.</summary>
    public event Action<InterstitialAd>? InterstitialOpened;

    /// <summary>Raised when the card is closed; the UI takes it down.</summary>
    public event Action<InterstitialAd>? InterstitialClosed;

    /// <summary>Initialises with the application identity. Loads asked for before this wait for it.</summary>
    public void Initialize(string applicationId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationId);
        ApplicationId = applicationId;
        IsInitialized = true;
    }

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(this, adUnitId, size, position);
        _banners.Add(banner);
        return banner;
    }

    /// <summary>Advances running loads by the frame's elapsed real seconds.</summary>
    public void Tick(float elapsedSeconds)
    {
        if (!IsInitialized || _loading.Count == 0) return;
        if (!(elapsedSeconds > 0f)) elapsedSeconds = 0f;

        // Load callbacks may start or discard other loads, so walk a copy.
        var count = _loading.Count;
        if (_tickBuffer.Length < count) _tickBuffer = new AdObject[count * 2];
        _loading.CopyTo(_tickBuffer);
        for (var i = 0; i < count; i++)
        {
            var ad = _tickBuffer[i];
            _tickBuffer[i] = null!;
            if (ad.State != AdState.Loading) continue;
            ad.LoadRemaining -= elapsedSeconds;
            if (ad.LoadRemaining > 0f) continue;
            _loading.Remove(ad);
            ad.FinishLoad();
        }
    }

    /// <summary>Closes the card on screen (the card's close button); false when none is up.</summary>
    public bool CloseInterstitial()
    {
        var ad = ShowingInterstitial;
        if (ad is null) return false;
        ShowingInterstitial = null;
        ad.MarkClosed();
        InterstitialClosed?.Invoke(ad);
        return true;
    }

    internal void BeginLoad(AdObject ad)
    {
        if (!_loading.Contains(ad)) _loading.Add(ad);
    }

    internal void Forget(AdObject ad)
    {
        _loading.Remove(ad);
        if (ad is BannerView banner) _banners.Remove(banner);
    }

    internal void Open(InterstitialAd ad)
    {
        ShowingInterstitial = ad;
        InterstitialOpened?.Invoke(ad);
    }
}
