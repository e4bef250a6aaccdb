using System.Reflection;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Corvel.Core;

/// <summary>The tweening service's start-up settings, and pausing all tweens with the application.</summary>
[AutoLoadOrder(3)]
public sealed class TweenManager : IAutoLoadable
{
    internal static void AutoLoad()
    {
        Subscribe();
        InitializeTweening();
    }

    private static void Subscribe()
    {
        // A new run in the same process (tests boot many) must not stack a second copy of the handlers.
        Events.ApplicationResumed = Events.ApplicationResumed - OnApplicationResumed;
        Events.ApplicationPaused = Events.ApplicationPaused - OnApplicationPaused;
        Events.ApplicationResumed = Events.ApplicationResumed + OnApplicationResumed;
        Events.ApplicationPaused = Events.ApplicationPaused + OnApplicationPaused;
    }

    /// <summary>Tweens of each kind, and sequences, made at start-up for the call sites that keep theirs.</summary>
    internal const int SlotTweenersPerKind = 48, SlotSequences = 96;

    private static void InitializeTweening()
    {
        var tweens = Engine.Current.Tweens;
        // Recycling stays off: a tween the game still holds after its death is never quietly turned into another one.
        // The price is a new object for each tween made in play.
        tweens.Init(recycleAllByDefault: false, useSafeMode: false, LogBehaviour.ErrorsOnly);
        tweens.SetTweensCapacity(500, 100);
        tweens.DefaultEaseType = Ease.Linear;
        tweens.DefaultTimeScaleIndependent = false;
        tweens.UseSafeMode = false;
        MakeShortcutsReady();
        // The animations the game replays keep their tweens per call site; their first play takes new ones made here,
        // so the first level's tour, win, blade and screens make nothing in play either. Room for every site's ways.
        tweens.StockForSlots(tweenersPerKind: SlotTweenersPerKind, sequences: SlotSequences);
    }

    /// <summary>
    /// Runs every tween shortcut once on stand-in objects and kills the tween at once: a shortcut makes its getter and
    /// setter on its first use, so that first use happens here, at start-up, instead of in the middle of play.
    /// </summary>
    private static void MakeShortcutsReady()
    {
        var engine = Engine.Current;
        var plain = new SceneObject("tween stand-in");
        var ui = new SceneObject("tween stand-in (UI)", ui: true);
        var image = ui.AddComponent<UIImage>();
        var material = new Material(ShaderKind.LitColor, Color.White);
        try
        {
            foreach (var m in typeof(TweenShortcuts).GetMethods(BindingFlags.Public | BindingFlags.Static))
            {
                var ps = m.GetParameters();
                var first = ps.Length == 0 ? null : ps[0].ParameterType;
                object? target = first == typeof(Transform) ? plain.Transform
                    : first == typeof(RectTransform) ? ui.Transform
                    : first == typeof(UIGraphic) ? image
                    : first == typeof(Material) ? material
                    : null;
                if (target == null) continue;
                var args = new object?[ps.Length];
                args[0] = target;
                for (int i = 1; i < ps.Length; i++)
                    args[i] = ps[i].HasDefaultValue ? ps[i].DefaultValue
                        : ps[i].ParameterType.IsValueType ? Activator.CreateInstance(ps[i].ParameterType) : null;
                if (m.Invoke(null, args) is Tween t) t.Kill();
            }
        }
        finally
        {
            engine.DestroyNow(plain);
            engine.DestroyNow(ui);
        }
    }

    public static void OnApplicationPaused() => Engine.Current.Tweens.PauseAll();

    public static void OnApplicationResumed() => Engine.Current.Tweens.PlayAll();
}
