using Corvel;
using Corvel.Core;
using Platform.Meshes;
using Platform.Meshes.Slicing;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace Tessaro;

/// <summary>
/// Drives one level of the slicing game: parks the blade at reset, raises it at the start, brings in each mesh,
/// slides the blade with the drag while a cut is allowed, strikes on release, cuts and scores the mesh, and asks
/// for the finish when the level's meshes are used up.
/// </summary>
public sealed class Cutter : Base
{
    private readonly Subscriptions subscriptions = new();

    public const int SliceDeviation = 2;

    /// <summary>The blade; all blade motion goes through its operations.</summary>
    public Base? cutter;
    /// <summary>Range of the blade's local depth while dragging.</summary>
    public float minCutterLocalPosZ = -1f;
    public float maxCutterLocalPosZ = 1f;
    /// <summary>Shows the current mesh; carries a mesh filter and a <see cref="Base"/>.</summary>
    public SceneObject? objectToSlice;
    /// <summary>Range of the mesh's random local depth.</summary>
    public float objectToSliceMinLocalPosZ = -0.5f;
    public float objectToSliceMaxLocalPosZ = 0.5f;
    /// <summary>Where the lower and the upper half fly to.</summary>
    public Transform? slicedObjectLeftPos;
    public Transform? slicedObjectRightPos;
    /// <summary>A point of the cutting plane; its up direction is the plane's normal.</summary>
    public Transform? slicePoint;
    /// <summary>Material of the cut faces.</summary>
    public Material? material;
    /// <summary>A release strikes and a drag moves the blade only while this is true.</summary>
    [NotAuthored] public bool canCut;

    private readonly Action animateCutterIdle;
    private readonly Action animateNextMesh;
    private readonly Action allowCut;
    private readonly Action cutStruck;
    private readonly Action strikeDone;
    /// <summary>The cut of the strike in progress (null when its plane missed the mesh).</summary>
    private SlicedHull? strikeHull;
    /// <summary>The halves' meshes: lent for a flight, back when the half lands, so cutting leaves no garbage.</summary>
    private readonly SliceMeshPool halves = new();
    /// <summary>Half objects between flights, hidden; a cut dresses two of them and their landing hands them back.</summary>
    private readonly Stack<FlyingHalf> spareHalves = new(SpareHalves);
    /// <summary>Half objects made at the scene load: the halves of three cuts in flight at once, more than play reaches.</summary>
    internal const int SpareHalves = 6;
    /// <summary>What a half object is called while it waits for its next cut.</summary>
    internal const string SpareHalfName = "Spare half";
    private int halfMaterialSlots = 2;
    private bool sparesMade;

    public Cutter()
    {
        // Made once, so a strike allocates no delegates.
        animateCutterIdle = AnimateCutterIdle;
        animateNextMesh = AnimateNextMesh;
        allowCut = AllowCut;
        cutStruck = CutStruck;
        strikeDone = StrikeDone;
    }

    private Base Blade => cutter!;
    private Base Holder => objectToSlice!.GetComponent<Base>()!;

    protected override void OnCreate()
    {
        subscriptions.On(Events.PointerUp, OnPointerUp);
        subscriptions.On(Events.PostReset, OnPostReset);
        subscriptions.On(Events.GameStart, OnGameStart);
    }

    protected override void OnStart() => MakeSpares();

    /// <summary>
    /// Room for the halves of every mesh the levels may bring in and the spare half objects, made while the scene
    /// loads; first asked for by the scene's first reset, which comes before the start calls, so the first level
    /// already starts with every object the game keeps.
    /// </summary>
    private void MakeSpares()
    {
        if (sparesMade || objectToSlice == null) return;
        sparesMade = true;
        var levels = Engine.FindObjectOfType<LevelsManager>();
        if (levels != null)
            foreach (var mesh in levels.Meshes())
            {
                halves.Reserve(mesh);
                // A half renders with its mesh's materials and then the cut's.
                halfMaterialSlots = mesh.SubMeshCount + 1;
            }
        while (spareHalves.Count < SpareHalves) spareHalves.Push(NewHalf());
    }

    private FlyingHalf NewHalf()
    {
        var obj = SlicedHull.NewHalfObject(objectToSlice!);
        obj.Name = SpareHalfName;
        // The materials' list is the length a cut gives, so dressing the half writes into it.
        obj.GetComponent<MeshRenderer>()!.SharedMaterials = new Material?[halfMaterialSlots];
        var half = obj.AddComponent<FlyingHalf>();
        obj.SetActive(false);
        return half;
    }

