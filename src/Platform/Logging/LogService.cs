using System.Text;
using Platform.Storage;

namespace Platform.Logging;

/// <summary>How serious a log line is; <see cref="Debug"/> lines are written only when asked for.</summary>
public enum LogLevel { Debug = -1, Info, Warning, Error, Exception }

/// <summary>One line of the log.</summary>
public readonly record struct LogRecord(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The engine's log: console, <c>log.txt</c> in the data folder, and listeners (tests capture through them).
/// A global switch silences everything, the engine's own lines included.
/// </summary>
public sealed class LogService : IDisposable
{
    /// <summary>Beyond this size the file is rotated at start and capped while running.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    /// <summary>Longest message kept whole; a longer one is cut there.</summary>
    public const int MaxLineChars = 16 * 1024;

    private readonly object gate = new();
    private StreamWriter? file;
    private long fileBytes;
    private bool fileCapped;
    private bool fileFailed;
    private string? lastPath;

    /// <summary>False silences every message of the application.</summary>
    public bool Enabled { get; set; } = true;
    public bool EchoToConsole { get; set; }
    /// <summary>Writes <see cref="LogLevel.Debug"/> lines too (off by default: they are many and say little to a player).</summary>
    public bool DebugEnabled { get; set; }
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    public string? FilePath { get; private set; }

    /// <summary>Raised for every record written while enabled.</summary>
    public event Action<LogRecord>? Written;

    // The line being written, reused under the gate, so a line costs no string of its own.
    private char[] lineBuffer = new char[256];

    public LogService()
    {
        // The first local time read loads the time zone (some kilobytes): done here, at start-up, not at the first
        // line written in the middle of play.
        _ = DateTime.Now;
    }

    /// <summary>Starts writing to <paramref name="path"/>; an older file beyond the size cap is kept as <c>log.1.txt</c>.</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFile();
            fileCapped = false;
            try
            {
                // Opening a FIFO to write blocks until someone reads it; a link would write somewhere else.
                if (FileKind.NotARegularFile(path, followLinks: false) is { } kind)
                    throw new IOException($"it is {kind}, not a regular file");
                if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes / 2)
                {
                    var old = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));
                    File.Move(path, old, true);
                }
                var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
                fileBytes = stream.Length;
                // A run that ended part-way through a line (a full disk, a kill) would have its last line glued to ours.
                bool torn = false;
                if (fileBytes > 0)
                {
                    stream.Position = fileBytes - 1;
                    torn = stream.ReadByte() != '\n';
                }
                stream.Position = fileBytes;
                file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                if (torn) { file.WriteLine(); fileBytes++; }
                FilePath = path;
                fileFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseFile();
                FilePath = null;
                fileFailed = true;
                Console.Error.WriteLine($"Cannot write the log file {path}: {e.Message.TrimEnd('.')}; log lines go to the console only.");
            }
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Opens the log file again (after its folder was made again, say); nothing when no file was asked for.</summary>
    public void Reopen()
    {
        string? path;
        lock (gate) path = FilePath ?? lastPath;
        if (path != null) OpenFile(path);
    }

    private void CloseFile()
    {
        if (file == null) return;
        if (FilePath != null) lastPath = FilePath;
        // A full disk fails the last flush too; the lines are gone either way, the game must not be.
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        file = null;
    }

    /// <summary>A warning that also reaches the error output whatever the log file does: a problem the player must hear of.</summary>
    public void Alert(string message) => Write(LogLevel.Warning, message, toConsole: true);

    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>
    /// An information line from characters the caller formatted (on the stack, say): no string is made for it
    /// unless someone listens to <see cref="Written"/>.
    /// </summary>
    public void Info(ReadOnlySpan<char> message)
    {
        if (!Enabled) return;
        Write(LogLevel.Info, message, null, toConsole: false);
    }
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    /// <summary>Writes an exception record; an error that was never thrown has no stack trace to add.</summary>
    public void Exception(Exception e) =>
        Write(LogLevel.Exception, e.StackTrace is { Length: > 0 } trace ? $"{e.GetType().Name}: {e.Message}\n{trace}" : $"{e.GetType().Name}: {e.Message}");

    public void Write(LogLevel level, string message) => Write(level, message, toConsole: false);

    private void Write(LogLevel level, string message, bool toConsole) => Write(level, message.AsSpan(), message, toConsole);

    /// <param name="text">The message as a string when the caller has one (else it is made only for listeners).</param>
    private void Write(LogLevel level, ReadOnlySpan<char> message, string? text, bool toConsole)
    {
        if (!Enabled || (level == LogLevel.Debug && !DebugEnabled)) return;
        // One huge message (a parser quoting a whole damaged file, say) would otherwise fill the capped file at once.
        if (message.Length > MaxLineChars)
        {
            text = string.Concat(message[..MaxLineChars], $"... ({message.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)} characters in all)");
            message = text;
        }
        var time = DateTime.Now;
        lock (gate)
        {
            if (level == LogLevel.Warning) WarningCount++;
            if (level >= LogLevel.Error) ErrorCount++;
            var line = FormatLine(time, level, message);
            // Without the file, warnings (a folder that cannot be written, say) would otherwise reach nobody.
            if (toConsole || EchoToConsole || level >= LogLevel.Error || (fileFailed && level == LogLevel.Warning))
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line); else Console.Out.WriteLine(line);
            }
            if (file != null && !fileCapped)
            {
                try
                {
                    if (fileBytes + line.Length + 1 > MaxFileBytes)
                    {
                        file.WriteLine("... log capped: further lines are not written to this file.");
                        fileCapped = true;
                    }
                    else
                    {
                        file.WriteLine(line);
                        fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
                    }
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A full disk: said once where it can still be seen; later lines go to the console only.
                    fileCapped = true;
                    fileFailed = true;
                    Console.Error.WriteLine($"Cannot write the log file {FilePath}: {e.Message.TrimEnd('.')}; later log lines go to the console only.");
                    CloseFile();
                }
            }
        }
        Written?.Invoke(new LogRecord(level, text ?? message.ToString(), time));
    }

    /// <summary>The line as the file and console show it, in the reused buffer: time, level, message.</summary>
    private ReadOnlySpan<char> FormatLine(DateTime time, LogLevel level, ReadOnlySpan<char> message)
    {
        var label = Label(level);
        int need = 24 + 3 + label.Length + 1 + message.Length;
        if (lineBuffer.Length < need) lineBuffer = new char[Math.Max(need, lineBuffer.Length * 2)];
        var span = lineBuffer.AsSpan();
        time.TryFormat(span, out int n, "yyyy-MM-dd HH:mm:ss.fff", null);
        span[n++] = ' ';
        span[n++] = '[';
        label.CopyTo(span[n..]);
        n += label.Length;
        span[n++] = ']';
        span[n++] = ' ';
        message.CopyTo(span[n..]);
        n += message.Length;
        return span[..n];
    }

    private static string Label(LogLevel l) => l switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "exception",
    };

    public void Dispose()
    {
        lock (gate) CloseFile();
    }
}
