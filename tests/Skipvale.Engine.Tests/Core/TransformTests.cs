using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Core;

public class TransformTests
{
    public TransformTests() => EngineTest.Fresh();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void YawOfNinetyTurnsForwardToRight()
    {
        Near(Vector3.right, Quaternion.Euler(0, 90, 0) * Vector3.forward);
        Near(Vector3.down, Quaternion.Euler(90, 0, 0) * Vector3.forward);
        Near(Vector3.up, Quaternion.Euler(0, 0, 90) * Vector3.right);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Quaternion back = Quaternion.Euler(q.eulerAngles);
        Assert.True(Quaternion.Angle(q, back) < 0.01f, $"{q.eulerAngles}");
    }

    [Fact]
    public void LookRotationPointsForwardAlongTheDirection()
    {
        Vector3 dir = Vector3.Normalize(new Vector3(1, 2, -3));
        Quaternion q = Quaternion.LookRotation(dir);
        Near(dir, q * Vector3.forward);
        Assert.True((q * Vector3.up).Y > 0f);
    }

    [Fact]
    public void ChildFollowsParentPoseAndScale()
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        parent.position = new Vector3(5, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        Near(new Vector3(7, 0, 0), child.position);
        Near(Vector3.right, child.forward);
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.position) + new Vector3(0, 0, 1));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsOrResetsTheWorldPose(bool worldPositionStays)
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(0, 10, 0);
        var child = new GameObject("c").transform;
        child.position = new Vector3(1, 1, 1);
        child.SetParent(parent, worldPositionStays);
        if (worldPositionStays) Near(new Vector3(1, 1, 1), child.position);
        else Near(new Vector3(1, 11, 1), child.position);
    }

    [Fact]
    public void VersionChangesWhenAnAncestorMoves()
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent);
        int before = child.version;
        parent.position = Vector3.one;
        Assert.NotEqual(before, child.version);
    }

    [Fact]
    public void FindByPathAndName()
    {
        var level = new GameObject("Level");
        var goal = new GameObject("Goal");
        goal.transform.SetParent(level.transform);
        Assert.Same(goal, GameObject.Find("Level/Goal"));
        Assert.Same(goal, GameObject.Find("Goal"));
        Assert.Same(goal.transform, level.transform.Find("Goal"));
        goal.SetActive(false);
        Assert.Null(GameObject.Find("Goal"));
    }
}
