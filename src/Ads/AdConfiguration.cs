namespace Bowling.Ads;

/// <summary>
/// The application's identities at the ad service and the test device to register. These are
/// settings handed in by whoever builds the ads manager, never constants in code; only
/// <see cref="ToString"/> is meant for logs, and it keeps the identities out of them.
/// </summary>
public sealed record AdConfiguration
{
    /// <summary>Checks each identity is set and the test device is 32 hexadecimal digits.</summary>
    public AdConfiguration(string applicationId, string bannerUnitId, string interstitialUnitId, string testDeviceId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationId);
        ArgumentException.ThrowIfNullOrWhiteSpace(bannerUnitId);
        ArgumentException.ThrowIfNullOrWhiteSpace(interstitialUnitId);
        if (!IsDeviceId(testDeviceId))
            throw new ArgumentException("A test device identity is 32 hexadecimal digits.", nameof(testDeviceId));
        ApplicationId = applicationId;
        BannerUnitId = bannerUnitId;
        InterstitialUnitId = interstitialUnitId;
        TestDeviceId = testDeviceId;
    }

    /// <summary>Placeholder identities for the local stand-in, where nothing is ever served from outside.</summary>
    public static AdConfiguration Local { get; } =
        new("local-app", "local-banner", "local-interstitial", "00000000000000000000000000000000");

    public string ApplicationId { get; }
    public string BannerUnitId { get; }
    public string InterstitialUnitId { get; }
    public string TestDeviceId { get; }

    public static bool IsDeviceId(string? text) => text is { Length: 32 } && text.All(char.IsAsciiHexDigit);

    public override string ToString() => "AdConfiguration(identities set)";
}
