/*
 * Runs one scenario per name in Moves, and the name ties the parts together. Build sets up the
 * objects with the target at s_from, the test confirms that with Hits, and Move brings the target
 * to s_to by the named route. Hits is then asked at once and again after two more frames. Some
 * routes also call Hits halfway, which makes the physics take in the intermediate pose, so that
 * only the last change is left to notice.
 */
using System.Numerics;
using Skipvale.Engine;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;
using PhysicsApi = Skipvale.Engine.Physics;

namespace Skipvale.Engine.Tests.Physics;

/// <summary>
/// Queries see a collider where its transform is now, however it got there: the physics takes only
/// the transforms that moved since it last looked, so none of the ways of moving one may be missed.
/// Each case moves a unit box from x = 0 to x = 6 between two queries of the same frame (or within
/// a frame's physics step, for what the step moves); a ray from above must then find it at 6 and no longer at 0.
/// </summary>
public class MovedColliderSyncTests
{
    private static readonly Vector3 s_from = Vector3.Zero;
    /// <summary>
    /// Six units apart, so a ray at one place cannot touch a unit box at the other.
    /// </summary>
    private static readonly Vector3 s_to = new(6f, 0f, 0f);

    /// <summary>
    /// A new name needs a case in Move, and one in Build unless a lone box will do. Without a case
    /// in Move nothing moves, and the first check after it fails.
    /// </summary>
    public static TheoryData<string> Moves =>
    [
        "own position", "own rotation about a point", "parent", "grandparent", "parent rotated", "parent scaled",
        "reparented under a moved object", "reparented keeping its world pose, then the old parent moved",
        "moved while inactive", "moved while its parent was inactive", "moved while disabled",
        "kinematic body moved by its transform", "kinematic body's child collider", "kinematic body moved with MovePosition",
        "dynamic body teleported by its transform", "dynamic body teleported by its position", "dynamic body's parent moved",
        "capsule mover moved", "child of a capsule mover", "parent of a capsule mover",
        "moved there and back and there again", "moved in a physics step's fixed update",
        "collider added under ancestors moved unseen", "reparented under ancestors moved unseen",
    ];

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_query_finds_a_collider_where_it_was_moved_and_not_where_it_was(string move)
    {
        Reset();
        Collider target = Build(move);
        // Lets the physics take in the starting pose, so the later change is a real move and not a
        // first sight of the collider.
        FrameLoop.Run(2);
        Assert.True(Hits(target, s_from), "before the move the box is found where it stands");
        Assert.False(Hits(target, s_to));

        Move(move, target);

        Assert.True(Hits(target, s_to), $"{move}: not found where it was moved");
        Assert.False(Hits(target, s_from), $"{move}: still found where it was");
        // And once the frame and its physics step have run, all the same.
        FrameLoop.Run(2);
        Assert.True(Hits(target, s_to), $"{move}: lost after the next frames");
        Assert.False(Hits(target, s_from), $"{move}: back where it was after the next frames");
    }

    /// <summary>
    /// The ray covers y from 5 down to -5. Another collider at that spot counts as a miss, and
    /// triggers are included because one of the targets is a trigger.
    /// </summary>
    private static bool Hits(Collider target, Vector3 at) =>
        PhysicsApi.Raycast(at + new Vector3(0f, 5f, 0f), Vector3.down, out RaycastHit hit, 10f, PhysicsApi.AllLayers,
            QueryTriggerInteraction.Collide) && ReferenceEquals(hit.collider, target);

