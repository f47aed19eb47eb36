namespace Tarnwick.Skipvale;

/// <summary>How a <see cref="WaypointManager"/> picks the point after the one reached.</summary>
public enum WaypointMode
{
    /// <summary>After the last point, start again from the first.</summary>
    Loop = 0,

    /// <summary>Walk the list forwards, then backwards, and so on.</summary>
    PingPong = 1,

    /// <summary>Stop at the last point for good.</summary>
    Once = 2,
}
