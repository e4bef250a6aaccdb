/*
 * Checks that making a tween with a null target, getter or setter fails at the making call itself.
 * One theory maps a case name to a lambda that makes the tween on a fresh service, then compares
 * the parameter name in the exception with the expected one.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>A tween that could not read its start or write its value is refused when it is made, naming what is missing.</summary>
public class ArgumentTests
{
    [Theory]
    [InlineData("free setter", "setter")]
    [InlineData("target", "target")]
    [InlineData("target setter", "setter")]
    [InlineData("free getter", "getter")]
    [InlineData("target getter", "getter")]
    [InlineData("rotation getter", "getter")]
    [InlineData("target rotation getter", "getter")]
    [InlineData("alpha getter", "getter")]
    [InlineData("target alpha getter", "getter")]
    [InlineData("shake getter", "getter")]
    [InlineData("target shake getter", "getter")]
    public void A_tween_without_what_it_needs_is_refused_and_nothing_is_left_playing(string what, string argument)
    {
        var s = Probe.NewService();
        var box = new object();
        // The switch only picks a lambda; the call runs later, inside Assert.Throws. The casts
        // give a bare null a type, so the compiler can choose between the overloads. The last arm
        // also catches any unknown name, so a new case needs its own arm or it silently tests the
        // shake getter.
        Action make = what switch
        {
            "free setter" => () => s.To(() => 0f, null!, 1f, 1f),
            "target" => () => s.To(null!, static _ => 0f, static (_, _) => { }, 1f, 1f),
            "target setter" => () => s.To(box, static _ => 0f, null!, 1f, 1f),
            "free getter" => () => s.To((Func<float>)null!, static _ => { }, 1f, 1f),
            "target getter" => () => s.To(box, (Func<object, float>)null!, static (_, _) => { }, 1f, 1f),
            "rotation getter" => () => s.ToEuler(null!, static _ => { }, Vector3.One, 1f),
            "target rotation getter" => () => s.ToEuler(box, null!, static (_, _) => { }, Vector3.One, 1f),
            "alpha getter" => () => s.ToAlpha(null!, static _ => { }, 0f, 1f),
            "target alpha getter" => () => s.ToAlpha(box, null!, static (_, _) => { }, 0f, 1f),
            "shake getter" => () => s.Shake((Func<Vector3>)null!, static _ => { }, 1f, 1f),
            _ => () => s.Shake(box, (Func<object, Vector3>)null!, static (_, _) => { }, 1f, 1f),
        };

        Assert.Equal(argument, Assert.Throws<ArgumentNullException>(make).ParamName);
        // A refusal that came after the tween was registered would show here as a count of 1, and
        // a later Update would run a tween with a missing delegate.
        Assert.Equal(0, s.TotalActiveTweens);
    }
}
