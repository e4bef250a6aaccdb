namespace App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public int Scene { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public bool Autoplay { get; init; }
    public string DataDirectory { get; init; } = GameHost.DefaultDataDirectory();
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    public bool Reset { get; init; }
    public bool AlternatePictures { get; init; }
    public bool Profile { get; init; }
    /// <summary>Hidden <c>--soak-report</c>: a line per level start with the live objects and the managed memory.</summary>
    public bool SoakReport { get; init; }
    /// <summary>Seconds per frame in headless runs.</summary>
    public float FixedDelta { get; init; } = 1f / 60f;
}
