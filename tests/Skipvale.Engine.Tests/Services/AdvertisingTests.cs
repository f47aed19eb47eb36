/*
 * Checks how Advertising takes its unit identifiers from PlayerPrefs, records interstitial
 * requests and returns to an empty state. These engine classes hold static state, so the
 * constructor resets the engine and moves the data folder before each test, and Dispose removes
 * that folder. A test stores its keys first and then calls Initialize, because the identifiers are
 * copied at that moment. What happened is then read from interstitialRequests, unitIds and
 * Debug.entries.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Services;

public sealed class AdvertisingTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, so files from another run cannot be read as its
    /// preferences.
    /// </summary>
    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "skipvale-ads-" + Guid.NewGuid().ToString("N"));

    public AdvertisingTests()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Application.persistentDataPath = m_dataDir;
        // Comes after the path change, so that the preferences are taken from the new folder.
        PlayerPrefs.Reload();
    }

    public void Dispose()
    {
        PlayerPrefs.Reload();
        // The folder may not exist, and Directory.Delete throws on a missing path.
        if (Directory.Exists(m_dataDir)) Directory.Delete(m_dataDir, recursive: true);
    }

    [Fact]
    public void Initialising_reads_the_identifiers_from_their_preference_keys()
    {
        // The keys do not share one style of capitals (UnityInter, Unitybanner, unityreward), so
        // each must be spelled as Initialize looks it up.
        PlayerPrefs.SetString("admobinter", "inter-1");
        PlayerPrefs.SetString("admobanner", "banner-1");
        PlayerPrefs.SetString("admobreward", "reward-1");
        PlayerPrefs.SetString("UnityAppId", "app-2");
        PlayerPrefs.SetString("UnityInter", "inter-2");
        PlayerPrefs.SetString("Unitybanner", "banner-2");
        PlayerPrefs.SetString("unityreward", "reward-2");
        // A key that must be ignored: its value appears nowhere in the expected identifiers.
        PlayerPrefs.SetString("IronInter", "not-read");

        Advertising.Initialize();

        Assert.True(Advertising.isInitialized);
        Assert.Equal(new AdUnitIds("inter-1", "banner-1", "reward-1", "app-2", "inter-2", "banner-2", "reward-2"),
            Advertising.unitIds);
    }

    [Fact]
    public void Missing_keys_read_as_empty_and_are_warned_about()
    {
        PlayerPrefs.SetString("admobanner", "banner-1");
        Advertising.Initialize();
        Assert.Equal("", Advertising.unitIds.primaryInterstitial);
        Assert.Equal("banner-1", Advertising.unitIds.primaryBanner);
        Assert.Contains(Debug.entries, e => e.type == LogType.Warning && e.message.Contains("no interstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_interstitial_request_is_recorded_and_logged_with_the_stored_units()
    {
        PlayerPrefs.SetString("admobinter", "inter-1");
        PlayerPrefs.SetString("UnityInter", "inter-2");
        Advertising.Initialize();
        // Moves the frame count to 3, the number the recorded request must carry.
        FrameLoop.Run(3);

        Advertising.ShowInterstitial();
        Advertising.ShowInterstitial();

        Assert.Equal(2, Advertising.interstitialRequests.Count);
        InterstitialRequest request = Advertising.interstitialRequests[0];
        Assert.Equal(3, request.frame);
        Assert.True(request.initialized);
        Assert.Equal("inter-1", request.primaryUnitId);
        Assert.Equal("inter-2", request.secondaryPlacementId);
        Assert.Equal(2, Debug.entries.Count(e => e.message.Contains("interstitial requested (unit 'inter-1'", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_request_before_initialising_is_recorded_with_a_warning()
    {
        Advertising.ShowInterstitial();
        // A request made too early is still recorded and not dropped; only its initialized flag
        // and the warning set it apart.
        Assert.Single(Advertising.interstitialRequests);
        Assert.False(Advertising.interstitialRequests[0].initialized);
        Assert.Contains(Debug.entries, e => e.type == LogType.Warning && e.message.Contains("before", StringComparison.Ordinal));
    }

    [Fact]
    public void Identifiers_are_read_at_initialisation_not_at_each_request()
    {
        PlayerPrefs.SetString("admobinter", "old");
        Advertising.Initialize();
        PlayerPrefs.SetString("admobinter", "new");
        // The stored key already says "new", yet the request carries "old", the value copied by
        // Initialize.
        Advertising.ShowInterstitial();
        Assert.Equal("old", Advertising.interstitialRequests[0].primaryUnitId);

        Advertising.Initialize();
        Advertising.ShowInterstitial();
        // The second Initialize keeps the earlier request in the list, so the new one is at index
        // 1.
        Assert.Equal("new", Advertising.interstitialRequests[1].primaryUnitId);
    }

    [Fact]
    public void An_engine_reset_starts_with_an_empty_record_and_uninitialised()
    {
        Advertising.Initialize();
        Advertising.ShowInterstitial();
        // Resetting the frame loop is enough to clear Advertising as well; no call to Advertising
        // itself is needed.
        FrameLoop.Reset();
        Assert.Empty(Advertising.interstitialRequests);
        Assert.False(Advertising.isInitialized);
        Assert.Equal(AdUnitIds.none, Advertising.unitIds);
    }
}
