namespace Skipvale.Engine;

/// <summary>Clips the elements below it to its rectangle; its own graphic is drawn only with <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}
