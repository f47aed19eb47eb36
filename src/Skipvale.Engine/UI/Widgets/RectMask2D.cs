namespace Skipvale.Engine;

/// <summary>Clips the elements below it to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask2D : Behaviour
{
}
