/*
 * These tests start the tween shortcuts of transforms and rect transforms and check which property
 * and axis each one changes. Every test creates its scene objects in a TestWorld, steps that
 * world's tween service by hand and reads the object's properties back. Stepping to half the
 * duration puts a value midway between start and end, which tells the driven axis from those that
 * must stay put.
 */
using Platform.Scene;
using Platform.Tests.Support;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>The one-line tweens of engine objects drive the property and the axis they are named for, and only that.</summary>
[Collection(EngineCollection.Name)]
public sealed class TweenShortcutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// world and disposes it afterwards.
    /// </summary>
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    // The parent is moved, so the same end value is a different place in world space and in the parent's space.
    [Theory]
    [InlineData("PositionX", 11f, 56f, 202f, 303f)]
    [InlineData("PositionY", 12f, 101f, 107f, 303f)]
    [InlineData("PositionZ", 13f, 101f, 202f, 158f)]
    [InlineData("LocalPositionX", 11f, 106f, 202f, 303f)]
    [InlineData("LocalPositionY", 12f, 101f, 207f, 303f)]
    [InlineData("LocalPositionZ", 13f, 101f, 202f, 308f)]
    public void A_position_shortcut_moves_its_one_axis_halfway_in_half_the_time(string shortcut, float end, float x, float y, float z)
    {
        var parent = new SceneObject("parent").Transform;
        // With this parent the child starts at (101, 202, 303) in world space. PositionX to 11 is
        // then at (101 + 11) / 2 = 56 halfway, while LocalPositionX to 11 is at local 6, which is
        // 106 in world space.
        parent.LocalPosition = new Vector3(100f, 200f, 300f);
        var t = SceneObject.Create("moved", parent).Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        Tweener tween = shortcut switch
        {
            "PositionX" => t.TweenPositionX(end, 1f),
            "PositionY" => t.TweenPositionY(end, 1f),
            "PositionZ" => t.TweenPositionZ(end, 1f),
            "LocalPositionX" => t.TweenLocalPositionX(end, 1f),
            "LocalPositionY" => t.TweenLocalPositionY(end, 1f),
            _ => t.TweenLocalPositionZ(end, 1f),
        };

        world.Engine.Tweens.Update(0.5f, 0.5f);

        // The expected values are world positions for the local shortcuts too.
        Assert.Equal(x, t.Position.X, 3);
        Assert.Equal(y, t.Position.Y, 3);
        Assert.Equal(z, t.Position.Z, 3);
        world.Engine.Tweens.Update(0.5f, 0.5f);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData("X", 2f, 1f, 1f)]
    [InlineData("Y", 1f, 2f, 1f)]
    [InlineData("Z", 1f, 1f, 2f)]
    public void A_scale_shortcut_scales_its_one_axis(string axis, float x, float y, float z)
    {
        var t = new SceneObject("scaled").Transform;
        _ = axis switch
        {
            "X" => t.TweenLocalScaleX(3f, 1f),
            "Y" => t.TweenLocalScaleY(3f, 1f),
            _ => t.TweenLocalScaleZ(3f, 1f),
        };

        world.Engine.Tweens.Update(0.5f, 0.5f);

        // The scale starts at 1 and goes to 3, so the driven axis is at 2 halfway and the others
        // still at 1.
        Assert.Equal(new Vector3(x, y, z), t.LocalScale);
    }

    [Theory]
    [InlineData("X", 25f, -4f)]
    [InlineData("Y", 10f, 7f)]
    public void An_anchored_position_shortcut_moves_its_one_axis(string axis, float x, float y)
    {
        // The cast needs an object created with ui: true, whose transform is a RectTransform.
        var r = (RectTransform)new SceneObject("rect", ui: true).Transform;
        r.AnchoredPosition = new Vector2(10f, -4f);
        // Halfway, X is at (10 + 40) / 2 = 25 and Y at (-4 + 18) / 2 = 7.
        _ = axis == "X" ? r.TweenAnchoredPositionX(40f, 1f) : r.TweenAnchoredPositionY(18f, 1f);

        world.Engine.Tweens.Update(0.5f, 0.5f);

        Assert.Equal(new Vector2(x, y), r.AnchoredPosition);
    }

    // A shake of 0.4 that snapped to whole units would never leave the start at 0.
    [Fact]
    public void The_position_shake_shortcut_moves_the_local_position_off_whole_units_and_ends_at_its_start()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(50f, 0f, 0f);
        var t = SceneObject.Create("shaken", parent).Transform;
        float widest = 0f;
        t.TweenShakePosition(0.5f, 0.4f, vibrato: 10);

        // Thirty steps of 1/60 cover the whole half second, so the checks after the loop see the
        // finished shake.
        for (int i = 0; i < 30; i++)
        {
            world.Engine.Tweens.Update(1f / 60f, 1f / 60f);
            widest = MathF.Max(widest, t.LocalPosition.Length());
        }

        Assert.InRange(widest, 0.05f, 0.4f + 1e-5f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        // The parent's offset shows that the shake worked in local space: the child ends at local
        // zero, which is the parent's own place in the world.
        Assert.Equal(new Vector3(50f, 0f, 0f), t.Position);
    }
}
