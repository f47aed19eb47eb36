namespace Skipvale.Engine;

/// <summary>One request to show an interstitial advert, as the advertising stand-in recorded it.</summary>
public readonly record struct InterstitialRequest(
    int frame,
    float time,
    string scene,
    bool initialized,
    string primaryUnitId,
    string secondaryPlacementId);
