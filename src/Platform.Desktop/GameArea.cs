using System.Numerics;

namespace Platform.Desktop;

/// <summary>The game's letterboxed rectangle inside the window, in window pixels with the origin at the top-left.</summary>
public readonly record struct GameArea(int X, int Y, int Width, int Height)
{
    /// <summary>Width over height of the game's logical screen (portrait 9:16).</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>The largest rectangle of <paramref name="aspect"/> centred in a window of the given size; the rest are bars.</summary>
    public static GameArea Fit(int windowWidth, int windowHeight, float aspect = Aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if ((float)windowWidth / windowHeight > aspect)
        {
            int w = Math.Clamp((int)MathF.Round(windowHeight * aspect), 1, windowWidth);
            return new GameArea((windowWidth - w) / 2, 0, w, windowHeight);
        }
        int h = Math.Clamp((int)MathF.Round(windowWidth / aspect), 1, windowHeight);
        return new GameArea(0, (windowHeight - h) / 2, windowWidth, h);
    }

    /// <summary>A window point (origin top-left) in the game's pixels (origin at the area's bottom-left).</summary>
    public Vector2 ToGamePixels(Vector2 windowPoint) => new(windowPoint.X - X, Y + Height - windowPoint.Y);

    /// <summary>The area's bottom edge measured from the window's bottom, as OpenGL viewports count.</summary>
    public int BottomFromWindowBottom(int windowHeight) => windowHeight - (Y + Height);
}
