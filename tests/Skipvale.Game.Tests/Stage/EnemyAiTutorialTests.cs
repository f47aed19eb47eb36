/*
 * Steps the enemy script through simulated frames on a small stage and checks how it patrols,
 * chases and catches the player. xUnit builds a new instance for each test, so the constructor
 * lays the floor and wires one enemy to the rig's character before every case. A test then moves
 * the player or changes a range, runs the frame loop and reads the enemy's public flags, animator
 * state and agent. Time is counted in frames, 60 to the second, and disposing the rig resets the
 * shared frame loop.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Stage;

public sealed class EnemyAiTutorialTests : IDisposable
{
    private const int k_groundLayer = 9;
    private const int k_playerLayer = 8;

    private readonly StageRig m_rig = new();
    private readonly EnemyAiTutorial m_enemy;

    public EnemyAiTutorialTests()
    {
        var floor = new GameObject("Floor") { layer = k_groundLayer };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        new GameObject("Navigation").AddComponent<NavMeshSurface>();
        m_rig.character.layer = k_playerLayer;
        // About 42 units from the enemy, far outside the sight range of 10, so the enemy patrols
        // until a test moves the player.
        m_rig.character.transform.position = new Vector3(30f, 1f, 30f);

        var go = new GameObject("Enemy");
        go.transform.position = new Vector3(0f, 1f, 0f);
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        agent.baseOffset = 1f;
        go.AddComponent<Animator>();
        go.AddComponent<AudioSource>().enabled = false;
        m_enemy = go.AddComponent<EnemyAiTutorial>();
        m_enemy.player = m_rig.character.transform;
        m_enemy.whatIsGround = 1 << k_groundLayer;
        m_enemy.whatIsPlayer = 1 << k_playerLayer;
        m_enemy.walkPointRange = 5f;
        m_enemy.sightRange = 10f;
        m_enemy.attackRange = 2f;
        m_enemy.timeBetweenAttacks = 3f;
    }

    public void Dispose() => m_rig.Dispose();

    private void PlayerAt(float x, float z = 0f) => m_rig.character.transform.position = new Vector3(x, 1f, z);

    [Fact]
    public void Creation_finds_the_agent_animator_sound_and_the_player_by_tag()
    {
        Assert.Same(m_enemy.GetComponent<NavMeshAgent>(), m_enemy.agent);
        Assert.Same(m_enemy.GetComponent<Animator>(), m_enemy.Animator);
        Assert.Same(m_enemy.GetComponent<AudioSource>(), m_enemy.audioSource);
        Assert.Same(m_rig.character, m_enemy.PL);
        Assert.Equal(100, m_enemy.health);
        Assert.True(m_enemy.checkPlayer);
    }

    // The player's capsule has a radius of 0.5: it is within a range when its centre is within range + 0.5.
    [Theory]
    [InlineData(20f, "patrol")]
    [InlineData(10.6f, "patrol")]
    [InlineData(10.4f, "chase")]
    [InlineData(6f, "chase")]
    [InlineData(2.6f, "chase")]
    [InlineData(2.4f, "catch")]
    [InlineData(1f, "catch")]
    public void Each_frame_the_ranges_choose_patrol_chase_or_catch(float distance, string expected)
    {
        PlayerAt(distance);
        StageRig.Frames(2);

        // Both chase and catch need sight: at 2.4 the player is inside both limits, 10.5 and 2.5,
        // while at 2.6 only sight holds.
        Assert.Equal(expected != "patrol", m_enemy.playerInSightRange);
        Assert.Equal(expected == "catch", m_enemy.playerInAttackRange);
        Assert.Equal(expected == "catch", m_enemy.alreadyAttacked);
        Assert.Equal(expected == "catch", m_enemy.audioSource.enabled);
        string state = m_enemy.Animator.currentState;
        Assert.Equal(expected switch { "patrol" => "walk", "catch" => "CatchPlayer", _ => "" }, state);
        if (expected == "chase") Assert.Equal(new Vector3(distance, 0f, 0f), m_enemy.agent.destination);
        if (expected == "patrol") Assert.True(m_enemy.walkPointSet);
    }

    /// <summary>
    /// With the capsule radius added, sight ends at 2.5 and attack at 5.5, so a player at 3.5 sets
    /// the attack flag alone. That combination must start no action: no walk point, no animation
    /// and no path.
    /// </summary>
    [Fact]
    public void In_attack_range_but_out_of_sight_nothing_happens()
    {
        m_enemy.sightRange = 2f;
        m_enemy.attackRange = 5f;
        PlayerAt(3.5f);
        StageRig.Frames(3);

        Assert.False(m_enemy.playerInSightRange);
        Assert.True(m_enemy.playerInAttackRange);
        Assert.False(m_enemy.walkPointSet);
        Assert.False(m_enemy.alreadyAttacked);
        Assert.Equal("", m_enemy.Animator.currentState);
        Assert.False(m_enemy.agent.hasPath || m_enemy.agent.pathPending);
    }

    [Fact]
    public void A_walk_point_without_ground_within_two_units_below_is_discarded_and_another_tried_next_frame()
    {
        // Nothing built here is placed on layer 10, so the ground check fails even above the
        // floor.
        m_enemy.whatIsGround = 1 << 10;
        var tried = new HashSet<Vector3>();
        for (int i = 0; i < 10; i++)
        {
            StageRig.Frames(1);
            // A set drops equal points, so a count of 10 proves that each frame drew a different
            // one. Without a walk point the enemy stays at the origin, which is why the limit of 5
            // can be checked against zero.
            tried.Add(m_enemy.walkPoint);
            Assert.False(m_enemy.walkPointSet);
        }
        Assert.Equal(10, tried.Count);
        Assert.All(tried, p => Assert.True(MathF.Abs(p.X) <= 5f && MathF.Abs(p.Z) <= 5f && p.Y == 1f, $"{p} is outside the square"));

        // Over the floor, a point is taken; over a hole (more than 2 below) it is not.
        m_enemy.whatIsGround = 1 << k_groundLayer;
        // The floor's top is at y = 0, so it lies 3.2 below the enemy, beyond the reach of 2.
        m_enemy.transform.position = new Vector3(0f, 3.2f, 0f);
        m_enemy.agent.updatePosition = false;
        m_enemy.SearchWalkPoint();
        Assert.False(m_enemy.walkPointSet);
    }

    [Fact]
    public void Coming_within_one_unit_of_the_walk_point_makes_the_next_patrol_frame_draw_a_new_one()
    {
        var points = new List<Vector3>();
        bool wasSet = false;
        for (int i = 0; i < 60 * 30 && points.Count < 4; i++)
        {
            StageRig.Frames(1);
            // Records a point when the flag has just been set or the point changed while it stayed
            // set. The list is therefore not empty once wasSet is true, which points[^1] in the
            // next check relies on.
            if (m_enemy.walkPointSet && (!wasSet || points.Count == 0 || points[^1] != m_enemy.walkPoint)) points.Add(m_enemy.walkPoint);
            if (wasSet && !m_enemy.walkPointSet)
                Assert.True((m_enemy.transform.position - points[^1]).Length() < 1f, "a walk point is dropped only within 1 unit of it");
            wasSet = m_enemy.walkPointSet;
        }
        Assert.True(points.Count >= 4, $"only {points.Count} walk points in 30 seconds");
        Assert.Equal(points.Count, points.Distinct().Count());
    }

    /// <summary>
    /// The player starts about 8.5 units away (the root of 64 + 9), inside sight at 10.5 but beyond
    /// attack at 2.5, so the enemy has to walk before it can catch. It gets at most 600 frames, or
    /// 10 seconds.
    /// </summary>
    [Fact]
    public void Chasing_brings_the_enemy_to_the_player_and_the_catch_turns_them_to_each_other()
    {
        PlayerAt(8f, 3f);
        float start = Vector3.Distance(m_enemy.transform.position, m_rig.character.transform.position);
        for (int i = 0; i < 600 && !m_enemy.alreadyAttacked; i++) StageRig.Frames(1);

        Assert.True(m_enemy.alreadyAttacked, "the enemy caught up");
        Vector3 toPlayer = m_rig.character.transform.position - m_enemy.transform.position;
        Assert.True(toPlayer.Length() < start);
        Assert.True(Vector3.Dot(m_enemy.transform.forward, Vector3.Normalize(toPlayer)) > 0.99f);
        Assert.True(Vector3.Dot(m_rig.character.transform.forward, -Vector3.Normalize(toPlayer)) > 0.99f);
    }

    [Fact]
    public void Each_catch_loses_the_stage_exactly_once_a_second_later_and_the_next_waits_for_the_time_between_attacks()
    {
        var catches = new List<int>();
        var losses = new List<int>();
        // The loss puts the character back at the checkpoint. Placing that at the catch position
        // keeps the player in attack range, so catches repeat without another move.
        m_rig.controls.checkPoint = new Vector3(1.5f, 1f, 0f);
        PlayerAt(1.5f);
        bool attacking = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            StageRig.Frames(1);
            if (m_enemy.alreadyAttacked && !attacking) catches.Add(Time.frameCount);
            attacking = m_enemy.alreadyAttacked;
            if (m_rig.controls.Gameoverpanel.activeSelf)
            {
                losses.Add(Time.frameCount);
                // Closing the panel separates this loss from the next; left open, it would be
                // counted again in the following frame.
                m_rig.controls.Gameoverpanel.SetActive(false);
                m_rig.controls.Resume();
            }
        }

        // With the first catch in frame f, the others fall at f + 181 and f + 362; a fourth at f +
        // 543 lies beyond the 480 frames run.
        Assert.Equal(3, catches.Count);
        // The reset comes after the frame step, 3 s after the catch; the next catch is in the step after that.
        Assert.Equal([181, 181], catches.Zip(catches.Skip(1), (a, b) => b - a));
        Assert.Equal(catches.Take(2).Select(f => f + 60), losses.Take(2));
        // A catch in the last second would have its loss after the loop ends, so it is left out of
        // the expected count.
        Assert.Equal(catches.Count(f => f + 60 <= Time.frameCount), losses.Count);
    }

    [Fact]
    public void The_loss_comes_a_second_after_the_catch_even_when_the_player_has_run_off()
    {
        m_rig.controls.checkPoint = new Vector3(-20f, 1f, -20f);
        PlayerAt(1.5f);
        StageRig.Frames(2);
        Assert.True(m_enemy.alreadyAttacked);
        PlayerAt(30f, 30f);

        // This is 54 frames, short of the 60 after the catch; the 12 that follow pass that point.
        StageRig.Seconds(0.9f);
        Assert.False(m_rig.controls.Gameoverpanel.activeSelf);
        StageRig.Seconds(0.2f);

        Assert.True(m_rig.controls.Gameoverpanel.activeSelf);
        Assert.Equal(new Vector3(-20f, 1f, -20f), m_rig.character.transform.position);
    }

    /// <summary>
    /// The missile sits inside the enemy's trigger sphere, and with gravity off it stays there. Its
    /// rigidbody is needed for the trigger event to be raised.
    /// </summary>
    [Fact]
    public void A_missile_makes_the_enemy_log_its_health_and_nothing_else()
    {
        var trigger = m_enemy.gameObject.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        var missile = new GameObject("Missile") { tag = "Missile" };
        missile.transform.position = new Vector3(0f, 1f, 0f);
        missile.AddComponent<SphereCollider>().radius = 0.2f;
        missile.AddComponent<Rigidbody>().useGravity = false;

        StageRig.Frames(3);

        Assert.Contains(Debug.entries, e => e.message == "100");
        Assert.Equal(100, m_enemy.health);
    }

    [Fact]
    public void Without_a_player_stage_script_the_catch_only_warns()
    {
        // Removes the script alone; the character's object and capsule stay, so the enemy still
        // catches it. The 1.5 seconds run past the moment, one second after the catch, when the
        // loss is due.
        EngineObject.DestroyImmediate(m_rig.controls);
        PlayerAt(1.5f);
        StageRig.Seconds(1.5f);

        Assert.True(m_enemy.alreadyAttacked);
        Assert.Contains("has no CharacterControls", StageRig.Warnings());
        Assert.Equal("", StageRig.Errors());
    }

    [Fact]
    public void Destroying_the_enemy_removes_its_object()
    {
        m_enemy.DestroyEnemy();
        StageRig.Frames(1);
        Assert.False(m_enemy.gameObject);
    }
}
