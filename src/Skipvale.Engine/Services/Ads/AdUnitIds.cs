namespace Skipvale.Engine;

/// <summary>
/// The ad-unit identifiers the advertising stand-in works with: the first network's interstitial,
/// banner and rewarded units, and the second network's application id and placements. Missing keys read as "".
/// </summary>
public readonly record struct AdUnitIds(
    string primaryInterstitial,
    string primaryBanner,
    string primaryRewarded,
    string secondaryAppId,
    string secondaryInterstitial,
    string secondaryBanner,
    string secondaryRewarded)
{
    public static AdUnitIds none => new("", "", "", "", "", "", "");

    /// <summary>Reads the identifiers from the preference store.</summary>
    public static AdUnitIds FromPreferences() => new(
        PlayerPrefs.GetString(AdUnitKeys.PrimaryInterstitial, ""),
        PlayerPrefs.GetString(AdUnitKeys.PrimaryBanner, ""),
        PlayerPrefs.GetString(AdUnitKeys.PrimaryRewarded, ""),
        PlayerPrefs.GetString(AdUnitKeys.SecondaryAppId, ""),
        PlayerPrefs.GetString(AdUnitKeys.SecondaryInterstitial, ""),
        PlayerPrefs.GetString(AdUnitKeys.SecondaryBanner, ""),
        PlayerPrefs.GetString(AdUnitKeys.SecondaryRewarded, ""));
}
