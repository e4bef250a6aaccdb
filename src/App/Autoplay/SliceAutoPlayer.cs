using Tessaro;
using Tessaro.UI;
using Platform.Meshes;
using Platform.Rendering;
using Platform.Scene;

namespace App.Autoplay;

/// <summary>
/// Plays the slicing game as a person would, through the finger only: taps to start, presses on the touch pad,
/// drags sideways until the blade stands over the middle of the mesh, lifts the finger to strike, and taps through
/// the finish screen into the next level.
/// </summary>
public sealed class SliceAutoPlayer : IAutoPlayer
{
    private const int TapHoldFrames = 3;
    private const int FramesBetweenTaps = 30;
    private const float MaxFingerSpeed = 40f;
    private const int SettleFrames = 3;
    private const int AimTimeoutFrames = 90;

    private enum Phase { Watching, Tapping, Aiming }

    private Phase phase;
    private int frames;
    private int wait;
    private bool held;
    private Vector2 finger;
    private float fingerTargetX;
    private float bladeTargetZ;
    private float pixelsPerUnit;
    private float screenWidth;
    private int settled;
    private Tessaro.Cutter? cutter;
    private Touchpad? pad;
    private readonly Func<int, float>? aimOffset;
    private int strikes;

    public SliceAutoPlayer() { }

    /// <summary>
    /// A player that aims off the even cut on purpose: before its n-th strike (from 0) the blade goes
    /// <paramref name="aimOffset"/>(n) units from the even depth, within the blade's range, for uneven cuts and misses.
    /// </summary>
    public SliceAutoPlayer(Func<int, float> aimOffset) => this.aimOffset = aimOffset;

    public void BeforeFrame(Engine engine)
    {
        if (!cutter.Alive()) cutter = engine.FindObjectOfType<Tessaro.Cutter>();
        if (!pad.Alive()) pad = engine.FindObjectOfType<Touchpad>();
        frames++;
        if (wait > 0) wait--;
        else if (cutter != null) Decide(engine, cutter);
        engine.Input.Feed(held, finger, default);
    }

    private void Decide(Engine engine, Tessaro.Cutter c)
    {
        switch (phase)
        {
            case Phase.Watching:
                if (c.canCut) StartAiming(engine, c);
                else if (!Tessaro.GameManager.isGameStarted || LevelDone(c)) Press(engine, Phase.Tapping);
                break;
            case Phase.Tapping:
                if (frames >= TapHoldFrames) Release(FramesBetweenTaps);
                break;
            case Phase.Aiming:
                Aim(c);
                break;
        }
    }

    /// <summary>Every mesh of the level is cut: only the finish screen is left to tap through.</summary>
    private static bool LevelDone(Tessaro.Cutter c) =>
        Tessaro.GameManager.isGameStarted && !LevelsManager.HasNextMesh() && c.objectToSlice is { ActiveSelf: false };

    private void Press(Engine engine, Phase next)
    {
        held = true;
        finger = new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.4f);
        phase = next;
        frames = 0;
    }

    private void Release(int pause)
    {
        held = false;
        phase = Phase.Watching;
        wait = pause;
    }

    private void StartAiming(Engine engine, Tessaro.Cutter c)
    {
        var blade = c.cutter!.Transform;
        bladeTargetZ = EvenCutZ(c, blade);
        if (aimOffset != null) bladeTargetZ = Math.Clamp(bladeTargetZ + aimOffset(strikes++), c.minCutterLocalPosZ, c.maxCutterLocalPosZ);
        pixelsPerUnit = 1f / (0.001f * Math.Max(0.01f, pad?.sensitivity ?? 1f));
        // A drag right lowers the blade's z: plan the whole stroke, then start it where it fits on the screen.
        float stroke = (blade.LocalPosition.Z - bladeTargetZ) * pixelsPerUnit;
        float width = screenWidth = engine.Screen.Width;
        float start = Math.Clamp(width * 0.5f - stroke * 0.5f, 10f, width - 10f);
        Press(engine, Phase.Aiming);
        finger.X = start;
        fingerTargetX = Math.Clamp(start + stroke, 10f, width - 10f);
        settled = 0;
    }

    private void Aim(Tessaro.Cutter c)
    {
        if (!c.canCut) { Release(0); return; }
        float step = Math.Clamp(fingerTargetX - finger.X, -MaxFingerSpeed, MaxFingerSpeed);
        finger.X += step;
        float error = c.cutter!.Transform.LocalPosition.Z - bladeTargetZ;
        if (MathF.Abs(fingerTargetX - finger.X) > 0.5f) { settled = 0; return; }
        // The pad publishes a drag in the frame after the finger moves: give the blade a few frames to follow.
        if (++settled < SettleFrames) return;
        if (MathF.Abs(error) < 0.01f || frames > AimTimeoutFrames) { Release(6); return; }
        // Something held the blade back (its climb into play still running): drag on by what is left.
        fingerTargetX = Math.Clamp(finger.X + error * pixelsPerUnit, 10f, screenWidth - 10f);
        settled = 0;
    }

    /// <summary>
    /// The blade depth whose plane halves the mesh's surface: bisects the depth with trial cuts, from one side of
    /// the mesh to the other.
    /// </summary>
    private static float EvenCutZ(Tessaro.Cutter c, Transform blade)
    {
        var target = c.objectToSlice!;
        var point = c.slicePoint!;
        float offset = point.Position.Z - blade.Position.Z;
        var normal = point.Up;
        var pos = point.Position;
        var mesh = target.GetComponent<MeshFilter>()?.Mesh;
        float centre = target.Transform.Position.Z;
        if (mesh == null || c.material == null) return centre - offset;
        float lo = centre - 1f, hi = centre + 1f;
        for (int i = 0; i < 14; i++)
        {
            float mid = 0.5f * (lo + hi);
            // Measured without building the halves: the trials are many and must leave no garbage behind.
            if (!SliceHulls.SliceAreas(target, new Vector3(pos.X, pos.Y, mid), normal, out float upper, out float lower))
            {
                // Past the mesh on one side: the side tells which way the middle lies.
                if (mid > centre) hi = mid; else lo = mid;
                continue;
            }
            // The half on the larger-z side shrinks as the plane moves to larger z; with the normal along -z that is the lower one.
            float larger = normal.Z < 0f ? lower : upper, smaller = normal.Z < 0f ? upper : lower;
            if (larger > smaller) lo = mid; else hi = mid;
        }
        float z = 0.5f * (lo + hi) - offset;
        return Math.Clamp(z, c.minCutterLocalPosZ, c.maxCutterLocalPosZ);
    }
}
