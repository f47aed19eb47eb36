/*
 * Builds an enemy with an extra presentation component, runs real frames, and reads back what
 * reached the animator or the audio source. The component is added in the configure callback,
 * while the object is still inactive, so it is in place when the enemy wakes up. Time moves
 * through EnemyScene, and damage is applied between frames.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Enemy;

public sealed class EnemyPresentationTests
{
    [Fact]
    public void The_animator_gets_lateral_speed_vertical_speed_and_health_after_every_frame()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Animator? animator = null;
        Skipvale.Enemy enemy = EnemyScene.Enemy(Vector3.Zero, [EnemyScene.Waypoint],
            configure: go =>
            {
                EnemyScene.Route(WaypointMode.Loop, 0f, new Vector3(10f, 0f, 0f), new Vector3(-10f, 0f, 0f))(go);
                animator = go.AddComponent<Animator>();
                go.AddComponent<EnemyAnimator>().animator = animator;
            });
        // With the default acceleration of 10 and top speed of 2, the enemy needs about 0.2
        // seconds to get up to speed, so it is well above 1.5 by now.
        EnemyScene.Seconds(1f);
        enemy.ApplyDamage(1);
        // Health changed between frames, so one more frame has to run before the animator can show
        // 2.
        EnemyScene.Frame();

        Assert.Equal(enemy.lateralVelocity.magnitude, animator!.GetFloat("Lateral Speed"));
        Assert.True(animator.GetFloat("Lateral Speed") > 1.5f);
        Assert.Equal(enemy.velocity.Y, animator.GetFloat("Vertical Speed"));
        Assert.Equal(2, animator.GetInteger("Health"));
    }

    [Fact]
    public void The_death_sound_plays_once_when_the_enemy_dies_on_a_source_added_if_missing()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        var clip = new AudioClip("death", new float[4410], 44100);
        Skipvale.Enemy enemy = EnemyScene.Enemy(Vector3.Zero, [EnemyScene.Idle],
            configure: go => go.AddComponent<EnemyAudio>().death = clip);
        EnemyScene.Frame();
        AudioSource? source = enemy.GetComponent<AudioSource>();
        Assert.NotNull(source);

        var played = new List<AudioSource.OneShot>();
        enemy.ApplyDamage(1);
        source.DrainOneShots(played);
        Assert.Empty(played);

        EnemyScene.Seconds(1.05f);
        // Five points exceed the two that are left, so this hit kills, whereas the first one had
        // to stay silent.
        enemy.ApplyDamage(5);
        source.DrainOneShots(played);
        Assert.Equal([clip], played.Select(p => p.clip));
    }
}
