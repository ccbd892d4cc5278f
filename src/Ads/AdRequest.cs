using System.Collections.ObjectModel;
using System.Globalization;
using System.Text;

namespace Bowling.Ads;

/// <summary>
/// What a load asks the ad service for. Immutable once built, so the game can log it and tests can
/// read every field; build one with <see cref="AdRequestBuilder"/>.
/// </summary>
public sealed class AdRequest
{
    /// <summary>The test device marker that stands for the desktop simulator.</summary>
    public const string SimulatorTestDevice = "SIMULATOR";

    internal AdRequest(
        IReadOnlyList<string> testDevices,
        IReadOnlyList<string> keywords,
        AdGender gender,
        DateOnly? birthday,
        bool? tagForChildDirectedTreatment,
        IReadOnlyDictionary<string, string> extras)
    {
        TestDevices = new ReadOnlyCollection<string>(testDevices.ToArray());
        Keywords = new ReadOnlyCollection<string>(keywords.ToArray());
        Gender = gender;
        Birthday = birthday;
        TagForChildDirectedTreatment = tagForChildDirectedTreatment;
        Extras = new ReadOnlyDictionary<string, string>(new Dictionary<string, string>(extras, StringComparer.Ordinal));
    }

    /// <summary>Devices that must only ever receive test ads, in the order they were added.</summary>
    public IReadOnlyList<string> TestDevices { get; }

    public IReadOnlyList<string> Keywords { get; }

    public AdGender Gender { get; }

    public DateOnly? Birthday { get; }

    /// <summary>True: directed to children; false: tagged as not directed to children; null: not tagged.</summary>
    public bool? TagForChildDirectedTreatment { get; }

    /// <summary>Text extras by exact key.</summary>
    public IReadOnlyDictionary<string, string> Extras { get; }

    /// <summary>One log line. Test device identities are shown by count only.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder("AdRequest(testDevices=");
        sb.Append(TestDevices.Count.ToString(CultureInfo.InvariantCulture));
        sb.Append(", keywords=[").Append(string.Join(",", Keywords)).Append(']');
        sb.Append(", gender=").Append(Gender);
        sb.Append(", birthday=").Append(Birthday?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? "none");
        sb.Append(", childDirected=").Append(TagForChildDirectedTreatment switch { true => "yes", false => "no", null => "untagged" });
        sb.Append(", extras={");
        var first = true;
        foreach (var key in Extras.Keys.Order(StringComparer.Ordinal))
        {
            if (!first) sb.Append(", ");
            sb.Append(key).Append('=').Append(Extras[key]);
            first = false;
        }
        return sb.Append("})").ToString();
    }
}
