using System.Runtime.CompilerServices;
using Platform.Scene;

namespace Platform.Outside;

/// <summary>
/// What the outside-client stand-ins remember for one engine: which clients have started, their journal, and the
/// runner that delivers their answers on a later frame. Kept beside the engine, so a fresh engine starts clean.
/// </summary>
internal sealed class OutsideClients
{
    private static readonly ConditionalWeakTable<Engine, OutsideClients> table = new();

    private readonly Engine engine;
    private OutsideCallbacks? runner;

    private OutsideClients(Engine engine)
    {
        this.engine = engine;
        Journal = new AnalyticsJournal(engine.Options.DataDirectory, engine.Log);
    }

    public static OutsideClients Of(Engine engine) => table.GetValue(engine, static e => new OutsideClients(e));

    /// <summary>The clients of the current engine, for game code that reads them the way a facade does.</summary>
#pragma warning disable RS0030
    public static OutsideClients Current => Of(Engine.Current);
#pragma warning restore RS0030

    public Engine Engine => engine;
    public AnalyticsJournal Journal { get; }

    public bool GameAnalyticsStarted;
    public bool FacebookInitialized;
    public bool FacebookInitPending;
    public FacebookHideCallback? FacebookHide;
    public bool AppsFlyerDebug;
    public bool AppsFlyerInitialized;
    public bool AppsFlyerStarted;
    public IAppsFlyerConversionData? AppsFlyerReceiver;
    public bool LimitAdTracking;

    /// <summary>Runs <paramref name="action"/> on the main thread in a later frame, the way platform answers arrive.</summary>
    public void Post(Action action)
    {
        if (!runner.Alive())
        {
            var holder = new SceneObject("Outside client callbacks");
            holder.KeepAcrossLoads();
            runner = holder.AddComponent<OutsideCallbacks>();
        }
        runner!.Post(action, engine.Clock.FrameCount);
    }
}
