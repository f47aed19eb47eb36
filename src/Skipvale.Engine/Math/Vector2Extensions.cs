/*
 * Adds static axes and motion helpers to the Vector2 type and length properties to its values,
 * each computed from its arguments without shared state.
 */
using System.Numerics;

namespace Skipvale.Engine;

/// <summary>Named axes, magnitude and motion helpers for 2-vectors.</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 up => new(0f, 1f);
        public static Vector2 down => new(0f, -1f);
        public static Vector2 right => new(1f, 0f);
        public static Vector2 left => new(-1f, 0f);
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;

        public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
        {
            float sqr = v.LengthSquared();
            // Comparing squares leaves the square root to vectors that need shortening: (3, 4)
            // with limit 2 has 25 > 4 and becomes (1.2, 1.6).
            if (sqr > maxLength * maxLength) return v / MathF.Sqrt(sqr) * maxLength;
            return v;
        }

        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
        {
            Vector2 delta = target - current;
            float sqr = delta.LengthSquared();
            // Returning the target here avoids overshoot and, at zero distance, a division by
            // zero. A negative step skips the arrival test and moves away from the target.
            if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
            return current + delta / MathF.Sqrt(sqr) * maxDistanceDelta;
        }
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();

        public Vector2 normalized
        {
            get
            {
                float length = v.Length();
                return length > 1e-5f ? v / length : Vector2.Zero;
            }
        }
    }
}
