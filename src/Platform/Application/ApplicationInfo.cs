using System.Reflection;
using Platform.Scene;

namespace Platform.Application;

/// <summary>The application's identity as the device reports it: product name, package identifier and version texts.</summary>
public static class ApplicationInfo
{
    public const string ProductName = "Trim & Slice";
    public const string Identifier = "com.trimslice.game";
    /// <summary>
    /// The build's version (the one <c>--version</c> prints), without the source revision that follows a '+'; every
    /// project of the game is built with the same one.
    /// </summary>
    public static string Version { get; } = BuildVersion(typeof(ApplicationInfo).Assembly);

    /// <summary>The engine layer's version text, from its assembly.</summary>
    public static string EngineVersion { get; } = typeof(Engine).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The informational version of <paramref name="assembly"/> without its build metadata.</summary>
    public static string BuildVersion(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? text[..plus] : text;
    }
}
