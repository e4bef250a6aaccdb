using Corvel.Core;
using Platform.Scene;

namespace App;

/// <summary>Connects the game's start-up services to the engine's start-up hook.</summary>
internal static class StartupWiring
{
    public static void Apply(Engine engine)
    {
        engine.StartupHook = static _ => AutoLoader.LoadAutoLoadableObjects();
    }
}
