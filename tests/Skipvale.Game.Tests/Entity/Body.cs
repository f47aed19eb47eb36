/*
 * Provides an entity and states that tests can script and observe. When a state steps, it logs the
 * step and then runs the body's script, so a test can set velocities from within the step. The
 * hook overrides count their calls, while contacts and state changes go into the state's log. The
 * manager builds its state list from the type names in its array.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Entities;

/// <summary>A plain entity for the tests: records its hook calls and lets a test script its state's step.</summary>
public class Body : Entity<Body>
{
    public int highLedgeCalls;
    public int slopeLimitCalls;
    public int updateCalls;
    public Action<Body>? script;

    /// <summary>Skips the capsule move (whose collide-and-slide also separates), to watch penetration recovery alone.</summary>
    public bool skipMove;

    protected override void HandleController()
    {
        if (!skipMove) base.HandleController();
    }

    protected override void HandleHighLedge(RaycastHit hit) => highLedgeCalls++;

    protected override void HandleSlopeLimit(RaycastHit hit) => slopeLimitCalls++;

    protected override void OnUpdate() => updateCalls++;

    /// <summary>
    /// A running frame can change the flag again, so tests call this inside a step or with the
    /// mover disabled.
    /// </summary>
    public void SetGrounded(bool grounded) => isGrounded = grounded;

    /// <summary>
    /// Stores the values as given, without checking that they agree: a test may pair an upward
    /// normal with a 30 degree angle.
    /// </summary>
    public void SetGround(Vector3 normal, float angle, Vector3 slope)
    {
        groundNormal = normal;
        groundAngle = angle;
        localSlopeDirection = slope;
    }
}

public class BodyStateManager : EntityStateManager<Body>
{
    [ClassTypeName(typeof(BodyState))]
    public string[] states = [];

    public IReadOnlyList<EntityState<Body>> list => m_list;

    protected override List<EntityState<Body>> GetStateList() => EntityState<Body>.CreateListFromStringArray(states);
}

public abstract class BodyState : EntityState<Body>
{
    public readonly List<string> log = new();
    /// <summary>
    /// Negative means no step yet. Leaving the state does not reset it, so a second visit keeps the
    /// first value.
    /// </summary>
    public float firstStepTime = -1f;
    public Action<Body>? onEnterAction;

    protected override void OnEnter(Body entity)
    {
        log.Add("enter");
        onEnterAction?.Invoke(entity);
    }

    protected override void OnExit(Body entity) => log.Add("exit");

    protected override void OnStep(Body entity)
    {
        if (firstStepTime < 0f) firstStepTime = timeSinceEntered;
        log.Add("step");
        entity.script?.Invoke(entity);
    }

    public override void OnContact(Body entity, Collider other) => log.Add("contact " + other.name);
}

public class StandState : BodyState;

public class MoveState : BodyState;

/// <summary>
/// Derives from MoveState so that tests can tell a match by exact type from one by inheritance.
/// </summary>
public class SpecialMoveState : MoveState;

/// <summary>A state of another entity kind, which a body's list must refuse.</summary>
public class ForeignState : EntityState<Other>
{
    protected override void OnEnter(Other entity) { }
    protected override void OnExit(Other entity) { }
    protected override void OnStep(Other entity) { }
    public override void OnContact(Other entity, Collider other) { }
}

public class Other : Entity<Other>;
