namespace App;

/// <summary>The process's exit codes; scripts rely on them, so they never change meaning (the README lists them).</summary>
public static class ExitCodes
{
    /// <summary>A normal end: frames done, window closed, Escape, or SIGTERM/SIGINT/SIGHUP after the final save.</summary>
    public const int Normal = 0;
    /// <summary>The game stopped because of an error (or a screenshot asked for could not be written).</summary>
    public const int Error = 1;
    /// <summary>Every usage error of the command line: a short line and "see --help" (the code the usage errors use).</summary>
    public const int Usage = UsageErrors.ExitCode;
    /// <summary>The game window cannot open: no display, or the windowing layer or OpenGL failed to start.</summary>
    public const int NoWindow = 3;
    /// <summary>Another running copy owns the data folder; this one touched nothing.</summary>
    public const int DataFolderOwned = 4;
}
