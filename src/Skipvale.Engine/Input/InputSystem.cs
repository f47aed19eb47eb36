namespace Skipvale.Engine;

/// <summary>Turns device states into the values of the enabled input actions, once per frame.</summary>
public static class InputSystem
{
    internal static void Update()
    {
    }

    internal static void ResetState()
    {
    }
}
