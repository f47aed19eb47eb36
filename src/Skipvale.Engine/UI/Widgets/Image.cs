namespace Skipvale.Engine;

/// <summary>
/// A picture (or, without one, a plain rectangle of its colour). A filled image shows only
/// <see cref="fillAmount"/> of itself, cut horizontally, vertically or as a pie.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type
    {
        Simple,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    /// <summary>The picture; null draws a rectangle of the colour.</summary>
    public Texture2D? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public float fillAmount = 1f;
    public bool fillClockwise = true;

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>The same picture as <see cref="sprite"/>.</summary>
    public Texture2D? texture
    {
        get => sprite;
        set => sprite = value;
    }
}
