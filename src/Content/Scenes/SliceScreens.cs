namespace Content;

/// <summary>The slicing game's screens (splash, start, in-game, rating, finish, drag hint) on their own canvas.</summary>
public static class SliceScreens
{
    /// <summary>Creates the screens; the scene recipe calls this before it creates the level catalogue.</summary>
    public static void Build(Engine engine)
    {
    }
}
