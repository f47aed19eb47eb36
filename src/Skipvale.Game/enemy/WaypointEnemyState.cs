using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Walks the enemy's route: to the current waypoint, then asks the route for the next.</summary>
public class WaypointEnemyState : EnemyState
{
    protected override void OnEnter(Enemy enemy) { }

    protected override void OnExit(Enemy enemy) { }

    protected override void OnStep(Enemy enemy)
    {
        enemy.Gravity();
        enemy.SnapToGround();

        Transform? point = enemy.waypoints is null ? null : enemy.waypoints.current;
        if (point == null)
        {
            // An enemy without a route (or with an empty one) stands where it is.
            enemy.Decelerate();
            return;
        }

        Vector3 position = enemy.position;
        Vector3 target = point.position.WithY(position.Y);
        Vector3 toTarget = target - position;
        float distance = toTarget.magnitude;
        EnemyStats stats = enemy.stats.current;

        if (distance <= stats.waypointMinDistance)
        {
            enemy.Decelerate();
            enemy.waypoints!.Next();
            return;
        }

        Vector3 direction = toTarget / distance;
        enemy.Accelerate(direction, stats.waypointAcceleration, stats.waypointTopSpeed);
        if (stats.faceWaypoint) enemy.FaceDirectionSmooth(direction);
    }

    public override void OnContact(Enemy enemy, Collider other) { }
}
