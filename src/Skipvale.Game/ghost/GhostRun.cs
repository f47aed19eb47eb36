using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// One moment of a recorded run: where the player's figure was and how it was turned, the player's
/// state and the animation of the figure's first layer (by index into <see cref="GhostRun.names"/>),
/// and the figure's animator parameters (in the order of <see cref="GhostRun.parameters"/>).
/// </summary>
public readonly record struct GhostFrame(Vector3 position, Quaternion rotation, int state, int animation, float animationTime, float[] values);

/// <summary>An animator parameter a ghost carries: its name and whether it is a float, an int or a bool.</summary>
public readonly record struct GhostParameter(string name, AnimatorControllerParameterType type);

/// <summary>The level clock when a checkpoint was reached, by the checkpoint's name.</summary>
public readonly record struct GhostSplit(string checkpoint, float time);

/// <summary>
/// A finished run of a level as its ghost keeps it: the figure sampled every <see cref="interval"/>
/// seconds of the level clock from its start, the checkpoint times and the finish time.
/// </summary>
public sealed class GhostRun
{
    public const float k_defaultInterval = 1f / 20f;

    public GhostRun(string level, float time, float interval, IReadOnlyList<string> names, IReadOnlyList<GhostParameter> parameters,
        IReadOnlyList<GhostSplit> splits, IReadOnlyList<GhostFrame> frames)
    {
        this.level = level;
        this.time = time;
        this.interval = interval;
        this.names = names;
        this.parameters = parameters;
        this.splits = splits;
        this.frames = frames;
    }

    /// <summary>The scene of the level.</summary>
    public string level { get; }

    /// <summary>The finish time on the level clock.</summary>
    public float time { get; }

    /// <summary>Seconds of the level clock between two frames; frame i is at i × interval.</summary>
    public float interval { get; }

    /// <summary>The state and animation names the frames refer to.</summary>
    public IReadOnlyList<string> names { get; }

    public IReadOnlyList<GhostParameter> parameters { get; }

    /// <summary>Checkpoints in the order they were reached.</summary>
    public IReadOnlyList<GhostSplit> splits { get; }

    public IReadOnlyList<GhostFrame> frames { get; }

    /// <summary>The frame at or just before <paramref name="clock"/> and how far (0 to 1) the clock is towards the next one.</summary>
    public int FrameAt(float clock, out float blend)
    {
        blend = 0f;
        if (frames.Count == 0 || !(clock > 0f)) return 0;
        double position = clock / (double)interval;
        int index = (int)Math.Floor(position);
        if (index >= frames.Count - 1) return frames.Count - 1;
        blend = (float)(position - index);
        return index;
    }

    /// <summary>Where the figure was at <paramref name="clock"/>: between two frames, the blend of them; before the start, the first; after the end, the last.</summary>
    public (Vector3 position, Quaternion rotation) PoseAt(float clock)
    {
        int index = FrameAt(clock, out float blend);
        GhostFrame a = frames[index];
        if (blend <= 0f) return (a.position, a.rotation);
        GhostFrame b = frames[index + 1];
        return (Vector3.Lerp(a.position, b.position, blend), Quaternion.Slerp(a.rotation, b.rotation, blend));
    }

    /// <summary>The time of the checkpoint named <paramref name="checkpoint"/> the <paramref name="occurrence"/>-th time (from 0) it was reached; null when it was not.</summary>
    public float? SplitTime(string checkpoint, int occurrence)
    {
        foreach (GhostSplit split in splits)
        {
            if (split.checkpoint != checkpoint) continue;
            if (occurrence-- == 0) return split.time;
        }
        return null;
    }
}
