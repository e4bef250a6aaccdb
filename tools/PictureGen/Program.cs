/*
 * Command-line tool that paints the catalogue's pictures and the application icon and writes them
 * under a resources folder. Main settles the folders, then runs Generate and GenerateIcons, which
 * each return a count of failures that becomes the exit code. Pictures and icons are read back
 * from disk after writing, and a reported fault is counted without stopping the run. With a
 * preview folder, Generate also writes sampled previews and two contact sheets.
 */
using PictureGen.Drawing;
using PictureGen.Icon;
using PictureGen.Pictures;
using PictureGen.Png;
using PictureGen.Preview;
using Tools.Png;
using Platform.UI;

namespace PictureGen;

internal static class Program
{
    private const string Usage = "usage: PictureGen [--out RESOURCES_DIR] [--icons DIR] [--preview DIR]";

    /// <summary>The window icon, beside the game's other resources.</summary>
    private const string WindowIconPath = "Icon/TrimSlice.png";

    /// <summary>Sizes of the Windows icon; the window icon and the Linux one are the 256-pixel image.</summary>
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>
    /// Returns 0 on success or for help, 1 when a check failed, and 2 when the arguments or the
    /// resources folder cannot be settled.
    /// </summary>
    private static int Main(string[] args)
    {
        string? outRoot = null, previewDir = null, iconDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A flag in last place has no value, fails its guard and falls to the default
                // case. The increment steps over the value so it is not read as a flag; a repeated
                // flag overrides the earlier one.
                case "--out" when i + 1 < args.Length:
                    outRoot = args[++i];
                    break;
                case "--icons" when i + 1 < args.Length:
                    iconDir = args[++i];
                    break;
                case "--preview" when i + 1 < args.Length:
                    previewDir = args[++i];
                    break;
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown or incomplete argument '{args[i]}'\n{Usage}");
                    return 2;
            }
        }

        outRoot ??= FindResources();
        if (outRoot is null)
        {
            Console.Error.WriteLine("could not find src/Content/Resources above the current or program folder; pass --out");
            return 2;
        }

        // Found in a checkout, the executable's icon files go to the App project; otherwise beside the window icon.
        iconDir ??= FindAppIconFolder(outRoot) ?? Path.Combine(outRoot, "Icon");
        int failures = Generate(outRoot, previewDir);
        failures += GenerateIcons(outRoot, iconDir);
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// The game's icon at every size the packages need: the window icon (PNG, also the Linux package's), the
    /// Windows executable's .ico and the macOS bundle's .icns; each file is read back and checked.
    /// </summary>
    private static int GenerateIcons(string outRoot, string iconDir)
    {
        // Faults add up here, so a bad PNG does not keep the other two icon files from being
        // written.
        int failures = 0;
        var cache = new Dictionary<int, byte[]>();
        // Renders each size once and hands out the same array afterwards, so callers must not
        // change it. The 256-pixel raster serves the PNG, its check and the .ico.
        byte[] Raster(int size) => cache.TryGetValue(size, out var r) ? r : cache[size] = AppIcon.Render(size);

        string png = Path.Combine(outRoot, WindowIconPath);
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        File.WriteAllBytes(png, PngFile.Encode(256, 256, Raster(256)));
        string? fault = PngChecker.Check(File.ReadAllBytes(png), 256, 256, Raster(256));
        Report(png, fault, ref failures);

        Directory.CreateDirectory(iconDir);
        string ico = Path.Combine(iconDir, "TrimSlice.ico");
        File.WriteAllBytes(ico, IcoWriter.Encode(IcoSizes.Select(s => (s, Raster(s))).ToList()));
        var sizes = IcoWriter.ReadSizes(File.ReadAllBytes(ico));
        // Compares the sizes listed in the file with those requested, in the same order; the
        // pixels are not compared here.
        Report(ico, sizes != null && sizes.SequenceEqual(IcoSizes) ? null : "its directory does not list the sizes written", ref failures);

        string icns = Path.Combine(iconDir, "TrimSlice.icns");
        File.WriteAllBytes(icns, IcnsWriter.Encode(Raster));
        var types = IcnsWriter.ReadTypes(File.ReadAllBytes(icns));
        // The entry types must match the writer's own list in number and order.
        Report(icns, types != null && types.SequenceEqual(IcnsWriter.Entries.Select(e => e.Type)) ? null : "its entries do not add up", ref failures);
        return failures;
    }

    /// <summary>
    /// Faults go to the error stream and raise the caller's count, while the status line goes to
    /// standard output either way.
    /// </summary>
    private static void Report(string path, string? fault, ref int failures)
    {
        if (fault is not null)
        {
            Console.Error.WriteLine($"{path}: {fault}");
            failures++;
        }

        Console.WriteLine($"{path} {(fault is null ? "ok" : "BROKEN")}");
    }

    /// <summary>src/App/Icon when <paramref name="resources"/> is a checkout's src/Content/Resources.</summary>
    private static string? FindAppIconFolder(string resources)
    {
        // With a trailing separator, GetParent would return the resources folder itself, hence the
        // trim. For /work/src/Content/Resources/ the parent is /work/src/Content, and the result
        // is /work/src/App/Icon if App exists.
        var content = Directory.GetParent(Path.GetFullPath(resources).TrimEnd(Path.DirectorySeparatorChar));
        if (content is null || content.Name != "Content" || content.Parent is null) return null;
        string app = Path.Combine(content.Parent.FullName, "App");
        // Only App has to exist; GenerateIcons creates the Icon folder when needed.
        return Directory.Exists(app) ? Path.Combine(app, "Icon") : null;
    }

    private static int Generate(string outRoot, string? previewDir)
    {
        int failures = 0;
        var previews = new List<(byte[] Rgba, int Width, int Height)>();
        var originals = new List<(byte[] Rgba, int Width, int Height)>();
        foreach (var picture in Catalog.All)
        {
            var canvas = new Canvas(picture.Width, picture.Height);
            picture.Paint(canvas);
            byte[] rgba = canvas.ToRgba8();

            // A broken rule is counted, but the picture is still written and checked. The status
            // line printed later reflects the read-back alone.
            foreach (string problem in PictureRules.Check(picture, rgba))
            {
                Console.Error.WriteLine($"{picture.RelativePath}: {problem}");
                failures++;
            }

            string path = Path.Combine(outRoot, picture.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, PngFile.Encode(picture.Width, picture.Height, rgba));

            // Reads the file back from disk, so the comparison covers what was stored and not just
            // the bytes in memory.
            string? fault = PngChecker.Check(File.ReadAllBytes(path), picture.Width, picture.Height, rgba);
            if (fault is not null)
            {
                Console.Error.WriteLine($"{path}: {fault}");
                failures++;
            }

            Console.WriteLine($"{picture.RelativePath} {picture.Width}x{picture.Height} {(fault is null ? "ok" : "BROKEN")}");

            if (previewDir is not null)
            {
                var preview = SamplingPreview.Render(rgba, picture.Width, picture.Height);
                // Folder and name are joined into one file name, since the previews share a single
                // folder.
                WritePng(Path.Combine(previewDir, $"{picture.Folder}-{picture.Name}.png"), preview);
                previews.Add(preview);
                originals.Add((rgba, picture.Width, picture.Height));
            }
        }

        // The sheets need the size of every image to lay out their cells, so they wait until the
        // loop has finished.
        if (previewDir is not null)
        {
            WritePng(Path.Combine(previewDir, "sheet-previews.png"), ContactSheet.Compose(previews, 6));
            WritePng(Path.Combine(previewDir, "sheet-pictures.png"), ContactSheet.Compose(originals, 6));
        }

        return failures;
    }

    /// <summary>
    /// Used for previews, which are neither read back nor counted as failures.
    /// </summary>
    private static void WritePng(string path, (byte[] Rgba, int Width, int Height) image)
    {
        // The full path gives even a bare file name a parent folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, PngFile.Encode(image.Width, image.Height, image.Rgba));
    }

    /// <summary>
    /// Climbs from the current directory to the root, then does the same from the program's folder;
    /// the first match wins. From /work/tools/PictureGen it tries that folder, then /work/tools,
    /// then /work. Null means neither climb found one.
    /// </summary>
    private static string? FindResources()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "src", "Content", "Resources");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
