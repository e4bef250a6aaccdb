using Corvel;
using System.Collections;
using Platform.Meshes;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

/// <summary>
/// The blade of the picture-reveal game: follows the steering point, slices every grass block its trigger touches
/// (one half falls away, the other stays in normal mode), removes the block from the field with a rate-limited
/// vibration, and plays the win animation that carries the kept halves into the photo frame.
/// </summary>
public sealed class Cutter : Behaviour
{
    // The waits of the routines below, made once: a wait only holds its length.
    private static readonly WaitSeconds Wait0_1 = new(0.1f);
    private static readonly WaitSeconds Wait0_2 = new(0.2f);
    private static readonly WaitSeconds Wait0_35 = new(0.35f);
    private static readonly WaitSeconds Wait0_85 = new(0.85f);

    public Transform? slicePoints;
    /// <summary>The steering point the blade follows ("tar": target).</summary>
    public Transform? tar;
    /// <summary>The point the blade aims at (the second target).</summary>
    public Transform? tar2;
    /// <summary>What the blade turns to face.</summary>
    public Transform? lookat;
    /// <summary>Parent of the kept halves ("di": base), which the win animation carries into the photo frame.</summary>
    public Transform? diPool;
    /// <summary>The photo frame ("xiangkuang") that rises behind the field at the win.</summary>
    public Transform? xiangkuang;
    /// <summary>The finished picture inside the photo frame ("sp": sprite), hidden while the halves fly in and shown at the end.</summary>
    public Transform? sp;
    /// <summary>Material of the cut faces.</summary>
    public Material? mat;
    internal Rigidbody? rig;
    internal GameManager? gameManager;
    /// <summary>True while the vibration of a cut rests (<see cref="haptime"/> seconds), so a sweep through many blocks buzzes once.</summary>
    internal bool c;
    internal float haptime = 0.1f;

    private const string GrassTag = "Grass";
    private CutPieces? pieces;

    /// <summary>Makes the halves a field of <paramref name="blocks"/> blocks will need, so its cuts make nothing new.</summary>
    public void PreparePieces(int blocks, bool keepHalves)
    {
        Pieces().Prepare(blocks, keepHalves);
        // The halves join these two parents as they are cut: room for all of them now, so no cut grows a list.
        if (keepHalves) diPool?.EnsureChildCapacity(blocks);
        var field = (gameManager ?? GameManager.instance)?.grassPool;
        field?.EnsureChildCapacity(field.ChildCount + Math.Min(blocks, CutPieces.FallingAhead));
    }

    private CutPieces Pieces() => pieces ??= new CutPieces(Engine, mat!);

    /// <summary>Halves the last field still waits for (they are made a few a frame after its load).</summary>
    public int PiecesStillToMake => pieces?.StillToMake ?? 0;

    private Action? takeBack;

    /// <summary>As the level's scene goes (a load), its kept halves are kept for the next one instead of going with the picture.</summary>
    private void TakeBackKept() => pieces?.TakeBackKept();

    protected override void OnDestroy()
    {
        if (takeBack != null) Engine.Scenes.Unloading -= takeBack;
    }

    protected override void OnStart()
    {
        takeBack ??= TakeBackKept;
        Engine.Scenes.Unloading += takeBack;
        gameManager = GameManager.instance;
        rig = GetComponent<Rigidbody>();
        animNext ??= new RoutineAhead(AnimNext);
    }

    protected override void OnUpdate()
    {
        pieces?.Land();
        var t2 = tar2!.Position;
        var look = lookat!.Position;
        tar2.Position = new Vector3(t2.X, look.Y, look.Z);
        var own = Transform.Position;
        var follow = tar!.Position;
        Transform.Position = new Vector3(own.X, follow.Y, follow.Z);
        Transform.LookAt(tar2.Position, Vector3.UnitY);
        if (c)
        {
            haptime -= Engine.Clock.DeltaTime;
            if (haptime <= 0f)
            {
                c = false;
                haptime = 0.1f;
            }
        }
    }

