using System.Numerics;
using Skipvale.Engine;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;

namespace Skipvale.Engine.Tests.Physics;

/// <summary>
/// What sets triggers off follows the colliders as they come, go and gain or lose a body, and a
/// trigger met by several of them in one step hears of them in the order the physics holds the
/// colliders (joining order, a removed one's place taken by the last to join).
/// </summary>
public class TriggerActivatorTests
{
    private sealed class EnterLog : MonoBehaviour
    {
        public readonly List<string> entered = new();
        public readonly List<string> exited = new();

        protected internal override void OnTriggerEnter(Collider other) => entered.Add(other.name);

        protected internal override void OnTriggerExit(Collider other) => exited.Add(other.name);
    }

    private static EnterLog Trigger(Vector3 at)
    {
        BoxCollider box = Box(at, new Vector3(4f, 4f, 4f), "Trigger");
        box.isTrigger = true;
        return box.gameObject.AddComponent<EnterLog>();
    }

    [Fact]
    public void Movers_entering_together_are_heard_in_the_order_the_colliders_are_held()
    {
        Reset();
        Skipvale.Engine.Physics.gravity = Vector3.Zero;
        EnterLog trigger = Trigger(new Vector3(0f, 1f, -10f));
        var movers = new List<CharacterController>();
        for (int i = 0; i < 5; i++)
        {
            CharacterController cc = Mover(new Vector3(-20f + i * 3f, 0f, 10f));
            cc.name = "M" + i;
            movers.Add(cc);
        }
        Steps(1);
        // M1 goes and the last collider held (M4) takes its place; then M5 joins at the end.
        EngineObject.Destroy(movers[1].gameObject);
        Steps(1);
        CharacterController late = Mover(new Vector3(10f, 0f, 10f));
        late.name = "M5";
        movers.Add(late);
        Steps(1);
        foreach (CharacterController cc in movers)
            if (cc != null && cc.name != "M1") cc.transform.position = new Vector3(0f, 1f, -10f);
        Steps(1);

        Assert.Equal(new[] { "M0", "M4", "M2", "M3", "M5" }, trigger.entered);
    }

    [Fact]
    public void A_collider_sets_triggers_off_while_it_has_a_body_and_stops_when_the_body_goes()
    {
        Reset();
        Skipvale.Engine.Physics.gravity = Vector3.Zero;
        EnterLog trigger = Trigger(Vector3.zero);
        BoxCollider box = Box(new Vector3(0.5f, 0f, 0f), Vector3.one, "Crate");
        Steps(2);
        Assert.Empty(trigger.entered);

        Rigidbody body = Body(box);
        body.isKinematic = true;
        Steps(2);
        Assert.Equal(new[] { "Crate" }, trigger.entered);

        EngineObject.Destroy(body);
        Steps(2);
        Assert.Equal(new[] { "Crate" }, trigger.exited);

        // A second collider on a new body joins the activators, the old one stays out.
        BoxCollider other = Box(new Vector3(-0.5f, 0f, 0f), Vector3.one, "Other");
        Body(other).isKinematic = true;
        Steps(2);
        Assert.Equal(new[] { "Crate", "Other" }, trigger.entered);
    }
}
