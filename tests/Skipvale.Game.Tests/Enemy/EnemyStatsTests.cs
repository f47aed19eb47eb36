/*
 * Pins the enemy's default stats from two sides. One test compares the profile loaded from content
 * with a newly constructed one, and the other compares a new one with literal values. Together
 * they show whether the asset or the class has drifted when a number changes.
 */
using System.Reflection;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Enemy;

public sealed class EnemyStatsTests
{
    [Fact]
    public void The_content_profile_holds_the_defaults_a_new_profile_gets()
    {
        FrameLoop.Reset();
        EnemyStats? loaded = Assets.Load<EnemyStats>("stats/EnemyStats");
        Assert.NotNull(loaded);
        var fresh = new EnemyStats();
        // Reflection picks up public fields added later without a change here, and the message
        // names the field that differs.
        foreach (FieldInfo field in typeof(EnemyStats).GetFields(BindingFlags.Public | BindingFlags.Instance))
            Assert.True(Equals(field.GetValue(fresh), field.GetValue(loaded)), $"{field.Name}: {field.GetValue(loaded)}");
    }

    [Fact]
    public void A_new_profile_has_the_listed_defaults()
    {
        var stats = new EnemyStats();
        // Tuples compare by value, so one assertion covers a group and a failure prints the whole
        // group.
        Assert.Equal(
            (35f, 15f, 970f, 28f, 16f, 28f),
            (stats.gravity, stats.snapForce, stats.rotationSpeed, stats.deceleration, stats.friction, stats.turningDrag));
        Assert.Equal(
            (true, true, 0.15f, 1, 18f, 0.1f),
            (stats.canAttackOnContact, stats.contactPushback, stats.contactOffset, stats.contactDamage,
                stats.contactPushBackForce, stats.contactSteppingTolerance));
        Assert.Equal((5f, 8f, 10f, 4f), (stats.spotRange, stats.viewRange, stats.followAcceleration, stats.followTopSpeed));
        Assert.Equal((true, 0.5f, 10f, 2f),
            (stats.faceWaypoint, stats.waypointMinDistance, stats.waypointAcceleration, stats.waypointTopSpeed));
    }
}
