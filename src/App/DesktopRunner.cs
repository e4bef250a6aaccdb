namespace App;

/// <summary>Runs the game in a window.</summary>
public static class DesktopRunner
{
    public static int Run(Engine engine, AppOptions options)
    {
        engine.Log.Warning("The window is not available yet; running headless instead.");
        return HeadlessRunner.Run(engine, options);
    }
}
