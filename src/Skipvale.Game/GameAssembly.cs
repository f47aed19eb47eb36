namespace Tarnwick.Skipvale;

/// <summary>Marks the game assembly, so that hosts can find its component types.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly assembly => typeof(GameAssembly).Assembly;
}
