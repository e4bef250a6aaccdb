using System.Reflection;
using System.Text.Json;
using Platform.Logging;

namespace Platform.Assets;

/// <summary>Marks a settings asset type; its JSON files carry <c>"$type"</c> with the type's full name.</summary>
public abstract class SettingsAsset
{
    /// <summary>The resource path the asset was loaded from.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string ResourcePath { get; internal set; } = "";
}

/// <summary>
/// Assets by path without extension under the resource folder: textures and sprites from PNG files, settings
/// assets from JSON. A missing or undecodable file is absent for the caller; an undecodable one is also logged.
/// </summary>
public sealed class ResourceLoader
{
    private static readonly JsonSerializerOptions json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly LogService log;
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> assets = new(StringComparer.Ordinal);

    public ResourceLoader(string root, LogService log)
    {
        Root = root;
        this.log = log;
    }

    /// <summary>The folder that holds the resources.</summary>
    public string Root { get; set; }

    /// <summary>Assets registered in code take precedence over files (tests and generated content use this).</summary>
    public void Register(string path, object asset)
    {
        switch (asset)
        {
            case Texture t: textures[path] = t; break;
            case Sprite s: sprites[path] = s; break;
            default: assets[path] = asset; break;
        }
    }

    /// <summary>
    /// Longest side a texture loaded from a file keeps: a larger picture is scaled down as it is decoded, so what
    /// is cached is what the game uses. The game's own pictures are far smaller.
    /// </summary>
    public int MaxTextureSide { get; set; } = 1024;

    public Texture? LoadTexture(string path)
    {
        if (textures.TryGetValue(path, out var cached)) return cached;
        Texture? tex = null;
        if (decoding.Remove(path, out var ahead))
        {
            var (decoded, why, file) = ahead.GetAwaiter().GetResult();
            tex = Decoded(path, file, decoded, why);
        }
        else
        {
            var file = Find(path, ".png", ".jpg", ".jpeg");
            if (file != null) tex = Decoded(path, file, PictureFile.Read(file, MaxTextureSide, out var why), why);
        }
        // A refused picture is remembered as absent, never as pixels.
        textures[path] = tex;
        return tex;
    }

    private Texture? Decoded(string path, string file, Texture? tex, string why)
    {
        if (tex == null) log.Warning($"Cannot decode picture {file}: {why}");
        else tex.Name = path;
        return tex;
    }

    /// <summary>Pictures being decoded ahead on a worker, by path; only the game thread reads or changes this map.</summary>
    private readonly Dictionary<string, Task<(Texture? tex, string why, string file)>> decoding = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts decoding the picture at <paramref name="path"/> on another core, so that the <see cref="LoadTexture"/>
    /// that follows (a level's load, say) finds it decoded instead of decoding it in its frame. Nothing happens for a
    /// path already loaded, registered, under way or without a file; what the load reports is the same either way.
    /// </summary>
    /// <summary>The decoding under way for <paramref name="path"/>, if any (for tests that wait for it).</summary>
    internal Task? DecodingAhead(string path) => decoding.TryGetValue(path, out var task) ? task : null;

    public void PreloadTexture(string path)
    {
        if (textures.ContainsKey(path) || decoding.ContainsKey(path)) return;
        var file = Find(path, ".png", ".jpg", ".jpeg");
        if (file == null) return;
        int side = MaxTextureSide;
        // A fault in the decoder reaches the load that takes the result, as it would have decoding there.
        decoding[path] = Task.Run(() =>
        {
            var tex = PictureFile.Read(file, side, out var why);
            return (tex, why, file);
        });
    }

    public Sprite? LoadSprite(string path)
    {
        if (sprites.TryGetValue(path, out var cached)) return cached;
        var tex = LoadTexture(path);
        var sprite = tex == null ? null : Sprite.FromTexture(tex);
        if (sprite != null) sprite.Name = path;
        sprites[path] = sprite;
        return sprite;
    }

    /// <summary>Loads the asset of type T at <paramref name="path"/>: a texture, a sprite or a settings asset.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Texture)) return LoadTexture(path) as T;
        if (typeof(T) == typeof(Sprite)) return LoadSprite(path) as T;
        if (assets.TryGetValue(path, out var cached)) return cached as T;
        var file = Find(path, ".json");
        object? asset = file == null ? null : ReadAsset(file, path, typeof(T), out _, onlyOfWantedKind: false);
        assets[path] = asset;
        return asset as T;
    }

    /// <summary>Every settings asset under <paramref name="folder"/> (empty: the whole tree) whose type is T or derives from it.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        foreach (var kv in assets)
            if (kv.Value is T t && kv.Key.StartsWith(folder, StringComparison.Ordinal)) result.Add(t);
        string dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return result;
        var files = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            rel = rel[..^".json".Length];
            if (assets.TryGetValue(rel, out var known)) continue;
            // A file of another kind is left unread: reading it could need state its own loader sets up first.
            var a = ReadAsset(file, rel, typeof(T), out bool otherKind, onlyOfWantedKind: true);
            if (otherKind) continue;
            assets[rel] = a;
            if (a is T t) result.Add(t);
        }
        return result;
    }

    private object? ReadAsset(string file, string path, Type wanted, out bool otherKind, bool onlyOfWantedKind)
    {
        otherKind = false;
        try
        {
            var bytes = File.ReadAllBytes(file);
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Type type = wanted;
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("$type", out var tn) && tn.ValueKind == JsonValueKind.String)
            {
                // The file's own type decides, whatever the caller asked for: the result is cached by path,
                // and a later load may ask for exactly that type.
                var named = FindType(tn.GetString()!);
                if (named == null)
                {
                    log.Warning($"Cannot read asset {file}: unknown type \"{tn.GetString()}\"");
                    return null;
                }
                if (onlyOfWantedKind && !wanted.IsAssignableFrom(named)) { otherKind = true; return null; }
                // Only settings assets (or what the caller asked for) are made from files: a type named in a file
                // must not get to run the constructor of any class of the program.
                if (!typeof(SettingsAsset).IsAssignableFrom(named) && (wanted == typeof(object) || !wanted.IsAssignableFrom(named)))
                {
                    log.Warning($"Cannot read asset {file}: {named.FullName} is not a settings asset");
                    return null;
                }
                type = named;
            }
            else if (onlyOfWantedKind && wanted.IsAbstract) { otherKind = true; return null; }
            if (type.IsAbstract) return null;
            var asset = doc.RootElement.Deserialize(type, json);
            if (asset is SettingsAsset s) s.ResourcePath = path;
            return asset;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever a damaged file makes the reader or the asset's own setters throw, the asset is only absent.
            log.Warning($"Cannot read asset {file}: {e.Message}");
            return null;
        }
    }

    private static Type? FindType(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type? t;
            // Even without throwing on a missing type, a malformed name still throws.
            try { t = asm.GetType(name, false); }
            catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException) { return null; }
            if (t != null) return t;
        }
        return null;
    }

    private string? Find(string path, params string[] extensions)
    {
        if (path.Contains("..", StringComparison.Ordinal)) return null;
        foreach (var ext in extensions)
        {
            var f = Path.Combine(Root, path + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Forgets cached assets, so the next load reads the files again.</summary>
    public void ClearCache() { textures.Clear(); sprites.Clear(); assets.Clear(); decoding.Clear(); }
}
