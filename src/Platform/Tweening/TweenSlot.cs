using Platform.Scene;

namespace Platform.Tweening;

/// <summary>
/// One call site of an animation that replays, made once per program (a static field): each engine's tween service keeps
/// the site's last tweens, and the site arms itself right before making its tween (<see cref="TweenService.Reuse"/> or
/// <see cref="TweenSlots.Reusing{T}"/>), so replaying the animation makes nothing new, even when the objects that play it
/// are made anew with every level.
/// </summary>
public sealed class TweenSlot
{
    private static int next;

    /// <summary>A site whose tweens play one at a time, or up to <paramref name="ways"/> at once (a behaviour on several objects).</summary>
    public TweenSlot(int ways = 1)
    {
        if (ways < 1) throw new ArgumentOutOfRangeException(nameof(ways));
        Ways = ways;
        First = Interlocked.Add(ref next, ways) - ways;
    }

    /// <summary>How many of the site's tweens a service keeps.</summary>
    public int Ways { get; }

    /// <summary>Where the site's kept tweens start in a service's table.</summary>
    internal int First { get; }

    /// <summary><paramref name="count"/> sites, one per call site of an animation, each with room for <paramref name="ways"/>.</summary>
    public static TweenSlot[] Row(int count, int ways = 1)
    {
        var row = new TweenSlot[count];
        for (int i = 0; i < count; i++) row[i] = new TweenSlot(ways);
        return row;
    }
}

/// <summary>Arming a call site's slot inside the expression that makes its tween.</summary>
public static class TweenSlots
{
    /// <summary>
    /// Arms <paramref name="slot"/> on the tween service of <paramref name="target"/>'s engine and hands it back, so
    /// that <c>target.Reusing(slot).TweenLocalScale(1f, 0.2f)</c> makes its tween from the slot. Only for a call whose
    /// first tween made is the one to keep (not a sequence built around tweens made in its own arguments).
    /// </summary>
    public static T Reusing<T>(this T target, TweenSlot slot) where T : Component
    {
        target.Engine.Tweens.Reuse(slot);
        return target;
    }
}
