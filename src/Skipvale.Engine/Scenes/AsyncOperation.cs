namespace Skipvale.Engine;

/// <summary>Progress of work that takes frames, such as a background scene load. Yield it from a routine to wait for it.</summary>
public class AsyncOperation : YieldInstruction
{
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>When false, a scene load stops at 0.9 and waits until it is set to true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised once, when the operation is done.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
