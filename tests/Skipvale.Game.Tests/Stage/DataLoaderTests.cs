/*
 * Checks DataLoader from its connectivity test to the opening of the next scene, against a local
 * HTTP server. When the probe page answers, the loader fetches a JSON document, stores its listed
 * members in PlayerPrefs and opens the scene after six seconds; when it does not, the error window
 * appears and no document is requested. Loader builds the component with its fields set before it
 * wakes, and the server routes decide which path it takes. The last tests follow the stored
 * identifiers to their readers: the advertising package, the diagnostic screen and the scene
 * buttons.
 */
using System.Text.Json;
using Skipvale.Engine;
using Skipvale.Tests;

namespace Tarnwick.Skipvale.Tests.Stage;

public sealed class DataLoaderTests : IDisposable
{
    /// <summary>
    /// The member names here are not always the keys they are stored under, and "unlisted" has no
    /// key at all, so it must be dropped.
    /// </summary>
    private const string k_fullDocument = """
        {
          "version": "2.4.1",
          "ironId": "iron-app", "ironBanner": "iron-banner", "ironInter": "iron-inter", "ironReward": "iron-reward",
          "AdmobAppId": "admob-app", "interId": "admob-inter", "bannerId": "admob-banner", "rewardadmob": "admob-reward",
          "FanInter": "fan-inter", "FanBanner": "fan-banner", "FanReward": "fan-reward",
          "UnityAppId": "unity-app", "UnityInter": "unity-inter", "Unitybanner": "unity-banner", "unityreward": "unity-reward",
          "unlisted": "ignored"
        }
        """;

    /// <summary>
    /// The keys as they appear in PlayerPrefs, with the values expected from the full document. For
    /// example, "interId" ends up under "admobinter" and "ironInter" under "IronInter". Other code
    /// reads these exact spellings.
    /// </summary>
    private static readonly (string key, string value)[] s_stored =
    [
        ("version", "2.4.1"), ("ironId", "iron-app"), ("ironBanner", "iron-banner"), ("IronInter", "iron-inter"),
        ("IronReward", "iron-reward"), ("admoobid", "admob-app"), ("admobinter", "admob-inter"), ("admobanner", "admob-banner"),
        ("admobreward", "admob-reward"), ("FcbInter", "fan-inter"), ("Fcbbanner", "fan-banner"), ("Fcbreward", "fan-reward"),
        ("UnityAppId", "unity-app"), ("UnityInter", "unity-inter"), ("Unitybanner", "unity-banner"), ("unityreward", "unity-reward"),
    ];

    private readonly StageRig m_rig = new();
    private readonly TestHttpServer m_server = new();

    public DataLoaderTests()
    {
        // Answers are handed over in a following frame, which makes the frame counts in these
        // tests repeatable.
        WebRequest.delivery = WebRequestDelivery.NextFrame;
        // Drops the scenes the rig may have registered, so that the scene registered next is the
        // one the loader can open.
        SceneManager.ClearRegistrations();
        SceneManager.Register("Next Scene", () => new GameObject("Next scene marker"));
        // The page needs a body, because an empty answer counts as offline.
        m_server.Route("/probe", TestHttpServer.Reply.Text("<!doctype html><html><head><title>reachable</title></head></html>"));
        m_server.Route("/config.json", TestHttpServer.Reply.Text(k_fullDocument));
    }

    public void Dispose()
    {
        m_rig.Dispose();
        m_server.Dispose();
    }

    /// <summary>A loader made with its fields set before its creation step runs (as a scene would).</summary>
    private DataLoader Loader(string? probe = null, string? site = null, bool withVersionText = true)
    {
        var go = new GameObject("Loader");
        // On an inactive object the creation step waits, so the fields can be filled in first.
        // SetActive(true) below then runs it, including the whole connectivity test.
        go.SetActive(false);
        DataLoader loader = go.AddComponent<DataLoader>();
        // Null selects the working local address, while an empty string is passed on as it is.
        loader.probeUrl = probe ?? m_server.Url("/probe");
        // Kept short, so that the "slow" answer, which takes 2 seconds, runs into the timeout.
        loader.probeTimeout = 0.5f;
        loader.OriginalJsonSite = site ?? m_server.Url("/config.json");
        loader.SceneToLoad = "Next Scene";
        var window = new GameObject("Error window");
        // Hidden at first, so that an active window proves that the loader opened it.
        window.SetActive(false);
        loader.Errorwindow = window;
        if (withVersionText) loader.version = new GameObject("Version").AddComponent<Text>();
        go.SetActive(true);
        return loader;
    }

