using System.Security.Cryptography;
using System.Text;

namespace App.Replay;

/// <summary>
/// The digest of the shipped resources (pictures, levels, settings), so a replay can tell that it plays on other
/// content than it was recorded on. Meshes, sounds and rules live in code, which the game version stands for.
/// </summary>
public static class ContentDigest
{
    public static string Of(string resourceRoot)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(resourceRoot))
        {
            var files = Directory.GetFiles(resourceRoot, "*", SearchOption.AllDirectories)
                .Select(f => (rel: Path.GetRelativePath(resourceRoot, f).Replace('\\', '/'), full: f))
                .OrderBy(f => f.rel, StringComparer.Ordinal)
                .ToArray();
            foreach (var (rel, full) in files)
            {
                byte[] bytes;
                try { bytes = File.ReadAllBytes(full); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { bytes = Encoding.UTF8.GetBytes("unreadable"); }
                // Name and length first, so moving bytes from one file to the next changes the digest too.
                hash.AppendData(Encoding.UTF8.GetBytes($"{rel}\0{bytes.Length}\0"));
                hash.AppendData(bytes);
            }
        }
        return "sha256:" + Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>
    /// The digest of a pictures folder as the game reads it: the files directly inside (not its note, not hidden
    /// ones) by name, length and bytes. A link is digested by its name and where it points, never followed out.
    /// </summary>
    public static string OfPictures(string folder)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        string[] files = [];
        try { if (Directory.Exists(folder)) files = Directory.GetFiles(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var names = new List<string>(files.Length);
        foreach (var f in files)
        {
            var name = Path.GetFileName(f);
            if (name != Platform.Assets.PictureFolder.ReadmeName && !name.StartsWith('.')) names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var full = Path.Combine(folder, name);
            byte[] bytes;
            string kind = "file";
            try
            {
                var info = new FileInfo(full);
                if (info.LinkTarget != null) { kind = "link"; bytes = Encoding.UTF8.GetBytes(info.LinkTarget); }
                else bytes = File.ReadAllBytes(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kind = "unreadable"; bytes = []; }
            hash.AppendData(Encoding.UTF8.GetBytes($"{name}\0{kind}\0{bytes.Length}\0"));
            hash.AppendData(bytes);
        }
        return "sha256:" + Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
