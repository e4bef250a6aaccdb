using Corvel;
using System.Collections;
using Platform.Animation;
using Platform.Scene;
using Platform.Tweening;

/// <summary>
/// "Xiaop" is the presenter.
/// The presenter who holds the cutting machine: walks along z to keep its distance from the steering point, slides
/// the machine model to reach it, pins both hands to the handle and looks at the work; waits aside during the
/// opening tour and dances at the win.
/// </summary>
public sealed class Xiaop : Behaviour
{
    // The waits of the routines below, made once: a wait only holds its length.
    private static readonly WaitSeconds Wait0_6 = new(0.6f);

    internal CharacterAnimator? anim;
    /// <summary>Depth gap from the presenter to the steering point, less the 3 units it keeps.</summary>
    public float hrange;
    /// <summary>Height gap from the presenter to the steering point.</summary>
    public float srange;
    /// <summary>The depth and height gaps mixed into the one distance the walking decision reads.</summary>
    public float ttrange;
    /// <summary><see cref="hrange"/> plus 2.6: the far threshold of the walking decision.</summary>
    public float hrange2;
    internal bool movef;
    internal bool moveb;
    internal bool win;
    internal bool wait;
    /// <summary>Where the left hand grips the machine.</summary>
    public Transform? handposL;
    /// <summary>Where the right hand grips the machine.</summary>
    public Transform? handposR;
    /// <summary>What the head looks at while cutting.</summary>
    public Transform? lookatpos;
    public Transform? cutMachine;
    public Transform? modelMachine;
    /// <summary>The steering point the presenter keeps its distance from.</summary>
    public SceneObject? curFellow;
    public SceneObject? cutMachineObj;

    private const float WalkSpeed = 2f;

    protected override void OnStart()
    {
        anim = GetComponent<CharacterAnimator>();
        backToN ??= new RoutineAhead(BackToN);
    }

    protected override void OnUpdate()
    {
        if (win) return;
        UpdateGaps();
        Walk();
    }

    private void UpdateGaps()
    {
        var point = curFellow!.Transform.Position;
        float d = Vector3.Distance(point, cutMachine!.Position);
        modelMachine!.LocalPosition = new Vector3(0f, 0f, d - 3.2f + 1f);
        var own = Transform.Position;
        Gaps(own.Z, own.Y, point.Z, point.Y, out hrange, out srange, out ttrange, out hrange2);
        Decide(ttrange, hrange2, ref movef, ref moveb);
    }

    /// <summary>The depth, height and mixed gaps between the presenter and the steering point.</summary>
    internal static void Gaps(float ownZ, float ownY, float pointZ, float pointY,
        out float hrange, out float srange, out float ttrange, out float hrange2)
    {
        hrange = ownZ - pointZ - 3f;
        float s = pointY - ownY - 2f;
        hrange2 = hrange + 2.6f;
        if (s > 3.5f)
        {
            srange = 3.5f;
            ttrange = hrange * 0.2f + (3.5f - 2.8f) * 0.8f;
        }
        else if (s < 0f)
        {
            srange = 0f;
            ttrange = hrange * 0.8f;
        }
        else if (s >= 2.8f)
        {
            srange = s;
            ttrange = hrange * 0.2f + (s - 2.8f) * 0.8f;
        }
        else
        {
            srange = s;
            ttrange = hrange * 0.8f + s * 0.2f;
        }
    }

    /// <summary>The walking decision; between the thresholds the current walk goes on.</summary>
    internal static void Decide(float t, float hrange2, ref bool movef, ref bool moveb)
    {
        if (t > 0.4f)
        {
            movef = true;
            moveb = false;
        }
        else if (hrange2 < 0f || t < -0.3f)
        {
            movef = false;
            moveb = true;
        }
        else if (t >= -0.04f && t <= 0.04f)
        {
            movef = false;
            moveb = false;
        }
    }

    private void Walk()
    {
        float step = WalkSpeed * Engine.Clock.DeltaTime;
        if (movef)
        {
            Transform.Translate(new Vector3(0f, 0f, -step), Space.World);
            SetWalk(true, false);
        }
        else if (moveb)
        {
            Transform.Translate(new Vector3(0f, 0f, step), Space.World);
            SetWalk(false, true);
        }
        else SetWalk(false, false);
    }

    private void SetWalk(bool forward, bool backward)
    {
        if (anim == null) return;
        anim.SetBool("movef", forward);
        anim.SetBool("moveb", backward);
    }

    protected override void OnAnimatorIK(int layer)
    {
        if (win || wait || anim == null) return;
        anim.SetLookAtWeight(0.4f);
        anim.SetLookAtPosition(lookatpos!.Position);
        anim.SetIKPositionWeight(AvatarGoal.LeftHand, 1f);
        anim.SetIKPositionWeight(AvatarGoal.RightHand, 1f);
        var right = handposR!.Position;
        var left = handposL!.Position;
        anim.SetIKPosition(AvatarGoal.RightHand, right);
        anim.SetIKPosition(AvatarGoal.LeftHand, left);
        anim.SetIKHintPosition(AvatarHint.LeftElbow, left);
        anim.SetIKHintPosition(AvatarHint.RightElbow, right);
    }

    /// <summary>Enters the waiting pose: machine hidden, turned toward the camera.</summary>
    public void SetToTrackGril()
    {
        anim = GetComponent<CharacterAnimator>();
        wait = true;
        cutMachineObj?.SetActive(false);
        anim?.SetBool("wait", true);
        Transform.Reusing(Kept[0]).TweenLocalRotation(new Vector3(0f, -90f, 0f), 0.2f, RotateMode.Fast);
    }

    /// <summary>Leaves the waiting pose through the routine <see cref="BackToN"/>.</summary>
    public void BackToNormal() => (backToN ??= new RoutineAhead(BackToN)).Start(this);

    /// <summary>The way back to work, made with the level so that leaving the waiting pose allocates no routine.</summary>
    private RoutineAhead? backToN;

    /// <summary>The presenter's turns and steps, one per call site, replayed every level instead of made anew.</summary>
    private static readonly TweenSlot[] Kept = TweenSlot.Row(5);

    // Declared, so the type's slots are made with its first object (at a load), not at its first animation in play.
    static Xiaop() { }

    /// <summary>Turns back to the work and takes the machine up again.</summary>
    internal IEnumerator BackToN()
    {
        anim?.SetBool("wait", false);
        Transform.Reusing(Kept[1]).TweenLocalRotation(new Vector3(0f, -240f, 0f), 0.6f, RotateMode.Fast);
        yield return Wait0_6;
        wait = false;
        cutMachineObj?.SetActive(true);
    }

    /// <summary>Puts the machine away and dances in front of the field.</summary>
    public void Win()
    {
        cutMachineObj?.SetActive(false);
        win = true;
        anim?.SetBool("dance", true);
        var t = Transform;
        t.Reusing(Kept[2]).TweenLocalRotation(new Vector3(0f, -90f, 0f), 0.5f, RotateMode.Fast);
        t.Reusing(Kept[3]).TweenLocalPositionZ(5.88f, 0.5f);
        t.Reusing(Kept[4]).TweenLocalPositionX(178f, 0.5f);
    }
}
