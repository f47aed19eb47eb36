using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class FallingPlatformTests
{
    private static readonly Vector3 s_center = new(0f, 2.75f, 0f);
    private static readonly Vector3 s_size = new(3f, 0.5f, 3f);

    /// <summary>A 3 × 0.5 × 3 falling platform with its top at y = 3 over a floor far below, the player standing at <paramref name="x"/> on it.</summary>
    private static (MovesetScene s, FallingPlatform platform) OnPlatform(float x, Action<FallingPlatform>? configure = null)
    {
        MovesetScene s = MovesetScene.Create(new Vector3(x, 3f, 0f), floor: false);
        MovesetScene.Box("Floor", new Vector3(0f, -30.5f, 0f), new Vector3(100f, 1f, 100f));
        FallingPlatform platform = ObjectsWorld.Block(s_center, s_size, configure);
        return (s, platform);
    }

    // Anywhere on the top: from the middle to near the edge.
    [Theory]
    [InlineData(0f)]
    [InlineData(1.2f)]
    [InlineData(-1.4f)]
    public void A_player_standing_on_it_waits_a_second_feels_it_shake_for_another_then_falls_and_it_comes_back_solid(float x)
    {
        (MovesetScene s, FallingPlatform platform) = OnPlatform(x);
        Assert.True(s.StepUntil(() => platform.activated, 10));
        Assert.Equal(GameTags.Platform, platform.tag);
        float start = Time.time;
        Assert.True(s.player.isGrounded);
        // The landing frame's ground update is the next one: from then on the player rides the platform.
        s.Step();
        Assert.Same(platform.transform, s.player.transform.parent);

        // First second: still.
        float largestShake = 0f;
        while (Time.time - start < 0.98f)
        {
            s.Step();
            Assert.Equal(s_center, platform.transform.position);
        }
        // Second second: shaking by at most its height.
        while (!platform.falling && Time.time - start < 3f)
        {
            s.Step();
            if (platform.falling) break;
            float dy = platform.transform.position.Y - s_center.Y;
            Assert.InRange(dy, -0.1001f, 0.1001f);
            largestShake = MathF.Max(largestShake, MathF.Abs(dy));
        }
        Assert.True(platform.falling);
        Assert.InRange(Time.time - start, 1.95f, 2.1f);
        Assert.True(largestShake > 0.08f, $"shook by {largestShake}");

        // Falling: no longer solid, dropping at 40 units a second, and the player loses its ground.
        Assert.True(platform.GetComponent<BoxCollider>()!.isTrigger);
        float y = platform.transform.position.Y;
        s.Step();
        Assert.Equal(y - 40f / 60f, platform.transform.position.Y, 3);
        Assert.True(s.StepUntil(() => !s.player.isGrounded, 5));
        Assert.Null(s.player.transform.parent);

        // Five seconds after the fall it is back, solid, and can start again.
        s.Seconds(4.9f);
        Assert.True(platform.falling);
        s.Seconds(0.2f);
        Assert.False(platform.falling);
        Assert.False(platform.activated);
        Assert.Equal(s_center, platform.transform.position);
        Assert.False(platform.GetComponent<BoxCollider>()!.isTrigger);
    }

    [Fact]
    public void Walking_into_its_side_or_jumping_into_it_from_below_does_not_start_it()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(-4f, 0f, 0f));
        // A low platform (bottom above the step offset) to walk into, and a high one to jump into.
        FallingPlatform low = ObjectsWorld.Block<FallingPlatform>(new Vector3(0f, 0.75f, 0f), new Vector3(2f, 1f, 2f), name: "Low");
        FallingPlatform high = ObjectsWorld.Block<FallingPlatform>(new Vector3(-4f, 3.25f, 0f), new Vector3(2f, 0.5f, 2f), name: "High");
        s.Step(3);

        s.Tap("Jump");
        s.Step(40);
        Assert.False(high.activated);

        s.pad.Stick(1f, 0f);
        s.Step(90);
        Assert.True(s.player.position.X < -1f, "the platform stops the player");
        Assert.False(low.activated);
    }

    [Fact]
    public void Landing_on_it_again_during_the_delay_does_not_restart_the_sequence()
    {
        (MovesetScene s, FallingPlatform platform) = OnPlatform(0f);
        Assert.True(s.StepUntil(() => platform.activated, 10));
        float start = Time.time;
        s.Step(20);
        s.Tap("Jump");
        Assert.True(s.StepUntil(() => !s.player.isGrounded, 5));
        Assert.True(s.StepUntil(() => s.player.isGrounded, 120));

        Assert.True(s.StepUntil(() => platform.falling, 200));
        Assert.InRange(Time.time - start, 1.95f, 2.1f);
    }

    [Fact]
    public void Without_auto_reset_it_keeps_falling()
    {
        (MovesetScene s, FallingPlatform platform) = OnPlatform(0f, p => p.autoReset = false);
        Assert.True(s.StepUntil(() => platform.falling, 200));
        s.Seconds(6f);
        Assert.True(platform.falling);
        Assert.True(platform.transform.position.Y < s_center.Y - 200f);
    }
}
