namespace Skipvale.Engine;

/// <summary>The physics world of an engine world: colliders, bodies and their contacts.</summary>
internal sealed class PhysicsWorld : IDisposable
{
    /// <summary>One physics step: bodies move, then triggers and collisions report.</summary>
    public void Simulate(float deltaTime)
    {
    }

    public void Dispose()
    {
    }
}
