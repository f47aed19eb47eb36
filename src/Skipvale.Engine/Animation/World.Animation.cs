namespace Skipvale.Engine;

public sealed partial class World
{
    /// <summary>The enabled animators, in the order they were enabled.</summary>
    internal readonly List<Animator> animators = new(16);

    /// <summary>Steps every enabled animator by its clock's frame time; runs after every <c>LateUpdate</c>, before the front draws.</summary>
    internal void StepAnimators()
    {
        // Animators run no game code while they step, so the list cannot change under the loop.
        for (int i = 0; i < animators.Count; i++)
        {
            try
            {
                animators[i].StepFrame();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
