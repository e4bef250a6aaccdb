namespace Platform;

/// <summary>The application's identity as the device reports it: product name, package identifier and version texts.</summary>
public static class ApplicationInfo
{
    public const string ProductName = "Trim & Slice";
    public const string Identifier = "com.trimslice.game";
    public const string Version = "1.0.0";

    /// <summary>The engine layer's version text, from its assembly.</summary>
    public static string EngineVersion { get; } = typeof(Engine).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
