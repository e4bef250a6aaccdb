using System.Diagnostics;
using System.Text;

namespace App.Tests.Reliability;

/// <summary>
/// A program built beside the test assembly, the game (TrimSlice.dll) unless told otherwise, run as a child process
/// with its output kept: the one way the tests start a process.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    private readonly StringBuilder output = new();
    private readonly List<(long at, string line)> stamped = new();
    private readonly Process process;
    private readonly Action<string>? onOutputLine;

    /// <summary>Runs the game with <paramref name="arguments"/>.</summary>
    public AppProcess(params string[] arguments) : this("TrimSlice.dll", null, null, arguments) { }

    /// <summary>Runs the game with <paramref name="environment"/> changes (a null value removes the variable).</summary>
    public AppProcess(IReadOnlyDictionary<string, string?>? environment, params string[] arguments) : this("TrimSlice.dll", null, environment, arguments) { }

    /// <summary>Runs <paramref name="program"/>; each line it writes to standard output also goes to <paramref name="onOutputLine"/>.</summary>
    public AppProcess(string program, Action<string>? onOutputLine, params string[] arguments) : this(program, onOutputLine, null, arguments) { }

    private AppProcess(string program, Action<string>? onOutputLine, IReadOnlyDictionary<string, string?>? environment, string[] arguments)
    {
        this.onOutputLine = onOutputLine;
        var dll = Path.Combine(AppContext.BaseDirectory, program);
        Assert.True(File.Exists(dll), $"missing {dll}");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (environment != null)
            foreach (var (name, value) in environment)
            {
                if (value == null) info.Environment.Remove(name);
                else info.Environment[name] = value;
            }
        info.ArgumentList.Add(dll);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            Keep(e.Data);
            if (e.Data != null) this.onOutputLine?.Invoke(e.Data);
        };
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool HasExited => process.HasExited;
    public int Id => process.Id;
    public int ExitCode => process.ExitCode;

    /// <summary>What the child wrote to standard output and standard error so far.</summary>
    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>Every line so far with the <see cref="Stopwatch"/> time it arrived at (never before the child wrote it).</summary>
    public List<(long at, string line)> StampedLines()
    {
        lock (output) return new List<(long, string)>(stamped);
    }

    private void Keep(string? line)
    {
        if (line == null) return;
        long at = Stopwatch.GetTimestamp();
        lock (output)
        {
            output.AppendLine(line);
            stamped.Add((at, line));
        }
    }

    /// <summary>SIGKILL on Unix: no exit handlers, no flushing, no last save.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    /// <summary>Sends a real signal (SIGTERM, SIGINT, SIGHUP...) to the child.</summary>
    public void Signal(int signal) => Assert.Equal(0, Unix.Kill(process.Id, signal));

    /// <summary>Waits until the output holds <paramref name="fragment"/>; false after <paramref name="timeout"/>.</summary>
    public bool WaitForOutput(string fragment, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Output.Contains(fragment, StringComparison.Ordinal)) return true;
            if (process.HasExited) return Output.Contains(fragment, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Waits for the child to end by itself; false if it is still running after <paramref name="timeout"/>.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        process.WaitForExit();
        return true;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