    private static Collider Build(string move)
    {
        switch (move)
        {
            case "parent":
            case "parent rotated":
            case "parent scaled":
            case "moved while its parent was inactive":
            case "reparented keeping its world pose, then the old parent moved":
                return Child(new GameObject("Parent").transform, Vector3.zero);
            case "grandparent":
            {
                var top = new GameObject("Grandparent");
                var middle = new GameObject("Parent");
                middle.transform.SetParent(top.transform, false);
                return Child(middle.transform, Vector3.zero);
            }
            case "collider added under ancestors moved unseen":
            case "reparented under ancestors moved unseen":
            {
                // Nothing looks at the subtree between these moves, so it stays marked as moved.
                var top = new GameObject("Grandparent");
                var middle = new GameObject("Parent");
                middle.transform.SetParent(top.transform, false);
                var leaf = new GameObject("Leaf");
                leaf.transform.SetParent(middle.transform, false);
                // Out and back leaves the world pose as it was, so the target still starts at 0,
                // yet both ancestors' subtrees have been touched by a move.
                top.transform.localPosition = new Vector3(1f, 0f, 0f);
                top.transform.localPosition = Vector3.zero;
                if (move == "collider added under ancestors moved unseen")
                {
                    var box = leaf.AddComponent<BoxCollider>();
                    box.size = Vector3.one;
                    return box;
                }
                // Built as a root and then hung under the leaf, so here the target is a fourth
                // level and Move climbs three parents to reach the top; in the other case the leaf
                // itself is the target.
                BoxCollider target = Box(s_from, Vector3.one, "Target");
                target.transform.SetParent(leaf.transform, false);
                target.transform.localPosition = Vector3.zero;
                return target;
            }
            case "reparented under a moved object":
            {
                var holder = new GameObject("Holder");
                // The holder waits at (6, 0, -3), so the local offset (0, 0, 3) given in Move puts
                // the target at s_to.
                holder.transform.position = s_to - new Vector3(0f, 0f, 3f);
                return Box(s_from, Vector3.one, "Target");
            }
            case "kinematic body moved by its transform":
            case "kinematic body moved with MovePosition":
            {
                BoxCollider box = Box(s_from, Vector3.one, "Target");
                Body(box).isKinematic = true;
                return box;
            }
            case "kinematic body's child collider":
            {
                var body = new GameObject("Body");
                // The body is on the parent and the collider on a child without one, so the child
                // has to follow a body that is not its own object.
                body.AddComponent<Rigidbody>().isKinematic = true;
                return Child(body.transform, Vector3.zero);
            }
            case "dynamic body teleported by its transform":
            case "dynamic body teleported by its position":
            {
                BoxCollider box = Box(s_from, Vector3.one, "Target");
                // Without gravity the body keeps its height during the frames that run before and
                // after the move.
                Body(box).useGravity = false;
                return box;
            }
            case "dynamic body's parent moved":
            {
                var parent = new GameObject("Parent");
                BoxCollider box = Child(parent.transform, Vector3.zero);
                Body(box).useGravity = false;
                return box;
            }
            case "capsule mover moved":
            {
                // Mover takes the point for the feet, one unit below the centre, so this puts the
                // capsule's centre at s_from.
                CharacterController cc = Mover(s_from - new Vector3(0f, 1f, 0f));
                return cc;
            }
            case "child of a capsule mover":
            {
                CharacterController cc = Mover(new Vector3(0f, -30f, 0f));
                // The capsule stands 3 behind the target spot, so the child box at local z = 3
                // lies at s_from and the ray there meets the box, not the capsule.
                cc.transform.position = s_from + new Vector3(0f, 0f, -3f);
                BoxCollider box = Child(cc.transform, new Vector3(0f, 0f, 3f));
                box.isTrigger = true;
                return box;
            }
            case "parent of a capsule mover":
            {
                var parent = new GameObject("Parent");
                CharacterController cc = Mover(s_from - new Vector3(0f, 1f, 0f));
                cc.transform.SetParent(parent.transform, true);
                return cc;
            }
            case "moved in a physics step's fixed update":
            {
                BoxCollider box = Box(s_from, Vector3.one, "Target");
                // Does nothing until Move gives it a destination, so the frames before the move
                // leave the box in place.
                box.gameObject.AddComponent<MoveInFixedUpdate>();
                return box;
            }
            // Serves the names that need only a lone box: own position, own rotation, moved while
            // inactive, moved while disabled, and there and back again.
            default:
                return Box(s_from, Vector3.one, "Target");
        }
    }

    private static BoxCollider Child(Transform parent, Vector3 local)
    {
        var go = new GameObject("Target");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = Vector3.one;
        return box;
    }

