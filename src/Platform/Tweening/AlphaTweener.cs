namespace Platform.Tweening;

/// <summary>Tweens only the alpha of a colour; red, green and blue are read back every step, so a colour tween can run beside it.</summary>
internal sealed class AlphaTweener : Tweener
{
    internal ValueAccess<Color> access;
    internal float start;
    internal float end;

    internal void Setup(ValueAccess<Color> valueAccess, float endAlpha, float seconds)
    {
        access = valueAccess;
        end = endAlpha;
        duration = Math.Max(0f, seconds);
    }

    internal override void Begin() => start = access.Read().a;

    internal override void ApplyEased(float eased, int cycle)
    {
        Color c = access.Read();
        c.a = FloatLerp.Lerp(start, end, cycle + eased);
        access.Write(c);
    }

    internal override void Clear()
    {
        base.Clear();
        access = default;
    }
}
