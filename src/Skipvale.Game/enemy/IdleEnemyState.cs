/*
 * Applies gravity, ground snap and friction each frame, before the entity moves its capsule by the
 * resulting velocity.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Stands still, sliding to a stop.</summary>
public class IdleEnemyState : EnemyState
{
    protected override void OnEnter(Enemy enemy) { }

    protected override void OnExit(Enemy enemy) { }

    protected override void OnStep(Enemy enemy)
    {
        enemy.Gravity();
        enemy.SnapToGround();
        enemy.Friction();
    }

    /// <summary>
    /// Touching a collider leaves this state running; scene-bound events switch states.
    /// </summary>
    public override void OnContact(Enemy enemy, Collider other) { }
}
