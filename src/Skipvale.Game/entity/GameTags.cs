/*
 * Keeps the tags as static readonly fields, which are read at run time and so cannot serve as case
 * labels, attribute arguments or default parameter values.
 */
namespace Tarnwick.Skipvale;

/// <summary>The gameplay tag strings the code compares against; the scenes define the same tags.</summary>
public static class GameTags
{
    public static readonly string Player = "Player";
    public static readonly string Enemy = "Enemy";
    public static readonly string Hazard = "Hazard";
    public static readonly string Platform = "Platform";
    public static readonly string Pole = "Pole";
    public static readonly string Panel = "Panel";
    public static readonly string Spring = "Spring";
    /// <summary>
    /// The slash is part of the tag, so "Grass" alone does not equal it.
    /// </summary>
    public static readonly string SurfaceGrass = "Surface/Grass";
    public static readonly string SurfaceWood = "Surface/Wood";
    public static readonly string SurfaceMetal = "Surface/Metal";
    public static readonly string VolumeWater = "Volume/Water";
}
