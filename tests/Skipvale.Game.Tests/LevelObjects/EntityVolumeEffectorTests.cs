using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class EntityVolumeEffectorTests
{
    private readonly record struct Multipliers(float acceleration, float topSpeed, float deceleration, float turningDrag, float gravity)
    {
        public static Multipliers Of(Entity e) =>
            new(e.accelerationMultiplier, e.topSpeedMultiplier, e.decelerationMultiplier, e.turningDragMultiplier, e.gravityMultiplier);

        public static readonly Multipliers none = new(1f, 1f, 1f, 1f, 1f);
    }

    /// <summary>A trigger box from x = <paramref name="fromX"/> to <paramref name="toX"/>, 4 units high and deep, with an effector.</summary>
    private static EntityVolumeEffector Effector(float fromX, float toX, Multipliers m, float velocityConversion = 1f)
    {
        var go = new GameObject("Effector");
        go.SetActive(false);
        go.transform.position = new Vector3((fromX + toX) * 0.5f, 1f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(toX - fromX, 4f, 4f);
        EntityVolumeEffector effector = go.AddComponent<EntityVolumeEffector>();
        effector.accelerationMultiplier = m.acceleration;
        effector.topSpeedMultiplier = m.topSpeed;
        effector.decelerationMultiplier = m.deceleration;
        effector.turningDragMultiplier = m.turningDrag;
        effector.gravityMultiplier = m.gravity;
        effector.velocityConversion = velocityConversion;
        go.SetActive(true);
        return effector;
    }

    /// <summary>A weightless body gliding along +x at <paramref name="speed"/>, its capsule centred at x = <paramref name="x"/>.</summary>
    private static Body Glider(float x, float speed)
    {
        Body body = EntityScene.Body(new Vector3(x, 0f, 0f));
        body.velocity = new Vector3(speed, 0f, 0f);
        return body;
    }

    /// <summary>Steps until the body's middle has passed <paramref name="x"/>.</summary>
    private static void GlideTo(Body body, float x)
    {
        for (int i = 0; i < 600 && body.position.X < x; i++) EntityScene.Frame();
        Assert.True(body.position.X >= x, $"the body stopped at {body.position}");
    }

    private static readonly Multipliers s_ice = new(0.25f, 1.5f, 0.1f, 0.2f, 1f);
    private static readonly Multipliers s_moon = new(1f, 1f, 1f, 1f, 0.3f);

    [Fact]
    public void Entering_sets_the_volumes_multipliers_and_converts_the_velocity_once_and_leaving_sets_them_back_to_one()
    {
        EntityScene.Fresh();
        Effector(0f, 6f, s_ice, velocityConversion: 0.5f);
        Body body = Glider(-2f, 6f);

        GlideTo(body, 0f);
        EntityScene.Frames(3);
        Assert.Equal(s_ice, Multipliers.Of(body));
        Assert.Equal(new Vector3(3f, 0f, 0f), body.velocity);

        GlideTo(body, 3f);
        Assert.Equal(new Vector3(3f, 0f, 0f), body.velocity);

        GlideTo(body, 8f);
        Assert.Equal(Multipliers.none, Multipliers.Of(body));
        Assert.Equal(new Vector3(3f, 0f, 0f), body.velocity);
    }

    [Fact]
    public void Between_overlapping_volumes_the_one_entered_last_rules_and_leaving_it_hands_back_to_the_one_still_around()
    {
        EntityScene.Fresh();
        // Ice from 0 to 6, moon gravity from 4 to 12, ice again from 10 to 14.
        Effector(0f, 6f, s_ice);
        Effector(4f, 12f, s_moon);
        Effector(10f, 14f, s_ice);
        Body body = Glider(-2f, 6f);

        GlideTo(body, 2f);
        Assert.Equal(s_ice, Multipliers.Of(body));
        GlideTo(body, 5f);
        Assert.Equal(s_moon, Multipliers.Of(body));
        // Out of the first ice, still on the moon.
        GlideTo(body, 7.5f);
        Assert.Equal(s_moon, Multipliers.Of(body));
        GlideTo(body, 11f);
        Assert.Equal(s_ice, Multipliers.Of(body));
        // Out of the moon, still on the second ice.
        GlideTo(body, 13f);
        Assert.Equal(s_ice, Multipliers.Of(body));
        GlideTo(body, 16f);
        Assert.Equal(Multipliers.none, Multipliers.Of(body));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_volume_switched_off_lets_go_of_the_entities_inside(bool wholeObject)
    {
        EntityScene.Fresh();
        EntityVolumeEffector effector = Effector(0f, 6f, s_moon);
        Body body = Glider(3f, 0f);
        EntityScene.Frames(3);
        Assert.Equal(s_moon, Multipliers.Of(body));

        if (wholeObject) effector.gameObject.SetActive(false);
        else effector.GetComponent<BoxCollider>()!.enabled = false;
        EntityScene.Frames(2);

        Assert.Equal(Multipliers.none, Multipliers.Of(body));
    }

    [Fact]
    public void A_running_player_is_slowed_to_the_volumes_top_speed_inside_and_jumps_higher_in_its_low_gravity()
    {
        MovesetScene s = MovesetScene.Create(Vector3.Zero);
        // Mud with little gravity: entering halves the speed, and the top speed inside is half as well.
        Effector(8f, 40f, new Multipliers(1f, 0.5f, 1f, 1f, 0.5f), velocityConversion: 0.5f).transform.localScale =
            new Vector3(1f, 3f, 1f);
        s.Step(5);

        // Outside: a standing jump and a run up to full speed.
        float outside = JumpPeak(s);
        s.pad.Stick(1f, 0f);
        s.Step(45);
        Assert.InRange(s.player.lateralVelocity.Length(), s.stats.topSpeed - 0.05f, s.stats.topSpeed + 0.05f);

        Assert.True(s.StepUntil(() => s.player.position.X > 11f, 240));
        s.Step(30);
        Assert.InRange(s.player.lateralVelocity.Length(), s.stats.topSpeed * 0.5f - 0.05f, s.stats.topSpeed * 0.5f + 0.05f);
        s.pad.CenterStick();
        s.Settle();
        float inside = JumpPeak(s);

        // Rising at the same speed with half the gravity goes twice as high.
        Assert.InRange(inside / outside, 1.8f, 2.2f);
    }

    /// <summary>How high a held jump from standing takes the player's feet.</summary>
    private static float JumpPeak(MovesetScene s)
    {
        float start = s.feet.Y;
        float peak = start;
        s.pad.Hold("Jump");
        s.Step();
        for (int i = 0; i < 240 && !(s.player.isGrounded && i > 5); i++)
        {
            s.Step();
            peak = MathF.Max(peak, s.feet.Y);
        }
        s.pad.Release("Jump");
        s.Settle();
        return peak - start;
    }
}
