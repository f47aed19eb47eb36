namespace Skipvale.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the fixed step (mass matters).</summary>
    Force,
    /// <summary>An acceleration, applied over the fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>An impulse, applied at once (mass matters).</summary>
    Impulse,
    /// <summary>A velocity change, applied at once (mass ignored).</summary>
    VelocityChange,
}
