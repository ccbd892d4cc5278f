namespace Bowling.Ads;

/// <summary>What interstitials and banners share: an ad unit, a state and a load the service ticks.</summary>
public abstract class AdObject
{
    private protected AdObject(AdService service, string adUnitId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(adUnitId);
        Service = service;
        AdUnitId = adUnitId;
    }

    public AdService Service { get; }

    public string AdUnitId { get; }

    public AdState State { get; private protected set; } = AdState.Created;

    /// <summary>The request of the latest load, or null before the first.</summary>
    public AdRequest? LastRequest { get; private set; }

    /// <summary>Seconds of ticks left before the running load finishes.</summary>
    internal float LoadRemaining { get; set; }

    /// <summary>Raised when a load finishes.</summary>
    public event Action<AdObject>? Loaded;

    public bool IsLoaded() => State == AdState.Loaded;

    /// <summary>Starts loading; finishes after the service's load delay of ticks. Ignored once discarded.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State is AdState.Destroyed or AdState.Closed) return;
        LastRequest = request;
        State = AdState.Loading;
        LoadRemaining = Service.LoadDelaySeconds;
        Service.BeginLoad(this);
    }

    /// <summary>Discards the ad; the service forgets it and later calls do nothing.</summary>
    public void Destroy()
    {
        if (State == AdState.Destroyed) return;
        State = AdState.Destroyed;
        Service.Forget(this);
    }

    internal void FinishLoad()
    {
        if (State != AdState.Loading) return;
        State = AdState.Loaded;
        Loaded?.Invoke(this);
    }
}
