namespace Platform;

/// <summary>Placeholder until physics lands.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Engine engine) { }
    internal void Step(float dt) { }
}
