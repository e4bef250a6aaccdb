using Platform.Scene;

namespace App.Autoplay;

/// <summary>A built-in player: before each frame it decides what the finger (and the keys) do, as a person would.</summary>
public interface IAutoPlayer
{
    /// <summary>Feeds the engine's input for the coming frame.</summary>
    void BeforeFrame(Engine engine);
}

/// <summary>Picks the built-in player for the scene that is loaded.</summary>
public static class AutoPlayers
{
    public static IAutoPlayer? For(int sceneIndex, Engine engine) => sceneIndex switch
    {
        Content.SceneCatalog.Reveal => new RevealAutoPlayer(),
        Content.SceneCatalog.Slice => new SliceAutoPlayer(),
        _ => null,
    };
}
