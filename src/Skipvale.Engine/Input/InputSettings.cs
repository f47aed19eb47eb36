namespace Skipvale.Engine;

/// <summary>Global settings of the input actions.</summary>
public sealed class InputSettings
{
    public const float k_defaultDeadzoneMin = 0.125f;
    public const float k_defaultDeadzoneMax = 0.925f;
    public const float k_defaultButtonPressPoint = 0.5f;

    /// <summary>Stick values shorter than this read as zero; longer ones are rescaled to start from zero.</summary>
    public float defaultDeadzoneMin { get; set; } = k_defaultDeadzoneMin;

    /// <summary>Stick values at least this long read as length 1.</summary>
    public float defaultDeadzoneMax { get; set; } = k_defaultDeadzoneMax;

    /// <summary>How far an analog source must be actuated before it counts as a press.</summary>
    public float defaultButtonPressPoint { get; set; } = k_defaultButtonPressPoint;

    internal void Reset()
    {
        defaultDeadzoneMin = k_defaultDeadzoneMin;
        defaultDeadzoneMax = k_defaultDeadzoneMax;
        defaultButtonPressPoint = k_defaultButtonPressPoint;
    }
}
