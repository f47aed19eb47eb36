namespace Tarnwick.Skipvale;

/// <summary>An enemy's tuning profile.</summary>
public class EnemyStats : EntityStats<EnemyStats>
{
    public float gravity = 35f;
    public float snapForce = 15f;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 970f;
    public float deceleration = 28f;
    public float friction = 16f;
    public float turningDrag = 28f;

    public bool canAttackOnContact = true;
    /// <summary>Whether the enemy recoils after a contact attack.</summary>
    public bool contactPushback = true;
    /// <summary>How much the capsule grows for the contact-attack overlap.</summary>
    public float contactOffset = 0.15f;
    public int contactDamage = 1;
    public float contactPushBackForce = 18f;
    /// <summary>How far below the enemy's top a player's step height may reach and still count as standing on it.</summary>
    public float contactSteppingTolerance = 0.1f;

    /// <summary>Radius within which the player is spotted.</summary>
    public float spotRange = 5f;
    /// <summary>Distance beyond which a spotted player is lost.</summary>
    public float viewRange = 8f;

    public float followAcceleration = 10f;
    public float followTopSpeed = 4f;

    public bool faceWaypoint = true;
    /// <summary>Horizontal distance at which a waypoint counts as reached.</summary>
    public float waypointMinDistance = 0.5f;
    public float waypointAcceleration = 10f;
    public float waypointTopSpeed = 2f;
}
