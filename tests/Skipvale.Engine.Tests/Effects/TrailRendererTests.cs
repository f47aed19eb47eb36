/*
 * Moves an object in steps of 1/60 s and checks which positions its trail records, when they
 * expire, and how width and colour run along it. Points are taken while frames run, so a test sets
 * the position first and steps afterwards. Each test resets the frame loop before creating its
 * object.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Effects;

public class TrailRendererTests
{
    [Fact]
    public void RecordsPointsAsTheObjectMovesAndForgetsOldOnes()
    {
        FrameLoop.Reset();
        var go = new GameObject("Hand");
        TrailRenderer trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        // The 20 steps take 0.33 s, less than the trail's 0.5 s, so no point expires yet. Each
        // move of 0.5 exceeds the 0.1 minimum, giving one point per step, the last at 19 * 0.5 =
        // 9.5.
        for (int i = 0; i < 20; i++)
        {
            go.transform.position = new Vector3(i * 0.5f, 0f, 0f);
            FrameLoop.Step(1f / 60f);
        }
        Assert.Equal(20, trail.positionCount);
        Assert.Equal(Vector3.Zero, trail.GetPosition(0));
        Assert.Equal(new Vector3(9.5f, 0f, 0f), trail.GetPosition(19));
        Assert.True(trail.GetPointTime(0) < trail.GetPointTime(19));

        // Standing still adds nothing; once the trail's time has passed only the object's own position is left.
        FrameLoop.Run(40);
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(new Vector3(9.5f, 0f, 0f), trail.GetPosition(0));
    }

    [Fact]
    public void SmallMovesBelowTheMinimumDistanceAreNotRecorded()
    {
        FrameLoop.Reset();
        var go = new GameObject("Hand");
        TrailRenderer trail = go.AddComponent<TrailRenderer>();
        trail.minVertexDistance = 1f;
        for (int i = 0; i < 10; i++)
        {
            go.transform.position = new Vector3(i * 0.3f, 0f, 0f);
            FrameLoop.Step(1f / 60f);
        }
        // 0, then 1.2, 2.4: each at least a unit from the one before.
        Assert.Equal(3, trail.positionCount);
    }

    [Fact]
    public void NotEmittingRecordsNothingAndClearEmptiesIt()
    {
        FrameLoop.Reset();
        var go = new GameObject("Hand");
        TrailRenderer trail = go.AddComponent<TrailRenderer>();
        trail.time = 10f;
        // This step records the starting point, so the move to X = 1 makes the second.
        FrameLoop.Step(1f / 60f);
        go.transform.position = Vector3.UnitX;
        FrameLoop.Step(1f / 60f);
        Assert.Equal(2, trail.positionCount);
        // Turning emission off keeps the two points already recorded; Clear is what removes them.
        trail.emitting = false;
        go.transform.position = Vector3.UnitX * 2f;
        FrameLoop.Step(1f / 60f);
        Assert.Equal(2, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void WidthAndColourRunFromStartToEnd()
    {
        FrameLoop.Reset();
        TrailRenderer trail = new GameObject("T").AddComponent<TrailRenderer>();
        trail.startWidth = 1f;
        trail.endWidth = 0f;
        trail.startColor = Color.red;
        trail.endColor = Color.blue;
        Assert.Equal(0.5f, trail.WidthAt(0.5f));
        Assert.Equal(Color.blue, trail.ColorAt(1f));
        Assert.Contains(trail, World.current.presentation.trails);
        // The presentation's list follows the enabled flag at once, without a frame in between.
        trail.enabled = false;
        Assert.DoesNotContain(trail, World.current.presentation.trails);
    }
}
