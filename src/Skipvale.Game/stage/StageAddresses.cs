/// <summary>
/// The outside addresses the stage scripts use by default: settings of the build, to be set to
/// the game's own hosting before a release. Scenes may override each of them in the component's
/// fields. The promotion documents' defaults lie under the reserved .invalid domain, so a build that
/// keeps them simply finds no document.
/// </summary>
public static class StageAddresses
{
    /// <summary>The promotion document read by <see cref="Demo"/>.</summary>
    public const string promotionDocument = "https://files.skipvale.invalid/promotion/card.json";

    /// <summary>The promotion document read by <see cref="Demo1"/>.</summary>
    public const string secondPromotionDocument = "https://files.skipvale.invalid/promotion/card-1.json";

    /// <summary>The well-known page the start-up loader fetches to tell whether the device is online.</summary>
    public const string connectivityProbe = "https://www.google.com/";
}
