/// <summary>
/// The halves that cuts straight across square blocks leave, made ahead when a level's field is planted so that a
/// cut makes nothing new: each half is the block's own mesh drawn as a <see cref="BoxPiece"/>. A kept half stays
/// until the level ends; a falling half comes back after its fall and is used again.
/// </summary>
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

internal sealed class CutPieces
{
    /// <summary>How long a falling half falls before it is taken back, in game seconds.</summary>
    public const float FallSeconds = 5f;
    /// <summary>
    /// Falling halves made ahead at most. A field gets one per block up to this: a blade at full steering speed cuts
    /// several blocks a frame, and a large picture mowed that fast has well over a thousand halves in the air within
    /// one fall, so a smaller share left a cut making halves in play. Beyond this more are made as needed.
    /// </summary>
    public const int FallingAhead = 4000;
    /// <summary>A falling half shrinks to this share of its size over <see cref="ShrinkSeconds"/>, evenly.</summary>
    private const float ShrinkTo = 0.85f, ShrinkSeconds = 0.5f;

    private readonly Engine engine;
    private readonly Material cap;
    private readonly Stack<SceneObject> keptSpare;
    private readonly Stack<SceneObject> fallingSpare;

    /// <summary>
    /// The spare halves of each engine, kept across scene loads: every level reloads the scene and brings a new
    /// cutter, and making all its halves anew (and destroying the last level's at its load) was most of what a level
    /// load allocated and destroyed. A spare is an inactive root kept across loads; a half in play belongs to the scene.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Spares> spares = new();

    private sealed class Spares
    {
        public readonly Stack<SceneObject> Kept = new(), Falling = new();
    }
    /// <summary>
    /// Falling halves in the air, a ring from the oldest (<see cref="oldest"/>) on: all fall equally long, so they
    /// land in the order they were cut.
    /// </summary>
    private Flight[] inAir = new Flight[64];
    private int oldest, flying;
    private int keptToMake, fallingToMake;

    private struct Flight
    {
        public SceneObject Piece;
        public double Start;
        /// <summary>Its size when cut, in the frame it was cut in (the field's pool is not scaled).</summary>
        public Vector3 Scale;
        public bool Shrunk;
    }

    public CutPieces(Engine engine, Material cap)
    {
        this.engine = engine;
        this.cap = cap;
        var kept = spares.GetOrCreateValue(engine);
        keptSpare = kept.Kept;
        fallingSpare = kept.Falling;
    }

    /// <summary>Halves in the air now.</summary>
    public int Falling => flying;

    /// <summary>
    /// Halves made at once when a field is planted; the rest follow <see cref="MadePerFrame"/> a frame, so the level's
    /// first frame does not carry thousands of new objects. Cuts start later (a tap, often a tour first), and a cut
    /// that finds no spare makes its half itself, as before.
    /// </summary>
    public const int ReadyAtOnce = 64, MadePerFrame = 48;

    /// <summary>Makes enough halves for a field of <paramref name="blocks"/> blocks, keeping none when no half stays.</summary>
    public void Prepare(int blocks, bool keepHalves)
    {
        int kept = keepHalves ? blocks : 0;
        if (keptSpare.Count < kept) keptSpare.EnsureCapacity(kept);
        keptInPlay.EnsureCapacity(kept);
        keptToMake = Math.Max(0, kept - keptSpare.Count);
        int falling = Math.Min(blocks, FallingAhead);
        // Every falling half comes back to the spare stack when it lands: room for all, so landing never grows it.
        if (fallingSpare.Count < falling) fallingSpare.EnsureCapacity(falling);
        fallingToMake = Math.Max(0, falling - fallingSpare.Count - flying);
        if (inAir.Length < falling) Grow(falling);
        // Every half of this field shows the cut face: room among its holders for all of them, made with the field.
        cap.ReserveHolders(kept + falling + keptSpare.Count + fallingSpare.Count + flying);
        MakeAhead(ReadyAtOnce);
    }

    /// <summary>Halves still to be made ahead.</summary>
    public int StillToMake => keptToMake + fallingToMake;

    /// <summary>Makes up to <paramref name="budget"/> of the halves still owed, falling ones first (every cut needs one).</summary>
    private void MakeAhead(int budget)
    {
        for (; budget > 0 && fallingToMake > 0; budget--, fallingToMake--) fallingSpare.Push(Make(falls: true));
        for (; budget > 0 && keptToMake > 0; budget--, keptToMake--) keptSpare.Push(Make(falls: false));
        NoteLoadFinishing();
    }

    /// <summary>The level's load goes on in the frames that make halves ahead.</summary>
    private void NoteLoadFinishing() => engine.Scenes.LoadFinishing = keptToMake + fallingToMake > 0;

    /// <summary>A kept half showing <paramref name="piece"/> of <paramref name="source"/>, posed like it.</summary>
    public SceneObject TakeKept(SceneObject source, BoxPiece piece)
    {
        var o = Pose(Spare(keptSpare) ?? MadeNow(falls: false), source, piece);
        keptInPlay.Add(o);
        return o;
    }

