/*
 * Gathers the optional fields of an ad request through chained calls, then passes them to a new
 * AdRequest in Build. Fields left alone keep their defaults: empty collections, Unknown gender,
 * null birthday and null child tag.
 */
namespace Bowling.Ads;

/// <summary>Collects the fields of an <see cref="AdRequest"/>; each call returns the builder.</summary>
public sealed class AdRequestBuilder
{
    /// <summary>
    /// Keeps insertion order and duplicates, as the keywords do.
    /// </summary>
    private readonly List<string> _testDevices = new();
    private readonly List<string> _keywords = new();
    /// <summary>
    /// Ordinal keys are case-sensitive, so "Level" and "level" are two extras.
    /// </summary>
    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);
    private AdGender _gender = AdGender.Unknown;
    private DateOnly? _birthday;
    /// <summary>
    /// Null means untagged, which differs from false; once set, no call returns it to null.
    /// </summary>
    private bool? _childDirected;

    public AdRequestBuilder AddTestDevice(string deviceId)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        _testDevices.Add(deviceId);
        return this;
    }

    public AdRequestBuilder AddKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        _keywords.Add(keyword);
        return this;
    }

    public AdRequestBuilder SetGender(AdGender gender)
    {
        _gender = gender;
        return this;
    }

    public AdRequestBuilder SetBirthday(DateOnly birthday)
    {
        _birthday = birthday;
        return this;
    }

    public AdRequestBuilder TagForChildDirectedTreatment(bool directedToChildren)
    {
        _childDirected = directedToChildren;
        return this;
    }

    /// <summary>Sets a text extra; a second call with the same key replaces the value.</summary>
    public AdRequestBuilder AddExtra(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        _extras[key] = value;
        return this;
    }

    /// <summary>
    /// The AdRequest constructor copies the collections, so the builder can be changed and built
    /// again without altering earlier requests.
    /// </summary>
    public AdRequest Build() => new(_testDevices, _keywords, _gender, _birthday, _childDirected, _extras);
}
