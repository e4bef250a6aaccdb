using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Corvel.UI;

/// <summary>
/// A press-animated button: its own image catches the touches (the animated <see cref="target"/> does not), a click
/// calls <see cref="onClick"/>, and it cannot be pressed while an appearing animation plays.
/// </summary>
public abstract class BaseButton : Base, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The graphic the press and appearing animations change; it may sit on a child.</summary>
    public UIImage? target;
    public ClickEvent? onClick = new();
    /// <summary>The button's own image; its raycast-target flag decides whether the button takes touches.</summary>
    [NotAuthored] public UIImage? image;

    private Action? makeInteractable;
    private Action? prepareFade;
    private Action? prepareScale;

    protected override void OnCreate()
    {
        image = GetComponent<UIImage>();
        image!.RaycastTarget = true;
        target!.RaycastTarget = false;
    }

    public virtual void OnPointerClick(PointerEventData eventData) => onClick?.Invoke();

    public virtual void OnPointerDown(PointerEventData eventData) => AnimatePress();

    public virtual void OnPointerUp(PointerEventData eventData) => AnimateUnpress();

    /// <summary>Fades <see cref="target"/> in from alpha 0 after <paramref name="delay"/> seconds.</summary>
    public virtual void AnimateFadeShow(float delay, float showTime) =>
        ShowAnimationUtil(prepareFade ??= PrepareFade, target!.TweenAlpha(1f, showTime).SetEase(Ease.InSine), delay);

    /// <summary>Grows <see cref="target"/> from nothing after <paramref name="delay"/> seconds, overshooting a little.</summary>
    public virtual void AnimateScaleShow(float delay, float showTime) =>
        ShowAnimationUtil(prepareScale ??= PrepareScale, target!.Transform.TweenLocalScale(Vector3.One, showTime).SetEase(Ease.OutBack), delay);

    public abstract void AnimatePress();
    public abstract void AnimateUnpress();

    public bool IsInteractable() => image!.RaycastTarget;

    public void SetIsInteractable(bool interactable) => image!.RaycastTarget = interactable;

    private void ShowAnimationUtil(Action? prepare, Tween animation, float delay)
    {
        KillSequences(false);
        SetIsInteractable(false);
        prepare?.Invoke();
        Sequence(Delay(delay), animation, OnFinish(makeInteractable ??= MakeInteractable));
    }

    private void PrepareFade() => target!.Color = target.Color.WithAlpha(0f);

    private void PrepareScale() => target!.Transform.LocalScale = Vector3.Zero;

    private void MakeInteractable() => SetIsInteractable(true);

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        // Each copy gets its own listener list with the same listeners.
        onClick = ((BaseButton)source).onClick?.Copy();
    }
}
