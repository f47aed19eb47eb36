using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The operation a menu's Quit button binds: ends the game the ordinary way (saves are already written).</summary>
public class UIQuit : MonoBehaviour
{
    public virtual void Quit() => Application.Quit();
}
