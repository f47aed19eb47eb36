/*
 * Builds a player, an enemy or a plain body with one needed component or its stats profiles
 * missing, then runs frames to see it disable itself. Remove takes the part away during set-up,
 * driven by the strings in Cases, which are component class names or the phrase "no profile". The
 * checks read the shared log in Debug.entries, so each test begins with EnemyScene.Fresh. Further
 * tests cover the player's presentation components and an enemy sound on its own.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Enemy;
using Tarnwick.Skipvale.Tests.Players;

namespace Tarnwick.Skipvale.Tests.Entities;

/// <summary>
/// An entity, player or enemy set up without a part it needs says so once in the log and switches
/// itself off: no exception, frame after frame, and the rest of the scene goes on.
/// </summary>
public class MissingCollaboratorTests
{
    /// <summary>
    /// Each pair is a kind of entity and the part it lacks. A part must be spelled as the
    /// component's class name, since Remove compares it with GetType().Name, and a string it does
    /// not know removes nothing.
    /// </summary>
    public static TheoryData<string, string> Cases() => new()
    {
        { "player", nameof(PlayerStateManager) },
        { "player", nameof(PlayerInputManager) },
        { "player", nameof(PlayerStatsManager) },
        { "player", "no profile" },
        { "player", nameof(Health) },
        { "enemy", nameof(EnemyStateManager) },
        { "enemy", nameof(EnemyStatsManager) },
        { "enemy", "no profile" },
        { "enemy", nameof(Health) },
        { "body", nameof(BodyStateManager) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_missing_part_is_logged_once_and_the_entity_switches_itself_off(string kind, string missing)
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        PlayerScene.Camera();
        // A sound player and enemy beside it: they see the broken one, and go on.
        Player? other = kind == "player" ? null : EnemyScene.Player(new Vector3(0f, 0f, -3f));
        Behaviour broken = kind switch
        {
            "player" => PlayerScene.Player(new Vector3(0f, 0f, 0f), beforeCreation: p => Remove(p.gameObject, missing)),
            "enemy" => EnemyScene.Enemy(Vector3.Zero, configure: go => Remove(go, missing)),
            _ => Body(missing),
        };
        Skipvale.Enemy watcher = EnemyScene.Enemy(new Vector3(3f, 0f, 0f));
        Vector3 at = broken.transform.position;
        // Over 120 frames, a complaint repeated in each frame would leave many entries, which
        // Assert.Single below rejects.
        EnemyScene.Frames(120);

        // Exceptions are gathered together with errors, so a single entry of type Error also
        // proves that no exception was logged.
        LogEntry[] errors = Debug.entries.Where(e => e.type is LogType.Error or LogType.Exception).ToArray();
        LogEntry error = Assert.Single(errors);
        Assert.Equal(LogType.Error, error.type);
        Assert.Contains(broken.name, error.message);
        Assert.False(broken.enabled);
        // A switched-off entity must not move: the plain body, for example, stays at height 1
        // instead of falling to the floor.
        Assert.Equal(at, broken.transform.position);
        Assert.True(watcher.enabled);
        if (other is not null) Assert.True(other.enabled);
    }

    [Theory]
    [InlineData(nameof(PlayerStateManager))]
    [InlineData(nameof(PlayerStatsManager))]
    [InlineData(nameof(Health))]
    public void The_presentation_of_a_player_missing_a_part_switches_itself_off_with_it(string missing)
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        PlayerScene.Camera();
        Player broken = PlayerScene.Player(Vector3.Zero, beforeCreation: p =>
        {
            // The part goes first and the presentation is added after it, all before the player is
            // created, so these components start beside a player that is already incomplete.
            Remove(p.gameObject, missing);
            p.gameObject.AddComponent<PlayerAnimator>().animator = p.gameObject.AddComponent<Animator>();
            p.gameObject.AddComponent<PlayerAudio>();
            p.gameObject.AddComponent<PlayerFootsteps>();
            p.gameObject.AddComponent<PlayerParticles>();
            p.gameObject.AddComponent<PlayerLean>().target = p.transform;
            p.gameObject.AddComponent<PlayerLevelPause>();
        });
        EnemyScene.Frames(60);

        // Exceptions are ruled out separately because the count below looks at LogType.Error
        // alone: 1 for the player and 6 for the components make 7.
        Assert.DoesNotContain(Debug.entries, e => e.type == LogType.Exception);
        Behaviour[] presentation =
        [
            broken.GetComponent<PlayerAnimator>()!, broken.GetComponent<PlayerAudio>()!, broken.GetComponent<PlayerFootsteps>()!,
            broken.GetComponent<PlayerParticles>()!, broken.GetComponent<PlayerLean>()!, broken.GetComponent<PlayerLevelPause>()!,
        ];
        Assert.All(presentation, b => Assert.False(b.enabled));
        // The player's own line, then one for each part of its presentation.
        Assert.Equal(1 + presentation.Length, Debug.entries.Count(e => e.type == LogType.Error));
    }

    [Fact]
    public void Enemy_sounds_without_their_enemy_switch_themselves_off()
    {
        EnemyScene.Fresh();
        var go = new GameObject("Lone sound");
        EnemyAudio audio = go.AddComponent<EnemyAudio>();
        EnemyScene.Frames(30);

        Assert.False(audio.enabled);
        Assert.Single(Debug.entries, e => e.type == LogType.Error);
        Assert.DoesNotContain(Debug.entries, e => e.type == LogType.Exception);
    }

    /// <summary>
    /// The object stays inactive while it is put together, so the body wakes with its final set of
    /// components. The case that comes here is BodyStateManager, and this method adds no such
    /// manager.
    /// </summary>
    private static Body Body(string missing)
    {
        var go = new GameObject("Body");
        go.SetActive(false);
        go.transform.position = Vector3.up;
        go.AddComponent<CharacterController>();
        Remove(go, missing);
        Body body = go.AddComponent<Body>();
        go.SetActive(true);
        return body;
    }

    /// <summary>
    /// Emptying stats while keeping the manager gives a different failure from removing it: the
    /// manager is found but has no profile to offer. Class names must match exactly, so a derived
    /// component would stay.
    /// </summary>
    private static void Remove(GameObject go, string missing)
    {
        if (missing == "no profile")
        {
            if (go.GetComponent<PlayerStatsManager>() is { } playerStats) playerStats.stats = [];
            if (go.GetComponent<EnemyStatsManager>() is { } enemyStats) enemyStats.stats = [];
            return;
        }
        // DestroyImmediate does not wait for the frame to end as Destroy does, so the component is
        // gone before creation goes on.
        foreach (Component c in go.GetComponents<Component>())
            if (c.GetType().Name == missing) EngineObject.DestroyImmediate(c);
    }
}
