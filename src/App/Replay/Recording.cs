using System.Globalization;

namespace App.Replay;

/// <summary>What one line of a recording's body says happened before its frame ran.</summary>
public enum RecordedKind : byte
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    /// <summary>The joystick deflection from a pad's stick (or, in recordings of the keys as axes, from the keys).</summary>
    Stick,
    Focus,
    Pause,
    /// <summary>The frame ran for <see cref="RecordedEvent.X"/> seconds instead of the header's frame time.</summary>
    FrameTime,
    /// <summary>The game area measures <see cref="RecordedEvent.Width"/> x <see cref="RecordedEvent.Height"/> pixels from this frame on.</summary>
    Area,
    /// <summary>The host switched to scene <see cref="RecordedEvent.Width"/> (the Tab key) before this frame.</summary>
    Scene,
    /// <summary>
    /// A file named <see cref="RecordedEvent.Key"/> was dropped on the window before this frame; what it was is
    /// <see cref="RecordedEvent.Drop"/>, its bytes (or first bytes) <see cref="RecordedEvent.Data"/>.
    /// </summary>
    Drop,
    /// <summary>The game took the result of worker <see cref="RecordedEvent.Width"/> (a <see cref="Content.WorkKind"/>) in this frame.</summary>
    Ready,
    /// <summary>From this frame on, the game read <see cref="RecordedEvent.Height"/> from worker <see cref="RecordedEvent.Width"/>'s latest result.</summary>
    Seen,
}

/// <summary>What was found at a dropped path when it was dropped.</summary>
public enum DroppedKind : byte
{
    /// <summary>A file, all of its bytes recorded.</summary>
    File,
    /// <summary>A file too large to record whole: its length and first bytes.</summary>
    Head,
    /// <summary>A folder.</summary>
    Folder,
    /// <summary>Nothing that could be read (gone, or unreadable).</summary>
    Nothing,
}

/// <summary>
/// One recorded line. Pointer positions are game-area units (<see cref="Recording.UnitsWide"/> across,
/// <see cref="Recording.UnitsHigh"/> up, origin at the bottom-left), so a recording plays in a window of any size.
/// </summary>
public readonly record struct RecordedEvent(int Frame, RecordedKind Kind, double X = 0, double Y = 0, string? Key = null, bool On = false, int Width = 0, int Height = 0,
    byte[]? Data = null, long Length = 0)
{
    public static RecordedEvent Pointer(int frame, RecordedKind kind, double x, double y) => new(frame, kind, x, y);
    public static RecordedEvent KeyChange(int frame, bool down, string key) => new(frame, down ? RecordedKind.KeyDown : RecordedKind.KeyUp, Key: key);
    public static RecordedEvent StickAt(int frame, double x, double y) => new(frame, RecordedKind.Stick, x, y);
    public static RecordedEvent Switch(int frame, RecordedKind kind, bool on) => new(frame, kind, On: on);
    public static RecordedEvent Delta(int frame, float seconds) => new(frame, RecordedKind.FrameTime, seconds);
    public static RecordedEvent AreaSize(int frame, int width, int height) => new(frame, RecordedKind.Area, Width: width, Height: height);
    public static RecordedEvent SceneSwitch(int frame, int scene) => new(frame, RecordedKind.Scene, Width: scene);
    public static RecordedEvent Dropped(int frame, string name, DroppedKind kind, byte[]? data = null, long length = 0) =>
        new(frame, RecordedKind.Drop, Key: name, Width: (int)kind, Data: data, Length: kind == DroppedKind.File ? data?.Length ?? 0 : length);
    public static RecordedEvent WorkReady(int frame, Content.WorkKind work) => new(frame, RecordedKind.Ready, Width: (int)work);
    public static RecordedEvent WorkSeen(int frame, Content.WorkKind work, int value) => new(frame, RecordedKind.Seen, Width: (int)work, Height: value);

    /// <summary>What a <see cref="RecordedKind.Drop"/> line found at the dropped path.</summary>
    public DroppedKind Drop => (DroppedKind)Width;

    /// <summary>The frame time of a <see cref="RecordedKind.FrameTime"/> line, exactly as it was.</summary>
    public float Seconds => (float)X;
}

