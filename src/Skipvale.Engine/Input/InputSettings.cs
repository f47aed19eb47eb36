namespace Skipvale.Engine;

/// <summary>Global settings of the input actions.</summary>
public sealed class InputSettings
{
    public const float k_defaultDeadzoneMin = 0.125f;
    public const float k_defaultDeadzoneMax = 0.925f;
    public const float k_defaultButtonPressPoint = 0.5f;

    private float m_defaultDeadzoneMin = k_defaultDeadzoneMin;
    private float m_defaultDeadzoneMax = k_defaultDeadzoneMax;
    private float m_defaultButtonPressPoint = k_defaultButtonPressPoint;

    /// <summary>Stick values shorter than this read as zero; longer ones are rescaled to start from zero.</summary>
    public float defaultDeadzoneMin
    {
        get => m_defaultDeadzoneMin;
        set
        {
            m_defaultDeadzoneMin = value;
            InputSystem.StateChanged();
        }
    }

    /// <summary>Stick values at least this long read as length 1.</summary>
    public float defaultDeadzoneMax
    {
        get => m_defaultDeadzoneMax;
        set
        {
            m_defaultDeadzoneMax = value;
            InputSystem.StateChanged();
        }
    }

    /// <summary>How far an analog source must be actuated before it counts as a press.</summary>
    public float defaultButtonPressPoint
    {
        get => m_defaultButtonPressPoint;
        set
        {
            m_defaultButtonPressPoint = value;
            InputSystem.StateChanged();
        }
    }

    internal void Reset()
    {
        defaultDeadzoneMin = k_defaultDeadzoneMin;
        defaultDeadzoneMax = k_defaultDeadzoneMax;
        defaultButtonPressPoint = k_defaultButtonPressPoint;
    }
}
