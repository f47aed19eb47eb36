namespace Skipvale.Engine;

public sealed partial class World
{
    /// <summary>The interface of this world; a reset starts with none.</summary>
    internal readonly UiRegistry ui = new();
}

/// <summary>The live canvases, selectable controls and event systems, kept by their enable and disable steps.</summary>
internal sealed class UiRegistry
{
    public readonly List<Canvas> canvases = new(8);
    public readonly List<Selectable> selectables = new(32);
    public readonly List<EventSystem> eventSystems = new(1);
    // Every layout group and size fitter attached (enabled or not), so that a layout pass can pass by
    // the parts of the interface that hold none.
    public readonly List<Behaviour> layouts = new(16);
    public int layoutMark;

    public static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
