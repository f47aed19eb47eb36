using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>A vertical climbable object around an upright capsule collider.</summary>
public class Pole : MonoBehaviour
{
    public CapsuleCollider collider { get; private set; }

    public float radius => collider.radius;

    /// <summary>The pole's axis is the vertical line through this point.</summary>
    public Vector3 center => transform.position;

    protected override void Awake()
    {
        tag = GameTags.Pole;
        collider = GetComponent<CapsuleCollider>()!;
    }
}
