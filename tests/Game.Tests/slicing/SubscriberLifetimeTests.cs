/*
 * Proves that a component hooked to the static events unhooks itself when destroyed. A table pairs
 * a kind's name with the action that builds it, and the theory runs once per name. The test counts
 * subscribers before the object exists, while it lives and after it is gone, then compares the
 * first count with the last.
 */
using System.Reflection;
using Corvel.Core;
using Corvel.UI;
using Game.Tests.Core;
using Tessaro;
using Tessaro.UI;
using Platform.Scene;

namespace Game.Tests.Slicing;

/// <summary>Every kind of subscriber to the named events leaves each event as it found it when it is destroyed.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SubscriberLifetimeTests
{
    private static readonly Dictionary<string, Action<SceneObject>> kinds = new()
    {
        [nameof(Tessaro.GameManager)] = static o => o.AddComponent<Tessaro.GameManager>(),
        [nameof(SoundManager)] = static o => o.AddComponent<SoundManager>(),
        [nameof(HPManager)] = static o => o.AddComponent<HPManager>(),
        [nameof(LevelsManager)] = static o => o.AddComponent<LevelsManager>(),
        [nameof(CameraMain)] = static o => o.AddComponent<CameraMain>(),
        [nameof(Tessaro.Cutter)] = static o => o.AddComponent<Tessaro.Cutter>(),
        // Screens subscribe through the manager above them, at its creation.
        [nameof(Start)] = static o => Screen<Start>(o),
        [nameof(Tessaro.UI.Game)] = static o => Screen<Tessaro.UI.Game>(o),
        [nameof(Finish)] = static o => Screen<Finish>(o),
        [nameof(Splash)] = static o => Screen<Splash>(o),
        [nameof(SlicePercantage)] = static o => Screen<SlicePercantage>(o),
        [nameof(DragToControl)] = static o => Screen<DragToControl>(o),
    };

    public static TheoryData<string> Kinds => new(kinds.Keys);

    private static void Screen<T>(SceneObject root) where T : CanvasElement, new()
    {
        // The manager is added before its child exists. That works because this runs inside
        // world.Build, and the manager gathers its elements when the build ends.
        root.AddComponent<CanvasManager>();
        var screen = new SceneObject(typeof(T).Name, ui: true);
        screen.Transform.SetParent(root.Transform, false);
        screen.AddComponent<T>();
    }

    /// <summary>
    /// Reflection finds the event fields, so a new public static one on Events is counted without
    /// an edit here, provided it holds a non-null IEvent.
    /// </summary>
    private static Dictionary<string, int> Counts() =>
        typeof(Events).GetFields(BindingFlags.Public | BindingFlags.Static)
            .ToDictionary(f => f.Name, f => ((IEvent)f.GetValue(null)!).SubscriberCount);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Destroying_a_subscriber_returns_every_event_to_its_count_before_it(string kind)
    {
        using var world = new SliceWorld();
        var before = Counts();
        SceneObject? root = null;

        world.Build(() =>
        {
            root = new SceneObject(kind, ui: true);
            kinds[kind](root);
        });
        world.Step();
        var during = Counts();
        // Without this check a kind that subscribes to nothing would pass, since its counts would
        // be equal throughout.
        Assert.Contains(during, e => e.Value > before[e.Key]);

        // The counts are read after one more frame, so handlers need not be gone the moment
        // Destroy returns.
        root!.Destroy();
        world.Step();

        Assert.Equal(before, Counts());
    }
}
