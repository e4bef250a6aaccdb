using Platform.Scene;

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
    /// <summary>Hidden <c>--trace-prefs</c>: a line on standard output for every change of a stored integer.</summary>
    public bool TracePrefs { get; init; }
    /// <summary>Initial window client size in pixels (<c>--window WxH</c>); null for the default window.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>Blocks of the gallery's measuring wall (<c>--gallery-blocks N</c>); null for the usual gallery.</summary>
    public int? GalleryBlocks { get; init; }
    /// <summary>Windowed: no frame-rate cap and no vsync (<c>--uncapped</c>), with the run's figures printed at exit.</summary>
    public bool Uncapped { get; init; }
    /// <summary>The folder of the player's own pictures (<c>--pictures DIR</c>); null for the data folder's <c>pictures</c>.</summary>
    public string? PicturesDirectory { get; init; }
    /// <summary>Start the picture scene on the player's own pictures (<c>--my-pictures</c>).</summary>
    public bool MyPictures { get; init; }
    /// <summary>Writes every input of the session to this file (<c>--record FILE</c>).</summary>
    public string? Record { get; init; }
    /// <summary>Plays this recording instead of the mouse, keys or a built-in player (<c>--replay FILE</c>).</summary>
    public string? Replay { get; init; }
    /// <summary>Writes a readable account of the session here at exit (<c>--summary FILE</c>).</summary>
    public string? Summary { get; init; }
    /// <summary>Tests' own built-in players by scene, in place of the shipped ones when <see cref="Autoplay"/> is on.</summary>
    internal Func<int, Engine, Autoplay.IAutoPlayer?>? Players { get; init; }
    /// <summary>The built-in player for a scene: the tests' own when given, else the shipped one.</summary>
    internal Autoplay.IAutoPlayer? PlayerFor(int scene, Engine engine) => Players != null ? Players(scene, engine) : App.Autoplay.AutoPlayers.For(scene, engine);
    /// <summary>Hidden <c>--input-script</c>: timed inputs and screenshots for reaching a state by hand (windowed).</summary>
    public InputScript? Script { get; init; }
    /// <summary>Debug lines in the log too (<c>--verbose</c>), such as each vibration.</summary>
    public bool Verbose { get; init; }
    /// <summary>Seconds per frame in headless runs.</summary>
    public float FixedDelta { get; init; } = 1f / 60f;
}
