/*
 * Checks prefabs and data assets from file to live object: scenes that instantiate prefabs with
 * overrides, templates fetched from code, and assets loaded by name. Each test writes its files
 * into a ContentFolder, loads them through LoadOnly, Start or Assets, and reads back objects, the
 * error log or the probes' journal. Assets hands out one shared object per name, so Assert.Same
 * tells sharing from copying. The small types at the end supply an asset class that registers its
 * own loader, a component to hold it, and a path helper.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Scenes;

public sealed class PrefabAndAssetTests
{
    /// <summary>
    /// The mesh field refers to "./Mesh", a path relative to the object that holds the component,
    /// so the tests can tell whether an instance points at its own child or at the template's.
    /// </summary>
    private const string CoinPrefab = """
        {
          "name": "Coin", "tag": "Collectable", "layer": 3,
          "components": [ { "type": "SceneCollectable", "fields": { "value": 1, "label": "coin", "mesh": { "ref": "./Mesh" } } } ],
          "children": [ { "name": "Mesh", "position": [0, 0.5, 0] } ]
        }
        """;

    [Fact]
    public void Prefab_instances_take_overrides_and_extra_children_without_touching_the_template_or_each_other()
    {
        using var content = new ContentFolder();
        content.Prefab("Coin", CoinPrefab);
        content.LoadOnly("""
            { "objects": [
              { "prefab": "Coin", "name": "Coin 1", "position": [3, 1, 0], "tag": "Gold",
                "components": [ { "type": "SceneCollectable", "fields": { "value": 5 } } ],
                "children": [ { "name": "Sparkle" } ] },
              { "prefab": "Coin", "position": [6, 1, 0] },
              { "prefab": "Coin", "name": "Hidden", "active": false },
              { "name": "Spawner", "components": [ { "type": "SceneFieldProbe", "fields": {
                  "coinPrefab": { "prefab": "Coin" }, "coinComponent": { "prefab": "Coin" }, "target": { "ref": "Coin 1/Sparkle" } } } ] }
            ] }
            """);
        Assert.Equal("", ContentFolder.Errors());

        GameObject first = GameObject.Find("Coin 1")!;
        var firstCoin = first.GetComponent<SceneCollectable>()!;
        // Overrides merge field by field into the component the prefab already has: value becomes
        // 5, label keeps the prefab's "coin", and no second SceneCollectable is added.
        Assert.Equal(5, firstCoin.value);
        Assert.Equal("coin", firstCoin.label);
        Assert.Equal("Gold", first.tag);
        Assert.Equal(3, first.layer);
        Assert.Equal(new Vector3(3, 1, 0), first.transform.position);
        Assert.Same(first.transform.Find("Mesh")!.gameObject, firstCoin.mesh);
        Assert.NotNull(first.transform.Find("Sparkle"));
        Assert.Single(first.GetComponents<SceneCollectable>());

        // With no name given in the scene, the instance is called "Coin" after the prefab.
        GameObject second = GameObject.Find("Coin")!;
        Assert.Equal(1, second.GetComponent<SceneCollectable>()!.value);
        Assert.Null(second.transform.Find("Sparkle"));
        Assert.Same(second.transform.Find("Mesh")!.gameObject, second.GetComponent<SceneCollectable>()!.mesh);
        // Hidden was created inactive, and Find does not return inactive objects.
        Assert.Null(GameObject.Find("Hidden"));

        var spawner = GameObject.Find("Spawner")!.GetComponent<SceneFieldProbe>()!;
        GameObject template = spawner.coinPrefab!;
        Assert.False(template.activeInHierarchy);
        Assert.Equal(1, template.GetComponent<SceneCollectable>()!.value);
        Assert.Same(template.GetComponent<SceneCollectable>(), spawner.coinComponent);
        Assert.Same(template, Assets.LoadPrefab("Coin"));
        // A path from a scene root reaches even a child that the scene added to a prefab instance.
        Assert.Same(first.transform.Find("Sparkle")!.gameObject, spawner.target);

        GameObject spawned = EngineObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        Assert.True(spawned.activeInHierarchy);
        // Instantiate redirects references inside the copied tree, so the clone's mesh field is
        // its own child.
        Assert.Same(spawned.transform.Find("Mesh")!.gameObject, spawned.GetComponent<SceneCollectable>()!.mesh);
    }

    [Fact]
    public void Instances_wake_with_their_overrides_applied_and_the_template_never_wakes()
    {
        using var content = new ContentFolder();
        content.Prefab("Watcher", """{ "name": "Watcher", "components": [ { "type": "SceneAwakeProbe", "fields": { "myCount": 1 } } ] }""");
        content.LoadOnly("""
            { "objects": [
              { "prefab": "Watcher", "name": "W1", "components": [ { "type": "SceneAwakeProbe", "fields": { "myCount": 2, "other": { "ref": "Target" } } } ] },
              { "name": "Target", "components": [ { "type": "SceneFieldProbe", "fields": { "count": 8 } } ] }
            ] }
            """);
        // The one entry shows three things: the override 2 was in place before Awake, the
        // reference to Target was resolved although Target comes later in the file and its count
        // of 8 was already set, and the template with myCount=1 did not wake.
        Assert.Equal(["Awake W1: myCount=2, other=8"], SceneProbes.journal);
        FrameLoop.Step(1f / 60f);
        Assert.Equal(["Awake W1: myCount=2, other=8", "Update W1"], SceneProbes.journal);
    }

    [Fact]
    public void A_prefab_template_stays_usable_across_scene_loads()
    {
        using var content = new ContentFolder();
        content.Prefab("Coin", CoinPrefab)
            .Scene("A", """{ "objects": [ { "prefab": "Coin" } ] }""")
            .Scene("B", """{ "objects": [ { "name": "Empty" } ] }""");
        content.Start("A", "B");
        SceneManager.LoadScene("A");
        GameObject template = Assets.LoadPrefab("Coin")!;
        SceneManager.LoadScene("B");
        // The object itself converts to bool, and must still count as live after scene B has
        // replaced A.
        Assert.True(template);
        GameObject copy = EngineObject.Instantiate(template);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal(1, copy.GetComponent<SceneCollectable>()!.value);
    }

    [Fact]
    public void An_error_in_a_prefab_file_names_the_prefab_file_and_fails_the_scene()
    {
        using var content = new ContentFolder();
        // The component has no field valeu. The error has to carry the whole path to it, from the
        // scene object through the prefab file down to the nested child.
        content.Prefab("Bad", """{ "name": "Bad", "children": [ { "name": "Inner", "components": [ { "type": "SceneCollectable", "fields": { "valeu": 2 } } ] } ] }""");
        content.LoadOnly("""{ "objects": [ { "prefab": "Bad", "name": "B1" } ] }""");
        string errors = ContentFolder.Errors();
        Assert.Contains("Test.json: object 'B1', field 'prefab': prefabs/Bad.json: object 'Bad/Inner', component 'SceneCollectable', field 'valeu': unknown field",
            errors, StringComparison.Ordinal);
        Assert.Null(GameObject.Find("B1"));
        // After a failed load the prefab is not available from code either.
        Assert.Null(Assets.LoadPrefab("Bad"));
    }

    [Fact]
    public void Data_assets_load_by_name_once_and_are_shared()
    {
        using var content = new ContentFolder();
        // Asset files may hold // comments and trailing commas: both appear here and load without
        // error.
        content.Write("stats/RunnerStats.json", """
            // tuning
            { "runSpeed": 7.5, "lives": 2, "extra": { "level": 3, "name": "fast" }, }
            """);
        content.LoadOnly("""
            { "objects": [
              { "name": "A", "components": [ { "type": "SceneFieldProbe", "fields": { "stats": { "asset": "stats/RunnerStats" } } } ] },
              { "name": "B", "components": [ { "type": "SceneFieldProbe", "fields": { "stats": { "asset": "stats/RunnerStats" } } } ] }
            ] }
            """);
        Assert.Equal("", ContentFolder.Errors());
        SceneStats a = GameObject.Find("A")!.GetComponent<SceneFieldProbe>()!.stats!;
        Assert.Same(a, GameObject.Find("B")!.GetComponent<SceneFieldProbe>()!.stats);
        Assert.Same(a, Assets.Load<SceneStats>("stats/RunnerStats"));
        Assert.Equal(7.5f, a.runSpeed);
        Assert.Equal(2, a.lives);
        Assert.Equal("fast", a.extra.name);
        // The asset takes its name from the last part of its path; the "name" inside extra belongs
        // to the nested object.
        Assert.Equal("RunnerStats", a.name);
    }

    [Fact]
    public void A_missing_or_broken_asset_loaded_from_code_gives_null_and_a_logged_error()
    {
        using var content = new ContentFolder();
        content.Write("stats/Broken.json", """{ "runSpeed": "quick" }""");
        Assert.Null(Assets.Load<SceneStats>("stats/Missing"));
        Assert.Null(Assets.Load<SceneStats>("stats/Broken"));
        // A name that climbs out with ".." gets a message of its own and is not reported as a
        // missing asset.
        Assert.Null(Assets.Load<SceneStats>("../../etc/passwd"));
        string errors = ContentFolder.Errors();
        Assert.Contains("no SceneStats asset 'stats/Missing'", errors, StringComparison.Ordinal);
        Assert.Contains("stats/Broken.json: object 'Broken', field 'runSpeed': expected a number", errors, StringComparison.Ordinal);
        Assert.Contains("'../../etc/passwd' is not an asset name", errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// 1e39 is a finite double but beyond a float's 3.4e38, while -1e400 overflows a double as
    /// well, hence two messages. In the last case the column counts from 1 and points at the
    /// opening quote of the bad value, the 22nd character of the line.
    /// </summary>
    [Theory]
    [InlineData("""{ "runSpeed": 1e39 }""", "stats/Broken.json: object 'Broken', field 'runSpeed': 1e39 is out of range for a float (at most ±3.4e38)")]
    [InlineData("""{ "runSpeed": -1e400 }""", "stats/Broken.json: object 'Broken', field 'runSpeed': -1e400 does not fit a finite number")]
    [InlineData("""{ "$type": 5 }""", "stats/Broken.json: object '(file)', field '$type': expected a class name (a string)")]
    [InlineData("""{ "extra": { "name": "\udfff" } }""",
        "stats/Broken.json: object '(file)', field 'name': text that is not valid UTF-8 or holds a lone UTF-16 surrogate at line 1, column 22")]
    public void A_data_asset_with_a_value_its_field_cannot_hold_is_refused_naming_the_field(string json, string message)
    {
        using var content = new ContentFolder();
        content.Write("stats/Broken.json", json);

        Assert.Null(Assets.Load<SceneStats>("stats/Broken"));

        // Equality, not Contains: the log must hold this one error and no other.
        Assert.Equal($"Assets: {message}.", ContentFolder.Errors());
    }

    [Fact]
    public void Registered_loaders_and_pictures_load_through_the_same_cache()
    {
        using var content = new ContentFolder();
        content.Write("sounds/Beep.snd", "3");
        int loads = 0;
        // The loader makes a clip with as many samples as the file's text says, so "3" gives 3. It
        // counts its calls to show that the second Load is served from the cache.
        Assets.RegisterLoader(typeof(AudioClip), ".snd", (path, name) =>
        {
            loads++;
            return new AudioClip(name, new float[int.Parse(File.ReadAllText(path), System.Globalization.CultureInfo.InvariantCulture)], 10);
        });
        File.WriteAllBytes(Path.Combine(content.root, "pictures", "Dot.png").EnsureFolder(), OnePixelPng);

        AudioClip clip = Assets.Load<AudioClip>("sounds/Beep")!;
        Assert.Same(clip, Assets.Load<AudioClip>("sounds/Beep"));
        Assert.Equal(1, loads);
        Assert.Equal(3, clip.samples.Length);

        Texture2D picture = Assets.Load<Texture2D>("pictures/Dot")!;
        Assert.Equal((1, 1), (picture.width, picture.height));
        Assert.Equal(255, picture.pixels[0]);
    }

    [Fact]
    public void A_picture_whose_pixels_are_damaged_loads_at_its_size_and_shows_transparent_with_a_warning()
    {
        using var content = new ContentFolder();
        // The signature and the header chunk stand; the compressed picture data after them is overwritten.
        byte[] damaged = OnePixelPng.ToArray();
        // Index 41 follows from the PNG layout: 8 bytes of signature, 25 of header chunk, then 8
        // for the next chunk's length and type.
        damaged.AsSpan(41, 13).Fill(0xFF);
        File.WriteAllBytes(Path.Combine(content.root, "pictures", "Cut.png").EnsureFolder(), damaged);

        Texture2D picture = Assets.Load<Texture2D>("pictures/Cut")!;
        Assert.Equal((1, 1), (picture.width, picture.height));
        // One pixel of four zero bytes, so its alpha is 0.
        Assert.Equal(new byte[4], picture.pixels);
        Assert.Contains(Debug.entries, e => e.type == LogType.Warning && e.message.Contains("'Cut'", StringComparison.Ordinal));
        Assert.Equal("", ContentFolder.Errors());
    }

    [Fact]
    public void A_file_that_is_not_a_picture_is_no_picture_asset()
    {
        using var content = new ContentFolder();
        content.Write("pictures/Note.png", "not a picture");
        Assert.Null(Assets.Load<Texture2D>("pictures/Note"));
        Assert.Contains("pictures/Note", ContentFolder.Errors(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_asset_class_can_register_its_loader_in_its_static_constructor()
    {
        using var content = new ContentFolder();
        content.Write("input/Controls.actions", "jump");
        // The test registers no loader itself. The static constructor of the field's type has to
        // run before the asset is looked up, or nothing would know how to read an .actions file.
        content.LoadOnly("""{ "objects": [ { "name": "A", "components": [ { "type": "SceneAssetHolder", "fields": { "asset": { "asset": "input/Controls" } } } ] } ] }""");
        Assert.Equal("", ContentFolder.Errors());
        Assert.Equal("jump", GameObject.Find("A")!.GetComponent<SceneAssetHolder>()!.asset!.text);
    }

    /// <summary>
    /// Shared by the picture tests; the one that damages the bytes works on a copy from ToArray.
    /// </summary>
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
}

internal static class PathExtensions
{
    /// <summary>
    /// Returns the path it was given, so the folder can be made inside the argument of a write
    /// call.
    /// </summary>
    public static string EnsureFolder(this string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}

public sealed class SceneSelfLoadingAsset : EngineObject
{
    /// <summary>
    /// The runtime runs a static constructor at most once per process, so the registration is made
    /// a single time. The loader is given the file path and the asset name, and leaves the name
    /// unused.
    /// </summary>
    static SceneSelfLoadingAsset() =>
        Assets.RegisterLoader(typeof(SceneSelfLoadingAsset), ".actions", (path, name) => new SceneSelfLoadingAsset { text = File.ReadAllText(path) });

    public string text = "";
}

public sealed class SceneAssetHolder : MonoBehaviour
{
    /// <summary>
    /// Filled from the scene file's "asset" field; the declared type is what ties it to the loader
    /// registered above.
    /// </summary>
    public SceneSelfLoadingAsset? asset;
}
