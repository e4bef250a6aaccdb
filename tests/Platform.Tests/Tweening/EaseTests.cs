/*
 * Pins down the easing curves, both as bare functions through Eases.Evaluate and as applied by a
 * running tween. Fixed values anchor single points of the curves, while the other tests check
 * rules that hold between curves: exact ends, the mirror between In and Out, and how InOut is
 * built from In. In the calls that take shape arguments, NaN stands for the default of that
 * argument.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class EaseTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.InSine, 0.25f, 0.07612047f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.3f, 0.90713226f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    // The two halves of each InOut curve meet at half time, halfway.
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        // The expected numbers follow from the usual formulas. InOutQuad at 0.25 is 2 · 0.25² =
        // 0.125, and InExpo at 0.5 is 2^(10 · 0.5 - 10) = 0.03125.
        Assert.Equal(expected, Eases.Evaluate(ease, t), 1e-5f);
    }

    // An amplitude above 1 swings further and moves the phase; below 1 it is raised to 1 (the default shape).
    [Theory]
    [InlineData(Ease.OutElastic, 0.1f, 2f, 0.3f, 2f)]
    [InlineData(Ease.OutElastic, 0.3f, 2f, 0.3f, 0.875f)]
    [InlineData(Ease.InElastic, 0.9f, 2f, 0.3f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.1f, 0.5f, 0.3f, 1.25f)]
    [InlineData(Ease.OutElastic, 0.1f, float.NaN, 0.3f, 1.25f)]
    public void Elastic_values_with_an_amplitude(Ease ease, float t, float amplitude, float period, float expected)
    {
        // For amplitude 2 and period 0.3 at time 0.1, the decay is 2 · 2^-1 = 1 and the sine is at
        // its peak, giving 1 + 1 = 2. Amplitudes 0.5 and NaN must both give the default shape's
        // 1.25.
        Assert.Equal(expected, Eases.Evaluate(ease, t, amplitude, period), 1e-4f);
    }

    [Fact]
    public void A_tween_eases_with_the_overshoot_amplitude_and_period_it_was_given()
    {
        var s = Probe.NewService();
        var back = new Probe();
        var elastic = new Probe();
        back.Float(s, 1f, 1f).SetEase(Ease.OutBack, 3f);
        elastic.Float(s, 1f, 1f).SetEase(Ease.OutElastic, 2f, 0.3f);

        s.Update(0.1f, 0.1f);

        Assert.Equal(Eases.Evaluate(Ease.OutBack, 0.1f, 3f, float.NaN), back.Value, 5);
        // Guards against a tween that drops its overshoot: at 0.1 the default curve gives about
        // 0.409 and an overshoot of 3 gives 0.514, so the two cannot be mistaken for each other.
        Assert.NotEqual(Eases.Evaluate(Ease.OutBack, 0.1f), back.Value, 3);
        // The tween runs from 0 to 1 over one second, so its value equals the ease value, here the
        // 2 from the amplitude table above.
        Assert.Equal(2f, elastic.Value, 3);
    }

    /// <summary>
    /// Reads the cases from the enum, so an ease added later is checked without touching this test.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        // Both ends are compared without a tolerance, because a finished tween has to land on its
        // end value exactly.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Near the ends the curve is close to its end values, so nothing jumps at the last frame.
        Assert.InRange(Eases.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        Assert.InRange(Eases.Evaluate(ease, 0.001f), -0.05f, 0.05f);
    }

    [Theory]
    [InlineData("Sine")]
    [InlineData("Quad")]
    [InlineData("Cubic")]
    [InlineData("Quart")]
    [InlineData("Quint")]
    [InlineData("Expo")]
    [InlineData("Circ")]
    [InlineData("Elastic")]
    [InlineData("Back")]
    [InlineData("Bounce")]
    public void Out_mirrors_In_and_InOut_is_point_symmetric(string family)
    {
        // The three curves are found by name, so a family must have an In, an Out and an InOut
        // member or Enum.Parse throws.
        var inEase = Enum.Parse<Ease>("In" + family);
        var outEase = Enum.Parse<Ease>("Out" + family);
        var inOut = Enum.Parse<Ease>("InOut" + family);
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            // Out is In turned by half a turn about (0.5, 0.5). For Quad at 0.25, 1 - 0.75² =
            // 0.4375, which is also what OutQuad gives.
            Assert.Equal(1f - Eases.Evaluate(inEase, 1f - t), Eases.Evaluate(outEase, t), 1e-5f);
            Assert.Equal(1f - Eases.Evaluate(inOut, 1f - t), Eases.Evaluate(inOut, t), 1e-5f);
            // The first half of InOut is the In curve squeezed into half the time (Back and Elastic with their InOut shape).
            float overshoot = family == "Back" ? Eases.DefaultOvershoot * 1.525f : float.NaN;
            float period = family == "Elastic" ? Eases.DefaultPeriod * 1.5f : float.NaN;
            // For Quad at 0.25 this is InQuad(0.5) · 0.5 = 0.125. Only the first half is compared;
            // the symmetry check above ties the second half to it.
            if (t < 0.5f) Assert.Equal(Eases.Evaluate(inEase, 2f * t, overshoot, period) * 0.5f, Eases.Evaluate(inOut, t), 1e-5f);
        }
    }

    [Fact]
    public void OutBack_overshoots_above_1_and_a_larger_overshoot_goes_further()
    {
        float peak = 0f, peakStrong = 0f;
        for (int i = 0; i <= 100; i++)
        {
            peak = MathF.Max(peak, Eases.Evaluate(Ease.OutBack, i / 100f));
            peakStrong = MathF.Max(peakStrong, Eases.Evaluate(Ease.OutBack, i / 100f, 3f, float.NaN));
        }
        // The default overshoot peaks about 10% above the end value. An overshoot of 3 peaks near
        // 1.25, well past the margin asked for below.
        Assert.InRange(peak, 1.09f, 1.11f);
        Assert.True(peakStrong > peak + 0.05f);
    }
}
