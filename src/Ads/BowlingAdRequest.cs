using System.Globalization;

namespace Bowling.Ads;

/// <summary>The one request every load of the game uses.</summary>
public static class BowlingAdRequest
{
    public const string Keyword = "game";
    public const string BackgroundColourKey = "color_bg";
    public const string BackgroundColour = "9B30FF";
    public const string NonPersonalisedKey = "npa";

    public static DateOnly Birthday => new(1985, 1, 1);

    /// <summary>Builds the request; the stored consent answer (0 when missing) goes out as the decimal "npa" extra.</summary>
    public static AdRequest Create(AdConfiguration configuration, int consentValue)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        return new AdRequestBuilder()
            .AddTestDevice(AdRequest.SimulatorTestDevice)
            .AddTestDevice(configuration.TestDeviceId)
            .AddKeyword(Keyword)
            .SetGender(AdGender.Male)
            .SetBirthday(Birthday)
            .TagForChildDirectedTreatment(false)
            .AddExtra(BackgroundColourKey, BackgroundColour)
            .AddExtra(NonPersonalisedKey, consentValue.ToString(CultureInfo.InvariantCulture))
            .Build();
    }
}