    /// <summary>The kept halves taken in this level: they go back to the spares when the level's scene goes.</summary>
    private readonly List<SceneObject> keptInPlay = new();

    /// <summary>
    /// Hides the kept halves of this level and gives them back to the spares, for the next level's cuts; called as
    /// the level's scene goes, while the picture that holds them is still there.
    /// </summary>
    public void TakeBackKept()
    {
        for (int i = keptInPlay.Count - 1; i >= 0; i--)
        {
            var o = keptInPlay[i];
            if (!o.IsAlive) continue;
            o.SetActive(false);
            o.Transform.SetParent(null, false);
            keptSpare.Push(o);
        }
        keptInPlay.Clear();
    }

    /// <summary>The top spare still alive: one may have been destroyed by hand while it waited.</summary>
    private static SceneObject? Spare(Stack<SceneObject> stack)
    {
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsAlive) return o;
        }
        return null;
    }

    /// <summary>A falling half showing <paramref name="piece"/> of <paramref name="source"/>, at rest, taken back after <see cref="FallSeconds"/>.</summary>
    public SceneObject TakeFalling(SceneObject source, BoxPiece piece)
    {
        var o = Pose(Spare(fallingSpare) ?? MadeNow(falls: true), source, piece);
        var box = o.GetComponent<BoxCollider>()!;
        box.Center = piece.Centre;
        box.Size = piece.Size;
        var body = o.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        if (flying == inAir.Length) Grow(inAir.Length * 2);
        inAir[(oldest + flying++) % inAir.Length] = new Flight { Piece = o, Start = engine.Clock.Time, Scale = o.Transform.LocalScale };
        return o;
    }

    /// <summary>Makes the next few halves owed, shrinks the halves that have just started falling and takes back those whose fall is over.</summary>
    public void Land()
    {
        if (keptToMake + fallingToMake > 0) MakeAhead(MadePerFrame);
        double now = engine.Clock.Time;
        // The newest are at the end of the ring: once one has finished shrinking, every older one has too.
        for (int k = flying - 1; k >= 0; k--)
        {
            ref var f = ref inAir[(oldest + k) % inAir.Length];
            if (f.Shrunk) break;
            float t = Math.Clamp((float)((now - f.Start) / ShrinkSeconds), 0f, 1f);
            if (f.Piece.IsAlive) f.Piece.Transform.LocalScale = f.Scale * (1f + (ShrinkTo - 1f) * t);
            f.Shrunk = t >= 1f;
        }
        while (flying > 0 && inAir[oldest].Start + FallSeconds <= now)
        {
            var o = inAir[oldest].Piece;
            inAir[oldest] = default;
            oldest = (oldest + 1) % inAir.Length;
            flying--;
            if (!o.IsAlive) continue;
            o.SetActive(false);
            o.Transform.SetParent(null, false);
            fallingSpare.Push(o);
        }
    }

    private void Grow(int size)
    {
        var bigger = new Flight[size];
        for (int k = 0; k < flying; k++) bigger[k] = inAir[(oldest + k) % inAir.Length];
        inAir = bigger;
        oldest = 0;
    }

    /// <summary>A half made for a cut that found no spare: one fewer is owed.</summary>
    private SceneObject MadeNow(bool falls)
    {
        if (falls && fallingToMake > 0) fallingToMake--;
        else if (!falls && keptToMake > 0) keptToMake--;
        NoteLoadFinishing();
        return Make(falls);
    }

    private SceneObject Make(bool falls)
    {
        var o = new SceneObject(falls ? "Falling Half" : "Kept Half");
        o.SetActive(false);
        o.KeepAcrossLoads();
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>().SharedMaterials = [null, cap];
        if (falls)
        {
            o.AddComponent<Rigidbody>();
            o.AddComponent<BoxCollider>();
        }
        return o;
    }

    /// <summary>Poses <paramref name="o"/> as a new root the way a sliced hull is made: the source's local pose, its mesh and skin.</summary>
    private SceneObject Pose(SceneObject o, SceneObject source, BoxPiece piece)
    {
        o.Layer = source.Layer;
        var t = o.Transform;
        var from = source.Transform;
        t.LocalPosition = from.LocalPosition;
        t.LocalRotation = from.LocalRotation;
        t.LocalScale = from.LocalScale;
        o.GetComponent<MeshFilter>()!.Mesh = source.GetComponent<MeshFilter>()!.Mesh;
        var renderer = o.GetComponent<MeshRenderer>()!;
        var skin = source.GetComponent<MeshRenderer>()!.SharedMaterials;
        renderer.SetSharedMaterial(0, skin.Length > 0 ? skin[0] : null);
        // A spare made in an earlier level may hold that level's cut faces. Only then is it told: a material keeps a
        // list of the renderers holding it, and moving a half between two lists in every cut would grow them in play.
        if (!ReferenceEquals(renderer.SharedMaterials[1], cap)) renderer.SetSharedMaterial(1, cap);
        renderer.Piece = piece;
        renderer.Enabled = true;
        o.SetActive(true);
        return o;
    }
}
