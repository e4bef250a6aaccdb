using Ostrel.Kest.Internal;
using Ostrel.Kest.Internal.Attribution;
using Platform.Scene;

namespace Content;

/// <summary>The analytics objects every scene carries at its root.</summary>
public static class AnalyticsSceneObjects
{
    /// <summary>
    /// Adds the bootstrap and the attribution starter on one root object. The first copy lives for the whole run;
    /// a copy in a later scene removes itself whole, so attribution starts once per run too.
    /// </summary>
    public static void AddTo(Engine engine)
    {
        if (!Engine.HasCurrent || !ReferenceEquals(Engine.Current, engine)) engine.MakeCurrent();
        var kest = new SceneObject("Kest");
        // The bootstrap first: a copy that removes itself does so before the starter is created.
        kest.AddComponent<KestBehaviour>();
        kest.AddComponent<AppsFlyerStartup>();
    }
}