/// <summary>The recording's header: what a replay needs to start the same game the same way.</summary>
public sealed record RecordingHeader
{
    public int FormatVersion { get; init; } = Recording.FormatVersion;
    public string GameVersion { get; init; } = "";
    /// <summary>"sha256:" and the hex digest of the shipped resources (<see cref="ContentDigest"/>).</summary>
    public string ContentDigest { get; init; } = "";
    public int Seed { get; init; }
    public int Scene { get; init; }
    public bool AlternatePictures { get; init; }
    /// <summary>The usual frame time in seconds; frames that ran for another time carry their own line.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
    /// <summary>The game area in pixels at the first frame.</summary>
    public int AreaWidth { get; init; } = 720;
    public int AreaHeight { get; init; } = 1280;
    /// <summary>The preferences file as it was at the start, byte for byte; null when there was none.</summary>
    public byte[]? StartPreferences { get; init; }
    /// <summary>The session was started on the player's own pictures (<c>--my-pictures</c>).</summary>
    public bool MyPictures { get; init; }
    /// <summary>"sha256:" and the digest of the player's pictures folder at the start (<see cref="PicturesDigest"/>); empty in recordings that predate it.</summary>
    public string PicturesDigest { get; init; } = "";
}

/// <summary>A whole recording as read: header, body lines in frame order, and the number of frames it covers.</summary>
public sealed class Recording
{
    /// <summary>The version this build writes; a file of another version is played as far as its lines are understood.</summary>
    public const int FormatVersion = 2;
    /// <summary>Dropped files up to this size are recorded whole; of a larger one only its length and this many first bytes.</summary>
    public const int MaxDropBytes = 32 << 20;
    public const int DropHeadBytes = 64 << 10;
    /// <summary>The largest dropped file a recording may describe (by its first bytes and length).</summary>
    public const long MaxDropLength = 1L << 30;
    /// <summary>First word of every recording.</summary>
    public const string Magic = "trimslice-recording";
    /// <summary>The game area's width and height in the units pointer positions are written in (the UI's reference canvas).</summary>
    public const double UnitsWide = 1080, UnitsHigh = 1920;

    public Recording(RecordingHeader header, IReadOnlyList<RecordedEvent> events, int frames, IReadOnlyList<string> warnings)
    {
        Header = header;
        Events = events;
        Frames = frames;
        Warnings = warnings;
    }

    public RecordingHeader Header { get; }
    public IReadOnlyList<RecordedEvent> Events { get; }
    /// <summary>Frames the recorded session ran.</summary>
    public int Frames { get; }
    /// <summary>What the reader could not use but skipped (lines of a newer format), in file order.</summary>
    public IReadOnlyList<string> Warnings { get; }

    /// <summary>The word a <see cref="RecordedKind.Ready"/> or <see cref="RecordedKind.Seen"/> line names its worker by.</summary>
    internal static readonly string[] WorkNames = ["scan", "import", "rescan", "prepare"];

    internal static string WorkName(int work) => (uint)work < (uint)WorkNames.Length ? WorkNames[work] : "none";

    /// <summary>A dropped file's name as one word: spaces, percent signs and anything outside printable ASCII escaped.</summary>
    internal static string EscapeName(string name) => name.Length == 0 ? "%00" : Uri.EscapeDataString(name);

    internal static string Number(double v) => v.ToString("R", CultureInfo.InvariantCulture);
    internal static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>A recording that cannot be played: unreadable, damaged, truncated, or not a recording at all.</summary>
public sealed class RecordingException : Exception
{
    public RecordingException(string message) : base(message) { }
    public RecordingException(string message, Exception inner) : base(message, inner) { }
}
