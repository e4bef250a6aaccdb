using Corvel;
using System.Collections;
using Platform.Assets;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

/// <summary>
/// The picture-reveal controller: loads the stored level's picture into a field of grass blocks, starts the level at
/// the first touch (with the opening tour when asked), counts the field down as blocks are cut, declares the win and
/// moves on to the next picture by reloading scene 0.
/// </summary>
public sealed class GameManager : Behaviour
{
    // The waits of the routines below, made once: a wait only holds its length.
    private static readonly WaitSeconds Wait0_2 = new(0.2f);
    private static readonly WaitSeconds Wait3 = new(3f);

    /// <summary>"Lock on the beauty at the start": when on, a level opens with the camera tour of the picture while the presenter waits aside; when off, steering starts at once.</summary>
    public bool 开局锁定美女;
    /// <summary>"Zoom in while cutting": when on, the camera moves closer once the blade touches the grass.</summary>
    public bool 切割放大;
    /// <summary>"Borderline picture": the alternate picture mode, covers from Grils/ over the surprises from Pics/, whose cut halves fall away.</summary>
    public bool 擦边图;
    /// <summary>"Side length": how many block columns the field has across.</summary>
    public int 边长 = 50;
    public int maxLevel;
    internal Texture? sourceTex;
    internal float warpFactor = 1f;
    internal Texture? destTex;
    internal Color[] colorPixs = Array.Empty<Color>();
    /// <summary>While a level loads: the sample of each grid cell (row-major), which planting reads instead of the raster being filled.</summary>
    private Color[]? cellSamples;
    internal int leftRange;
    /// <summary>"Height": how many block rows the loaded picture gives the field.</summary>
    internal int 高度;
    public Transform? grassPool;
    /// <summary>Parent of the alternate mode's blocks ("cabian", borderline, as in <see cref="擦边图"/>).</summary>
    public Transform? cabianPool;
    /// <summary>Where the opening camera tour starts.</summary>
    public Transform? g1;
    /// <summary>Where the opening camera tour ends.</summary>
    public Transform? g2;
    public SceneObject? tip;
    public SceneObject? winPanel;
    public SceneObject? part;
    public SceneObject? topUI;
    /// <summary>The steering point ("fellow": a point that others follow).</summary>
    public SceneObject? fellow;
    /// <summary>The point the camera rig follows; its <see cref="Fellow"/> sets how close the camera sits.</summary>
    public SceneObject? camFellow;
    internal float range = 0.05f;
    /// <summary>The grass block of the normal mode.</summary>
    public SceneObject? cubeTemplate;
    /// <summary>The grass block of the alternate mode.</summary>
    public SceneObject? cubeTemplate2;
    public static GameManager? instance;
    public UIText? levelText;
    /// <summary>Resource path of the normal mode's pictures ("tu" is "picture"); the level number follows.</summary>
    internal string texPath = "Texs/tu";
    /// <summary>Resource path of the alternate mode's covers ("Grils" misspells "girls", "tu" is "picture"); the level number follows.</summary>
    internal string grilPath = "Grils/tu";
    internal bool realwin;
    internal bool startnow;
    internal Vector3 pos;
    internal Vector3 initcampos;
    public Xiaop? xiaop;
    public Cutter? cutter;
    public CutFellowManager? cutFellowManager;
    public SpriteDisplay? spriteRenderer;
    public SpriteDisplay? spriteRendererCenter;
    /// <summary>The live grass blocks of the field, in spawn order.</summary>
    [NotAuthored] public List<SceneObject> levelspawn = new();
    internal Fellow? fellowFunc;
    /// <summary>The player's own pictures when the scene plays them ("My pictures"); null for the game's own.</summary>
    [NotAuthored] public PictureFolder? myPictures;

    private const string PicsPath = "Pics/tu";

