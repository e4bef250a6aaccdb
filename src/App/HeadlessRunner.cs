using App.Autoplay;

namespace App;

/// <summary>Steps frames at a fixed frame time without a window, sound or sleeping.</summary>
public static class HeadlessRunner
{
    public static int Run(Engine engine, AppOptions options)
    {
        int frames = options.Frames ?? 600;
        IAutoPlayer? player = null;
        int playerScene = -1;
        for (int i = 0; i < frames; i++)
        {
            if (options.Autoplay && engine.Scenes.ActiveIndex != playerScene)
            {
                playerScene = engine.Scenes.ActiveIndex;
                player = AutoPlayers.For(playerScene, engine);
            }
            if (player != null) player.BeforeFrame(engine);
            else engine.Input.Feed(false, default, default);
            engine.Frame(options.FixedDelta);
        }
        return 0;
    }
}
