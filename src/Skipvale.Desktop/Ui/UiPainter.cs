namespace Skipvale.Desktop.Ui;

/// <summary>Draws the interface canvases of the loaded scenes over the 3D view.</summary>
internal static class UiPainter
{
    public static void Draw()
    {
    }
}