    private static bool NextSceneIsOpen => SceneManager.GetActiveScene().name == "Next Scene";

    /// <summary>
    /// The upper bound is exclusive at 299, although that is still a success status in HTTP. A
    /// redirect is followed and judged by the page it leads to.
    /// </summary>
    [Theory]
    [InlineData("200", true)]
    [InlineData("298", true)]
    [InlineData("299", false)]
    [InlineData("301 to 200", true)]
    [InlineData("404", false)]
    [InlineData("500", false)]
    [InlineData("200 empty", false)]
    [InlineData("dropped", false)]
    [InlineData("slow", false)]
    [InlineData("nothing listening", false)]
    [InlineData("bad address", false)]
    public void The_connectivity_test_counts_200_to_298_with_a_body_as_online(string probe, bool online)
    {
        string address = m_server.Url("/p");
        switch (probe)
        {
            case "301 to 200":
                m_server.Route("/p", new TestHttpServer.Reply { status = 301, location = m_server.Url("/probe") });
                break;
            case "200 empty": m_server.Route("/p", TestHttpServer.Reply.Text("")); break;
            case "dropped": m_server.Route("/p", new TestHttpServer.Reply { drop = true }); break;
            case "slow": m_server.Route("/p", new TestHttpServer.Reply { delayMilliseconds = 2000, body = "late"u8.ToArray() }); break;
            // Nothing is expected to listen on port 1 of the local machine, so the connection
            // fails without leaving it.
            case "nothing listening": address = "http://127.0.0.1:1/p"; break;
            // An address without a scheme is no valid absolute address, so this case fails without
            // any server being involved.
            case "bad address": address = "www.google.com"; break;
            default: m_server.Route("/p", TestHttpServer.Reply.Text("online page", int.Parse(probe))); break;
        }

        DataLoader loader = Loader(probe: address);

        // Can be read straight after Loader returns, because the probe finishes inside the
        // creation step.
        Assert.Equal(online, loader.checkInternet);
        Assert.Equal(!online, loader.Errorwindow.activeSelf);
        Assert.Equal(!online, Debug.entries.Any(e => e.message == "no internet "));
        StageRig.Frames(2);
        // The document is requested once when online and not at all when offline, so the probe
        // guards the second request.
        Assert.Equal(online ? 1 : 0, m_server.Requests("/config.json"));
    }

    [Theory]
    [InlineData(10, 10)]
    [InlineData(80, 80)]
    [InlineData(500, 80)]
    public void The_connectivity_test_returns_at_most_80_characters_of_the_page(int length, int returned)
    {
        // This letter takes two bytes in UTF-8, so the limit is shown to count characters and not
        // bytes: 80 of them are 160 bytes.
        m_server.Route("/long", TestHttpServer.Reply.Text(new string('é', length)));
        DataLoader loader = Loader();

        Assert.Equal(new string('é', returned), loader.GetHtmlFromUri(m_server.Url("/long")));
    }

    [Fact]
    public void Online_every_listed_member_is_stored_under_its_key_the_version_shown_and_the_store_saved()
    {
        DataLoader loader = Loader();
        StageRig.Frames(2);

        foreach ((string key, string value) in s_stored) Assert.Equal(value, PlayerPrefs.GetString(key));
        Assert.False(PlayerPrefs.HasKey("unlisted"));
        Assert.Equal("2.4.1", loader.version.text);
        Assert.Equal(k_fullDocument, loader.JsonDataString);
        Assert.Contains(Debug.entries, e => e.message.StartsWith("GET \"" + m_server.Url("/config.json") + "\" (Success, status 200", StringComparison.Ordinal));

        // Leaves the store time to be written to disk before the file itself is read, rather than
        // the values in memory.
        StageRig.Seconds(5.1f);
        string file = Path.Combine(Application.persistentDataPath, PlayerPrefs.FileName);
        using JsonDocument saved = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal("unity-reward", saved.RootElement.GetProperty("strings").GetProperty("unityreward").GetString());
    }

