/*
 * Turns engine callbacks into text such as "host:Create(0)", so a test can compare the order of
 * calls as a list of strings. The overrides go through Note, and journal, label and setting must
 * be filled in before the first callback, since Create already prints the setting.
 */
using Platform.Scene;

namespace Platform.Tests.Support;

/// <summary>A behaviour that writes every lifecycle call it gets into a journal.</summary>
public class Probe : Behaviour
{
    public Journal? journal;
    public string label = "probe";
    public int setting;
    /// <summary>Runs inside the every-frame call, after it is journaled.</summary>
    public Action<Probe>? onUpdate;

    /// <summary>
    /// Without a journal the entry is dropped silently, so a probe also works where nobody reads
    /// its calls.
    /// </summary>
    protected void Note(string call) => journal?.Add(label + ":" + call);

    protected internal override void OnCreate() => Note($"Create({setting})");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnUpdate() { Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void OnLateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnDestroy() => Note("Destroy");
    protected internal override void OnFocusChanged(bool focus) => Note($"Focus({focus})");
    protected internal override void OnPauseChanged(bool paused) => Note($"Pause({paused})");
}
