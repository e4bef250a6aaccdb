using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace App.Autoplay;

/// <summary>
/// Plays the picture-reveal game as a person would, through the finger only: touches the screen to start, keeps the
/// finger down and drags it around the joystick's base toward the nearest grass still standing, lets go once the
/// field is cleared, and presses the win panel's button.
/// </summary>
public sealed class RevealAutoPlayer : IAutoPlayer
{
    /// <summary>Where the finger goes down, as fractions of the screen: low in the middle, clear of the buttons.</summary>
    private static readonly Vector2 Anchor = new(0.5f, 0.22f);
    /// <summary>Within this distance of its target (world units) the steering slows down, so it does not overshoot.</summary>
    private const float Approach = 0.3f;
    /// <summary>Frames a target may be chased without the steering point moving before it is passed over.</summary>
    private const int StuckFrames = 90;
    private const int PressFrames = 2;
    /// <summary>Frames spent looking at the win panel before pressing its button.</summary>
    private const int AdmireFrames = 45;

    private GameManager? game;
    private bool held;
    private Vector2 finger;
    private int pressing;
    private int admiring;
    private int stuck;
    private SceneObject? target;
    private Vector3 lastPoint;
    private readonly HashSet<SceneObject> passedOver = new();

    public void BeforeFrame(Engine engine)
    {
        var current = GameManager.instance;
        if (!ReferenceEquals(current, game))
        {
            bool wasHeld = held;
            game = current;
            held = false;
            pressing = 0;
            admiring = 0;
            target = null;
            passedOver.Clear();
            // A level that came in under a held finger (a dropped picture, mid-mowing) sees no press: lift it first,
            // as a person would, so the next frame's press steers the new level.
            if (wasHeld)
            {
                engine.Input.Feed(false, finger, default);
                return;
            }
        }
        if (game != null && game.IsAlive) Decide(engine, game);
        else held = false;
        engine.Input.Feed(held, finger, default);
    }

    private void Decide(Engine engine, GameManager g)
    {
        var screen = new Vector2(engine.Screen.Width, engine.Screen.Height);
        var panel = g.winPanel;
        if (panel != null && panel.ActiveInHierarchy)
        {
            PressButton(engine, panel);
            return;
        }
        if (g.IsWon)
        {
            held = false;
            return;
        }
        var anchor = Anchor * screen;
        if (!g.IsStarted || !held)
        {
            held = true;
            finger = anchor;
            return;
        }
        var steer = g.cutFellowManager;
        if (steer == null || !steer.canCut || steer.joystick == null)
        {
            // Resting on the joystick's base until steering is allowed.
            if (steer?.joystick is { IsHeld: true } held) finger = held.BaseScreenPosition;
            return;
        }
        // Around the joystick's base, which stays where the finger went down even if the window was resized since.
        var stick = steer.joystick;
        var centre = stick.IsHeld ? stick.BaseScreenPosition : anchor;
        finger = centre + Steering(steer) * (stick.RadiusPixels * 0.98f);
    }

    /// <summary>Joystick deflection toward the nearest grass block still standing (screen right is world -z).</summary>
    private Vector2 Steering(CutFellowManager steer)
    {
        var point = steer.Transform.Position;
        if (Vector3.DistanceSquared(point, lastPoint) < 1e-8f) stuck++;
        else stuck = 0;
        lastPoint = point;
        if (target != null && stuck > StuckFrames && Standing(target))
        {
            // Out of reach or missed by the cut: leave it for later and go on.
            passedOver.Add(target);
            target = null;
            stuck = 0;
        }
        target = Nearest(point);
        if (target == null && passedOver.Count > 0)
        {
            passedOver.Clear();
            target = Nearest(point);
        }
        if (target == null) return Vector2.Zero;
        var to = target.Transform.Position - point;
        var screenWay = new Vector2(-to.Z, to.Y);
        float length = screenWay.Length();
        if (length < 1e-5f) return Vector2.Zero;
        return screenWay / length * Math.Clamp(length / Approach, 0.35f, 1f);
    }

    private SceneObject? Nearest(Vector3 point)
    {
        var blocks = game!.levelspawn;
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (!Standing(b) || passedOver.Contains(b)) continue;
            var p = b.Transform.Position;
            float dy = p.Y - point.Y, dz = p.Z - point.Z;
            float d = dy * dy + dz * dz;
            if (d < bestDistance) { bestDistance = d; best = b; }
        }
        return best;
    }

    private static bool Standing(SceneObject block) => block.IsAlive && block.GetComponent<MeshRenderer>() is { Enabled: true };

    private void PressButton(Engine engine, SceneObject panel)
    {
        var button = panel.GetComponentInChildren<Button>();
        if (button == null) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        engine.UI.GetScreenCorners((RectTransform)button.Transform, corners);
        finger = (corners[0] + corners[2]) * 0.5f;
        // Release first if the finger is still down from steering, then press and release over the button.
        if (pressing == 0 && held) { held = false; return; }
        if (admiring++ < AdmireFrames) return;
        pressing++;
        held = pressing <= PressFrames;
        if (pressing > PressFrames + 1) pressing = 0;
    }
}
