namespace Platform.Desktop.UI;

/// <summary>
/// Draws the UI toolkit's canvases over the 3D view. The scene renderer has finished when this runs; raylib's 2D
/// state is set to window pixels (origin top-left) and nothing is scissored.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly UIPainter painter = new();

    /// <summary>
    /// Draws every canvas of <paramref name="engine"/> into <paramref name="area"/>, once per frame after the 3D pass.
    /// Count each draw call in <paramref name="stats"/>. The UI toolkit's drawing belongs here.
    /// </summary>
    public void Draw(Engine engine, GameArea area, FrameStats stats) => painter.Draw(engine, area, stats);

    public void Dispose() => painter.Dispose();
}
