using PictureGen.Drawing;
using Platform.UI;

namespace PictureGen.Pictures;

/// <summary>How a picture is meant to be used by the game, which decides the rules it must satisfy.</summary>
public enum PictureRole
{
    /// <summary>A silhouette on a transparent background that the grass field takes the shape of.</summary>
    Silhouette,

    /// <summary>A fully opaque cover that becomes the grass field hiding its surprise.</summary>
    Cover,

    /// <summary>The picture shown behind a cover once its grass is cut away.</summary>
    Surprise,
}

/// <summary>One output picture: where it goes, its size and how to paint it.</summary>
public sealed record Picture(string Folder, string Name, int Width, int Height, PictureRole Role, Action<Canvas> Paint)
{
    public string RelativePath => Path.Combine(Folder, Name + ".png");
}
