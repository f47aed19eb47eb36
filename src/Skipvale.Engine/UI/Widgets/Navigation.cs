namespace Skipvale.Engine;

/// <summary>Which control the selection moves to from a control, for each direction.</summary>
public sealed class Navigation
{
    [Flags]
    public enum Mode
    {
        None = 0,
        Horizontal = 1,
        Vertical = 2,

        /// <summary>The nearest control in the direction of the step, from the controls' positions on the screen.</summary>
        Automatic = 3,

        /// <summary>The controls named in <see cref="selectOnUp"/> and the others.</summary>
        Explicit = 4,
    }

    public Mode mode = Mode.Automatic;
    public Selectable? selectOnUp;
    public Selectable? selectOnDown;
    public Selectable? selectOnLeft;
    public Selectable? selectOnRight;

    public static Navigation defaultNavigation => new();
}
