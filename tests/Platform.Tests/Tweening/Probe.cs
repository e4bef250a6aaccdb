/*
 * Gives the tween tests something to animate and a repeatable way to move time. NewService makes a
 * service with fixed settings, Float tweens the Value field and Step feeds the service equal
 * frames.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>A small animated object and a clock for stepping a tween service frame by frame.</summary>
internal sealed class Probe
{
    public const float Dt = 1f / 60f;

    public float Value;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Color Color = Color.White;
    public string Text = "";

    public static TweenService NewService(bool recycle = false, bool safeMode = false)
    {
        // A fixed seed makes anything drawn from it repeat from run to run.
        var s = new TweenService(new Random(1234));
        s.Init(recycle, safeMode, LogBehaviour.ErrorsOnly);
        // With a linear default, expected values are plain proportions: a quarter of the time is a
        // quarter of the way.
        s.DefaultEaseType = Ease.Linear;
        return s;
    }

    public Tweener Float(TweenService s, float end, float duration) => s.To(() => Value, v => Value = v, end, duration);

    public static void Step(TweenService s, int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) s.Update(dt, dt);
    }
}
