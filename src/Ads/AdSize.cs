namespace Bowling.Ads;

/// <summary>Size of a banner in screen points.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard 320 x 50 banner.</summary>
    public static AdSize Banner => new(320, 50);
}
