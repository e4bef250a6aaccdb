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

    private static void InitializeTweening()
    {
        var tweens = Engine.Current.Tweens;
        // Recycled: every tween of play comes out of a pool filled here, so play makes no garbage. Safe because the
        // game keeps no tween past its death: the only kept ones, a behaviour's tracked sequences, leave their list
        // in their kill callback, before the service may hand them out again.
        tweens.Init(recycleAllByDefault: true, useSafeMode: false, LogBehaviour.ErrorsOnly);
        tweens.SetTweensCapacity(500, 100);
        tweens.DefaultEaseType = Ease.Linear;
        tweens.DefaultTimeScaleIndependent = false;
        tweens.UseSafeMode = false;
        FillPools(tweens);
        MakeShortcutsReady();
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

    /// <summary>Killed tweens of every kind the game plays, made at start-up: more than either game has alive at once.</summary>
    internal const int PooledPerKind = 48;

    /// <summary>Sequences made at start-up: a tracked sequence holds one per pause and per callback besides its own.</summary>
    internal const int PooledSequences = 96;

    private const int SequenceRoom = 8;
    private static readonly object NoTarget = new();
    private static readonly Action Nothing = static () => { };

    /// <summary>
    /// Makes and kills tweens of each kind, so their pools hold enough for play; a kill outside an update hands the
    /// tween straight back. Nothing is driven and no random value is drawn: a tween reads its start and a shake
    /// builds its path only when it first plays, and these never play.
    /// </summary>
    private static void FillPools(TweenService tweens)
    {
        var made = new Tween[Math.Max(PooledPerKind * 8, PooledSequences)];
        int n = 0;
        for (int i = 0; i < PooledPerKind; i++)
        {
            made[n++] = tweens.To(NoTarget, static _ => 0f, static (_, _) => { }, 1f, 1f);
            made[n++] = tweens.To(NoTarget, static _ => Vector2.Zero, static (_, _) => { }, Vector2.One, 1f);
            made[n++] = tweens.To(NoTarget, static _ => Vector3.Zero, static (_, _) => { }, Vector3.One, 1f);
            made[n++] = tweens.To(NoTarget, static _ => Quaternion.Identity, static (_, _) => { }, Quaternion.Identity, 1f);
            made[n++] = tweens.To(NoTarget, static _ => default(Color), static (_, _) => { }, default(Color), 1f);
            made[n++] = tweens.ToAlpha(NoTarget, static _ => default(Color), static (_, _) => { }, 1f, 1f);
            made[n++] = tweens.ToEuler(NoTarget, static _ => Quaternion.Identity, static (_, _) => { }, Vector3.Zero, 1f);
            // A long shake, so each pooled one already has room for the path of any shake the game plays.
            made[n++] = tweens.Shake(NoTarget, static _ => Vector3.Zero, static (_, _) => { }, 10f, 1f, vibrato: 20);
        }
        Kill(made, n);
        n = 0;
        for (int i = 0; i < PooledSequences; i++)
        {
            // Timeline room for the longest sequence the game builds, kept when the sequence is reused.
            var s = tweens.CreateSequence();
            for (int k = 0; k < SequenceRoom; k++) s.AppendCallback(Nothing);
            made[n++] = s;
        }
        Kill(made, n);
    }

    private static void Kill(Tween[] made, int n)
    {
        for (int i = 0; i < n; i++) made[i].Kill();
    }

    public static void OnApplicationPaused() => Engine.Current.Tweens.PauseAll();

    public static void OnApplicationResumed() => Engine.Current.Tweens.PlayAll();
}
