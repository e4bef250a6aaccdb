using System.Collections;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Corvel;

/// <summary>
/// Base of the slicing game's animated behaviours: transform operations that treat UI rectangles by their anchored
/// position, tween shortcuts, tracked sequences (killed where they stand when the object is disabled), and delayed
/// actions. Shortcut tweens play at once unless passed to <see cref="Sequence"/>; end values are absolute.
/// </summary>
public class Base : Behaviour
{
    /// <summary>Sequences started through <see cref="Sequence"/> that have not died yet.</summary>
    [NotAuthored] public List<Sequence> sequences = new(SequenceRoom);

    /// <summary>Room for the sequences an object plays at once, made with it so that its first animation allocates nothing.</summary>
    private const int SequenceRoom = 4;

    /// <summary>Drops a dead sequence from <see cref="sequences"/>; made with the object, one per object.</summary>
    private readonly Action<Tween> untrack;

    public Base() => untrack = t => sequences.Remove((Sequence)t);

    private const string NoAnchoredZ = "A UI rectangle has no anchored z position.";

    private RectTransform? Rect => Transform as RectTransform;

    private UIGraphic Graphic =>
        (UIGraphic?)GetComponent<UIImage>() ?? GetComponent<UIText>() ?? throw new NotImplementedException();

    // ---- 1. hierarchy ----
    public virtual void Unparent() => Transform.Unparent();
    public virtual void SetSiblingIndex(int index) => Transform.SetSiblingIndex(index);

    // ---- 2. positions ----
    public virtual Vector3 GetPosition() => Rect is { } r ? new Vector3(r.AnchoredPosition, 0f) : Transform.Position;
    public virtual float GetPositionX() => Rect is { } r ? r.AnchoredPosition.X : Transform.Position.X;
    public virtual float GetPositionY() => Rect is { } r ? r.AnchoredPosition.Y : Transform.Position.Y;
    public virtual float GetPositionZ() => Rect != null ? throw new NotImplementedException(NoAnchoredZ) : Transform.Position.Z;
    public virtual Vector3 GetLocalPosition() => Rect is { } r ? new Vector3(r.AnchoredPosition, 0f) : Transform.LocalPosition;
    public virtual float GetLocalPositionX() => Rect is { } r ? r.AnchoredPosition.X : Transform.LocalPosition.X;
    public virtual float GetLocalPositionY() => Rect is { } r ? r.AnchoredPosition.Y : Transform.LocalPosition.Y;
    public virtual float GetLocalPositionZ() => Rect != null ? throw new NotImplementedException(NoAnchoredZ) : Transform.LocalPosition.Z;

    // ---- 3. rotations ----
    public virtual Quaternion GetRotation() => Transform.Rotation;
    public virtual Quaternion GetLocalRotation() => Transform.LocalRotation;
    public virtual Vector3 GetEulerRotation() => Transform.EulerAngles;
    public virtual Vector3 GetLocalEulerRotation() => Transform.LocalEulerAngles;
    public virtual float GetRotationX() => Transform.EulerAngles.X;
    public virtual float GetRotationY() => Transform.EulerAngles.Y;
    public virtual float GetRotationZ() => Transform.EulerAngles.Z;
    public virtual float GetLocalRotationX() => Transform.LocalEulerAngles.X;
    public virtual float GetLocalRotationY() => Transform.LocalEulerAngles.Y;
    public virtual float GetLocalRotationZ() => Transform.LocalEulerAngles.Z;

    // ---- 4. scale ----
    public virtual Vector3 GetScale() => Transform.LocalScale;
    public virtual float GetScaleX() => Transform.LocalScale.X;
    public virtual float GetScaleY() => Transform.LocalScale.Y;
    public virtual float GetScaleZ() => Transform.LocalScale.Z;

    // ---- 5. set positions ----
    public virtual void SetPosition(Vector3 p)
    {
        if (Rect is { } r) r.AnchoredPosition = new Vector2(p.X, p.Y); else Transform.Position = p;
    }

    public virtual void SetPositionX(float x)
    {
        if (Rect is { } r) r.AnchoredPosition = new Vector2(x, r.AnchoredPosition.Y);
        else { var p = Transform.Position; p.X = x; Transform.Position = p; }
    }

