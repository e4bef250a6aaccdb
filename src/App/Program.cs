using System.CommandLine;
using Content;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Option<string>("--scene") { Description = "First scene: reveal, slice, gallery, ui or a build index (default 0, the picture-reveal game).", DefaultValueFactory = _ => "0" };
        var headless = new Option<bool>("--headless") { Description = "No window or audio; fixed frame time; never sleeps." };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames with exit code 0." };
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player plays whichever game is loaded, through the same input path as a person." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences.json, log.txt and analytics.jsonl (default: the per-user data folder)." };
        var seed = new Option<int?>("--seed") { Description = "Seeds every random source." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame (windowed)." };
        var reset = new Option<bool>("--reset") { Description = "Forget saved progress first." };
        var alternate = new Option<bool>("--alternate-pictures") { Description = "Build the picture-reveal scene in its alternate picture mode." };
        var profile = new Option<bool>("--profile") { Description = "With --headless --frames N: measure each frame's own work and print the figures at exit." };
        var window = new Option<string?>("--window") { Description = "Initial window size in pixels, such as 720x1280 (windowed)." };
        var galleryBlocks = new Option<int?>("--gallery-blocks") { Description = "The gallery scene shows only a wall of N blocks and draws as fast as it can, to measure the renderer." };
        var uncapped = new Option<bool>("--uncapped") { Description = "Windowed: draw as fast as the machine can (no frame-rate cap, no vsync) and print the frame figures at exit, to measure headroom." };
        var pictures = new Option<string?>("--pictures") { Description = "Folder of your own pictures (PNG or JPEG) for My pictures (default: pictures in the data folder)." };
        var myPictures = new Option<bool>("--my-pictures") { Description = "Start the picture-reveal scene on your own pictures (My pictures)." };
        // For long test runs (tools/soak): one line per level start with the live objects and the managed memory.
        var soakReport = new Option<bool>("--soak-report") { Hidden = true };

        var root = new RootCommand("Trim & Slice: a picture-reveal mowing game and a slicing game, played with one finger.")
        {
            scene, headless, frames, autoplay, dataDir, seed, screenshot, reset, alternate, profile, soakReport,
            window, galleryBlocks, uncapped, pictures, myPictures,
        };
        root.SetAction(parse =>
        {
            var sceneText = parse.GetValue(scene) ?? "0";
            var index = SceneCatalog.Resolve(sceneText);
            if (index == null)
            {
                Console.Error.WriteLine($"Unknown scene '{sceneText}': use reveal, slice, gallery, ui or a build index.");
                return 2;
            }
            var n = parse.GetValue(frames);
            if (n is < 0)
            {
                Console.Error.WriteLine("--frames must be zero or more.");
                return 2;
            }
            (int, int)? windowSize = null;
            if (parse.GetValue(window) is { } windowText)
            {
                windowSize = DesktopRunner.ParseSize(windowText);
                if (windowSize == null)
                {
                    Console.Error.WriteLine($"--window '{windowText}' is not a size like 720x1280.");
                    return 2;
                }
            }
            if (parse.GetValue(galleryBlocks) is <= 0)
            {
                Console.Error.WriteLine("--gallery-blocks must be one or more.");
                return 2;
            }
            var options = new AppOptions
            {
                Scene = index.Value,
                Headless = parse.GetValue(headless),
                Frames = n,
                Autoplay = parse.GetValue(autoplay),
                DataDirectory = parse.GetValue(dataDir) is { Length: > 0 } d ? Path.GetFullPath(d) : GameHost.DefaultDataDirectory(),
                Seed = parse.GetValue(seed),
                Screenshot = parse.GetValue(screenshot),
                Reset = parse.GetValue(reset),
                AlternatePictures = parse.GetValue(alternate),
                Profile = parse.GetValue(profile),
                SoakReport = parse.GetValue(soakReport),
                WindowSize = windowSize,
                GalleryBlocks = parse.GetValue(galleryBlocks),
                Uncapped = parse.GetValue(uncapped),
                PicturesDirectory = parse.GetValue(pictures) is { Length: > 0 } p ? Path.GetFullPath(p) : null,
                MyPictures = parse.GetValue(myPictures),
            };
            return Run(options);
        });
        return root.Parse(args).Invoke();
    }

    public static int Run(AppOptions options)
    {
        GalleryScene.MeasuringBlocks = options.GalleryBlocks;
        using var engine = GameHost.CreateEngine(options);
        using var soak = options.SoakReport ? new Soak.SoakReport(engine, Console.Out) : null;
        try
        {
            engine.Boot(options.Scene);
            int code = options.Headless ? HeadlessRunner.Run(engine, options) : DesktopRunner.Run(engine, options);
            engine.Log.Info($"Stopped after {engine.Clock.FrameCount} frames.");
            return code;
        }
        catch (Exception e)
        {
            engine.Log.Exception(e);
            Console.Error.WriteLine($"The game stopped because of an error: {e.Message}");
            return 1;
        }
    }
}
