namespace Skipvale.Engine;

/// <summary>The preference keys under which the start-up scene stores the advert identifiers.</summary>
public static class AdUnitKeys
{
    public const string PrimaryInterstitial = "admobinter";
    public const string PrimaryBanner = "admobanner";
    public const string PrimaryRewarded = "admobreward";
    public const string SecondaryAppId = "UnityAppId";
    public const string SecondaryInterstitial = "UnityInter";
    public const string SecondaryBanner = "Unitybanner";
    public const string SecondaryRewarded = "unityreward";
}
