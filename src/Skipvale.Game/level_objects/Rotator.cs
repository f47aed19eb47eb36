using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Turns its object for ever, after every frame, by <see cref="eulers"/> degrees a second about the axes of <see cref="space"/>.</summary>
public class Rotator : MonoBehaviour
{
    public Space space = Space.World;

    /// <summary>Degrees a second about x, y and z; negative values turn the other way.</summary>
    public Vector3 eulers = new(0f, -180f, 0f);

    protected override void LateUpdate() => transform.Rotate(eulers * Time.deltaTime, space);
}
