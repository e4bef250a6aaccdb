/*
 * Exercises the button kinds (scale, colour and image), the show animations they share and number
 * labels. MakeButton builds a button whose own image catches touches and whose child image, the
 * target, is what gets animated. Most tests call the pointer handlers or animation methods
 * directly and then step time; one sends a touch through the event system instead. The running
 * animations are watched through the button's sequences list, which should hold no finished or
 * replaced ones.
 */
using Corvel.UI;
using Game.Tests.Core;
using Platform.Assets;
using Platform.Scene;
using Platform.UI;

namespace Game.Tests.ui;

[Collection(ProcessWideCollection.Name)]
public sealed class ButtonTests
{
    private static readonly PointerEventData Pointer = new();

    [Fact]
    public void A_copy_of_a_button_animates_its_own_face_and_calls_its_own_copy_of_the_listeners()
    {
        using var w = new ScreenWorld();
        int clicks = 0;
        var b = MakeButton<ButtonScale>(w);
        // The listener is added before the copy is made, so the single click counted below must
        // come from the copied list.
        b.onClick!.AddListener(() => clicks++);

        ButtonScale copy = null!;
        w.World.Build(() => copy = w.Engine.Instantiate(b));

        Assert.NotNull(copy.target);
        Assert.NotSame(b.target, copy.target);
        // The copy's target has to be the child of the copy itself; pointing at the first button's
        // face would animate the wrong button.
        Assert.Same(copy.SceneObject, copy.target!.SceneObject.Transform.Parent!.SceneObject);
        Assert.NotSame(b.onClick, copy.onClick);
        copy.OnPointerClick(Pointer);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// int.MinValue is the edge case: its positive counterpart does not fit in an int, so code that
    /// negates the number before writing its digits would fail here.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-12, "-12")]
    [InlineData(int.MinValue, "-2147483648")]
    public void A_label_given_a_number_shows_its_digits(int value, string shown)
    {
        using var w = new ScreenWorld();
        BaseText label = null!;
        w.World.Build(() => label = w.Label("count", w.Canvas));

        label.SetText(value);

        Assert.Equal(shown, label.GetTextComponent().Text);
    }

    /// <summary>A button with its own image and a child target, built as a scene would.</summary>
    private static T MakeButton<T>(ScreenWorld w, Action<T>? author = null) where T : BaseButton, new()
    {
        T button = null!;
        w.World.Build(() =>
        {
            var o = w.Ui("button");
            ((RectTransform)o.Transform).SizeDelta = new Vector2(300, 120);
            o.AddComponent<UIImage>();
            var face = w.Ui("face", o.Transform);
            var target = face.AddComponent<UIImage>();
            target.Color = new Platform.Color(0.2f, 0.6f, 1f, 1f);
            // The target and the author's values are set inside the build callback, so they are in
            // place when the button is created. Creation reads them: it records the normal colour,
            // applies the normal sprite and turns off touches on the target.
            button = o.AddComponent<T>();
            button.target = target;
            author?.Invoke(button);
        });
        return button;
    }

    [Fact]
    public void Creation_lets_only_the_buttons_own_image_catch_touches()
    {
        using var w = new ScreenWorld();
        var b = MakeButton<ButtonScale>(w);
        Assert.True(b.image!.RaycastTarget);
        Assert.False(b.target!.RaycastTarget);
        Assert.True(b.IsInteractable());
        // Interactability works through the image's RaycastTarget, so a disabled button lets
        // touches pass.
        b.SetIsInteractable(false);
        Assert.False(b.image.RaycastTarget);
    }

    [Fact]
    public void A_tap_through_the_UI_calls_the_listeners_once()
    {
        using var w = new ScreenWorld();
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        int clicks = 0;
        var b = MakeButton<ButtonScale>(w);
        b.onClick!.AddListener(() => clicks++);
        var centre = new Vector2(540, 960);
        // Input is fed again before each frame, so a press lasts as long as held stays true.
        void Frames(bool held, int count)
        {
            for (int i = 0; i < count; i++)
            {
                w.Engine.Input.Feed(held, centre, Vector2.Zero);
                w.Step();
            }
        }

        Frames(true, 12);
        // While held, the face shrinks to 0.8 and no click is reported; the click comes with the
        // release.
        Assert.Equal(0.8f, b.target!.Transform.LocalScale.X, 3);
        Assert.Equal(0, clicks);
        Frames(false, 12);

        Assert.Equal(1, clicks);
        Assert.Equal(1f, b.target.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ButtonColor_released_early_turns_back_from_where_the_press_stood()
    {
        using var w = new ScreenWorld();
        var b = MakeButton<ButtonColor>(w);
        var normal = b.target!.Color;
        Assert.Equal(normal, b.normalColor);

        b.OnPointerDown(Pointer);
        w.StepSeconds(0.1f);
        var mid = b.target.Color;
        // Red must be at least 0.1 away from both ends, which proves that the press tween is still
        // under way when it is released.
        Assert.InRange(mid.r, normal.r + 0.1f, b.pressedColor.r - 0.1f);

        b.OnPointerUp(Pointer);
        // The release replaces the press sequence. If both stayed, they would fight over the same
        // colour.
        Assert.Single(b.sequences);
        w.Step();
        Assert.True(b.target.Color.r < mid.r, "the release tween starts from the colour the press reached");
        w.StepSeconds(0.25f);
        Assert.Equal(normal.r, b.target.Color.r, 2);
        Assert.Equal(normal.b, b.target.Color.b, 2);
        // A finished sequence takes itself off the list.
        Assert.Empty(b.sequences);
    }

    [Fact]
    public void ButtonImage_swaps_sprites_at_once_and_leaves_the_sequences_alone()
    {
        using var w = new ScreenWorld();
        var normalSprite = Sprite.FromTexture(new Texture(2, 2));
        var pressedSprite = Sprite.FromTexture(new Texture(2, 2));
        var b = MakeButton<ButtonImage>(w, x => { x.normalImage = normalSprite; x.pressedImage = pressedSprite; });
        Assert.Same(normalSprite, b.target!.Sprite);
        // A one-second delay keeps this show animation alive through the test, since no frame is
        // stepped. The swaps must neither stop it nor start a tween of their own.
        b.AnimateScaleShow(1f, 1f);
        var showing = b.sequences[0];
        int tweens = w.Engine.Tweens.TotalActiveTweens;

        b.OnPointerDown(Pointer);
        Assert.Same(pressedSprite, b.target.Sprite);
        b.OnPointerUp(Pointer);
        Assert.Same(normalSprite, b.target.Sprite);

        Assert.Equal(new[] { showing }, b.sequences);
        Assert.True(showing.IsActive);
        Assert.Equal(tweens, w.Engine.Tweens.TotalActiveTweens);
    }

    [Fact]
    public void AnimateScaleShow_waits_grows_past_one_settles_and_then_takes_touches()
    {
        using var w = new ScreenWorld();
        var b = MakeButton<ButtonScale>(w);
        var target = b.target!.Transform;

        b.AnimateScaleShow(0.5f, 0.3f);
        Assert.Equal(Vector3.Zero, target.LocalScale);
        Assert.False(b.IsInteractable());

        // The arguments are a 0.5 s delay and a 0.3 s growth, so at 0.45 s the scale is still
        // zero.
        w.StepSeconds(0.45f);
        Assert.Equal(Vector3.Zero, target.LocalScale);

        float peak = 0f;
        // At 60 frames a second these 18 frames reach 0.75 s, which is past the overshoot but
        // short of the end at 0.8 s, so touches are still refused. The next 0.1 s crosses the end.
        for (int i = 0; i < 18; i++)
        {
            w.Step();
            peak = MathF.Max(peak, target.LocalScale.X);
        }
        Assert.True(peak > 1.02f, $"OutBack overshoots; the peak was {peak}");
        Assert.False(b.IsInteractable());

        w.StepSeconds(0.1f);
        Assert.Equal(Vector3.One, target.LocalScale);
        Assert.True(b.IsInteractable());
    }

    [Fact]
    public void AnimateFadeShow_starts_invisible_keeps_the_colour_and_ends_opaque()
    {
        using var w = new ScreenWorld();
        var b = MakeButton<ButtonColor>(w);
        var colour = b.target!.Color;

        b.AnimateFadeShow(0f, 0.2f);
        // The alpha drops to zero within the call, before any frame, so the button does not flash
        // at full strength first. The other channels stay as they were.
        Assert.Equal(colour.WithAlpha(0f), b.target.Color);
        Assert.False(b.IsInteractable());

        w.StepSeconds(0.3f);
        Assert.Equal(colour, b.target.Color);
        Assert.True(b.IsInteractable());
    }
}
