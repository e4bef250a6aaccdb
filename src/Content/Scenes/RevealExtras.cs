namespace Content;

/// <summary>Parts of the picture-reveal scene that other subsystems author: the options panel and its sounds.</summary>
public static class RevealExtras
{
    /// <summary>Creates the options panel; the scene recipe calls this once its interface canvas exists.</summary>
    public static void BuildOptions(Engine engine)
    {
    }
}
