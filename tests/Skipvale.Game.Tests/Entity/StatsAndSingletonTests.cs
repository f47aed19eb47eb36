/*
 * Tests the generic stats manager and singleton base classes through small concrete subclasses,
 * then the checks on stats in scene files and the tag constants. EntityScene.Fresh resets the
 * scene before each test, which matters because TestService.instance is static. A component gets
 * its start step when EntityScene.Frame runs; until then a stats manager has no current profile.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Entities;

public class TestStats : EntityStats<TestStats>
{
    public float speed;
}

public class TestStatsManager : EntityStatsManager<TestStats>;

public class TestService : Singleton<TestService>;

public class StatsAndSingletonTests
{
    public StatsAndSingletonTests() => EntityScene.Fresh();

    /// <summary>
    /// Each profile's speed is its index, so Manager(3) gives speeds 0, 1 and 2. The array is set
    /// before the first frame, in time for the start step that picks stats[0]. Manager(0) gives an
    /// empty array, not null.
    /// </summary>
    private static TestStatsManager Manager(int profiles)
    {
        var go = new GameObject("Stats");
        TestStatsManager manager = go.AddComponent<TestStatsManager>();
        manager.stats = Enumerable.Range(0, profiles).Select(i =>
        {
            TestStats s = DataAsset.CreateInstance<TestStats>();
            s.speed = i;
            return s;
        }).ToArray();
        return manager;
    }

    [Fact]
    public void The_first_profile_is_current_from_the_start_step_on()
    {
        TestStatsManager manager = Manager(3);
        Assert.Null(manager.current);

        EntityScene.Frame();

        Assert.Same(manager.stats[0], manager.current);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void Change_switches_to_an_index_inside_the_array_and_ignores_the_rest(int to, int expected)
    {
        TestStatsManager manager = Manager(3);
        EntityScene.Frame();

        // With three profiles the valid indices are 0 to 2. Of the ignored ones, 3 is just past
        // the end and -1 just before the start, and both leave profile 0 current.
        manager.Change(to);

        Assert.Same(manager.stats[expected], manager.current);
    }

    [Fact]
    public void An_empty_profile_array_leaves_no_current_profile()
    {
        TestStatsManager manager = Manager(0);
        EntityScene.Frame();

        // Index 0 is itself out of range for an empty array, so the call is ignored rather than
        // throwing.
        manager.Change(0);

        Assert.Null(manager.current);
    }

    [Fact]
    public void Of_two_services_the_one_found_first_stays_and_the_other_removes_its_whole_object()
    {
        var first = new GameObject("First");
        TestService kept = first.AddComponent<TestService>();
        var second = new GameObject("Second");
        second.AddComponent<Transformless>();
        TestService copy = second.AddComponent<TestService>();
        EntityScene.Frame();

        Assert.Same(kept, TestService.instance);
        // An engine object converts to true while it exists and to false once destroyed, so these
        // lines check the objects' lives, not whether the variables are null.
        Assert.True(first);
        Assert.False(second);
        Assert.False(copy);
    }

    [Fact]
    public void After_the_service_is_gone_the_next_call_finds_the_new_one()
    {
        var old = new GameObject("Old");
        old.AddComponent<TestService>();
        // Reading instance now means that any reference the class keeps is to the old service,
        // which the later reads must not return.
        Assert.NotNull(TestService.instance);
        EngineObject.Destroy(old);
        // Destroy is deferred, so a frame has to run before the old service is gone.
        EntityScene.Frame();

        Assert.Null(TestService.instance);

        var fresh = new GameObject("Fresh");
        TestService replacement = fresh.AddComponent<TestService>();

        // No frame has run since the component was added, so instance finds it without waiting for
        // its start.
        Assert.Same(replacement, TestService.instance);
        Assert.True(fresh);
    }

    [Theory]
    [InlineData("""{ "type": "PlayerStatsManager", "fields": { "stats": [] } }""", "field 'stats': the entity needs at least one stats profile")]
    [InlineData("""{ "type": "PlayerStatsManager" }""", "field 'stats': the entity needs at least one stats profile")]
    [InlineData("""{ "type": "EnemyStatsManager", "fields": { "stats": [ { "asset": "stats/EnemyStats" }, null ] } }""",
        "field 'stats[1]': an entry without a stats profile")]
    public void A_scene_file_whose_stats_manager_has_no_usable_profile_fails_to_load(string component, string problem)
    {
        // The third case names a real asset, stats/EnemyStats, so the content root must be set;
        // the null at index 1 is then the problem to report.
        Content.root = Content.FindDefaultRoot();
        Assets.Clear();

        // With two dollar signs, single braces are plain JSON and the doubled ones around
        // component are filled in.
        using var file = new Enemy.SceneFile("NoStats", $$"""{ "objects": [ { "name": "Walker", "components": [ {{component}} ] } ] }""");

        Assert.Contains($"NoStats.json: object 'Walker', component '", Enemy.SceneFile.Errors(), StringComparison.Ordinal);
        Assert.EndsWith($"{problem}", Enemy.SceneFile.Errors(), StringComparison.Ordinal);
        // A rejected file must leave no half-built object in the scene.
        Assert.Null(GameObject.Find("Walker"));
    }

    [Fact]
    public void The_tag_table_holds_the_scene_tag_strings()
    {
        // The literals are compared by value and order, so a constant that drifts from the tags
        // used in scenes fails here.
        Assert.Equal(
            ["Player", "Enemy", "Hazard", "Platform", "Pole", "Panel", "Spring", "Surface/Grass", "Surface/Wood",
                "Surface/Metal", "Volume/Water"],
            [GameTags.Player, GameTags.Enemy, GameTags.Hazard, GameTags.Platform, GameTags.Pole, GameTags.Panel,
                GameTags.Spring, GameTags.SurfaceGrass, GameTags.SurfaceWood, GameTags.SurfaceMetal, GameTags.VolumeWater]);
    }
}

/// <summary>Something else on a service's object, to show the whole object goes.</summary>
public class Transformless : MonoBehaviour;
