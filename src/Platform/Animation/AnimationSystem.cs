using Platform.Scene;

namespace Platform.Animation;

/// <summary>Runs every character animator and its IK pass once per frame, after the late every-frame calls.</summary>
public sealed class AnimationSystem
{
    private readonly List<CharacterAnimator> animators = new();

    internal AnimationSystem(Engine engine) { }

    public int Count => animators.Count;

    internal void Add(CharacterAnimator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(CharacterAnimator a) => animators.Remove(a);

    internal void Run(float deltaTime)
    {
        // By index: an IK handler may destroy an animator at once.
        for (int i = 0; i < animators.Count; i++) animators[i].Run(deltaTime);
    }
}
