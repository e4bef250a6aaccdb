/*
 * Builds tweens for properties of engine objects by handing a tween service the accessors for the
 * property, a target value or shake settings, and a duration, then returning the resulting
 * Tweener. Component targets use the service of their own engine, the same one TweenSlots.Reusing
 * arms, so a slot armed on a target serves the next shortcut called on it. For tweens made through
 * To, the start value is not taken here: the getter runs when the tween begins to play.
 * Single-axis methods read the whole vector back on each write and replace one component.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tweening;

/// <summary>
/// One-line tweens of engine objects. The getters and setters are static and take the target as an argument,
/// so making a tween captures nothing.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>
    /// Goes through the component's engine rather than a global service, so the tween is made by
    /// the service that Reusing armed for the same target.
    /// </summary>
    private static TweenService S(Component c) => c.Engine.Tweens;

    // ---- transform: position ----
    public static Tweener TweenPosition(this Transform t, Vector3 end, float duration) =>
        S(t).To(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, end, duration);

    /// <summary>
    /// Position returns a struct, so the setter copies it, changes X and assigns the copy back. Y
    /// and Z are read afresh on each step, so other code or a Y tween can move them meanwhile. From
    /// (1, 2, 3) to an end of 5, eased progress 0.5 writes X = 3 and keeps the current Y and Z.
    /// </summary>
    public static Tweener TweenPositionX(this Transform t, float end, float duration) =>
        S(t).To(t, static o => ((Transform)o).Position.X, static (o, v) => { var tr = (Transform)o; var p = tr.Position; p.X = v; tr.Position = p; }, end, duration);

    public static Tweener TweenPositionY(this Transform t, float end, float duration) =>
        S(t).To(t, static o => ((Transform)o).Position.Y, static (o, v) => { var tr = (Transform)o; var p = tr.Position; p.Y = v; tr.Position = p; }, end, duration);

    public static Tweener TweenPositionZ(this Transform t, float end, float duration) =>
        S(t).To(t, static o => ((Transform)o).Position.Z, static (o, v) => { var tr = (Transform)o; var p = tr.Position; p.Z = v; tr.Position = p; }, end, duration);

    /// <summary>
    /// Writes all three components on each step, so an axis tween of LocalPosition running at the
    /// same time competes with it, and the later write in a frame wins.
    /// </summary>
    public static Tweener TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        S(t).To(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, end, duration);

    public static Tweener TweenLocalPositionX(this Transform t, float end, float duration) =>
        S(t).To(t, static o => ((Transform)o).LocalPosition.X, static (o, v) => { var tr = (Transform)o; var p = tr.LocalPosition; p.X = v; tr.LocalPosition = p; }, end, duration);

    public static Tweener TweenLocalPositionY(this Transform t, float end, float duration) =>
        S(t).To(t, static o => ((Transform)o).LocalPosition.Y, static (o, v) => { var tr = (Transform)o; var p = tr.LocalPosition; p.Y = v; tr.LocalPosition = p; }, end, duration);

    public static Tweener TweenLocalPositionZ(this Transform t, float end, float duration) =>
        S(t).To(t, static o => ((Transform)o).LocalPosition.Z, static (o, v) => { var tr = (Transform)o; var p = tr.LocalPosition; p.Z = v; tr.LocalPosition = p; }, end, duration);

    // ---- transform: rotation ----
    public static Tweener TweenRotation(this Transform t, Quaternion end, float duration) =>
        S(t).To(t, static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v, end, duration);

    /// <summary>
    /// A quaternion end holds an orientation but no count of turns, so an end given as angles goes
    /// to ToEuler together with the mode instead of through the slerp used by the quaternion
    /// overload.
    /// </summary>
    public static Tweener TweenRotation(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        S(t).ToEuler(t, static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v, endEuler, duration, mode);

    public static Tweener TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        S(t).To(t, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v, end, duration);

    /// <summary>
    /// Both accessors use LocalRotation; mixing Rotation and LocalRotation here would start the
    /// tween from one space and write it in another.
    /// </summary>
    public static Tweener TweenLocalRotation(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        S(t).ToEuler(t, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v, endEuler, duration, mode);

    // ---- transform: scale ----
    public static Tweener TweenLocalScale(this Transform t, Vector3 end, float duration) =>
        S(t).To(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration);

    /// <summary>
    /// Spreads the number over the three axes and makes a single vector tween. Proportions can
    /// shift on the way: from (1, 2, 1) to 3, eased progress 0.5 gives (2, 2.5, 2).
    /// </summary>
    public static Tweener TweenLocalScale(this Transform t, float end, float duration) => t.TweenLocalScale(new Vector3(end), duration);

    /// <summary>
    /// Leaves Y and Z at whatever they hold on each step, so tweens of different scale axes can
    /// overlap, each with its own ease and duration.
    /// </summary>
    public static Tweener TweenLocalScaleX(this Transform t, float end, float duration) =>
        S(t).To(t, static o => ((Transform)o).LocalScale.X, static (o, v) => { var tr = (Transform)o; var s = tr.LocalScale; s.X = v; tr.LocalScale = s; }, end, duration);

    public static Tweener TweenLocalScaleY(this Transform t, float end, float duration) =>
        S(t).To(t, static o => ((Transform)o).LocalScale.Y, static (o, v) => { var tr = (Transform)o; var s = tr.LocalScale; s.Y = v; tr.LocalScale = s; }, end, duration);

    public static Tweener TweenLocalScaleZ(this Transform t, float end, float duration) =>
        S(t).To(t, static o => ((Transform)o).LocalScale.Z, static (o, v) => { var tr = (Transform)o; var s = tr.LocalScale; s.Z = v; tr.LocalScale = s; }, end, duration);

    /// <summary>Shakes the local position around where it is when the shake starts; it ends back there.</summary>
    public static Tweener TweenShakePosition(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomnessMode mode = ShakeRandomnessMode.Full) =>
        S(t).Shake(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v,
            duration, strength, vibrato, randomness, false, fadeOut, mode);

    // ---- UI rectangles ----
    public static Tweener TweenAnchoredPosition(this RectTransform t, Vector2 end, float duration) =>
        S(t).To(t, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, end, duration);

    /// <summary>
    /// Rebuilds the vector with the Y current at each write, so an X tween and a Y tween with
    /// different eases can together move the rectangle along a curve.
    /// </summary>
    public static Tweener TweenAnchoredPositionX(this RectTransform t, float end, float duration) =>
        S(t).To(t, static o => ((RectTransform)o).AnchoredPosition.X, static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = new Vector2(v, r.AnchoredPosition.Y); }, end, duration);

    public static Tweener TweenAnchoredPositionY(this RectTransform t, float end, float duration) =>
        S(t).To(t, static o => ((RectTransform)o).AnchoredPosition.Y, static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v); }, end, duration);

    // ---- UI graphics ----
    public static Tweener TweenColor(this UIGraphic g, Color end, float duration) =>
        S(g).To(g, static o => ((UIGraphic)o).Color, static (o, v) => ((UIGraphic)o).Color = v, end, duration);

    /// <summary>
    /// The accessors carry the whole Color because ToAlpha works on a colour and changes its alpha
    /// alone. A colour tween on the same graphic also writes alpha, so the two would compete for
    /// it.
    /// </summary>
    public static Tweener TweenAlpha(this UIGraphic g, float end, float duration) =>
        S(g).ToAlpha(g, static o => ((UIGraphic)o).Color, static (o, v) => ((UIGraphic)o).Color = v, end, duration);

    /// <summary>Writes <paramref name="end"/> in over the duration; rich-text tags appear whole.</summary>
    public static Tweener TweenText(this UIText text, string end, float duration) =>
        S(text).ToText(text, static (o, v) => ((UIText)o).Text = v, end, duration);

    // ---- camera and materials ----
    public static Tweener TweenFieldOfView(this Camera c, float end, float duration) =>
        S(c).To(c, static o => ((Camera)o).FieldOfView, static (o, v) => ((Camera)o).FieldOfView = v, end, duration);

    /// <summary>
    /// The service comes from Tweens.Service, not from an engine reached through the target. The
    /// lambdas capture the material and propertyId, since the target form passes its delegates one
    /// object and leaves no room for the id; each call therefore allocates a closure and delegates.
    /// </summary>
    public static Tweener TweenColor(this Material m, int propertyId, Color end, float duration) =>
        Tweens.Service.To(() => m.GetColor(propertyId), v => m.SetColor(propertyId, v), end, duration);
}
