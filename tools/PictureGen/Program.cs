using PictureGen.Drawing;
using PictureGen.Pictures;
using PictureGen.Png;
using PictureGen.Preview;

namespace PictureGen;

internal static class Program
{
    private const string Usage = "usage: PictureGen [--out RESOURCES_DIR] [--preview DIR]";

    private static int Main(string[] args)
    {
        string? outRoot = null, previewDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length:
                    outRoot = args[++i];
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

        return Generate(outRoot, previewDir);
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

            foreach (string problem in PictureRules.Check(picture, rgba))
            {
                Console.Error.WriteLine($"{picture.RelativePath}: {problem}");
                failures++;
            }

            string path = Path.Combine(outRoot, picture.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, PngWriter.Encode(picture.Width, picture.Height, rgba));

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
                WritePng(Path.Combine(previewDir, $"{picture.Folder}-{picture.Name}.png"), preview);
                previews.Add(preview);
                originals.Add((rgba, picture.Width, picture.Height));
            }
        }

        if (previewDir is not null)
        {
            WritePng(Path.Combine(previewDir, "sheet-previews.png"), ContactSheet.Compose(previews, 6));
            WritePng(Path.Combine(previewDir, "sheet-pictures.png"), ContactSheet.Compose(originals, 6));
        }

        return failures == 0 ? 0 : 1;
    }

    private static void WritePng(string path, (byte[] Rgba, int Width, int Height) image)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, PngWriter.Encode(image.Width, image.Height, image.Rgba));
    }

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
