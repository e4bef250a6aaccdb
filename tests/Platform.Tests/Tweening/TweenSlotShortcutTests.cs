using Platform.Scene;
using Platform.Tests.Support;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>Arming a call site's slot inside the expression that makes an engine object's tween.</summary>
[Collection(EngineCollection.Name)]
public sealed class TweenSlotShortcutTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_shortcut_made_through_its_slot_replays_the_same_tween_once_the_last_run_is_over()
    {
        var t = new SceneObject("pulsed").Transform;
        var slot = new TweenSlot();
        var tweens = world.Engine.Tweens;

        var first = t.Reusing(slot).TweenLocalScale(2f, 0.5f);
        tweens.Update(0.5f, 0.5f);
        Assert.False(first.IsActive);
        long made = tweens.FreshlyMadeCount;

        var second = t.Reusing(slot).TweenLocalScale(1f, 0.5f);
        // Without the slot the same call makes another tween.
        var other = t.TweenLocalPositionX(3f, 0.5f);

        Assert.Same(first, second);
        Assert.NotSame(first, other);
        Assert.Equal(made + 1, tweens.FreshlyMadeCount);
        tweens.Update(0.5f, 0.5f);
        Assert.Equal(Vector3.One, t.LocalScale);
    }
}
