using Corvel;
using Corvel.Core;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace Tessaro;

/// <summary>Glides the camera between its start, game and finish poses, and shakes it on every successful cut.</summary>
public sealed class CameraMain : Base
{
    private readonly Subscriptions subscriptions = new();

    public CameraState startState = new();
    public CameraState gameState = new();
    public CameraState finishState = new();
    [NotAuthored] public Camera? camera;

    protected override void OnCreate()
    {
        camera = GetComponent<Camera>();
        ChangeStateInstantly(startState);
        subscriptions.On(Events.PreReset, OnPreReset);
        subscriptions.On(Events.GameStart, OnGameStart);
        subscriptions.On(Events.GameFinish, OnGameFinish);
        subscriptions.On(Events.SuccessfulSlice, OnSuccessfulCut);
    }

    protected override void OnDestroy()
    {
        subscriptions.RemoveAll();
    }

    public void ChangeStateInstantly(CameraState state)
    {
        KillSequences(false);
        SetLocalPosition(state.position);
        SetLocalRotation(state.rotation);
        if (camera != null) camera.FieldOfView = state.fov;
    }

    /// <summary>The camera's glides and shake, one slot per call site, replayed instead of made anew (two each: see the cutter's).</summary>
    private static readonly TweenSlot[] Kept = TweenSlot.Row(8, ways: 2);

    // Declared, so the type's slots are made with its first object (at a load), not at its first animation in play.
    static CameraMain() { }

    /// <summary>Kills what the camera is doing (a shake included) and glides from wherever that left it.</summary>
    public void ChangeState(CameraState state)
    {
        KillSequences(false);
        Sequence(Kept[0], this.Reusing(Kept[1]).MoveLocal(state.position, state.duration).SetEase(state.ease));
        Sequence(Kept[2], this.Reusing(Kept[3]).RotateLocal(state.rotation, state.duration).SetEase(state.ease));
        if (camera != null) Sequence(Kept[4], camera.Reusing(Kept[5]).TweenFieldOfView(state.fov, state.duration).SetEase(state.ease));
    }

    public void OnPreReset() => ChangeState(startState);

    public void OnGameStart() => ChangeState(gameState);

    public void OnGameFinish() => ChangeState(finishState);

    public void OnSuccessfulCut(int left, int right) =>
        Sequence(Kept[6], Transform.Reusing(Kept[7]).TweenShakePosition(0.4f, 0.1f, 14, 45f, true, ShakeRandomnessMode.Full));
}
