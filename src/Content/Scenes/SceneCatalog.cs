using Platform.Assets;
using Platform.Scene;

namespace Content;

/// <summary>The game's scenes by build index, as an author would list them in the build settings.</summary>
public static class SceneCatalog
{
    public const int Reveal = 0;
    public const int Slice = 1;
    public const int Gallery = 2;
    public const int UIGallery = 3;

    /// <summary>Options that change how scenes are authored (the App sets them from its command line).</summary>
    public static SceneSettings Settings { get; set; } = new();

    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(Reveal, "reveal", RevealScene.Build);
        engine.Scenes.Register(Slice, "slice", SliceScene.Build);
        engine.Scenes.Register(Gallery, "gallery", GalleryScene.Build);
        engine.Scenes.Register(UIGallery, "ui", UIGalleryScene.Build);
    }

    /// <summary>Resolves "reveal", "slice", "gallery", "ui" or a build index; null when unknown.</summary>
    public static int? Resolve(string nameOrIndex)
    {
        if (int.TryParse(nameOrIndex, out int i)) return i is >= 0 and <= UIGallery ? i : null;
        return nameOrIndex.ToLowerInvariant() switch
        {
            "reveal" => Reveal,
            "slice" => Slice,
            "gallery" => Gallery,
            "ui" => UIGallery,
            _ => null,
        };
    }
}

/// <summary>Authoring switches for the scenes.</summary>
public sealed class SceneSettings
{
    /// <summary>Builds the picture-reveal scene in its alternate picture mode.</summary>
    public bool AlternatePictures { get; set; }

    /// <summary>The player's own pictures (the data folder's <c>pictures</c>, or <c>--pictures DIR</c>); null when there is no such folder.</summary>
    public PictureFolder? Pictures { get; set; }

    /// <summary>When the pictures folder's workers reach the game: as they finish, or as a recording says.</summary>
    public WorkLanding Landing { get; set; } = WorkLanding.Live;
}