    /// <summary>Grid rows of the loaded field.</summary>
    public int GridRows => 高度;
    /// <summary>Block spacing of the loaded field, in the pool's units.</summary>
    public float GridSpacing => range;
    /// <summary>The field has been cleared.</summary>
    public bool IsWon => realwin;
    /// <summary>Share of the field's blocks cut so far, 0..1; 1 once the level is won.</summary>
    public float MownShare => realwin ? 1f : plantedBlocks == 0 ? 0f : 1f - (float)levelspawn.Count / plantedBlocks;

    private int plantedBlocks;
    private int plantedInFrame = -1;
    /// <summary>The player has started the level.</summary>
    public bool IsStarted => startnow;

    protected override void OnCreate()
    {
        instance = this;
        dealFellow2Fellow = new RoutineAhead(DealFellow2Fellow);
        PrepareCall(nameof(LateShow));
        Engine.Clock.TargetFrameRate = 120;
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(LevelKey))
        {
            prefs.SetInt(LevelKey, 1);
            prefs.SetInt(ShowKey, 1);
        }
        fellowFunc = GetComponent<Fellow>();
    }

    protected override void OnStart()
    {
        pos = fellow!.Transform.Position;
        initcampos = camFellow!.Transform.Position;
        KeepStoredLevelsSound();
        LoadLevel(Engine.Prefs.GetInt(LevelKey));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal void LoadLevel(int level)
    {
        var prefs = Engine.Prefs;
        fellow!.Transform.Position = pos;
        levelspawn.Clear();
        plantedBlocks = 0;
        if (levelText != null) levelText.Text = "Level " + prefs.GetInt(ShowKey).ToString(System.Globalization.CultureInfo.InvariantCulture);
        startnow = false;
        tip?.SetActive(true);
        DestroyChildren(grassPool);
        DestroyChildren(cabianPool);

        var resources = Engine.Resources;
        string path;
        if (myPictures != null) sourceTex = LoadOwnPicture(level, out path);
        else if (擦边图)
        {
            topUI?.SetActive(false);
            边长 = 50;
            path = grilPath + level;
            sourceTex = resources.Load<Texture>(path);
            if (spriteRenderer != null) spriteRenderer.Sprite = resources.Load<Sprite>(path);
            if (spriteRendererCenter != null) spriteRendererCenter.Sprite = resources.Load<Sprite>(PicsPath + level);
        }
        else
        {
            path = texPath + level;
            sourceTex = resources.Load<Texture>(path);
            if (spriteRenderer != null) spriteRenderer.Sprite = resources.Load<Sprite>(path);
        }

        if (sourceTex == null)
        {
            Engine.Log.Error(string.Format(擦边图 ? "加载擦边图 {0} 资源错误!" : "加载 {0} 资源错误!", path));
            return;
        }

        int w = sourceTex.Width, h = sourceTex.Height;
        if (!PictureFits(path, w, h)) return;
        var buffers = FieldBuffers.For(w, h);
        destTex = buffers.Size;
        colorPixs = buffers.Raster;

        leftRange = PictureField.Stride(w, 边长);
        高度 = PictureField.Rows(w, h, 边长);
        if (高度 > 边长 * MaxRowsPerColumn)
        {
            Engine.Log.Warning($"Picture {path} is {w} x {h} pixels, a strip of {高度} rows of grass; only the lowest {边长 * MaxRowsPerColumn} rows are planted.");
            高度 = 边长 * MaxRowsPerColumn;
        }
        range = PictureField.Spacing(高度, 擦边图);

        // The blocks read a few thousand of the raster's samples: those are worked out here and the field planted
        // from them while another core fills the whole raster, which costs as much as planting.
        var picture = sourceTex;
        var raster = colorPixs;
        float warp = warpFactor;
        var sampling = Task.Run(() => PictureField.Sample(picture, warp, raster));
        var cells = cellSamples = FieldBuffers.Cells(高度 * 边长);
        try
        {
            for (int i = 0; i < 高度; i++)
                for (int k = 0; k < 边长; k++)
                    cells[i * 边长 + k] = PictureField.SampleAt(picture, warp, PictureField.SampleIndex(i, k, w, leftRange));
            SetModel();
        }
        finally
        {
            sampling.Wait();
            // The raster holds exactly the colours the blocks were given.
            for (int i = 0; i < 高度; i++)
                for (int k = 0; k < 边长; k++)
                    raster[PictureField.SampleIndex(i, k, w, leftRange)] = cells[i * 边长 + k];
            cellSamples = null;
        }
        plantedBlocks = levelspawn.Count;
        plantedInFrame = Engine.Clock.FrameCount;
        cutter?.PreparePieces(levelspawn.Count, !擦边图);
        // The next level's blocks are copied in the frames after this load, a few a frame, so that its load frame
        // only brings them in. A kept count never shrinks: the largest field so far is ready for the next.
        Engine.KeepCopiesReady(擦边图 ? cubeTemplate2! : cubeTemplate!, plantedBlocks);

        if (开局锁定美女) xiaop!.SetToTrackGril();
        DecodeNextAhead(level);
    }

    /// <summary>
    /// The picture a win on this level leads to is decoded on another core now, in the frames that still finish this
    /// load, so the next load takes it decoded instead of decoding it in its own frame. The player's own pictures are
    /// decoded ahead by their folder.
    /// </summary>
    private void DecodeNextAhead(int level)
    {
        if (myPictures != null) return;
        // As a win moves on in NextLevel.
        int next = level < maxLevel ? level + 1 : 1;
        var resources = Engine.Resources;
        if (擦边图)
        {
            resources.PreloadTexture(grilPath + next);
            resources.PreloadTexture(PicsPath + next);
        }
        else resources.PreloadTexture(texPath + next);
    }

    /// <summary>Preference key of the number (from 1) of the game's own picture to load next; saved data, so the name stays.</summary>
    public const string StoredLevelKey = "Level";
    /// <summary>Preference key of the level number shown while playing the game's own pictures; only ever grows.</summary>
    public const string StoredShowKey = "LevelShow";

    /// <summary>The stored picture number of the mode being played: the player's own pictures keep their own.</summary>
    internal string LevelKey => myPictures != null ? MyPictures.LevelKey : StoredLevelKey;
    /// <summary>The shown level number of the mode being played.</summary>
    internal string ShowKey => myPictures != null ? MyPictures.ShowKey : StoredShowKey;

    /// <summary>
    /// Picture <paramref name="level"/> of the player's folder in name order. A file that turns out to be
    /// unusable when it is decoded drops out of the list and the next one plays in its place.
    /// </summary>
    private Texture? LoadOwnPicture(int level, out string path)
    {
        var folder = myPictures!;
        int tries = folder.Count;
        for (int attempt = 0; attempt < tries && folder.Count > 0; attempt++)
        {
            int count = folder.Count;
            // A number past the end (pictures were taken out of the folder) starts the set again, as a win on the last does.
            int index = level >= 1 && level <= count ? level - 1 : 0;
            var texture = folder.Load(index, out var entry);
            if (texture == null) continue;
            path = entry!.Name;
            if (index + 1 != level) Engine.Prefs.SetInt(LevelKey, index + 1);
            if (spriteRenderer != null) spriteRenderer.Sprite = Sprite.FromTexture(texture);
            return texture;
        }
        path = "My pictures " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (spriteRenderer != null) spriteRenderer.Sprite = null;
        return null;
    }

    /// <summary>Every pixel is sampled into 16 bytes: beyond this a picture would take gigabytes.</summary>
    private const long MaxPixels = 4096L * 4096L;
    /// <summary>Beyond this a picture loads noticeably slowly (the game's own are about 300 x 300).</summary>
    private const long LargePixels = 2048L * 2048L;
    /// <summary>A field taller than this many rows per column is a strip that would take millions of blocks.</summary>
    private const int MaxRowsPerColumn = 4;

    /// <summary>Reports pictures of sizes the field is not made for; false for one too large to sample at all.</summary>
    private bool PictureFits(string path, int w, int h)
    {
        long pixels = (long)w * h;
        if (pixels > MaxPixels)
        {
            Engine.Log.Warning($"Picture {path} is {w} x {h} pixels, more than the {MaxPixels} pixels a field is sampled from; the level has no grass.");
            return false;
        }
        if (pixels > LargePixels) Engine.Log.Warning($"Picture {path} is {w} x {h} pixels; every pixel is sampled, so the level loads slowly.");
        // The sampling spreads the picture from its first to its last pixel: with one pixel across there is no spread.
        if (w < 2 || h < 2) Engine.Log.Warning($"Picture {path} is only {w} x {h} pixels, too small to sample across; its field repeats its first pixels.");
        return true;
    }

    private static void DestroyChildren(Transform? pool)
    {
        if (pool == null) return;
        for (int i = 0; i < pool.ChildCount; i++) pool.GetChild(i).SceneObject.Destroy();
    }

    internal void SetModel()
    {
        int w = sourceTex!.Width;
        var template = 擦边图 ? cubeTemplate2! : cubeTemplate!;
        var pool = 擦边图 ? cabianPool! : grassPool!;
        var random = Engine.Random;
        var upright = Mathx.FromEuler(0f, 0f, 90f);
        if (levelspawn.Capacity < 高度 * 边长) levelspawn.Capacity = Math.Max(0, 高度 * 边长);
        for (int i = 0; i < 高度; i++)
        {
            for (int k = 0; k < 边长; k++)
            {
                var c = cellSamples != null ? cellSamples[i * 边长 + k] : colorPixs[PictureField.SampleIndex(i, k, w, leftRange)];
                if (!(c.a > 0.5f)) continue;
                var block = Engine.Instantiate(template);
                var t = block.Transform;
                t.SetParent(pool, true);
                t.LocalPosition = new Vector3(random.Range(0f, 0.2f), range * i, -(range * k));
                var renderer = block.GetComponent<MeshRenderer>();
                var material = renderer?.Material;
                if (material != null) material.Color = c;
                t.LocalRotation = upright;
                levelspawn.Add(block);
            }
        }
    }

    protected override void OnUpdate() => SetToStart();

    /// <summary>Grass blocks copied ahead a frame, once the cut halves are all made.</summary>
    public const int BlocksMadeAheadPerFrame = 48;

    protected override void OnLateUpdate() => MakeBlocksAhead();

    /// <summary>
    /// Copies the next level's blocks ahead while this level waits for its tap, tours or is mown; these frames still
    /// count with the load that asked for them. The cutter's halves go first: its cuts need them sooner.
    /// </summary>
    private void MakeBlocksAhead()
    {
        var engine = Engine;
        if (engine.CopiesOwed == 0 || (cutter != null && cutter.PiecesStillToMake > 0)) return;
        // Not in the load's own frame, which has enough to do: from the next one on.
        if (engine.Clock.FrameCount == plantedInFrame)
        {
            engine.Scenes.LoadFinishing = true;
            return;
        }
        engine.Scenes.LoadFinishing = engine.MakeCopiesAhead(BlocksMadeAheadPerFrame) > 0;
    }

    private void SetToStart()
    {
        // The tap key stands for a touch; a touch on a button is the button's, not a start.
        if (startnow || (Engine.Input.TouchCount <= 0 && !Engine.Input.KeyPressed(GameKey.Tap))) return;
        RealStart();
    }

    private void RealStart()
    {
        startnow = true;
        MultiHaptic.HapTic(2);
        tip?.SetActive(false);
        if (levelspawn.Count == 0 && !realwin)
        {
            // Nothing to cut (the picture is missing or has no opaque sample): the level would never end.
            Engine.Log.Warning($"Level {Engine.Prefs.GetInt(LevelKey)} has no grass to cut; it counts as cleared.");
            Win();
            return;
        }
        (dealFellow2Fellow ??= new RoutineAhead(DealFellow2Fellow)).Start(this);
    }

    /// <summary>The opening tour, made with the level so that the start tap allocates no routine.</summary>
    private RoutineAhead? dealFellow2Fellow;

    /// <summary>The opening tour's sequence and camera moves, replayed every level instead of made anew.</summary>
    private static readonly TweenSlot[] TourTweens = TweenSlot.Row(4);

    // Declared, so the type's slots are made with its first object (at a load), not at its first animation in play.
    static GameManager() { }

    private IEnumerator DealFellow2Fellow()
    {
        if (!开局锁定美女)
        {
            cutFellowManager!.canCut = true;
            yield break;
        }
        SetCamFellow(9f);
        var cam = camFellow!.Transform;
        Engine.Tweens.Reuse(TourTweens[0]);
        var tour = Engine.Tweens.CreateSequence();
        tour.Append(cam.Reusing(TourTweens[1]).TweenPosition(g1!.Position, 0f));
        tour.Append(cam.Reusing(TourTweens[2]).TweenPosition(g2!.Position, 2f));
        yield return Wait3;
        cam.Reusing(TourTweens[3]).TweenPosition(initcampos, 1f);
        xiaop!.BackToNormal();
        SetCamFellow(0f);
        yield return Wait0_2;
        cutFellowManager!.canCut = true;
    }

    /// <summary>Replays the celebration effect: its object is hidden and shown again at once.</summary>
    public void ShowPart()
    {
        if (part == null) return;
        part.SetActive(false);
        part.SetActive(true);
    }

    /// <summary>Sets the target of the camera offset's depth.</summary>
    public void SetCamFellow(float f)
    {
        if (fellowFunc != null) fellowFunc.y = f;
    }

    /// <summary>Pulls the camera closer after a contact with the grass when the cutting zoom is on.</summary>
    public void SetBig() => SetCamFellow(切割放大 ? 2.5f : 0f);

    /// <summary>Takes a cut block out of the field; the last one wins the level.</summary>
    public void RemoveFromList(SceneObject g)
    {
        if (!levelspawn.Remove(g)) return;
        if (levelspawn.Count <= 0) Win();
    }

    /// <summary>Declares the level won: effect, dance, the win animation, and the win panel 1.7 s later.</summary>
    public void Win()
    {
        realwin = true;
        ShowPart();
        xiaop?.Win();
        cutter?.WinAnimPic();
        CallLater(nameof(LateShow), 1.7f);
    }

    private void LateShow()
    {
        SetCamFellow(切割放大 ? 1f : 0f);
        ShowPart();
        winPanel?.SetActive(true);
    }

    /// <summary>
    /// A damaged or hand-edited file may hold a picture or a shown level below 1: each is read as the nearest sound
    /// value, 1, said once in the log, and stored so.
    /// </summary>
    private void KeepStoredLevelsSound()
    {
        var prefs = Engine.Prefs;
        if (prefs.TryGetInt(ShowKey, out int show) && show < 1)
        {
            Engine.Log.Warning($"The stored shown level {show} is out of range; it reads as 1.");
            prefs.SetInt(ShowKey, 1);
        }
        // Below the first picture reads as the first. Past the last one (the player's own pictures wrap round their
        // folder by themselves) the picture is missing, which counts as cleared and leads on to the first.
        if (myPictures != null || !prefs.TryGetInt(LevelKey, out int level) || level >= 1) return;
        Engine.Log.Warning($"The stored picture {level} is out of range; it reads as 1.");
        prefs.SetInt(LevelKey, 1);
    }

    /// <summary>Leaves the level: after a win the next picture is stored, then scene 0 reloads.</summary>
    public void NextLevel()
    {
        winPanel?.SetActive(false);
        if (realwin)
        {
            var prefs = Engine.Prefs;
            // The shown level stops at the top of the range instead of wrapping round to a negative one.
            int show = prefs.GetInt(ShowKey);
            prefs.SetInt(ShowKey, show == int.MaxValue ? show : show + 1);
            int level = prefs.GetInt(LevelKey);
            int last = myPictures != null ? myPictures.Count : maxLevel;
            prefs.SetInt(LevelKey, level < last ? level + 1 : 1);
        }
        Engine.Scenes.Load(0);
    }
}
