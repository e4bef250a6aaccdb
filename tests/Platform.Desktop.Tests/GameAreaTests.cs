namespace Platform.Desktop.Tests;

public sealed class GameAreaTests
{
    [Theory]
    // A 9:16 window is all game.
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    // 3:4 portrait and 4:3 landscape: bars left and right.
    [InlineData(768, 1024, 96, 0, 576, 1024)]
    [InlineData(1024, 768, 296, 0, 432, 768)]
    // 16:9 landscape: narrow game in the middle.
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    // Taller than 9:16: bars above and below.
    [InlineData(540, 1200, 0, 120, 540, 960)]
    public void The_game_is_the_largest_centred_nine_by_sixteen_rectangle(int windowW, int windowH, int x, int y, int w, int h)
    {
        var area = GameArea.Fit(windowW, windowH);

        Assert.Equal(new GameArea(x, y, w, h), area);
    }

    [Theory]
    [InlineData(768, 1024)]
    [InlineData(540, 1200)]
    [InlineData(1920, 1080)]
    public void Window_points_become_game_pixels_counted_from_the_bottom_left(int windowW, int windowH)
    {
        var a = GameArea.Fit(windowW, windowH);

        // Window y runs down from the top; game y runs up from the area's bottom edge.
        Assert.Equal(Vector2.Zero, a.ToGamePixels(new Vector2(a.X, a.Y + a.Height)));
        Assert.Equal(new Vector2(a.Width, a.Height), a.ToGamePixels(new Vector2(a.X + a.Width, a.Y)));
        Assert.Equal(new Vector2(10f, a.Height - 20f), a.ToGamePixels(new Vector2(a.X + 10, a.Y + 20)));
        Assert.Equal(windowH - a.Y - a.Height, a.BottomFromWindowBottom(windowH));
    }

    [Fact]
    public void A_degenerate_window_still_gives_a_pixel()
    {
        var area = GameArea.Fit(0, 0);

        Assert.True(area.Width >= 1 && area.Height >= 1);
    }
}