    public virtual void SetPositionY(float y)
    {
        if (Rect is { } r) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y);
        else { var p = Transform.Position; p.Y = y; Transform.Position = p; }
    }

    public virtual void SetPositionZ(float z)
    {
        if (Rect != null) throw new NotImplementedException(NoAnchoredZ);
        var p = Transform.Position; p.Z = z; Transform.Position = p;
    }

    public virtual void SetLocalPosition(Vector3 p)
    {
        if (Rect is { } r) r.AnchoredPosition = new Vector2(p.X, p.Y); else Transform.LocalPosition = p;
    }

    public virtual void SetLocalPositionX(float x)
    {
        if (Rect is { } r) r.AnchoredPosition = new Vector2(x, r.AnchoredPosition.Y);
        else { var p = Transform.LocalPosition; p.X = x; Transform.LocalPosition = p; }
    }

    public virtual void SetLocalPositionY(float y)
    {
        if (Rect is { } r) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y);
        else { var p = Transform.LocalPosition; p.Y = y; Transform.LocalPosition = p; }
    }

    public virtual void SetLocalPositionZ(float z)
    {
        if (Rect != null) throw new NotImplementedException(NoAnchoredZ);
        var p = Transform.LocalPosition; p.Z = z; Transform.LocalPosition = p;
    }

    // ---- 6. set rotations ----
    public virtual void SetRotation(Quaternion q) => Transform.Rotation = q;
    public virtual void SetRotation(Vector3 euler) => Transform.EulerAngles = euler;
    public virtual void SetLocalRotation(Quaternion q) => Transform.LocalRotation = q;
    public virtual void SetLocalRotation(Vector3 euler) => Transform.LocalEulerAngles = euler;
    public virtual void SetRotationX(float x) { var e = Transform.EulerAngles; e.X = x; Transform.EulerAngles = e; }
    public virtual void SetRotationY(float y) { var e = Transform.EulerAngles; e.Y = y; Transform.EulerAngles = e; }
    public virtual void SetRotationZ(float z) { var e = Transform.EulerAngles; e.Z = z; Transform.EulerAngles = e; }
    public virtual void SetLocalRotationX(float x) { var e = Transform.LocalEulerAngles; e.X = x; Transform.LocalEulerAngles = e; }
    public virtual void SetLocalRotationY(float y) { var e = Transform.LocalEulerAngles; e.Y = y; Transform.LocalEulerAngles = e; }
    public virtual void SetLocalRotationZ(float z) { var e = Transform.LocalEulerAngles; e.Z = z; Transform.LocalEulerAngles = e; }

    // ---- 7. set scale ----
    public virtual void SetScale(Vector3 s) => Transform.LocalScale = s;
    public virtual void SetScale(float s) => Transform.LocalScale = new Vector3(s);
    public virtual void SetScale(float x, float y, float z) => Transform.LocalScale = new Vector3(x, y, z);
    public virtual void SetScaleX(float x) { var s = Transform.LocalScale; s.X = x; Transform.LocalScale = s; }
    public virtual void SetScaleY(float y) { var s = Transform.LocalScale; s.Y = y; Transform.LocalScale = s; }
    public virtual void SetScaleZ(float z) { var s = Transform.LocalScale; s.Z = z; Transform.LocalScale = s; }

    // ---- 8. disable ----
    /// <summary>Stops every recorded sequence where it stands, without its remaining callbacks.</summary>
    protected override void OnDisable() => KillSequences(false);

    // ---- 9. tracked sequences ----
    /// <summary>Plays the tweens one after another as a new recorded sequence; UI-layer objects ignore the time scale.</summary>
    public virtual Sequence Sequence(params ReadOnlySpan<Tween> tweens)
    {
        var s = Engine.Tweens.CreateSequence();
        if (SceneObject.Layer == Layers.NameToLayer("UI")) s.SetUpdate(true);
        for (int i = 0; i < tweens.Length; i++) s.Append(tweens[i]);
        // The record is dropped through the kill slot that hands over the tween: the caller may go on configuring
        // the sequence, and an OnKill of its own must not cut the record loose.
        s.OnKill(untrack);
        sequences.Add(s);
        return s;
    }

    /// <summary>As <see cref="Sequence(ReadOnlySpan{Tween})"/>, the sequence kept in <paramref name="keep"/> from one play to the next.</summary>
    public Sequence Sequence(TweenSlot keep, params ReadOnlySpan<Tween> tweens)
    {
        Engine.Tweens.Reuse(keep);
        return Sequence(tweens);
    }

    /// <summary>A sequence without a string id never matches, not even a null id.</summary>
    private static bool HasId(Sequence s, string id) => s.StringId != null && string.Equals(s.StringId, id, StringComparison.Ordinal);

    public virtual void PauseSequence(string id)
    {
        for (int i = 0; i < sequences.Count; i++) if (HasId(sequences[i], id)) sequences[i].Pause();
    }

    public virtual void PauseSequences()
    {
        for (int i = 0; i < sequences.Count; i++) sequences[i].Pause();
    }

    public virtual void ResumeSequence(string id)
    {
        for (int i = 0; i < sequences.Count; i++) if (HasId(sequences[i], id)) sequences[i].Play();
    }

    public virtual void ResumeSequences()
    {
        for (int i = 0; i < sequences.Count; i++) sequences[i].Play();
    }

    public virtual void KillSequence(string id, bool complete)
    {
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            if (i >= sequences.Count) continue;
            var s = sequences[i];
            if (!HasId(s, id)) continue;
            sequences.RemoveAt(i);
            s.Kill(complete);
        }
    }

    public virtual void KillSequences(bool complete)
    {
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            if (i >= sequences.Count) continue;
            sequences[i].Kill(complete);
        }
        sequences.Clear();
    }

    public virtual bool ContainsSequence(string id)
    {
        for (int i = 0; i < sequences.Count; i++)
            if (HasId(sequences[i], id)) return true;
        return false;
    }

    public virtual bool IsAnySequenceRunning() => sequences.Count > 0;

    // ---- 10. building blocks ----
    /// <summary>An unrecorded sequence of one empty interval: a pause between the tweens of a <see cref="Sequence"/>.</summary>
    public virtual Tween Delay(float delay) => Engine.Tweens.CreateSequence().AppendInterval(delay);

    /// <summary>An unrecorded sequence holding only the callback; placed last it runs when everything before it has played.</summary>
    public virtual Tween OnFinish(Action callback) => Engine.Tweens.CreateSequence().AppendCallback(callback);

    /// <summary>As <see cref="Delay(float)"/>, kept in <paramref name="keep"/> from one play to the next.</summary>
    public Tween Delay(TweenSlot keep, float delay)
    {
        Engine.Tweens.Reuse(keep);
        return Delay(delay);
    }

    /// <summary>As <see cref="OnFinish(Action)"/>, kept in <paramref name="keep"/> from one play to the next.</summary>
    public Tween OnFinish(TweenSlot keep, Action callback)
    {
        Engine.Tweens.Reuse(keep);
        return OnFinish(callback);
    }

    // ---- 11. moves ----
    public virtual Tweener Move(Vector3 end, float duration) =>
        Rect is { } r ? r.TweenAnchoredPosition(new Vector2(end.X, end.Y), duration) : Transform.TweenPosition(end, duration);

    public virtual Tweener MoveX(float end, float duration) => Rect is { } r ? r.TweenAnchoredPositionX(end, duration) : Transform.TweenPositionX(end, duration);
    public virtual Tweener MoveY(float end, float duration) => Rect is { } r ? r.TweenAnchoredPositionY(end, duration) : Transform.TweenPositionY(end, duration);

    public virtual Tweener MoveZ(float end, float duration) =>
        Rect != null ? throw new NotImplementedException(NoAnchoredZ) : Transform.TweenPositionZ(end, duration);

    public virtual Tweener MoveLocal(Vector3 end, float duration) =>
        Rect is { } r ? r.TweenAnchoredPosition(new Vector2(end.X, end.Y), duration) : Transform.TweenLocalPosition(end, duration);

    public virtual Tweener MoveLocalX(float end, float duration) => Rect is { } r ? r.TweenAnchoredPositionX(end, duration) : Transform.TweenLocalPositionX(end, duration);
    public virtual Tweener MoveLocalY(float end, float duration) => Rect is { } r ? r.TweenAnchoredPositionY(end, duration) : Transform.TweenLocalPositionY(end, duration);

    public virtual Tweener MoveLocalZ(float end, float duration) =>
        Rect != null ? throw new NotImplementedException(NoAnchoredZ) : Transform.TweenLocalPositionZ(end, duration);

    // ---- 12. rotations ----
    public virtual Tweener Rotate(Quaternion end, float duration) => Transform.TweenRotation(end, duration);
    public virtual Tweener Rotate(Vector3 end, float duration) => Transform.TweenRotation(end, duration, RotateMode.Fast);
    public virtual Tweener RotateX(float end, float duration) => Rotate(new Vector3(end, GetRotationY(), GetRotationZ()), duration);
    public virtual Tweener RotateY(float end, float duration) => Rotate(new Vector3(GetRotationX(), end, GetRotationZ()), duration);
    public virtual Tweener RotateZ(float end, float duration) => Rotate(new Vector3(GetRotationX(), GetRotationY(), end), duration);
    public virtual Tweener RotateLocal(Quaternion end, float duration) => Transform.TweenLocalRotation(end, duration);
    public virtual Tweener RotateLocal(Vector3 end, float duration) => Transform.TweenLocalRotation(end, duration, RotateMode.Fast);
    public virtual Tweener RotateLocalX(float end, float duration) => RotateLocal(new Vector3(end, GetLocalRotationY(), GetLocalRotationZ()), duration);
    public virtual Tweener RotateLocalY(float end, float duration) => RotateLocal(new Vector3(GetLocalRotationX(), end, GetLocalRotationZ()), duration);
    public virtual Tweener RotateLocalZ(float end, float duration) => RotateLocal(new Vector3(GetLocalRotationX(), GetLocalRotationY(), end), duration);

    // ---- 13. scale ----
    public virtual Tweener Scale(Vector3 end, float duration) => Transform.TweenLocalScale(end, duration);
    public virtual Tweener Scale(float end, float duration) => Scale(new Vector3(end, end, end), duration);
    public virtual Tweener ScaleX(float end, float duration) => Transform.TweenLocalScaleX(end, duration);
    public virtual Tweener ScaleY(float end, float duration) => Transform.TweenLocalScaleY(end, duration);
    public virtual Tweener ScaleZ(float end, float duration) => Transform.TweenLocalScaleZ(end, duration);

    // ---- 14. graphic ----
    /// <summary>Fades the image element, or else the text element; with neither, a not-implemented error.</summary>
    public virtual Tweener Fade(float end, float duration) => Graphic.TweenAlpha(end, duration);
    public virtual Tweener Color(Platform.Color end, float duration) => Graphic.TweenColor(end, duration);
    public virtual float GetFade() => Graphic.Color.a;

    public virtual void SetFade(float alpha)
    {
        var g = Graphic;
        g.Color = g.Color.WithAlpha(alpha);
    }

    public virtual Platform.Color GetColor() => Graphic.Color;
    public virtual void SetColor(Platform.Color color) => Graphic.Color = color;

    // ---- activation and delayed actions ----
    public void Activate() => SceneObject.SetActive(true);
    public void Deactivate() => SceneObject.SetActive(false);

    /// <summary>Calls <paramref name="action"/> once <paramref name="delay"/> seconds have passed; 0 means next frame, negative means now.</summary>
    public Routine DelayAction(float delay, Action action, bool timeIndependent) => StartRoutine(DelayActionRoutine(delay, action, timeIndependent));

    /// <summary>
    /// Like <see cref="DelayAction(float, Action, bool)"/>, in the routine handle and body that <paramref name="slot"/>
    /// keeps, so a delayed action started again and again (a screen's phases) allocates nothing once made.
    /// </summary>
    public Routine DelayAction(DelaySlot slot, float delay, Action action, bool timeIndependent)
    {
        // The slot's body cannot be rewound while its routine still runs: that start takes the ordinary way.
        if (slot.handle is { IsRunning: true }) return DelayAction(delay, action, timeIndependent);
        slot.body.Reset(Engine.Clock, delay, action, timeIndependent);
        slot.handle = StartRoutine(slot.body, slot.handle);
        return slot.handle;
    }

    /// <summary>The reusable handle and body of one delayed action of a <see cref="Base"/>.</summary>
    public sealed class DelaySlot
    {
        internal readonly Body body = new();
        // Made with the slot: the first start takes it, so no start of the slot's routine makes a handle.
        internal Routine? handle = new();

        /// <summary>Counts the delay down from one frame to the next, then calls the action, as the routine of DelayAction does.</summary>
        internal sealed class Body : IEnumerator
        {
            private Clock? clock;
            private Action? action;
            private float remaining;
            private bool timeIndependent;
            private bool done;

            public void Reset(Clock clock, float delay, Action action, bool timeIndependent)
            {
                this.clock = clock;
                this.action = action;
                remaining = delay;
                this.timeIndependent = timeIndependent;
                done = false;
            }

            public object? Current => null;

            public bool MoveNext()
            {
                if (done) return false;
                if (remaining >= 0f)
                {
                    // The first step runs at the start: it counts this frame's time, as the routine's first pass does.
                    remaining -= timeIndependent ? clock!.UnscaledDeltaTime : clock!.DeltaTime;
                    return true;
                }
                done = true;
                var a = action!;
                action = null;
                a();
                return false;
            }

            void IEnumerator.Reset() => throw new NotSupportedException();
        }
    }

    private IEnumerator DelayActionRoutine(float delay, Action action, bool timeIndependent)
    {
        float remaining = delay;
        while (remaining >= 0f)
        {
            remaining -= timeIndependent ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.DeltaTime;
            yield return null;
        }
        action();
    }
}
