namespace Platform.UI.Text;

/// <summary>Finds a sans TrueType font installed on the machine.</summary>
public static class FontLocator
{
    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    private static readonly string[] Unwanted = { "mono", "serif", "oblique", "italic", "condensed", "light", "math", "emoji", "symbol" };

    private const string SearchRoot = "/usr/share/fonts";

    /// <summary>Path of a regular sans .ttf, or null when none is installed.</summary>
    public static string? FindSansFont() => FirstExisting(RegularCandidates) ?? Search(SearchRoot, bold: false);

    /// <summary>Path of a bold sans .ttf, or null when none is installed.</summary>
    public static string? FindSansBoldFont() => FirstExisting(BoldCandidates) ?? Search(SearchRoot, bold: true);

    private static string? FirstExisting(string[] paths)
    {
        foreach (string path in paths)
        {
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Best .ttf under <paramref name="root"/>: a plain sans face of the wanted weight, else (for regular) any .ttf.</summary>
    internal static string? Search(string root, bool bold)
    {
        string[] files;
        try
        {
            if (!Directory.Exists(root)) return null;
            var options = new EnumerationOptions
            {
                RecurseSubdirectories = true,
                IgnoreInaccessible = true,
                MatchCasing = MatchCasing.CaseInsensitive,
            };
            files = Directory.GetFiles(root, "*.ttf", options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // Sorted so that the same machine always gives the same font.
        Array.Sort(files, StringComparer.Ordinal);

        string? best = null;
        int bestScore = 0;
        foreach (string file in files)
        {
            int score = Score(Path.GetFileNameWithoutExtension(file), bold);
            if (score > bestScore)
            {
                bestScore = score;
                best = file;
            }
        }
        if (best != null || bold) return best;
        return files.Length > 0 ? files[0] : null;
    }

    private static int Score(string name, bool bold)
    {
        string lower = name.ToLowerInvariant();
        foreach (string word in Unwanted)
        {
            if (lower.Contains(word)) return 0;
        }
        if (lower.Contains("bold") != bold) return 0;
        return lower.Contains("sans") ? 2 : 1;
    }
}
