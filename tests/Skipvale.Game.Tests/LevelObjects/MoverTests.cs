/*
 * Moves a door by its offset and back, checking where it is after a given number of frames. Mover
 * builds the door under a shifted parent so that local and world positions differ, and Height
 * reads the progress along the offset. The scene runs 60 frames a second, so a one-second slide of
 * 4 units is halfway, at 2, after 30 frames.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class MoverTests
{
    private static readonly Vector3 s_start = new(1f, 2f, 3f);
    private static readonly Vector3 s_offset = new(0f, 4f, 0f);

    /// <summary>A mover under a parent at (10, 0, 0), its local position <see cref="s_start"/>.</summary>
    private static Mover Mover(float duration, float resetDuration)
    {
        EntityScene.Fresh();
        var parent = new GameObject("Door Frame");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        var go = new GameObject("Door");
        // Kept inactive until offset and durations are set; the frame run after activation lets
        // the mover start from s_start before a test calls it.
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = s_start;
        Mover mover = go.AddComponent<Mover>();
        mover.offset = s_offset;
        mover.duration = duration;
        mover.resetDuration = resetDuration;
        go.SetActive(true);
        EntityScene.Frame();
        return mover;
    }

    /// <summary>
    /// The offset has only a y part, so the height above the start is the whole distance travelled.
    /// </summary>
    private static float Height(Mover mover) => mover.transform.localPosition.Y - s_start.Y;

    [Fact]
    public void With_the_default_durations_it_jumps_to_its_target_at_once()
    {
        Mover mover = Mover(0f, 0f);
        mover.ApplyOffset();
        // No frame runs between the call and this check, so a zero duration must move the object
        // within the call itself.
        Assert.Equal(s_start + s_offset, mover.transform.localPosition);
        mover.Reset();
        Assert.Equal(s_start, mover.transform.localPosition);
    }

    [Fact]
    public void It_slides_to_the_offset_over_its_duration_in_local_space()
    {
        Mover mover = Mover(1f, 0.5f);
        mover.ApplyOffset();
        EntityScene.Frames(30);
        Assert.InRange(Height(mover), 1.9f, 2.1f);
        // Two frames more than the 60 needed, so rounding in the summed time can't leave the slide
        // short of its exact end.
        EntityScene.Frames(32);
        Assert.Equal(s_start + s_offset, mover.transform.localPosition);
        // Parent (10, 0, 0) plus start (1, 2, 3) plus offset (0, 4, 0).
        Assert.Equal(new Vector3(11f, 6f, 3f), mover.transform.position);
    }

    [Fact]
    public void Applying_the_offset_again_starts_over_from_the_initial_position()
    {
        Mover mover = Mover(1f, 1f);
        mover.ApplyOffset();
        EntityScene.Frames(45);
        Assert.InRange(Height(mover), 2.9f, 3.1f);

        mover.ApplyOffset();
        // The restart snaps back within the call: from height 3 to 0, then 15 frames climb to 1.
        Assert.Equal(s_start, mover.transform.localPosition);
        EntityScene.Frames(15);
        Assert.InRange(Height(mover), 0.9f, 1.1f);
    }

    [Fact]
    public void Reset_in_the_middle_returns_from_wherever_the_object_is()
    {
        Mover mover = Mover(1f, 2f);
        mover.ApplyOffset();
        EntityScene.Frames(30);
        float from = Height(mover);

        mover.Reset();
        Assert.Equal(from, Height(mover), 4);
        EntityScene.Frames(60);
        // The way back takes its own 2 s from the current height, so after 60 frames half of it is
        // left: from about 2 down to about 1.
        Assert.InRange(Height(mover), from * 0.5f - 0.1f, from * 0.5f + 0.1f);
        EntityScene.Frames(62);
        Assert.Equal(s_start, mover.transform.localPosition);
    }
}
