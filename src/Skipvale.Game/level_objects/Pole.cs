using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A vertical climbable object. Its axis is the vertical line through the object's position; the
/// upright capsule collider on the same object gives its thickness and its top and bottom.
/// </summary>
public class Pole : MonoBehaviour
{
    public CapsuleCollider collider { get; private set; }

    public float radius => collider.radius;

    public Vector3 center => transform.position;

    protected override void Awake()
    {
        tag = GameTags.Pole;
        collider = GetComponent<CapsuleCollider>()!;
    }

    /// <summary>The horizontal unit direction from <paramref name="other"/> to the pole's axis.</summary>
    public virtual Vector3 GetDirectionToPole(Transform other) => GetDirectionToPole(other, out _);

    /// <summary>The horizontal unit direction from <paramref name="other"/> to the axis, and the horizontal distance to it.</summary>
    public virtual Vector3 GetDirectionToPole(Transform other, out float distance)
    {
        Vector3 p = other.position;
        Vector3 c = center;
        var toAxis = new Vector3(c.X - p.X, 0f, c.Z - p.Z);
        distance = toAxis.Length();
        return distance > 0f ? toAxis / distance : Vector3.Zero;
    }

    /// <summary><paramref name="point"/> with its height kept <paramref name="offset"/> inside both ends of the pole.</summary>
    public virtual Vector3 ClampPointToPoleHeight(Vector3 point, float offset)
    {
        Bounds b = collider.bounds;
        float bottom = b.min.Y + offset;
        float top = b.max.Y - offset;
        return new Vector3(point.X, MathF.Max(bottom, MathF.Min(point.Y, top)), point.Z);
    }
}
