namespace Bowling.Ads;

/// <summary>A banner of a fixed size at a screen edge; it shows itself once loaded unless hidden.</summary>
public sealed class BannerView : AdObject
{
    private bool _hidden;

    internal BannerView(AdService service, string adUnitId, AdSize size, AdPosition position) : base(service, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Whether the UI should draw it now: loaded, not hidden, not discarded.</summary>
    public bool IsVisible => State == AdState.Loaded && !_hidden;

    public bool IsHidden => _hidden;

    public void Show()
    {
        if (State != AdState.Destroyed) _hidden = false;
    }

    public void Hide()
    {
        if (State != AdState.Destroyed) _hidden = true;
    }
}
