using System.Numerics;

namespace Skipvale.Engine;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Seconds it has lived.</summary>
    public float age;
    public float startLifetime;
    public float startSize;
    public Color startColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? Mathf.Clamp01(age / startLifetime) : 1f;
}

public enum ParticleSystemShape
{
    /// <summary>Born anywhere in a sphere of the shape radius, flying outwards.</summary>
    Sphere,
    /// <summary>Born on a disc of the shape radius, flying along the object's forward axis within the cone angle.</summary>
    Cone,
}

public enum ParticleSystemStopBehavior
{
    /// <summary>Stop emitting and remove the live particles at once.</summary>
    StopEmittingAndClear,
    /// <summary>Stop emitting and let the live particles live out their lifetime.</summary>
    StopEmitting,
}
