using System.Diagnostics;
using System.Runtime.InteropServices;

namespace App.Tests.Reliability;

/// <summary>What the environment tests need of the machine: signals, FIFOs, mounts, and an X server of their own.</summary>
internal static partial class Unix
{
    public const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    public static partial int Kill(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, uint mode);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEuid();

    public static bool IsUnix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    public static bool IsRoot => IsUnix && GetEuid() == 0;

    public static void MakeFifo(string path) => Assert.True(MkFifo(path, 0x1B6) == 0, $"mkfifo {path} failed: errno {Marshal.GetLastPInvokeError()}");

    /// <summary>True when this process ignores SIGINT (a shell's background job does), which its children inherit.</summary>
    public static bool IgnoresSigint()
    {
        if (!OperatingSystem.IsLinux()) return false;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (SIGINT - 1))) != 0;
        return false;
    }

    /// <summary>Runs a command to its end; its exit code and output.</summary>
    public static (int code, string output) Run(string file, params string[] arguments)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>Where a program is on the PATH, or null.</summary>
    public static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}

/// <summary>An X server (Xvfb) of the test's own on a free display, so the test may end it or start it without OpenGL.</summary>
internal sealed class XServer : IDisposable
{
    private readonly Process process;

    private XServer(Process process, int display)
    {
        this.process = process;
        Display = $":{display}";
    }

    public string Display { get; }

    /// <summary>Null when Xvfb is not installed; otherwise a server ready to take clients.</summary>
    public static XServer? Start(params string[] extra)
    {
        var xvfb = Unix.Which("Xvfb");
        if (xvfb == null) return null;
        var random = new Random();
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int n = random.Next(200, 900);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add($":{n}");
            foreach (var a in extra) info.ArgumentList.Add(a);
            info.ArgumentList.Add("-screen");
            info.ArgumentList.Add("0");
            info.ArgumentList.Add("800x1400x24");
            info.ArgumentList.Add("-nolisten");
            info.ArgumentList.Add("tcp");
            var p = Process.Start(info)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(200);
                return new XServer(p, n);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        return null;
    }

    /// <summary>Ends the server at once, as a crashed or closed X session would.</summary>
    public void Stop()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
    }
}
