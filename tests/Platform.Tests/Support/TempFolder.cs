namespace Platform.Tests.Support;

/// <summary>A fresh folder under the temp directory (or only its path, for code that must make it), removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trimslice-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>The folder, made at once.</summary>
    public TempFolder() : this(create: true) { }

    /// <summary>With <paramref name="create"/> false, a path where nothing is yet, so the code under test makes the folder itself.</summary>
    public TempFolder(bool create)
    {
        if (create) Directory.CreateDirectory(Path);
    }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}
