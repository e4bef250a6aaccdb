/*
 * Drives a full-screen touchpad with fed finger input and reads what it publishes in the static
 * InputManager and Events. Create builds the pad under an event system and a canvas, and Finger
 * plays one frame of touch, so the movement between two Finger calls is one frame's drag. One test
 * skips the input and hands drag events straight to the pad.
 */
using System.Reflection;
using Corvel.Core;
using Game.Tests.Core;
using Tessaro;
using Tessaro.UI;
using Platform.Scene;
using Platform.UI;

namespace Game.Tests.Slicing;

/// <summary>
/// Tests in the same xUnit collection do not run in parallel with each other, which matters because
/// InputManager.horizontal and the events are static.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class TouchpadTests
{
    private static Touchpad Create(SliceWorld world, float sensitivity = 1f)
    {
        Touchpad pad = null!;
        world.Build(() =>
        {
            new SceneObject("Event System").AddComponent<EventSystem>();
            var canvas = new SceneObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>().SortingOrder = -100;
            var o = SceneObject.Create("Touchpad", canvas.Transform, ui: true);
            var rect = (RectTransform)o.Transform;
            // Anchors at opposite corners with no extra size stretch the pad over the whole
            // canvas, so the finger positions used below land on it. The image is transparent but
            // still catches touches.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            o.AddComponent<UIImage>().Color = new Color(1f, 1f, 1f, 0f);
            pad = o.AddComponent<Touchpad>();
            pad.sensitivity = sensitivity;
        });
        return pad;
    }

    private static void Finger(SliceWorld world, bool held, float x, float y = 600f)
    {
        world.Engine.Input.Feed(held, new Vector2(x, y), default);
        world.Step();
    }

    [Theory]
    [InlineData(1f, 100f, 0.1f)]
    [InlineData(3f, 100f, 0.3f)]
    [InlineData(1f, -250f, -0.25f)]
    public void A_drag_is_published_scaled_for_exactly_one_frame(float sensitivity, float pixels, float published)
    {
        using var world = new SliceWorld();
        Create(world, sensitivity);
        Finger(world, true, 300f);

        // The published value is pixels times sensitivity over 1000: 100 pixels at sensitivity 3
        // give 0.3.
        Finger(world, true, 300f + pixels);
        Assert.Equal(published, InputManager.GetHorizontal(), 5);
        // The finger is still held but has not moved, so the last frame's value must have gone
        // back to zero.
        Finger(world, true, 300f + pixels);
        Assert.Equal(0f, InputManager.horizontal);
    }

    [Fact]
    public void Of_two_drags_in_one_frame_the_last_one_wins()
    {
        using var world = new SliceWorld();
        var pad = Create(world);
        // Setting Delta by reflection lets two drags reach the pad before a single frame is
        // stepped.
        var delta = typeof(PointerEventData).GetProperty(nameof(PointerEventData.Delta))!;
        var first = new PointerEventData();
        var second = new PointerEventData();
        delta.SetValue(first, new Vector2(50f, 0f));
        delta.SetValue(second, new Vector2(30f, 0f));

        pad.OnDrag(first);
        pad.OnDrag(second);
        world.Step();

        // The second drag's 30 pixels give 0.03; adding both up would give 0.08.
        Assert.Equal(0.03f, InputManager.horizontal, 6);
    }

    [Fact]
    public void A_press_and_a_release_on_the_pad_raise_pointer_down_and_up_with_or_without_a_drag()
    {
        using var world = new SliceWorld();
        Create(world);
        using var log = new EventLog(nameof(Events.PointerDown), nameof(Events.PointerUp));

        Finger(world, true, 300f);
        Finger(world, false, 300f);
        Finger(world, true, 300f);
        Finger(world, true, 420f);
        Finger(world, false, 420f);

        Assert.Equal(new[] { "PointerDown", "PointerUp", "PointerDown", "PointerUp" }, log.Order);
    }
}
