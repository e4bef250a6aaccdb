/// <summary>
/// The preference keys of the "My pictures" mode, beside the game's own <see cref="GameManager.StoredLevelKey"/> and
/// <see cref="GameManager.StoredShowKey"/>, which this mode never touches.
/// </summary>
public static class MyPictures
{
    /// <summary>Number (from 1, in name order) of the player's picture to load next.</summary>
    public const string LevelKey = "MyPicturesLevel";
    /// <summary>Level number shown while playing the player's pictures; only ever grows.</summary>
    public const string ShowKey = "MyPicturesLevelShow";
    /// <summary>1 while the picture scene plays the player's pictures, 0 (or absent) for the game's own.</summary>
    public const string ModeKey = "MyPicturesMode";
}
