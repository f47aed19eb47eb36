using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class BuoyancyTests
{
    /// <summary>Water 6 deep with its surface at y = 0.</summary>
    private static GameObject Water()
    {
        var water = new GameObject("Water") { tag = GameTags.VolumeWater };
        water.transform.position = new Vector3(0f, -3f, 0f);
        BoxCollider box = water.AddComponent<BoxCollider>();
        box.size = new Vector3(20f, 6f, 20f);
        box.isTrigger = true;
        return water;
    }

    private static Rigidbody Box(Vector3 center, float mass = 1f, bool gravity = true, float drag = 0f)
    {
        var go = new GameObject("Buoy");
        go.SetActive(false);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        body.useGravity = gravity;
        body.drag = drag;
        go.AddComponent<Buoyancy>();
        go.SetActive(true);
        return body;
    }

    // The push grows with depth for the first unit and is constant below; above the surface there is none.
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    [InlineData(-0.5f, 0f)]
    public void The_buoyant_force_is_its_force_times_the_depth_up_to_one_unit(float depth, float force)
    {
        EntityScene.Fresh();
        Water();
        Rigidbody body = Box(new Vector3(0f, -depth, 0f), gravity: false);

        // The first step reports the overlap and adds the force; the next one applies it.
        EntityScene.Frames(3);
        Assert.Equal(0.04, Time.fixedTime, 5);
        Assert.Equal(force * 0.02f, body.velocity.Y, 3);
    }

    // Still at the depth where the push equals the weight: mass × 9.81 ÷ force below the surface.
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.8f, -4f)]
    public void A_box_dropped_into_water_settles_floating_at_its_line(float mass, float dropFrom)
    {
        EntityScene.Fresh();
        Water();
        Rigidbody body = Box(new Vector3(0f, dropFrom, 0f), mass, drag: 1.5f);

        EntityScene.Frames(1800);

        float line = -mass * 9.81f / 10f;
        Assert.InRange(body.position.Y, line - 0.05f, line + 0.05f);
        Assert.True(body.velocity.Length() < 0.05f, $"still moving at {body.velocity}");
    }
}
