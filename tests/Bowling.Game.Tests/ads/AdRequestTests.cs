/*
 * Checks three things about ad requests: the fields the game puts into one, that a built request
 * is cut off from its builder, and that log text hides identities. The request tests share one
 * configuration, while the tests of the configuration itself construct their own. Nothing is
 * loaded or shown, so no ad service is needed.
 */
using Bowling.Ads;

namespace Bowling.Game.Tests.ads;

public class AdRequestTests
{
    /// <summary>
    /// The device id mixes upper and lower case on purpose of the checks: the request must hand it
    /// on unchanged, and the log test must find neither half.
    /// </summary>
    private static readonly AdConfiguration Config =
        new("app", "banner", "inter", "0123456789ABCDEF0123456789abcdef");

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(-3, "-3")]
    [InlineData(1234567, "1234567")]
    public void Game_request_carries_every_field_and_consent_as_decimal(int consent, string npa)
    {
        var request = BowlingAdRequest.Create(Config, consent);

        Assert.Equal(new[] { AdRequest.SimulatorTestDevice, "0123456789ABCDEF0123456789abcdef" }, request.TestDevices);
        Assert.Equal(new[] { "game" }, request.Keywords);
        Assert.Equal(AdGender.Male, request.Gender);
        Assert.Equal(new DateOnly(1985, 1, 1), request.Birthday);
        Assert.False(request.TagForChildDirectedTreatment);
        Assert.Equal(2, request.Extras.Count);
        Assert.Equal("9B30FF", request.Extras["color_bg"]);
        Assert.Equal(npa, request.Extras["npa"]);
    }

    [Fact]
    public void Built_request_does_not_change_when_the_builder_goes_on()
    {
        var builder = new AdRequestBuilder().AddKeyword("a").AddExtra("k", "1");
        var request = builder.Build();
        // Each call touches something the built request also holds, so a shared list or dictionary
        // would show up below as a second keyword, a changed "k" or a test device.
        builder.AddKeyword("b").AddExtra("k", "2").AddTestDevice("d").TagForChildDirectedTreatment(true);

        Assert.Equal(new[] { "a" }, request.Keywords);
        Assert.Equal("1", request.Extras["k"]);
        Assert.Empty(request.TestDevices);
        // Null means not stated, which differs from the explicit false that the game's own request
        // carries.
        Assert.Null(request.TagForChildDirectedTreatment);
        Assert.Equal(AdGender.Unknown, request.Gender);
        Assert.Null(request.Birthday);
    }

    [Fact]
    public void Log_line_shows_the_fields_but_not_the_device_identity()
    {
        var line = BowlingAdRequest.Create(Config, 1).ToString();

        Assert.Contains("keywords=[game]", line);
        Assert.Contains("birthday=1985-01-01", line);
        Assert.Contains("childDirected=no", line);
        Assert.Contains("color_bg=9B30FF, npa=1", line);
        // Ignoring case makes these 16 digits match either half of the configured id.
        Assert.DoesNotContain("0123456789ABCDEF", line, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdefa")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    public void Configuration_rejects_malformed_test_device(string device)
    {
        // The non-empty cases miss 32 hex digits narrowly: 31 digits, 33 digits, and 32 characters
        // ending in g.
        Assert.Throws<ArgumentException>(() => new AdConfiguration("app", "b", "i", device));
    }

    [Fact]
    public void Configuration_keeps_identities_out_of_its_log_text()
    {
        var config = new AdConfiguration("secret-app", "secret-banner", "secret-inter", "0123456789abcdef0123456789abcdef");
        Assert.DoesNotContain("secret", config.ToString());
        Assert.Equal("secret-app", config.ApplicationId);
    }
}
