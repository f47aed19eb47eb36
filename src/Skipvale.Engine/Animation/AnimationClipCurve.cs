using System.Numerics;

namespace Skipvale.Engine;

/// <summary>How a curve moves between two keys.</summary>
public enum AnimationInterpolation
{
    /// <summary>
    /// A smooth curve through the keys that never overshoots them: Catmull-Rom slopes, flat at a key
    /// that is a peak, a dip or the edge of a hold, and at the ends of a clip that does not loop.
    /// </summary>
    Smooth,
    /// <summary>A straight line from key to key.</summary>
    Linear,
    /// <summary>Each key's value holds until the next key.</summary>
    Step,
}

/// <summary>
/// One animated property of one object: <see cref="path"/> names the object below the animator's
/// own ("" for the animator's object itself, "Hips/Spine" for a descendant), <see cref="property"/>
/// the property (a name of the <see cref="AnimatedProperty"/> table), and <see cref="keys"/> its
/// keys, each <c>[time, value...]</c> with as many values as the property has.
/// </summary>
[Serializable]
public sealed class AnimationClipCurve
{
    public string path = "";
    public string property = "";
    public AnimationInterpolation interpolation = AnimationInterpolation.Smooth;

    /// <summary>
    /// The keys are offsets from the value the property had when the animator took hold of it:
    /// added to positions and numbers, multiplied into scales, turned after rotations.
    /// </summary>
    public bool relative;

    public float[][] keys = [];

    private float[] m_times = [];
    private Vector4[] m_values = [];
    private Vector4[] m_tangents = [];

    /// <summary>The property table entry this curve animates; set once the clip is prepared.</summary>
    public AnimatedProperty? binding { get; private set; }

    internal float lastTime => keys.Length == 0 ? 0f : keys[^1][0];

    internal void Read(string field)
    {
        if (path is null) throw new SceneValueException(field + ".path", "expected a path (\"\" for the animator's own object)");
        if (path.Length > 0 && path.Split('/').Any(static part => part.Length == 0))
            throw new SceneValueException(field + ".path", $"'{path}' is not a path of object names separated by '/'");
        binding = AnimatedProperty.Find(property ?? "") ?? throw new SceneValueException(field + ".property",
            $"unknown property '{property}' (one of {string.Join(", ", AnimatedProperty.names)})");
        if (binding.kind == AnimatedValueKind.Toggle) interpolation = AnimationInterpolation.Step;
        if (keys is null || keys.Length == 0) throw new SceneValueException(field + ".keys", "a curve needs at least one key");
        int size = binding.keySize;
        for (int i = 0; i < keys.Length; i++)
        {
            float[]? key = keys[i];
            string at = $"{field}.keys[{i}]";
            if (key is null || key.Length != size + 1)
                throw new SceneValueException(at, $"a key of '{binding.name}' is [time, {binding.keyShape}] ({size + 1} numbers)");
            foreach (float n in key)
                if (!float.IsFinite(n)) throw new SceneValueException(at, "key numbers must be finite");
            if (key[0] < 0f) throw new SceneValueException(at, "key times start at 0");
            if (i > 0 && key[0] <= keys[i - 1][0]) throw new SceneValueException(at, "keys must be in increasing time order");
        }
    }

    /// <summary>Builds the sampling tables once the clip's length and looping are known.</summary>
    internal void Prepare(bool loop, float duration)
    {
        int n = keys.Length;
        bool wrap = loop && n > 0 && keys[^1][0] < duration - 1e-5f;
        int count = wrap ? n + 1 : n;
        m_times = new float[count];
        m_values = new Vector4[count];
        for (int i = 0; i < n; i++)
        {
            m_times[i] = keys[i][0];
            m_values[i] = ToVector(keys[i]);
        }
        if (wrap)
        {
            // The way back from the last key to the first, across the loop's seam.
            m_times[n] = keys[0][0] + duration;
            m_values[n] = m_values[0];
        }
        m_tangents = new Vector4[count];
        if (interpolation != AnimationInterpolation.Smooth || count < 2) return;
        for (int i = 1; i < count - 1; i++)
            m_tangents[i] = Slope(m_values[i - 1], m_times[i - 1], m_values[i], m_times[i], m_values[i + 1], m_times[i + 1]);
        bool seamless = loop && count >= 3 && Vector4.DistanceSquared(m_values[0], m_values[count - 1]) < 1e-6f &&
                        MathF.Abs(m_times[count - 1] - m_times[0] - duration) < 1e-4f;
        if (seamless)
        {
            Vector4 tangent = Slope(m_values[count - 2], m_times[count - 2] - duration, m_values[0], m_times[0], m_values[1], m_times[1]);
            m_tangents[0] = tangent;
            m_tangents[count - 1] = tangent;
        }
    }

    /// <summary>
    /// The slope at the middle of three keys, per number: the Catmull-Rom slope, but flat where the key
    /// is a peak, a dip or the edge of a hold, and limited so the curve never overshoots its neighbours.
    /// </summary>
    private static Vector4 Slope(Vector4 a, float ta, Vector4 b, float tb, Vector4 c, float tc)
    {
        Vector4 before = (b - a) / (tb - ta);
        Vector4 after = (c - b) / (tc - tb);
        Vector4 central = (c - a) / (tc - ta);
        return new Vector4(Clamped(before.X, after.X, central.X), Clamped(before.Y, after.Y, central.Y),
            Clamped(before.Z, after.Z, central.Z), Clamped(before.W, after.W, central.W));
    }

    private static float Clamped(float before, float after, float central)
    {
        if (before * after <= 0f) return 0f;
        float limit = 3f * MathF.Min(MathF.Abs(before), MathF.Abs(after));
        return Math.Clamp(central, -limit, limit);
    }

    /// <summary>The curve's value at <paramref name="time"/>, a time already mapped onto the clip.</summary>
    internal Vector4 Sample(float time, bool loop, float duration)
    {
        float[] times = m_times;
        int count = times.Length;
        if (count == 0) return Vector4.Zero;
        if (loop && time < times[0]) time += duration;
        if (time <= times[0]) return m_values[0];
        if (time >= times[count - 1]) return m_values[count - 1];
        int i = 0;
        while (time >= times[i + 1]) i++;
        float t0 = times[i];
        float span = times[i + 1] - t0;
        float u = (time - t0) / span;
        Vector4 a = m_values[i];
        Vector4 b = m_values[i + 1];
        switch (interpolation)
        {
            case AnimationInterpolation.Step:
                return a;
            case AnimationInterpolation.Linear:
                return Vector4.Lerp(a, b, u);
            default:
                float u2 = u * u;
                float u3 = u2 * u;
                float h00 = 2f * u3 - 3f * u2 + 1f;
                float h10 = u3 - 2f * u2 + u;
                float h01 = -2f * u3 + 3f * u2;
                float h11 = u3 - u2;
                return a * h00 + m_tangents[i] * (h10 * span) + b * h01 + m_tangents[i + 1] * (h11 * span);
        }
    }

    private static Vector4 ToVector(float[] key) => key.Length switch
    {
        2 => new Vector4(key[1], 0f, 0f, 0f),
        3 => new Vector4(key[1], key[2], 0f, 0f),
        4 => new Vector4(key[1], key[2], key[3], 0f),
        _ => new Vector4(key[1], key[2], key[3], key[4]),
    };
}