    [Fact]
    public void A_document_without_some_members_stores_the_others_and_leaves_the_missing_keys_as_they_were()
    {
        // Stored before the load and absent from the document, so these two must survive it; a
        // missing member must not overwrite its key with empty text.
        PlayerPrefs.SetString("admobinter", "kept from last time");
        PlayerPrefs.SetString("UnityAppId", "also kept");
        // A number is stored as its text, "42". An object is not turned into text: it causes a
        // warning and its key is not created.
        m_server.Route("/config.json", TestHttpServer.Reply.Text("""{ "version": "3", "bannerId": "b-new", "unityreward": 42, "FanInter": {"nested": 1} }"""));
        // Without a version text the loader must still store the version and carry on.
        DataLoader loader = Loader(withVersionText: false);

        StageRig.Frames(2);

        Assert.Equal("3", PlayerPrefs.GetString("version"));
        Assert.Equal("b-new", PlayerPrefs.GetString("admobanner"));
        Assert.Equal("42", PlayerPrefs.GetString("unityreward"));
        Assert.Equal("kept from last time", PlayerPrefs.GetString("admobinter"));
        Assert.Equal("also kept", PlayerPrefs.GetString("UnityAppId"));
        Assert.False(PlayerPrefs.HasKey("FcbInter"));
        Assert.Contains("\"FanInter\" is Object", StageRig.Warnings());
        Assert.True(loader.checkInternet);
    }

    [Theory]
    [InlineData("malformed")]
    [InlineData("not an object")]
    [InlineData("status 404")]
    [InlineData("too large")]
    [InlineData("nothing listening")]
    public void A_bad_or_failed_document_stores_nothing_and_the_game_still_opens(string failure)
    {
        string site = m_server.Url("/config.json");
        switch (failure)
        {
            case "malformed": m_server.Route("/config.json", TestHttpServer.Reply.Text("{ \"version\": \"1\", ")); break;
            case "not an object": m_server.Route("/config.json", TestHttpServer.Reply.Text("[\"version\"]")); break;
            case "status 404": m_server.Route("/config.json", TestHttpServer.Reply.Text("<html>Not Found</html>", 404)); break;
            // The server generates 50 MiB, which is 52,428,800 bytes, so the loader has to refuse
            // the document for its size.
            case "too large": m_server.Route("/config.json", new TestHttpServer.Reply { generatedLength = 50L * 1024 * 1024 }); break;
            default: site = "http://127.0.0.1:1/config.json"; break;
        }
        Loader(site: site);

        // Goes past the six-second wait, which a failed document does not cancel: the scene must
        // open all the same.
        StageRig.Seconds(6.5f);

        Assert.All(s_stored, s => Assert.False(PlayerPrefs.HasKey(s.key)));
        Assert.Contains("DataLoader: the configuration is not", StageRig.Warnings());
        Assert.True(NextSceneIsOpen);
        Assert.Equal("", StageRig.Errors());
    }

    [Theory]
    [InlineData("config")]
    [InlineData("card")]
    public void Remote_text_reaches_the_log_only_escaped_and_cut_short(string document)
    {
        // Mixes a terminal colour code, line breaks that would start a made-up log entry, 10,000
        // letters and a bell character. Both the loader and the card must log it as one short
        // line.
        string hostile = "\u001b[31m\n[Error] forged line\r\n" + new string('x', 10_000) + "\u0007";
        m_server.Route("/hostile", TestHttpServer.Reply.Text(hostile));
        m_server.Route("/config.json", TestHttpServer.Reply.Text(hostile));
        if (document == "config") Loader();
        else
        {
            var holder = new GameObject("Holder");
            var go = new GameObject("Card");
            // Inactive for the same reason as in Loader: the address must be set before the card
            // wakes.
            go.SetActive(false);
            Demo card = go.AddComponent<Demo>();
            card.holder = holder;
            card.jsonURL = m_server.Url("/hostile");
            go.SetActive(true);
        }

        StageRig.Frames(3);

        // Makes sure that the text was reported at all, since the loop below would also pass if it
        // had never reached the log.
        Assert.NotEmpty(StageRig.Warnings());
        foreach (LogEntry entry in Debug.entries)
        {
            Assert.True(entry.message.Length < 600, $"a log line of {entry.message.Length} characters");
            Assert.DoesNotContain(entry.message, c => c is '\n' or '\r' or '\u001b' or '\u0007');
        }
    }

    [Fact]
    public void Online_the_next_scene_opens_six_seconds_after_the_document_has_arrived()
    {
        Loader();
        StageRig.Frames(1);
        // The request is out after the first frame and the answer is delivered in the next one, so
        // the wait is counted from there.
        int arrived = Time.frameCount + 1;
        int opened = -1;
        for (int i = 0; i < 60 * 8 && opened < 0; i++)
        {
            StageRig.Frames(1);
            if (NextSceneIsOpen) opened = Time.frameCount;
        }

        // Six seconds are 360 frames, and one frame either way is allowed, so 359 to 361 pass.
        Assert.InRange(opened - arrived, 6 * 60 - 1, 6 * 60 + 1);
    }

