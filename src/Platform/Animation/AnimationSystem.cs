namespace Platform;

/// <summary>Placeholder until the character animator lands: runs animators and their IK pass after late update.</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(Engine engine) { }
    internal void Run(float deltaTime) { }
}
