namespace Skipvale.Engine;

/// <summary>A texture drawn over the element's rectangle, such as a downloaded picture.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;

    /// <summary>The part of the texture shown, in 0..1 texture coordinates from the bottom-left.</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);
}
