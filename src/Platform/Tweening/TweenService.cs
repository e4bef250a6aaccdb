namespace Platform;

/// <summary>Placeholder until the tweening service lands.</summary>
public sealed class TweenService
{
    internal void Update(float deltaTime, float unscaledDeltaTime) { }
}
