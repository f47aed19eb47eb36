/*
 * Checks how an entity reports the colliders it touches, and how it reacts to ceilings and to
 * solids it overlaps. Each test builds a fresh scene, places boxes against or inside the capsule
 * (radius 0.5, height 2), runs frames and then reads counters or the body's position. Contacts
 * reach receivers on the touched object and, unless time is paused, the current state's log. The
 * distances are chosen to the centimetre or finer, so changing the capsule or a box size can turn
 * a touch into a miss.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Entities;

/// <summary>Counts the contacts an entity reports to it.</summary>
public class ContactCounter : MonoBehaviour, IEntityContact
{
    public int calls;
    public Entity? last;

    public void OnEntityContact(Entity entity)
    {
        calls++;
        last = entity;
    }
}

public class EntityContactTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts from an emptied scene.
    /// </summary>
    public EntityContactTests() => EntityScene.Fresh();

    private static ContactCounter Touching(Vector3 center, Vector3 size, string name = "Box")
    {
        GameObject box = EntityScene.Block(center, size, name);
        return box.AddComponent<ContactCounter>();
    }

    [Fact]
    public void A_touched_object_hears_of_the_contact_every_frame_and_so_does_the_state()
    {
        EntityScene.Floor();
        ContactCounter floor = GameObject.Find("Floor")!.AddComponent<ContactCounter>();
        // The wall spans x from 0.5 to 1.5, so its near face just meets the side of a capsule
        // standing at the origin.
        ContactCounter wall = Touching(new Vector3(1f, 1f, 0f), new Vector3(1f, 2f, 2f), "Wall");
        Body body = EntityScene.Body(Vector3.zero);

        EntityScene.Frames(5);

        Assert.Equal(5, floor.calls);
        Assert.Equal(5, wall.calls);
        Assert.Same(body, wall.last);
        Assert.Equal(5, body.State<StandState>().log.Count(l => l == "contact Wall"));
    }

    [Fact]
    public void While_paused_touched_objects_still_hear_of_the_contact_but_the_state_does_not()
    {
        ContactCounter floor = Touching(new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), "Floor");
        Body body = EntityScene.Body(Vector3.zero);
        EntityScene.Frame();
        // Taken after one running frame, so the later comparison shows whether paused frames add
        // to the state's log.
        int stateContacts = body.State<StandState>().log.Count(l => l == "contact Floor");
        Time.timeScale = 0f;

        EntityScene.Frames(4);

        // One running frame plus four paused ones.
        Assert.Equal(5, floor.calls);
        Assert.Equal(stateContacts, body.State<StandState>().log.Count(l => l == "contact Floor"));
    }

    [Fact]
    public void Every_receiver_on_the_touched_object_is_told()
    {
        ContactCounter first = Touching(new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        ContactCounter second = first.gameObject.AddComponent<ContactCounter>();
        EntityScene.Body(Vector3.zero);

        EntityScene.Frame();

        Assert.Equal(1, first.calls);
        Assert.Equal(1, second.calls);
    }

    [Fact]
    public void Trigger_volumes_and_the_entitys_own_colliders_are_skipped_but_a_child_collider_is_not()
    {
        EntityScene.Floor();
        // The box encloses the whole capsule, so only its trigger flag can keep it from being
        // reported.
        ContactCounter trigger = Touching(new Vector3(0f, 1f, 0f), new Vector3(3f, 3f, 3f), "Trigger");
        trigger.GetComponent<BoxCollider>()!.isTrigger = true;
        Body body = EntityScene.Body(Vector3.zero);
        ContactCounter own = body.gameObject.AddComponent<ContactCounter>();
        body.gameObject.AddComponent<BoxCollider>().isTrigger = false;
        var child = new GameObject("Held");
        child.transform.SetParent(body.transform, false);
        // The held box spans z from 0.45 to 0.75 and so reaches into the capsule's side at 0.5.
        // Being a child of the body does not exempt it, unlike colliders on the body's own object.
        child.transform.localPosition = new Vector3(0f, 0f, 0.6f);
        child.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);
        child.AddComponent<BoxCollider>();
        ContactCounter held = child.AddComponent<ContactCounter>();

        EntityScene.Frames(3);

        Assert.Equal(0, trigger.calls);
        Assert.Equal(0, own.calls);
        Assert.Equal(3, held.calls);
    }

    [Fact]
    public void No_more_than_ten_colliders_are_handled_in_a_frame()
    {
        var counters = new List<ContactCounter>();
        for (int i = 0; i < 14; i++)
        {
            float angle = i * MathF.PI * 2f / 14f;
            // The 0.2 cubes stand in a ring 0.6 from the axis, so their nearest points are at most
            // 0.5 away and all 14 touch the capsule, more than the limit allows.
            var at = new Vector3(MathF.Cos(angle) * 0.6f, 1f, MathF.Sin(angle) * 0.6f);
            counters.Add(Touching(at, new Vector3(0.2f, 0.2f, 0.2f), "Pebble " + i));
        }
        EntityScene.Body(Vector3.zero);

        EntityScene.Frame();

        // The body's own capsule is found too and takes one of the ten places.
        Assert.Equal(9, counters.Sum(c => c.calls));
    }

    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(-3f, -3f)]
    [InlineData(0f, 0f)]
    public void A_ceiling_stops_a_rise_but_never_pushes_down(float rise, float expected)
    {
        EntityScene.Floor();
        // The underside is at 2.004, just 0.004 above the capsule's top at 2: close enough to be
        // reported as a contact without overlapping.
        GameObject ceiling = EntityScene.Block(new Vector3(0f, 2.5f + 0.004f, 0f), new Vector3(4f, 1f, 4f), "Ceiling");
        ContactCounter bumped = ceiling.AddComponent<ContactCounter>();
        Body body = EntityScene.Body(Vector3.zero);
        // The frame with the mover off leaves the body frozen at its starting place until the
        // script is ready.
        body.controller.enabled = false;
        EntityScene.Frame();
        body.controller.enabled = true;
        // The velocity is set during the step and the contact is handled later in the same frame,
        // so a rise of 5 reads 0 afterwards while a fall of -3 is kept.
        body.script = b => b.verticalVelocity = new Vector3(0f, rise, 0f);
        body.script += b => b.SetGrounded(false);

        EntityScene.Frame();

        Assert.True(bumped.calls > 0);
        Assert.Equal(expected, body.velocity.Y);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_standing_entity_is_pushed_out_of_what_it_sank_into_in_one_step(float centerHeight)
    {
        EntityScene.Floor();
        // Moving the capsule's centre up by 1 puts the pivot at the feet instead of the middle, so
        // both rows have the same capsule in the world but a different transform position.
        Body body = EntityScene.Body(Vector3.zero, center: new Vector3(0f, centerHeight, 0f));
        EntityScene.Frame();
        body.skipMove = true;
        // The crate spans x from 0.3 to 1.3, which sinks it 0.2 into the capsule's side at 0.5.
        GameObject crate = EntityScene.Block(new Vector3(0.8f, 0.5f, 0f), new Vector3(1f, 0.6f, 1f), "Crate");

        EntityScene.Frame();

        // The crate's near face (0.3) less the body's x. A full push of 0.2 gives x = -0.2 and a
        // gap of 0.5, the capsule's radius.
        float gap = 0.8f - 0.5f - body.transform.position.X;
        Assert.True(body.transform.position.X < -0.15f, $"pushed to {body.transform.position}");
        Assert.True(gap >= 0.49f, $"gap {gap}");
        Assert.Equal(0f, body.transform.position.Z, 3);
        Assert.Equal(1f - centerHeight, body.transform.position.Y, 2);
        Assert.True(crate);
    }

    [Fact]
    public void A_moving_entity_is_not_pushed_out_by_penetration_recovery()
    {
        EntityScene.Floor();
        Body body = EntityScene.Body(Vector3.zero);
        EntityScene.Frame();
        body.skipMove = true;
        // The crate's near face is at z = 0.3, again 0.2 inside the capsule, and it lies across
        // the direction of travel so that a push would show in z alone.
        EntityScene.Block(new Vector3(0f, 1f, 0.8f), new Vector3(1f, 1f, 1f), "Crate");
        body.script = b => b.lateralVelocity = new Vector3(0.6f, 0f, 0f);

        EntityScene.Frame();

        Assert.Equal(0f, body.transform.position.Z, 4);

        // The overlap is still there. Only the lateral velocity changes, which shows that standing
        // still is what lets the recovery act.
        body.script = b => b.lateralVelocity = Vector3.zero;
        EntityScene.Frame();

        Assert.True(body.transform.position.Z < -0.15f, $"pushed to {body.transform.position}");
    }
}
