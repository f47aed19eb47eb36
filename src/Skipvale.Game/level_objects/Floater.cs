using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Bobs its object along its own up axis for ever: after every frame it moves by
/// sin(game time × <see cref="speed"/>) × <see cref="amplitude"/> × frame time, a bob of total travel
/// 2 × amplitude ÷ speed around where it stood when play began.
/// </summary>
public class Floater : MonoBehaviour
{
    public float speed = 2f;
    public float amplitude = 0.5f;

    protected override void LateUpdate() =>
        transform.position += transform.up * (MathF.Sin(Time.time * speed) * amplitude * Time.deltaTime);
}