    private static void Move(string move, Collider target)
    {
        Transform t = target.transform;
        switch (move)
        {
            case "own position":
                t.position = s_to;
                break;
            case "own rotation about a point":
                // Half a turn about x = 3 carries the box from 0 to 6.
                t.RotateAround(new Vector3(3f, 0f, 0f), Vector3.UnitY, 180f);
                break;
            case "parent":
                t.parent!.position = s_to;
                break;
            case "grandparent":
                t.parent!.parent!.position = s_to;
                break;
            case "collider added under ancestors moved unseen":
                t.parent!.parent!.localPosition = s_to;
                break;
            case "reparented under ancestors moved unseen":
                t.parent!.parent!.parent!.localPosition = s_to;
                break;
            case "parent rotated":
                t.localPosition = new Vector3(0f, 0f, -6f);
                // Makes the physics read the pose at z = -6 first, so the parent's rotation is the
                // only change left. A yaw of -90 degrees then turns (0, 0, -6) into (6, 0, 0).
                Assert.True(Hits(target, new Vector3(0f, 0f, -6f)));
                t.parent!.rotation = Quaternion.Euler(0f, -90f, 0f);
                break;
            case "parent scaled":
                t.localPosition = new Vector3(1f, 0f, 0f);
                Assert.True(Hits(target, new Vector3(1f, 0f, 0f)));
                // The local offset of 1 becomes 6. The box grows to 6 wide as well, from x = 3 to
                // 9, which still leaves the ray at 0 free.
                t.parent!.localScale = new Vector3(6f, 1f, 1f);
                break;
            case "reparented under a moved object":
                t.SetParent(GameObject.Find("Holder")!.transform, false);
                t.localPosition = new Vector3(0f, 0f, 3f);
                break;
            case "reparented keeping its world pose, then the old parent moved":
            {
                Transform old = t.parent!;
                var other = new GameObject("Other");
                other.transform.position = new Vector3(0f, 0f, 20f);
                // Keeping the world pose leaves the target at 0 although its new parent is at z =
                // 20. Moving the old parent must then have no effect, and moving the new one by
                // s_to must carry the target along.
                t.SetParent(other.transform, true);
                old.position = new Vector3(-10f, 0f, 0f);
                Assert.True(Hits(target, s_from), "the old parent no longer carries it");
                other.transform.position += s_to;
                break;
            }
            case "moved while inactive":
                // The order matters: the position changes while the object is inactive, so the new
                // pose has to be picked up when it becomes active again.
                target.gameObject.SetActive(false);
                t.position = s_to;
                target.gameObject.SetActive(true);
                break;
            case "moved while its parent was inactive":
                t.parent!.gameObject.SetActive(false);
                t.parent.position = s_to;
                t.parent.gameObject.SetActive(true);
                break;
            case "moved while disabled":
                // Here only the component is off and the object stays active, so enabling the
                // collider must bring in the new pose.
                target.enabled = false;
                t.position = s_to;
                target.enabled = true;
                break;
            case "dynamic body teleported by its transform":
                t.position = s_to;
                break;
            case "kinematic body moved by its transform":
                t.position = s_to;
                // A kinematic body follows its transform by travelling there in the physics step.
                FrameLoop.Run(1, Time.fixedDeltaTime);
                break;
            case "kinematic body's child collider":
                t.parent!.position = s_to;
                FrameLoop.Run(1, Time.fixedDeltaTime);
                break;
            case "kinematic body moved with MovePosition":
                target.attachedRigidbody!.MovePosition(s_to);
                // It travels there during the physics step.
                FrameLoop.Run(2, Time.fixedDeltaTime);
                break;
            case "dynamic body teleported by its position":
                // Set on the body and not on the transform, with no step before the next query.
                target.attachedRigidbody!.position = s_to;
                break;
            case "dynamic body's parent moved":
                t.parent!.position = s_to;
                break;
            // Move takes a displacement, not a destination; from a centre at x = 0 the two are the
            // same.
            case "capsule mover moved":
                ((CharacterController)target).Move(s_to);
                break;
            case "child of a capsule mover":
                // The capsule moves by s_to and the box has to follow as its child, without being
                // moved itself.
                t.parent!.GetComponent<CharacterController>()!.Move(s_to);
                break;
            case "parent of a capsule mover":
                // The controller gets no Move call, so its capsule must follow the parent's
                // transform alone.
                t.parent!.position = s_to;
                break;
            case "moved there and back and there again":
                t.position = s_to;
                // Each leg is queried before the next, so the physics has seen both places and
                // must still notice the return to one it already knew.
                Assert.True(Hits(target, s_to));
                t.position = s_from;
                Assert.True(Hits(target, s_from));
                t.position = s_to;
                break;
            case "moved in a physics step's fixed update":
                // The box moves inside the step that this frame runs, so the change comes after
                // the frame has begun and must show in the query that follows.
                target.GetComponent<MoveInFixedUpdate>()!.to = s_to;
                FrameLoop.Run(1, Time.fixedDeltaTime);
                break;
        }
    }

    private sealed class MoveInFixedUpdate : MonoBehaviour
    {
        /// <summary>
        /// Null means stay put. Once set, each fixed update writes the same position again, so
        /// further steps keep the box there.
        /// </summary>
        public Vector3? to;

        protected internal override void FixedUpdate()
        {
            if (to is { } p) transform.position = p;
        }
    }
}
