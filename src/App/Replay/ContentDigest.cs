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
}
