namespace Platform.Tests.Input;

public sealed class InputStateTests
{
    [Theory]
    // held per frame -> down, up, touch count of the last frame
    [InlineData(new[] { false, true }, true, false, 1)]
    [InlineData(new[] { true, true }, false, false, 1)]
    [InlineData(new[] { true, false }, false, true, 0)]
    [InlineData(new[] { false, false }, false, false, 0)]
    [InlineData(new[] { true, false, true }, true, false, 1)]
    public void Pointer_edges_last_one_frame(bool[] held, bool down, bool up, int touches)
    {
        var input = new InputState();

        foreach (var h in held) input.Feed(h, new Vector2(10, 20), Vector2.Zero);

        Assert.Equal(down, input.PointerDown);
        Assert.Equal(up, input.PointerUp);
        Assert.Equal(touches, input.TouchCount);
    }

    [Fact]
    public void Motion_is_measured_from_the_last_held_frame_and_axes_are_clamped()
    {
        var input = new InputState();
        input.Feed(false, new Vector2(500, 500), Vector2.Zero);
        input.Feed(true, new Vector2(100, 100), new Vector2(3, -0.5f));
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        Assert.Equal(new Vector2(1, -0.5f), input.KeyAxes);

        input.Feed(true, new Vector2(130, 90), Vector2.Zero);

        Assert.Equal(new Vector2(30, -10), input.PointerDelta);
        Assert.Equal(new Vector2(130, 90), input.PointerPosition);
    }
}
