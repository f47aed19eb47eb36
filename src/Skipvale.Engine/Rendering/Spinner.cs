using System.Numerics;

namespace Skipvale.Engine;

/// <summary>A small demo motion: turns its object about an axis and bobs it up and down.</summary>
public sealed class Spinner : Behaviour
{
    private Vector3 m_start;
    private Transform m_transform = null!;

    /// <summary>Degrees a second about <see cref="axis"/> (local).</summary>
    public float degreesPerSecond = 90f;
    public Vector3 axis = Vector3.UnitY;
    /// <summary>Height of the up-and-down motion in units, 0 for none.</summary>
    public float bobHeight;
    /// <summary>Up-and-down cycles a second.</summary>
    public float bobFrequency = 0.5f;

    protected internal override void Start()
    {
        m_transform = transform;
        m_start = m_transform.localPosition;
    }

    protected internal override void Update()
    {
        Quaternion turned = m_transform.localRotation * Quaternion.AngleAxis(degreesPerSecond * Time.deltaTime, axis);
        if (bobHeight == 0f)
        {
            m_transform.localRotation = turned;
            return;
        }
        // One write of both, so the subtree is marked once.
        Vector3 bobbed = m_start + new Vector3(0f, bobHeight * MathF.Sin(Time.time * bobFrequency * 2f * MathF.PI), 0f);
        m_transform.SetLocalPositionAndRotation(bobbed, turned);
    }
}
