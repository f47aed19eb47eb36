using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Chases the spotted player over the ground.</summary>
public class FollowEnemyState : EnemyState
{
    protected override void OnEnter(Enemy enemy) { }

    protected override void OnExit(Enemy enemy) { }

    protected override void OnStep(Enemy enemy)
    {
        enemy.Gravity();
        enemy.SnapToGround();

        Player? player = enemy.player;
        if (player == null)
        {
            // Nobody to chase (the scene changed state without a spotted player): brake.
            enemy.Decelerate();
            return;
        }

        Vector3 direction = (player.position - enemy.position).WithY(0f).normalized;
        EnemyStats stats = enemy.stats.current;
        enemy.Accelerate(direction, stats.followAcceleration, stats.followTopSpeed);
        enemy.FaceDirectionSmooth(direction);
    }

    public override void OnContact(Enemy enemy, Collider other) { }
}
