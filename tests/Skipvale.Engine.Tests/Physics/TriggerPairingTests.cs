using System.Numerics;
using Skipvale.Engine;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;

namespace Skipvale.Engine.Tests.Physics;

/// <summary>
/// Which overlaps report: a trigger with any collider of a capsule mover or rigid body, on both
/// objects, once per step; a trigger that belongs to a mover or a body with any collider; never two
/// colliders of one body, nor a trigger and what neither moves nor simulates. Two objects overlap at
/// the origin, and a third stands by, overlapping both, in a crowd of triggers that touch nothing.
/// </summary>
public class TriggerPairingTests
{
    public static TheoryData<string, string, bool> Pairs => new()
    {
        { "trigger", "mover", true },
        { "trigger", "dynamic body", true },
        { "trigger", "kinematic body", true },
        { "trigger", "static", false },
        { "trigger", "trigger", false },
        { "trigger on a kinematic body", "static", true },
        { "trigger on a kinematic body", "trigger", true },
        { "trigger on a dynamic body", "trigger on a kinematic body", true },
        { "trigger child of a mover", "static", false },
        { "trigger child of a mover", "mover", true },
        { "trigger on a kinematic body", "collider of the same body", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Overlaps_report_on_both_sides_when_one_side_sets_triggers_off(string first, string second, bool reports)
    {
        Reset();
        Skipvale.Engine.Physics.gravity = Vector3.Zero;
        // Triggers all about that touch nothing, which a step must not mistake for company.
        for (int i = 0; i < 200; i++)
            Make("trigger", new Vector3(20f + i % 20 * 2f, 0f, i / 20 * 2f), null).name = "Crowd";
        GameObject a = Make(first, Vector3.zero, null);
        GameObject b = Make(second, new Vector3(0.3f, 0f, 0f), a);
        ContactCounter ca = a.AddComponent<ContactCounter>(), cb = b.AddComponent<ContactCounter>();
        Steps(3);

        Assert.Equal(reports ? 1 : 0, ca.triggerEnter);
        Assert.Equal(reports ? 1 : 0, cb.triggerEnter);
        Assert.Equal(reports ? 3 : 0, ca.triggerStay);
        Assert.Equal(reports ? 3 : 0, cb.triggerStay);
        if (reports)
        {
            Assert.Same(b, ca.lastTriggerOther!.gameObject);
            Assert.Same(a, cb.lastTriggerOther!.gameObject);
        }
    }

    [Fact]
    public void A_mover_in_a_field_of_coins_meets_exactly_those_it_passes()
    {
        Reset();
        var coins = new List<ContactCounter>();
        for (int i = 0; i < 300; i++)
        {
            SphereCollider coin = Sphere(new Vector3(i % 30 * 1.5f - 20f, 1f, i / 30 * 3f), 0.4f, "Coin");
            coin.isTrigger = true;
            coins.Add(coin.gameObject.AddComponent<ContactCounter>());
        }
        CharacterController cc = Mover(new Vector3(-21f, 0f, 6f));
        Floor();
        for (int i = 0; i < 120; i++)
        {
            cc.Move(new Vector3(0.4f, -0.05f, 0f));
            FrameLoop.Step(Time.fixedDeltaTime);
        }
        // The row at z = 6 is on its way (its spheres reach to the capsule's side), the rows 3 apart are not.
        for (int i = 0; i < coins.Count; i++)
        {
            float x = i % 30 * 1.5f - 20f;
            bool passed = i / 30 == 2 && x <= cc.transform.position.X + 0.9f;
            Assert.True(passed == (coins[i].triggerEnter == 1), $"coin {i} at x = {x}: {coins[i].triggerEnter} enters");
        }
    }

    private static GameObject Make(string kind, Vector3 at, GameObject? partner)
    {
        switch (kind)
        {
            case "mover":
                return Mover(at - new Vector3(0f, 1f, 0f)).gameObject;
            case "trigger child of a mover":
            {
                CharacterController cc = Mover(at + new Vector3(0f, 4f, 0f));
                var child = new GameObject("Trigger child");
                child.transform.SetParent(cc.transform, false);
                child.transform.position = at;
                child.AddComponent<BoxCollider>().isTrigger = true;
                return child;
            }
            case "collider of the same body":
            {
                var child = new GameObject("Same body");
                child.transform.SetParent(partner!.transform, false);
                child.transform.position = at;
                child.AddComponent<BoxCollider>();
                return child;
            }
            default:
            {
                BoxCollider box = Box(at, Vector3.one, kind);
                box.isTrigger = kind.StartsWith("trigger", StringComparison.Ordinal);
                if (kind.EndsWith("body", StringComparison.Ordinal)) Body(box).isKinematic = kind.Contains("kinematic", StringComparison.Ordinal);
                return box.gameObject;
            }
        }
    }
}
