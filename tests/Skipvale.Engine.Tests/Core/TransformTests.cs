/*
 * Checks Transform's rotations, parent and child poses, lookups and change versions. A version is
 * a number that must differ after a transform or one of its ancestors has really changed and stay
 * the same otherwise, so that code can compare it with a saved one to tell whether a pose is out
 * of date. Transform.globalVersion does the same for all transforms together. The version tests
 * save the numbers, write to a transform and compare, and the order of those reads and writes is
 * part of what they check.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Core;

public class TransformTests
{
    public TransformTests() => EngineTest.Fresh();

    /// <summary>
    /// Compares by distance, since sines and cosines leave small rounding errors that an exact
    /// check would fail on.
    /// </summary>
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
        // Compares the rotations and not the three angles, because different angles can describe
        // the same rotation.
        Assert.True(Quaternion.Angle(q, back) < 0.01f, $"{q.eulerAngles}");
    }

    [Fact]
    public void LookRotationPointsForwardAlongTheDirection()
    {
        Vector3 dir = Vector3.Normalize(new Vector3(1, 2, -3));
        Quaternion q = Quaternion.LookRotation(dir);
        Near(dir, q * Vector3.forward);
        // Many rotations point forward along dir; this also requires the one that isn't turned
        // upside down.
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
        // The child's local z of 1 is doubled by the scale and turned by the yaw onto +x, so it
        // ends at 5 + 2 = 7.
        Near(new Vector3(7, 0, 0), child.position);
        Near(Vector3.right, child.forward);
        // A transform's own position is zero in its own space, so adding (0, 0, 1) must give just
        // that.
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
        // Keeping the world pose means the local position becomes (1, -9, 1); otherwise the local
        // (1, 1, 1) stays and the parent's height lifts it to 11.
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
    public void VersionTakenWhileAnAncestorMovesUnseenStillChangesOnTheNextMove()
    {
        var top = new GameObject("top").transform;
        var middle = new GameObject("middle").transform;
        var leaf = new GameObject("leaf").transform;
        middle.SetParent(top, false);
        leaf.SetParent(middle, false);
        // Nothing below top is read between these moves, so any update the engine puts off is
        // still outstanding when the version is taken next.
        for (int i = 1; i <= 3; i++) top.position = new Vector3(i, 0f, 0f);

        int before = leaf.version;
        top.position = new Vector3(10f, 0f, 0f);
        // Reading the version must settle what was outstanding; if it didn't, this move could pass
        // unnoticed by the leaf.
        Assert.NotEqual(before, leaf.version);

        int middleBefore = middle.version;
        top.position = new Vector3(11f, 0f, 0f);
        Assert.NotEqual(middleBefore, middle.version);
        // Middle and leaf have no offset of their own, so the leaf must stand exactly where top
        // does.
        Assert.Equal(new Vector3(11f, 0f, 0f), leaf.position);
    }

    public static TheoryData<string> Setters => new()
    {
        "localPosition", "localRotation", "localScale", "position", "rotation", "localPositionAndRotation", "positionAndRotation",
    };

    /// <summary>
    /// Writes values that depend only on setter and amount, so the same call twice writes identical
    /// numbers. An amount of 0.001 moves positions and scales by (0.001, 0.002, -0.001) and turns
    /// by 10.001 instead of 10 degrees.
    /// </summary>
    private static void Write(Transform t, string setter, float amount)
    {
        Vector3 offset = new(amount, 2f * amount, -amount);
        Quaternion turn = Quaternion.Euler(10f + amount, 20f, 30f);
        switch (setter)
        {
            case "localPosition": t.localPosition = new Vector3(1f, 2f, 3f) + offset; break;
            case "localRotation": t.localRotation = turn; break;
            case "localScale": t.localScale = new Vector3(2f, 2f, 2f) + offset; break;
            case "position": t.position = new Vector3(1f, 2f, 3f) + offset; break;
            case "rotation": t.rotation = turn; break;
            case "localPositionAndRotation": t.SetLocalPositionAndRotation(new Vector3(1f, 2f, 3f) + offset, turn); break;
            // Takes "positionAndRotation" and also any name not listed above, so a new entry in
            // Setters needs its own case here.
            default: t.SetPositionAndRotation(new Vector3(1f, 2f, 3f) + offset, turn); break;
        }
    }

    [Theory]
    [MemberData(nameof(Setters))]
    public void WritingTheValueATransformHoldsChangesNoVersionButAChangeStillDoes(string setter)
    {
        var parent = new GameObject("p").transform;
        // With a moved and turned parent, the world setters have to convert to local values, and
        // the repeated write must come out equal even after that rounding.
        parent.SetPositionAndRotation(new Vector3(0.3f, -1f, 2f), Quaternion.Euler(0f, 37f, 0f));
        var t = new GameObject("t").transform;
        t.SetParent(parent, false);
        var child = new GameObject("c").transform;
        child.SetParent(t, false);
        // The offset matters: a child at its parent's origin would not move when t is only turned
        // or scaled, and the last check would fail.
        child.localPosition = new Vector3(0f, 1f, 0f);

        Write(t, setter, 0f);
        Vector3 childWorld = child.position;
        // Saved after the first write, which is a real change, and after the child's position has
        // been read.
        int version = t.version, childVersion = child.version, global = Transform.globalVersion;
        // The same value again: nothing changed, so nothing may look changed.
        Write(t, setter, 0f);
        Assert.Equal(version, t.version);
        Assert.Equal(childVersion, child.version);
        Assert.Equal(global, Transform.globalVersion);

        // A real change, however small, is seen on the transform and below it.
        Write(t, setter, 0.001f);
        Assert.NotEqual(version, t.version);
        Assert.NotEqual(childVersion, child.version);
        Assert.NotEqual(global, Transform.globalVersion);
        Assert.NotEqual(childWorld, child.position);
    }

    [Fact]
    public void NegativeZeroIsAChangeOfValue()
    {
        var t = new GameObject("t").transform;
        int version = t.version;
        // -0 equals 0 under ==, so a change test built on == would drop this write. The sign must
        // survive into the world position too.
        t.localPosition = new Vector3(-0f, 0f, 0f);
        Assert.NotEqual(version, t.version);
        Assert.True(float.IsNegative(t.position.X));
    }

    [Fact]
    public void FindByPathAndName()
    {
        var level = new GameObject("Level");
        var goal = new GameObject("Goal");
        goal.transform.SetParent(level.transform);
        // A slash walks down from parent to child; a bare name finds the object at any depth, here
        // one level down.
        Assert.Same(goal, GameObject.Find("Level/Goal"));
        Assert.Same(goal, GameObject.Find("Goal"));
        Assert.Same(goal.transform, level.transform.Find("Goal"));
        goal.SetActive(false);
        // The lookup by name passes over inactive objects, though the object still exists.
        Assert.Null(GameObject.Find("Goal"));
    }
}