    [Fact]
    public void An_empty_configuration_address_opens_the_game_at_once_and_stores_nothing()
    {
        DataLoader loader = Loader(site: "");

        StageRig.Frames(2);

        Assert.Contains(Debug.entries, e => e.message == " ads empty");
        // The probe page would answer, yet the flag stays false, so this path opens the scene
        // without relying on a connectivity test.
        Assert.False(loader.checkInternet);
        Assert.True(NextSceneIsOpen);
        Assert.All(s_stored, s => Assert.False(PlayerPrefs.HasKey(s.key)));
    }

    [Fact]
    public void Offline_the_error_window_is_the_only_outcome_and_its_buttons_launch_or_quit()
    {
        DataLoader loader = Loader(probe: "http://127.0.0.1:1/");
        // Longer than the six seconds after which an online start would have opened the scene.
        StageRig.Seconds(8f);
        Assert.False(NextSceneIsOpen);
        Assert.Equal(0, m_server.Requests("/config.json"));

        bool quit = false;
        Application.quitRequested += () => quit = true;
        loader.QuitGame();
        Assert.True(quit);
        Assert.Equal("Quit Game", Debug.entries[^1].message);

        // The button opens the scene within the call, even though the game is still offline.
        loader.LaunchGame();
        Assert.True(NextSceneIsOpen);
    }

    [Fact]
    public void The_advertising_package_reads_the_identifiers_the_loader_stored()
    {
        Loader();
        // The identifiers must be in PlayerPrefs before Initialize reads them, so the document
        // needs its frames first.
        StageRig.Frames(2);

        Advertising.Initialize();

        Assert.Equal(new AdUnitIds("admob-inter", "admob-banner", "admob-reward", "unity-app", "unity-inter", "unity-banner", "unity-reward"),
            Advertising.unitIds);
    }

    [Fact]
    public void The_diagnostic_screen_shows_each_stored_identifier_and_empty_text_for_missing_ones()
    {
        // One key is left out on purpose, to see what the screen shows for a missing value.
        foreach ((string key, string value) in s_stored.Where(s => s.key != "Fcbreward")) PlayerPrefs.SetString(key, value);
        var go = new GameObject("Diagnostics");
        go.SetActive(false);
        exempleScript screen = go.AddComponent<exempleScript>();
        var texts = new Dictionary<string, Text>();
        // Fills every public field of the screen through reflection, so a public field that is not
        // a Text would make SetValue throw.
        foreach (System.Reflection.FieldInfo field in typeof(exempleScript).GetFields())
        {
            Text text = new GameObject(field.Name).AddComponent<Text>();
            // The placeholder has to be replaced even for the missing key, so a field the screen
            // skipped would be noticed.
            text.text = "placeholder";
            field.SetValue(screen, text);
            texts[field.Name] = text;
        }
        go.SetActive(true);
        StageRig.Frames(1);

        // There are 15 fields for 16 stored keys, because "admoobid" is not shown.
        Assert.Equal(15, texts.Count);
        // Each entry pairs a field name with the key it shows; they differ in places, as with
        // "UnityAppIdtxt" and "UnityAppId".
        string[] fieldKeys =
        [
            "admobinter:admobinter", "admobanner:admobanner", "admobreward:admobreward", "FcbInter:FcbInter", "Fcbbanner:Fcbbanner",
            "Fcbreward:Fcbreward", "UnityAppIdtxt:UnityAppId", "UnityIntertxt:UnityInter", "unityBannertxt:Unitybanner",
            "unityrewardtxt:unityreward", "IronId:ironId", "ironBanner:ironBanner", "IronInter:IronInter", "IronReward:IronReward",
            "version:version",
        ];
        foreach (string pair in fieldKeys)
        {
            string[] parts = pair.Split(':');
            string expected = parts[1] == "Fcbreward" ? "" : s_stored.First(s => s.key == parts[1]).value;
            Assert.Equal(expected, texts[parts[0]].text);
        }
    }

    [Fact]
    public void A_scene_button_initialises_the_adverts_then_opens_its_scene_and_asks_for_an_interstitial()
    {
        openscene buttons = new GameObject("Buttons").AddComponent<openscene>();
        // The adverts are initialised in the component's first frame, so one has to pass before a
        // button is used.
        StageRig.Frames(1);
        Assert.True(Advertising.isInitialized);

        buttons.loadScene("Next Scene");

        Assert.True(NextSceneIsOpen);
        InterstitialRequest request = Assert.Single(Advertising.interstitialRequests);
        // The request carries the name of the scene being opened, not of the one being left.
        Assert.Equal("Next Scene", request.scene);
    }
}