    /// <summary>A hidden half object dressed as one half of <paramref name="hull"/>, then shown.</summary>
    private FlyingHalf TakeHalf(SlicedHull hull, SceneObject source, bool upper)
    {
        var half = spareHalves.Count > 0 ? spareHalves.Pop() : NewHalf();
        if (upper) hull.DressUpperHull(half.SceneObject, source, material!);
        else hull.DressLowerHull(half.SceneObject, source, material!);
        half.home = this;
        half.SceneObject.SetActive(true);
        return half;
    }

    /// <summary>A landed half, hidden until a later cut dresses it again.</summary>
    internal void PutBack(FlyingHalf half)
    {
        half.SceneObject.SetActive(false);
        half.SceneObject.Name = SpareHalfName;
        spareHalves.Push(half);
    }

    protected override void OnDestroy()
    {
        subscriptions.RemoveAll();
    }

    public override void OnValidate()
    {
        maxCutterLocalPosZ = Math.Max(minCutterLocalPosZ, maxCutterLocalPosZ);
        objectToSliceMaxLocalPosZ = Math.Max(objectToSliceMinLocalPosZ, objectToSliceMaxLocalPosZ);
    }

    protected override void OnUpdate()
    {
        if (!canCut) return;
        // A drag to the right is a positive value and moves the blade towards smaller z, screen right.
        float z = Blade.GetLocalPositionZ() - InputManager.horizontal;
        Blade.SetLocalPositionZ(Math.Clamp(z, minCutterLocalPosZ, maxCutterLocalPosZ));
    }

    public void OnPostReset()
    {
        MakeSpares();
        canCut = false;
        // Hiding the mesh kills its entrance, so an interrupted entrance never allows a cut.
        objectToSlice!.SetActive(false);
        AnimateCutterToStartState();
    }

    public void OnGameStart()
    {
        AnimateCutterToGameState();
        AnimateNextMesh();
    }

    public void OnPointerUp()
    {
        if (canCut) AnimateCut();
    }

    public void AnimateCutterToStartState()
    {
        Blade.KillSequences(false);
        Blade.SetPosition(new Vector3(0f, 1f, 0f));
        AnimateCutterIdle();
    }

    /// <summary>
    /// The blade's and the holder's tweens, one per call site, replayed from level to level instead of made anew. Room for
    /// two each: a sequence killed and made again inside an update comes back only after it, so the other takes its turn.
    /// </summary>
    private static readonly TweenSlot[] Kept = TweenSlot.Row(17, ways: 2);

    /// <summary>A half's flight, one slot per call site with room for both halves of a cut and the last cut's pair.</summary>
    private static readonly TweenSlot[] HalfFlight = [new(ways: 4), new(ways: 4), new(ways: 4), new(ways: 4)];

    // Declared, so the type's slots are made with its first object (at a load), not at its first animation in play.
    static Cutter() { }

    public void AnimateCutterToGameState()
    {
        Blade.KillSequences(false);
        // Also brings the blade back to x = z = 0, undoing the last level's dragging.
        Blade.Sequence(Kept[0],
            Blade.Reusing(Kept[1]).Move(new Vector3(0f, 2f, 0f), 0.5f).SetEase(Ease.InSine),
            Blade.OnFinish(Kept[2], animateCutterIdle));
    }

    public void AnimateCutterIdle()
    {
        Blade.KillSequences(false);
        float y = Blade.GetPositionY();
        Blade.Sequence(Kept[3],
            Blade.Reusing(Kept[4]).MoveY(y + 0.14f, 0.6f).SetEase(Ease.InOutQuad),
            Blade.Reusing(Kept[5]).MoveY(y, 0.6f).SetEase(Ease.InOutQuad))
            .SetLoops(-1, LoopType.Restart);
    }

    public void AnimateNextMesh()
    {
        if (!LevelsManager.HasNextMesh())
        {
            Events.RequestFinish.Call();
            return;
        }
        var info = LevelsManager.GetNextMeshInfo();
        var filter = objectToSlice!.GetComponent<MeshFilter>();
        if (filter != null) filter.Mesh = info.mesh;
        var holder = Holder;
        holder.SetLocalPositionZ(Engine.Random.Range(objectToSliceMinLocalPosZ, objectToSliceMaxLocalPosZ));
        holder.SetScale(0f);
        holder.SetRotationY(info.rotation.Y - 180f);
        holder.Activate();
        holder.Sequence(Kept[6], holder.Reusing(Kept[7]).Scale(1f, 0.4f).SetEase(Ease.OutBack));
        holder.Sequence(Kept[8], holder.Reusing(Kept[9]).RotateY(info.rotation.Y, 0.4f).SetEase(Ease.InSine), holder.OnFinish(Kept[10], allowCut));
    }

