/*
 * Extends Vector3 with static helpers on the type and properties or copy-with-one-axis methods on
 * its values. Nothing is kept between calls: damping carries its state in the velocity the caller
 * passes by reference. Degenerate inputs, such as a near-zero normal or vector, get a fixed
 * fallback instead of a division that would yield NaN or infinity.
 */
using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// The vector vocabulary of component engines on top of System.Numerics: named axes, magnitude,
/// projections, signed angles and damped motion. Space is y up, +z forward, +x right.
/// </summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 up => new(0f, 1f, 0f);
        public static Vector3 down => new(0f, -1f, 0f);
        public static Vector3 forward => new(0f, 0f, 1f);
        public static Vector3 back => new(0f, 0f, -1f);
        public static Vector3 right => new(1f, 0f, 0f);
        public static Vector3 left => new(-1f, 0f, 0f);
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;

        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
        {
            float sqr = planeNormal.LengthSquared();
            if (sqr < 1e-15f) return v;
            // Dividing by the squared length means the normal need not be a unit vector: (1, 2, 3)
            // with normal (0, 2, 0) gives 4 / 4 = 1 and leaves (1, 0, 3).
            return v - planeNormal * (Vector3.Dot(v, planeNormal) / sqr);
        }

        public static Vector3 Project(Vector3 v, Vector3 onNormal)
        {
            float sqr = onNormal.LengthSquared();
            // Zero matches ProjectOnPlane returning v unchanged for the same normal, so the two
            // parts still add up to v.
            if (sqr < 1e-15f) return Vector3.Zero;
            return onNormal * (Vector3.Dot(v, onNormal) / sqr);
        }

        /// <summary>Unsigned angle in degrees between two vectors.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-15f) return 0f;
            // Rounding can push the cosine of parallel vectors just past 1, where Acos returns
            // NaN; the clamp prevents that.
            float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        /// <summary>Angle in degrees from one vector to another, signed by the turn about <paramref name="axis"/>.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float angle = Vector3.Angle(from, to);
            float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
            // Parallel and opposite vectors have a zero cross product, hence sign 0. Counting that
            // as positive keeps a half turn at 180 instead of 0. From forward to right about up is
            // +90.
            return angle * (sign == 0f ? 1f : sign);
        }

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            Vector3 delta = target - current;
            float sqr = delta.LengthSquared();
            // With 10 units to go, a step of 3 advances 3 and a step of 12 lands exactly on the
            // target. A negative step never counts as arrival and backs away.
            if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
            return current + delta / MathF.Sqrt(sqr) * maxDistanceDelta;
        }

        public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
        {
            float sqr = v.LengthSquared();
            if (sqr > maxLength * maxLength) return v / MathF.Sqrt(sqr) * maxLength;
            return v;
        }

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime,
            float maxSpeed, float deltaTime)
        {
            float vx = currentVelocity.X, vy = currentVelocity.Y, vz = currentVelocity.Z;
            // Each axis damps on its own; the speed cap applies to the whole change.
            Vector3 change = Vector3.ClampMagnitude(current - target, maxSpeed * MathF.Max(0.0001f, smoothTime));
            // When the cap applies, this is a nearer point on the line to the real target. With
            // maxSpeed 10 and smoothTime 0.5 the change is limited to 5, so a target 20 away is
            // treated as 5 away. The axes then get an infinite speed limit, since capping them
            // separately would bend the direction.
            Vector3 clampedTarget = current - change;
            var result = new Vector3(
                Mathf.SmoothDamp(current.X, clampedTarget.X, ref vx, smoothTime, float.PositiveInfinity, deltaTime),
                Mathf.SmoothDamp(current.Y, clampedTarget.Y, ref vy, smoothTime, float.PositiveInfinity, deltaTime),
                Mathf.SmoothDamp(current.Z, clampedTarget.Z, ref vz, smoothTime, float.PositiveInfinity, deltaTime));
            currentVelocity = new Vector3(vx, vy, vz);
            return result;
        }

        // The infinite speed leaves the change unclamped. As the step is the frame's delta time,
        // call this once per frame with the same velocity variable.
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime) =>
            Vector3.SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.deltaTime);
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();

        /// <summary>The unit vector, or zero for a vector too short to normalise.</summary>
        public Vector3 normalized
        {
            get
            {
                float length = v.Length();
                // The length check keeps a zero vector from becoming NaN.
                return length > 1e-5f ? v / length : Vector3.Zero;
            }
        }

        // Returns a changed copy; the vector it is called on stays as it was.
        public Vector3 WithX(float x) => new(x, v.Y, v.Z);
        public Vector3 WithY(float y) => new(v.X, y, v.Z);
        public Vector3 WithZ(float z) => new(v.X, v.Y, z);
    }
}
