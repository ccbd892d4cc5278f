namespace Bowling.Ads;

/// <summary>The gender targeting hint an ad request may carry.</summary>
public enum AdGender
{
    Unknown,
    Male,
    Female,
}
