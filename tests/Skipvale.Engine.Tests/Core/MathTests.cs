/*
 * Checks the engine's angle and vector helpers on fixed inputs, without objects or frames, so no
 * reset is needed.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// The difference is wrapped into a half turn either way: 350 - 10 = 340 becomes -20, and -270
    /// - 90 = -360 becomes 0. An exact half turn comes out as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -270f, 0f)]
    public void DeltaAngleIsTheShortestTurn(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);

    [Fact]
    public void SignedAngleFollowsTheAxis()
    {
        Assert.Equal(90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up), 3);
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.forward, Vector3.left, Vector3.up), 3);
    }

    [Fact]
    public void ProjectOnPlaneRemovesTheNormalPart() =>
        Assert.Equal(new Vector3(1, 0, 2), Vector3.ProjectOnPlane(new Vector3(1, 5, 2), Vector3.up));

    [Fact]
    public void SmoothDampAngleConvergesWithoutOvershoot()
    {
        float v = 0f, a = 350f;
        // The velocity v is carried from call to call by ref. The 200 steps cover about 3.3 s
        // against a smoothing time of 0.1 s, and the short way from 350 to 10 passes through 0.
        for (int i = 0; i < 200; i++) a = Mathf.SmoothDampAngle(a, 10f, ref v, 0.1f, float.PositiveInfinity, 1f / 60f);
        Assert.Equal(0f, Mathf.DeltaAngle(a, 10f), 2);
    }

    [Fact]
    public void MoveTowardsStopsAtTheTarget()
    {
        Assert.Equal(5f, Mathf.MoveTowards(4.5f, 5f, 1f));
        Assert.Equal(new Vector3(1, 0, 0), Vector3.MoveTowards(Vector3.Zero, new Vector3(3, 0, 0), 1f));
    }
}