    protected override void OnTriggerContact(Collider other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag(GrassTag)) return;
        Slice(obj);
        gameManager!.SetBig();
    }

    /// <summary>Cuts <paramref name="obj"/> as a contact would, without the camera pull.</summary>
    public void SliceIt(SceneObject obj) => Slice(obj);

    private void Slice(SceneObject obj)
    {
        var plane = slicePoints!;
        SceneObject? kept = null;
        SceneObject falling;
        bool pooled = BoxCut.TrySplit(obj, plane.Position, plane.Forward, out var upper, out var lower);
        if (pooled)
        {
            // A straight cut across a square block leaves two boxes: halves from the pool, drawn as pieces of the block.
            if (!gameManager!.擦边图) kept = Pieces().TakeKept(obj, upper);
            falling = Pieces().TakeFalling(obj, lower);
        }
        else
        {
            var hull = SliceHulls.Slice(obj, plane.Position, plane.Forward, mat!);
            if (hull == null) return;
            if (!gameManager!.擦边图) kept = hull.CreateUpperHull(obj, mat!);
            falling = hull.CreateLowerHull(obj, mat!);
            falling.AddComponent<Rigidbody>();
            falling.AddComponent<BoxCollider>();
            falling.Destroy(CutPieces.FallSeconds);
        }

        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        var at = obj.Transform.Position;

        if (kept != null)
        {
            kept.Transform.Position = at;
            kept.Transform.SetParent(diPool, true);
        }

        var body = falling.GetComponent<Rigidbody>()!;
        var ft = falling.Transform;
        ft.Position = at;

        var random = Engine.Random;
        var v = rig != null ? rig.Velocity : Vector3.Zero;
        var d = v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
        body.AddForce((d + Vector3.UnitY) * random.Range(2f, 3f), ForceMode.Impulse);
        body.AngularVelocity = random.InsideUnitSphere() * random.Range(20f, 40f);

        // A pooled half shrinks as its pool drives it (a tween here would be made anew for every cut).
        if (!pooled) ft.TweenLocalScale(ft.LocalScale * 0.85f, 0.5f);
        ft.SetParent(gameManager.grassPool, true);

        var collider = obj.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        gameManager.RemoveFromList(obj);
        obj.Destroy(0.1f);

        if (!c)
        {
            c = true;
            MultiHaptic.HapTic(2);
        }
    }

    /// <summary>Starts the win animation on the blade.</summary>
    public void WinAnimPic() => (animNext ??= new RoutineAhead(AnimNext)).Start(this);

    /// <summary>The win animation, made with the level so the win allocates no routine.</summary>
    private RoutineAhead? animNext;

    /// <summary>The win animation's tweens, one per call site, replayed at every win instead of made anew.</summary>
    private static readonly TweenSlot[] Win = TweenSlot.Row(11);

    // Declared, so the type's slots are made with its first object (at a load), not at its first animation in play.
    static Cutter() { }

    /// <summary>The height the photo frame rises to at the win, and where the flying picture settles in it.</summary>
    private const float FrameY = 5.64f;

    private IEnumerator AnimNext()
    {
        var pool = diPool!;
        xiangkuang!.Reusing(Win[0]).TweenLocalPositionY(FrameY, 1.3f);
        sp!.SceneObject.SetActive(false);
        Engine.Tweens.Reuse(Win[1]);
        var pulse = Engine.Tweens.CreateSequence();
        pulse.Append(pool.Reusing(Win[2]).TweenLocalScale(1.15f, 0.15f));
        pulse.Append(pool.Reusing(Win[3]).TweenLocalScale(1f, 0.12f));
        yield return Wait0_35;

        // The pool holds the kept halves of a picture seen face-on along +x. It lifts, turns once about that view axis
        // (a spin about the vertical would show the picture edge-on halfway, skewed by the perspective) and slides
        // back into the frame, settling on the frame's own height so it lands square in it.
        pool.Reusing(Win[4]).TweenLocalPosition(new Vector3(177.84f, 5.76f, 5.97f), 0.7f).SetEase(Ease.InOutSine);
        pool.Reusing(Win[5]).TweenLocalScale(0.65f, 0.7f).SetEase(Ease.InOutSine);
        yield return Wait0_85;

        pool.Reusing(Win[6]).TweenLocalScale(0.55f, 0.5f).SetEase(Ease.InOutSine);
        pool.Reusing(Win[7]).TweenLocalRotation(new Vector3(-360f, 0f, 0f), 0.35f, RotateMode.FastBeyond360).SetEase(Ease.InOutSine);
        pool.Reusing(Win[8]).TweenLocalPositionX(179.8f, 0.5f).SetEase(Ease.InSine);
        yield return Wait0_2;

        pool.Reusing(Win[9]).TweenLocalPositionX(182f, 1f).SetEase(Ease.OutCubic);
        pool.Reusing(Win[10]).TweenLocalPositionY(FrameY, 1f).SetEase(Ease.OutCubic);
        yield return Wait0_1;

        sp.SceneObject.SetActive(true);
        gameManager!.ShowPart();
        MultiHaptic.HapTic(3);
    }
}
