using System.Numerics;

namespace Skipvale.Engine;

/// <summary>A small demo motion: turns its object about an axis and bobs it up and down.</summary>
public sealed class Spinner : Behaviour
{
    private Vector3 m_start;
    private Transform m_transform = null!;
    // The turn of one frame, kept while the frame's length, the speed and the axis stay the same.
    private Quaternion m_turn;
    private float m_turnAngle;
    private Vector3 m_turnAxis;
    private bool m_hasTurn;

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
        float angle = degreesPerSecond * Time.deltaTime;
        if (!m_hasTurn || !SameBits(angle, m_turnAngle) || !SameBits(axis.X, m_turnAxis.X) || !SameBits(axis.Y, m_turnAxis.Y) ||
            !SameBits(axis.Z, m_turnAxis.Z))
        {
            m_hasTurn = true;
            m_turnAngle = angle;
            m_turnAxis = axis;
            m_turn = Quaternion.AngleAxis(angle, axis);
        }
        Quaternion turned = m_transform.localRotation * m_turn;
        if (bobHeight == 0f)
        {
            m_transform.localRotation = turned;
            return;
        }
        // One write of both, so the subtree is marked once.
        Vector3 bobbed = m_start + new Vector3(0f, bobHeight * MathF.Sin(Time.time * bobFrequency * 2f * MathF.PI), 0f);
        m_transform.SetLocalPositionAndRotation(bobbed, turned);
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
