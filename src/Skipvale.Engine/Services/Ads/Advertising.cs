namespace Skipvale.Engine;

/// <summary>
/// Stand-in for the advertising mediation package: it initialises, reads its ad-unit identifiers
/// from the preference store, and records and logs every interstitial request instead of showing an
/// advert. There is no callback for an advert's closing. Its record belongs to the current engine
/// world and starts empty after <see cref="FrameLoop.Reset"/>.
/// </summary>
public static class Advertising
{
    private static readonly List<InterstitialRequest> s_interstitials = new();
    private static World? s_world;
    private static bool s_initialized;
    private static AdUnitIds s_unitIds = AdUnitIds.none;

    public static bool isInitialized
    {
        get
        {
            Refresh();
            return s_initialized;
        }
    }

    /// <summary>The identifiers read by the last <see cref="Initialize"/>.</summary>
    public static AdUnitIds unitIds
    {
        get
        {
            Refresh();
            return s_unitIds;
        }
    }

    /// <summary>Every interstitial request since the engine started, oldest first.</summary>
    public static IReadOnlyList<InterstitialRequest> interstitialRequests
    {
        get
        {
            Refresh();
            return s_interstitials;
        }
    }

    /// <summary>Initialises the package: reads the ad-unit identifiers from the preference store. Calling it again re-reads them.</summary>
    public static void Initialize()
    {
        Refresh();
        s_unitIds = AdUnitIds.FromPreferences();
        s_initialized = true;
        if (s_unitIds.primaryInterstitial.Length == 0 && s_unitIds.secondaryInterstitial.Length == 0)
            Debug.LogWarning("Advertising: no interstitial identifiers stored; interstitials will have no ad unit.");
        Debug.Log("Advertising: initialised.");
    }

    /// <summary>Asks for an interstitial advert. The stand-in records and logs the request; nothing is shown.</summary>
    public static void ShowInterstitial()
    {
        Refresh();
        var request = new InterstitialRequest(Time.frameCount, Time.time, SceneManager.GetActiveScene().name, s_initialized,
            s_unitIds.primaryInterstitial, s_unitIds.secondaryInterstitial);
        s_interstitials.Add(request);
        if (s_initialized)
            Debug.Log($"Advertising: interstitial requested (unit '{request.primaryUnitId}', placement '{request.secondaryPlacementId}').");
        else
            Debug.LogWarning("Advertising: interstitial requested before the package was initialised.");
    }

    private static void Refresh()
    {
        World world = World.current;
        if (ReferenceEquals(world, s_world)) return;
        s_world = world;
        s_interstitials.Clear();
        s_initialized = false;
        s_unitIds = AdUnitIds.none;
    }
}
