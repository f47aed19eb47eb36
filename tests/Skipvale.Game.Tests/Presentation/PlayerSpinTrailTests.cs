/*
 * Checks that the spin trail sits on the figure's right hand and that its renderer is enabled
 * during a spin and disabled before and after it.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Presentation;

public class PlayerSpinTrailTests
{
    [Fact]
    public void The_trail_follows_the_right_hand_and_shows_exactly_while_the_player_spins()
    {
        PresentationScene p = PresentationScene.Create(Vector3.Zero);
        p.s.Step();
        Transform trail = p.model.transform.Find("Hips/Spine/ShoulderR/ElbowR/HandR/Spin Trail")!;
        Assert.NotNull(trail);
        // Being a child of the hand at zero offset is what makes the trail follow it.
        Assert.Equal(Vector3.Zero, trail.localPosition);
        TrailRenderer renderer = trail.GetComponent<TrailRenderer>()!;
        Assert.False(renderer.enabled);

        p.s.Tap("Spin");
        Assert.True(p.s.Is<SpinPlayerState>());
        Assert.True(renderer.enabled);
        p.s.Step(10);
        Assert.True(renderer.positionCount > 2, "the spinning hand draws a trail");

        Assert.True(p.s.StepUntil(() => !p.s.Is<SpinPlayerState>(), 60));
        Assert.False(renderer.enabled);

        // Another move after the spin must not bring the trail back.
        p.s.Tap("Jump");
        Assert.False(renderer.enabled);
    }
}
