using Corvel.Core;
using Platform.Meshes;
using Platform.Scene;

namespace Tessaro;

/// <summary>
/// The level catalogue: remembers the level reached and hands out the current level's meshes one at a time. The
/// designed levels come first; every level after them is generated from the random pool through a shuffle bag.
/// </summary>
public sealed class LevelsManager : Behaviour
{
    private readonly Subscriptions subscriptions = new();

    public const string levelKey = "level";

    public LevelsSettings? levels;
    /// <summary>Inclusive bounds of a generated level's mesh count.</summary>
    public int minRandomMeshes = 4;
    public int maxRandomMeshes = 5;
    /// <summary>The pool of generated levels.</summary>
    public Mesh[] randomMeshes = Array.Empty<Mesh>();

    public static int currentLevelIndex;
    public static int nextMeshIndex;
    public static int randomMeshesCount;
    public static LevelInfo[] s_levels = Array.Empty<LevelInfo>();
    public static ExlusiveRandom<Mesh>? meshRandomer;

    protected override void OnCreate()
    {
        s_levels = levels?.levels ?? Array.Empty<LevelInfo>();
        meshRandomer = CreateBag();
        subscriptions.On(Events.PreReset, OnPreReset);
        subscriptions.On(Events.GameFinish, OnGameFinish);
    }

    protected override void OnDestroy()
    {
        subscriptions.RemoveAll();
    }

    public override void OnValidate()
    {
        minRandomMeshes = Math.Max(minRandomMeshes, 1);
        maxRandomMeshes = Math.Max(maxRandomMeshes, minRandomMeshes);
    }

    private ExlusiveRandom<Mesh> CreateBag()
    {
        var pool = randomMeshes;
        if (pool == null || pool.Length == 0)
        {
            // Generated levels still need meshes: reuse the designed ones, or finish such levels at once.
            pool = DesignedMeshes();
            Engine.Log.Warning(pool.Length > 0
                ? $"The random mesh pool is empty: generated levels draw from the {pool.Length} meshes of the designed levels."
                : "The random mesh pool is empty and the designed levels have no meshes: generated levels finish at once.");
        }
        // A seeded run seeds the bag from the engine's source, so the whole run repeats.
        return Engine.Random.Seed.HasValue
            ? new ExlusiveRandom<Mesh>(pool, new Random(Engine.Random.Next(int.MaxValue)))
            : new ExlusiveRandom<Mesh>(pool);
    }

    private static Mesh[] DesignedMeshes()
    {
        var found = new List<Mesh>();
        foreach (var level in s_levels)
            foreach (var info in level.meshes)
                if (info.mesh != null && !found.Contains(info.mesh)) found.Add(info.mesh);
        return found.ToArray();
    }

    /// <summary>Every mesh a level may bring in: the designed levels' and the random pool's (some more than once).</summary>
    public IEnumerable<Mesh> Meshes()
    {
        foreach (var level in s_levels)
            foreach (var info in level.meshes)
                if (info.mesh != null) yield return info.mesh;
        foreach (var mesh in randomMeshes ?? Array.Empty<Mesh>())
            if (mesh != null) yield return mesh;
    }

    public void OnPreReset()
    {
        currentLevelIndex = Engine.Prefs.GetInt(levelKey, 0);
        if (currentLevelIndex < 0)
        {
            // A damaged or hand-edited file: a negative index would read before the first designed level.
            Engine.Log.Warning($"The stored slicing level {currentLevelIndex} is out of range; playing from the first level.");
            currentLevelIndex = 0;
        }
        randomMeshesCount = Engine.Random.Range(minRandomMeshes, maxRandomMeshes + 1);
        nextMeshIndex = 0;
    }

    // The last index stays where it is rather than wrapping round to a negative one.
    public void OnGameFinish() => Engine.Prefs.SetInt(levelKey, currentLevelIndex == int.MaxValue ? int.MaxValue : currentLevelIndex + 1);

    /// <summary>The level number shown to the player.</summary>
    public static int GetLevel() => currentLevelIndex + 1;

    public static bool IsRandomLevel() => currentLevelIndex >= s_levels.Length;

    public static MeshInfo[] GetCurrentLevelMeshes() => s_levels[currentLevelIndex % s_levels.Length].meshes;

    public static int GetMeshesCountOnLevel()
    {
        if (!IsRandomLevel()) return GetCurrentLevelMeshes().Length;
        return meshRandomer is { Count: > 0 } ? randomMeshesCount : 0;
    }

    public static bool HasNextMesh() => nextMeshIndex != GetMeshesCountOnLevel();

    /// <remarks>A generated level's slot is one object rewritten by every call: read it before asking for the next.</remarks>
    public static MeshInfo GetNextMeshInfo()
    {
        nextMeshIndex++;
        if (!IsRandomLevel()) return GetCurrentLevelMeshes()[nextMeshIndex - 1];
        int heading = Engine.Current.Random.Range(0, 360);
        generatedSlot.mesh = meshRandomer!.GetNext();
        generatedSlot.rotation = new Vector3(0f, heading, 0f);
        return generatedSlot;
    }

    // Generated levels hand out their meshes in this one slot, so a long run of them allocates nothing.
    private static readonly MeshInfo generatedSlot = new();
}
