/*
 * Checks that the objects test scene holds what its signs promise and that its player is set up as
 * expected. Every test loads the scene afresh through ObjectsSceneRun. The bay test finds a sign
 * by name, takes the stretch of Z up to the next sign as the bay, and looks there for the listed
 * component types.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.ObjectsScene;

public sealed class ObjectsSceneTests
{
    // Each bay of the scene, the word its sign starts with, and the level objects it shows.
    public static TheoryData<string, string, string[]> Bays() => new()
    {
        { "Coins", "Coins", [nameof(Collectable)] },
        { "Item Box", "Item box", [nameof(ItemBox), nameof(Collectable)] },
        { "Breakables", "Crates", [nameof(Breakable)] },
        { "Falling Platforms", "Falling", [nameof(FallingPlatform)] },
        { "Moving Platform", "Moving", [nameof(MovingPlatform), nameof(Volume), nameof(Toggle)] },
        { "Grid Platforms", "Grid", [nameof(GridPlatform)] },
        { "Spring", "Spring", [nameof(Spring), nameof(SpringCoil), nameof(Star)] },
        { "Panels", "Panels", [nameof(Panel), nameof(Toggle), nameof(Mover)] },
        { "Portals", "Portals", [nameof(Portal)] },
        { "Updraft", "Updraft", [nameof(GravityField)] },
        { "Water", "Water", [nameof(Buoyancy), nameof(Volume), nameof(Floater)] },
        { "Effectors", "Mud", [nameof(EntityVolumeEffector), nameof(Rotator)] },
    };

    [Theory]
    [MemberData(nameof(Bays))]
    public void Each_bay_has_a_sign_naming_it_and_the_objects_it_is_about(string bay, string signStart, string[] kinds)
    {
        ObjectsSceneRun.Load();
        Sign sign = GameObject.Find($"{bay}/{bay} Sign")!.GetComponent<Sign>()!;
        Assert.StartsWith(signStart, sign.text, StringComparison.Ordinal);

        // A bay runs along the walk from its sign to the next one (collectables leave their parents, so go by place).
        float start = sign.transform.position.Z;
        // Takes the nearest sign further along Z. The last bay has none, so it runs on without an
        // end.
        float end = EngineObject.FindObjectsOfType<Sign>().Select(s => s.transform.position.Z).Where(z => z > start).DefaultIfEmpty(float.MaxValue).Min();
        // The start counts and the end doesn't, so an object exactly at a sign's Z belongs to the
        // bay that sign opens.
        MonoBehaviour[] inBay = Array.FindAll(EngineObject.FindObjectsOfType<MonoBehaviour>(true),
            c => c.gameObject.scene == SceneManager.GetActiveScene() && c.transform.position.Z >= start && c.transform.position.Z < end);
        // Compares the exact type name, so a subclass of a listed kind would not count.
        foreach (string kind in kinds) Assert.Contains(inBay, c => c.GetType().Name == kind);
    }

    [Fact]
    public void The_player_carries_a_folded_glider_and_a_stomp_hitbox_that_is_off_until_a_stomp()
    {
        ObjectsSceneRun run = ObjectsSceneRun.Load();
        run.Frames(2);
        Glider glider = run.player.GetComponentInChildren<Glider>()!;
        Assert.Same(run.player, glider.player);
        // Folded means scaled to zero: the glider's object is there but has no size.
        Assert.Equal(System.Numerics.Vector3.Zero, glider.transform.localScale);
        Transform hitbox = run.player.transform.Find("Stomp Hitbox")!;
        Assert.False(hitbox.gameObject.activeSelf);
        Assert.True(hitbox.GetComponent<EntityHitbox>()!.breakObjects);
        // Also catches errors logged during the two frames, after Load made its own check.
        Assert.Equal("", ObjectsSceneRun.Errors());
    }
}