    private void AllowCut() => canCut = true;

    public void AnimateCut()
    {
        canCut = false;
        // The plane is taken where the blade is at the release; the stroke only shows it.
        strikeHull = SliceHulls.Slice(objectToSlice!, slicePoint!.Position, slicePoint.Up, material!, halves);
        Blade.KillSequences(false);
        Blade.Sequence(Kept[11],
            Blade.Reusing(Kept[12]).MoveY(2.5f, 0.3f).SetEase(Ease.InSine),
            Blade.Reusing(Kept[13]).MoveY(0f, 0.5f).SetEase(Ease.InSine),
            Blade.OnFinish(Kept[14], cutStruck),
            Blade.Reusing(Kept[15]).MoveY(2f, 0.6f).SetEase(Ease.InOutQuad),
            Blade.OnFinish(Kept[16], strikeDone));
    }

    private void CutStruck() => Cut(strikeHull);

    private void StrikeDone()
    {
        AnimateCutterIdle();
        // A strike that missed the mesh lets the player try again.
        if (strikeHull == null) canCut = true;
        strikeHull = null;
    }

    /// <summary>The blade came down on nothing: the plane missed the mesh. Raised when the blade meets the board.</summary>
    public event Action? Missed;

    /// <summary>Replaces the mesh by its two halves, flies them away, scores the cut and announces it.</summary>
    public void Cut(SlicedHull? hull)
    {
        if (hull == null)
        {
            Missed?.Invoke();
            return;
        }
        var source = objectToSlice!;
        var holder = Holder;
        holder.Deactivate();
        var lower = TakeHalf(hull, source, upper: false);
        var upper = TakeHalf(hull, source, upper: true);
        float heading = holder.GetRotationY();
        lower.SetRotationY(heading);
        upper.SetRotationY(heading);
        var leftPos = slicedObjectLeftPos!;
        var rightPos = slicedObjectRightPos!;
        // Each half first travels at its own height.
        leftPos.SetPositionY(lower.GetPositionY());
        rightPos.SetPositionY(upper.GetPositionY());
        AnimateSlicedObjectMovement(lower, leftPos.Position, null);
        AnimateSlicedObjectMovement(upper, rightPos.Position, animateNextMesh);
        CalculateSlicePercentage(MeshOf(lower), MeshOf(upper), out int left, out int right, SliceDeviation);
        float value = (100 - Math.Abs(left - right)) / 100f;
        HPManager.IncreaseProgress(value);
        Events.SuccessfulSlice.Call(left, right);
    }

    private static Mesh MeshOf(Base half) => half.GetComponent<MeshFilter>()!.Mesh!;

    /// <summary>Flies a half to <paramref name="finishPos"/>, drops it out of sight and destroys it.</summary>
    public void AnimateSlicedObjectMovement(FlyingHalf half, Vector3 finishPos, Action? onFinish)
    {
        half.then = onFinish;
        half.meshPool = halves;
        half.Sequence(HalfFlight[0],
            half.Reusing(HalfFlight[1]).Move(finishPos, 0.5f).SetEase(Ease.InSine),
            half.Reusing(HalfFlight[2]).MoveY(-4f, 0.4f).SetEase(Ease.InSine),
            half.OnFinish(HalfFlight[3], half.Landed));
    }

    /// <summary>
    /// Shares of the two meshes' surfaces in percent, summing to 100; the smaller share is raised by
    /// <paramref name="deviation"/> up to 50 at most and the larger lowered by as much, down to 50 at least.
    /// </summary>
    public void CalculateSlicePercentage(Mesh mesh1, Mesh mesh2, out int firstPercentage, out int secondPercentage, int deviation)
    {
        float a1 = mesh1.GetArea();
        float a2 = mesh2.GetArea();
        int p = (int)(a1 * 100f / (a1 + a2));
        firstPercentage = p;
        secondPercentage = 100 - p;
        if (firstPercentage < secondPercentage)
        {
            firstPercentage = Math.Clamp(firstPercentage + deviation, 0, 50);
            secondPercentage = Math.Clamp(secondPercentage - deviation, 50, 100);
        }
        else
        {
            secondPercentage = Math.Clamp(secondPercentage + deviation, 0, 50);
            firstPercentage = Math.Clamp(firstPercentage - deviation, 50, 100);
        }
    }

    /// <summary>Adds the progress of a cut with the given shares: an even cut gives the most.</summary>
    public void IncreaseGameProgress(int leftPercentage, int rightPercentage) =>
        HPManager.IncreaseProgress((100 - Math.Abs(leftPercentage - rightPercentage)) / 100f);
}
