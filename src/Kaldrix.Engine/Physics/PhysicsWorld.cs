namespace Kaldrix.Engine;

/// <summary>Placeholder until the physics layer lands: the simulation of one game.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(GameHost host) => Host = host;

    public GameHost Host { get; }

    internal void Step(float dt) { }

    public void Dispose() { }
}
