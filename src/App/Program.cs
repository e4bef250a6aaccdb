/*
 * Turns the command line into one run of the game and its exit code. Start declares and checks the
 * options and packs them into an AppOptions; Run then takes the data folder, makes the engine,
 * boots the scene and hands the frames to the headless or the windowed runner. The order in Run
 * carries the rules: whatever can refuse the run comes before the engine exists, and the closing
 * steps go from the recording to the engine, the summary file and last the folder's lock. Hooks
 * builds the recording, replay and summary parts that the runners call around each frame.
 */
using System.CommandLine;
using System.Globalization;
using App.Replay;
using Content;
using Platform.Desktop;
using Platform.Scene;
using Platform.Storage;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Start-up: the first scene's music is made on another core while the command line is read and the engine made.
        Content.Options.OptionSounds.PrepareAhead();
        return Start(args, Console.Out, Console.Error);
    }

    /// <summary>Reads the command line; help and usage errors go to the writers given (tests read them).</summary>
    internal static int Start(string[] args, TextWriter output, TextWriter error)
    {
        // Kept as text because names and build indexes are both accepted; the action below
        // resolves it and refuses what the catalog does not know.
        var scene = new Option<string>("--scene") { Description = "First scene: reveal, slice, gallery, ui or a build index (default 0, the picture-reveal game).", DefaultValueFactory = _ => "0" };
        var headless = new Option<bool>("--headless") { Description = "No window or audio; fixed frame time; never sleeps." };
        // Nullable, so that not given differs from 0: headless, 0 runs no frame at all, while not
        // given means 600 frames, or the whole recording in a replay.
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
        var record = new Option<string?>("--record") { Description = "Write every input of the session, from the first frame, to FILE (a recording another copy can replay)." };
        var replay = new Option<string?>("--replay") { Description = "Play the recording FILE instead of the mouse, keys or built-in player; headless it repeats the session exactly." };
        var summary = new Option<string?>("--summary") { Description = "At exit, write a readable account of the session (levels, cuts, pictures, final preferences) to FILE." };
        var verbose = new Option<bool>("--verbose") { Description = "Also write debug lines to the log, such as each vibration." };
        // For long test runs (tools/soak): one line per level start with the live objects and the managed memory.
        var soakReport = new Option<bool>("--soak-report") { Hidden = true };
        // For tests that check nothing is lost: a line on standard output for every change of a stored integer.
        var tracePrefs = new Option<bool>("--trace-prefs") { Hidden = true };
        // For screenshots of given states: timed inputs and shots, through the player's input queue.
        var inputScript = new Option<string?>("--input-script") { Hidden = true };

        // An option is only recognised on the command line once it is in this list; declaring it
        // above is not enough.
        var root = new RootCommand("Trim & Slice: a picture-reveal mowing game and a slicing game, played with one finger.")
        {
            scene, headless, frames, autoplay, dataDir, seed, screenshot, reset, alternate, profile, soakReport, tracePrefs,
            window, galleryBlocks, uncapped, pictures, myPictures, record, replay, summary, inputScript, verbose,
        };
        // Runs only from the Invoke at the end, once parsing found no errors, and its result
        // becomes the exit code. Each check returns before Run is called, so a wrong value never
        // gets as far as opening the data folder.
        root.SetAction(parse =>
        {
            var sceneText = parse.GetValue(scene) ?? "0";
            var index = SceneCatalog.Resolve(sceneText);
            if (index == null)
            {
                return UsageErrors.Fail(error, $"Unknown scene '{sceneText}': use reveal, slice, gallery, ui or a build index");
            }
            var n = parse.GetValue(frames);
            // A pattern on a nullable: null does not match, so leaving out --frames passes, and so
            // does 0. The check of --gallery-blocks works the same way but refuses 0 too.
            if (n is < 0)
            {
                return UsageErrors.Fail(error, "--frames must be zero or more");
            }
            (int, int)? windowSize = null;
            if (parse.GetValue(window) is { } windowText)
            {
                windowSize = DesktopRunner.ParseSize(windowText);
                if (windowSize == null)
                {
                    return UsageErrors.Fail(error, $"--window '{windowText}' is not a size like 720x1280");
                }
            }
            if (parse.GetValue(galleryBlocks) is <= 0)
            {
                return UsageErrors.Fail(error, "--gallery-blocks must be one or more");
            }
            // Read ahead of the other values because whether this is a replay decides which data
            // folder is the default below.
            var replayFile = parse.GetValue(replay);
            var dataText = parse.GetValue(dataDir);
            InputScript? script = null;
            if (parse.GetValue(inputScript) is { } scriptText)
            {
                script = InputScript.Parse(scriptText, out var scriptError);
                if (script == null)
                {
                    return UsageErrors.Fail(error, $"--input-script: {scriptError}");
                }
            }
            // The data and pictures folders are made absolute here, so they no longer depend on
            // the current directory. An option of zero length counts as not given for both: the
            // data folder then falls back to its default, the pictures folder to null. The other
            // file paths are passed on as typed.
            var options = new AppOptions
            {
                Scene = index.Value,
                Headless = parse.GetValue(headless),
                Frames = n,
                Autoplay = parse.GetValue(autoplay),
                // A replay puts its own starting preferences in place: never over the player's own, unless asked to.
                DataDirectory = dataText is { Length: > 0 } d ? Path.GetFullPath(d)
                    : replayFile != null ? ScratchDataDirectory() : GameHost.DefaultDataDirectory(),
                Seed = parse.GetValue(seed),
                Screenshot = parse.GetValue(screenshot),
                Reset = parse.GetValue(reset),
                AlternatePictures = parse.GetValue(alternate),
                Profile = parse.GetValue(profile),
                SoakReport = parse.GetValue(soakReport),
                TracePrefs = parse.GetValue(tracePrefs),
                WindowSize = windowSize,
                GalleryBlocks = parse.GetValue(galleryBlocks),
                Uncapped = parse.GetValue(uncapped),
                PicturesDirectory = parse.GetValue(pictures) is { Length: > 0 } p ? Path.GetFullPath(p) : null,
                MyPictures = parse.GetValue(myPictures),
                Record = parse.GetValue(record),
                Replay = replayFile,
                Summary = parse.GetValue(summary),
                Script = script,
                Verbose = parse.GetValue(verbose),
            };
            // The two writers end here: Run and its helpers write to the console directly.
            return Run(options);
        });
        var parsed = root.Parse(args);
        // The parser's own answer to a mistake would be its message and the whole help text, with exit code 1.
        if (parsed.Errors.Count > 0) return UsageErrors.Fail(error, UsageErrors.Describe(parsed.Errors[0]));
        // Either runs the action above or, for a request such as --help, the library's own answer,
        // written to the writers given.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>A new folder under the temporary folder, for a replay given no data folder.</summary>
    private static string ScratchDataDirectory() =>
        Path.Combine(Path.GetTempPath(), $"trimslice-replay-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}");

    /// <summary>
    /// Returns 2 when a recording cannot be replayed or written, the runner's own code after a
    /// normal run, and one of ExitCodes otherwise. It changes static state such as
    /// WindowGuard.Stop, so two runs must not overlap in one process.
    /// </summary>
    public static int Run(AppOptions options)
    {
        // Set on every run, null included, so that a value from an earlier run in the same process
        // does not carry over.
        GalleryScene.MeasuringBlocks = options.GalleryBlocks;
        Recording? recording = null;
        byte[]? startPreferences = null;
        // A recording that cannot be replayed stops the run before anything, the data folder included, is touched.
        if (options.Replay != null)
        {
            // The engine and its log do not exist yet, so the reason can only go to the console.
            try { recording = RecordingReader.Read(options.Replay); }
            catch (RecordingException e)
            {
                Console.Error.WriteLine($"Cannot replay {e.Message}");
                return 2;
            }
        }
        // Refused before anything runs: a session played for nothing would be worse than no start.
        if (options.Record != null && SessionSetup.CannotWrite(options.Record) is { } problem)
        {
            Console.Error.WriteLine($"Cannot record to {options.Record}: {problem}");
            return 2;
        }
        // One owner per data folder, decided before any of its files is opened: a second copy touches nothing.
        var (outcome, folderLock) = DataFolderLock.Take(options.DataDirectory);
        if (outcome == DataFolderLock.Outcome.OwnedByAnother) return AnotherCopyOwns(options);
        // Both usings end after the finally blocks below, in reverse order. The folder therefore
        // stays locked through the engine's last save and the writing of the summary. The lock may
        // be null, which a using accepts.
        using var heldLock = folderLock;
        using var signals = QuitSignals.Listen();
        if (recording != null)
        {
            // Done with the lock held, because a replay puts its starting preferences in the data
            // folder, and before the engine is made, because the engine is built from the options
            // returned.
            try { options = SessionSetup.ForReplay(options, recording); }
            catch (RecordingException e)
            {
                Console.Error.WriteLine($"Cannot replay {e.Message}");
                return 2;
            }
        }
        // Comes after the replay step, so a session that replays and records at once is recorded
        // with the replay's options. The bytes returned go into the recording's header in Hooks.
        if (options.Record != null) (options, startPreferences) = SessionSetup.ForRecord(options);

        var engine = GameHost.CreateEngine(options);
        // The lock is renewed before the log is opened again, the same order as at start-up: the
        // folder is claimed first and its files are used after.
        engine.Prefs.FolderRecreated += () =>
        {
            heldLock?.Renew();
            engine.Log.Reopen();
        };
        if (options.TracePrefs)
            engine.Prefs.Changed += key =>
            {
                // A changed key that holds no integer prints nothing.
                if (engine.Prefs.TryGetInt(key, out int value)) Console.Out.WriteLine($"pref {key}={value.ToString(CultureInfo.InvariantCulture)}");
            };
        // Declared outside the try because the callback below and the finally blocks use them too.
        // The callback captures the variable, not its value, so it sees the hooks although they
        // are made later.
        SessionHooks? hooks = null;
        string? summaryText = null;
        // Failures the windowing library cannot return from end the process from inside it, after the same goodbye.
        WindowGuard.Stop = (reason, duringPlay) =>
        {
            if (duringPlay) engine.Log.Info($"Quit because {reason}: saving and stopping.");
            else WindowCannotOpen(engine, reason);
            // Reads the engine's clock and log, so it must come before the engine is disposed.
            Stopped(engine);
            // A recording that cannot be closed must not keep the engine from saving or the lock
            // from being released.
            try { hooks?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            engine.Dispose();
            heldLock?.Dispose();
            // Exit does not unwind the stack: no finally block or using of Run is reached, which
            // is why the hooks, the engine and the lock are disposed by hand above.
            Environment.Exit(duringPlay ? ExitCodes.Normal : ExitCodes.NoWindow);
        };
        // The outer try owns the engine, the inner one turns failures into exit codes and closes
        // the hooks. The journal and the soak report sit between them, so they are disposed after
        // the hooks but while the engine still exists.
        try
        {
            using var soak = options.SoakReport ? new Soak.SoakReport(engine, Console.Out) : null;
            // Made before Boot because it subscribes to the game's start and finish events in its
            // constructor. Those events are static, so without the using they would keep the
            // journal and its engine referenced.
            using var journal = new LevelJournal(engine);
            try
            {
                // Before Boot, so the hooks are in place when the first scene loads. An error
                // thrown while making them is reported by the catch below like any other.
                hooks = Hooks(engine, options, recording, startPreferences);
                engine.Boot(options.Scene);
                int code = options.Headless ? HeadlessRunner.Run(engine, options, Console.Out, hooks, journal) : DesktopRunner.Run(engine, options, hooks, journal);
                // Writes the end line of a level still being played, so it comes before the
                // closing line of the log.
                journal.Finish();
                if (QuitSignals.Received is { } signal) engine.Log.Info($"Quit on {signal}: saving and stopping.");
                Stopped(engine);
                return code;
            }
            catch (WindowUnavailableException e)
            {
                WindowCannotOpen(engine, e.Message);
                Stopped(engine);
                return ExitCodes.NoWindow;
            }
            catch (Exception e)
            {
                engine.Log.Exception(e);
                Console.Error.WriteLine($"The game stopped because of an error: {e.Message}");
                return ExitCodes.Error;
            }
            finally
            {
                // Cleared first: the callback would dispose the same hooks and engine that are
                // being disposed from here on.
                WindowGuard.Stop = null;
                // The recording is closed even when the game stopped on an error: that is the session to hand over.
                try { hooks?.Dispose(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"The recording {options.Record} could not be finished: {e.Message}");
                }
                // Only the text is taken here. It waits in summaryText until the engine is
                // disposed, and stays null without --summary, which skips the writing.
                summaryText = hooks?.Summary?.Close();
                hooks?.Summary?.Dispose();
            }
        }
        finally
        {
            engine.Dispose();
            // After the engine's last save, so the summary ends on the preferences as they stay on disk.
            if (options.Summary != null && summaryText != null) WriteSummary(options.Summary, summaryText, GameHost.PreferencesFile(options.DataDirectory));
        }
    }

    /// <summary>
    /// Returns null when nothing is recorded, replayed or summarised, and the runners then go
    /// without hooks. With --summary alone, the feeder, the header and the landing are all null and
    /// only the summary is attached.
    /// </summary>
    private static SessionHooks? Hooks(Engine engine, AppOptions options, Recording? recording, byte[]? startPreferences)
    {
        if (recording == null && options.Record == null && options.Summary == null) return null;
        string digest = ContentDigest.Of(engine.Resources.Root);
        // The player's own pictures are outside the shipped content: named by a digest of their own.
        string? picturesDigest = (recording != null || options.Record != null) && SceneCatalog.Settings.Pictures is { } folder
            ? ContentDigest.OfPictures(folder.Path) : null;
        ReplayFeeder? feeder = null;
        if (recording != null)
        {
            // A mismatch only warns, on the console and in the log; the replay goes on.
            foreach (var problem in SessionSetup.Mismatches(recording, digest, picturesDigest))
            {
                var line = $"The recording {options.Replay}: {problem} It plays on as far as it can.";
                Console.Error.WriteLine(line);
                engine.Log.Warning(line);
            }
            Console.WriteLine($"Replaying {recording.Frames} frames of {options.Replay} with data in {options.DataDirectory}.");
            feeder = new ReplayFeeder(engine, recording, setsArea: options.Headless, warn: w => { Console.Error.WriteLine(w); engine.Log.Warning(w); },
                new DropStage(options.DataDirectory));
        }
        var header = options.Record != null ? SessionSetup.Header(options, digest, startPreferences, picturesDigest ?? "") : null;
        // Recordings from before the workers' frames were noted replay them as they finish, as they always did.
        var replayNotes = recording is { Header.FormatVersion: >= 2 } ? recording : null;
        // Needed for a recording of format 2 or later and for any new recording. Replaying format
        // 1 without --record gives null; with --record it is made without notes to follow and only
        // records.
        var landing = replayNotes != null || options.Record != null ? new SessionLanding(engine, replayNotes, recording: options.Record != null) : null;
        return new SessionHooks(engine, feeder, options.Record, header, options.Summary != null ? new SessionSummary(engine) : null, landing);
    }

    private static void WriteSummary(string path, string body, string preferencesFile)
    {
        try
        {
            // The full path comes first so that a bare name such as run.txt yields the current
            // directory rather than an empty one. At a root there is no parent, and nothing is
            // created.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, SessionSummary.WithPreferences(body, preferencesFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Goes to the console only, since the engine and its log are already disposed, and
            // leaves the exit code of the run as it was.
            Console.Error.WriteLine($"Cannot write the session summary {path}: {e.Message}");
        }
    }

    /// <summary>The run's closing log line.</summary>
    private static void Stopped(Engine engine)
    {
        // One frame gives 'Stopped after 1 frame.'; 0 and 2 both take the plural.
        long count = engine.Clock.FrameCount;
        engine.Log.Info($"Stopped after {count} {(count == 1 ? "frame" : "frames")}.");
    }

    /// <summary>One clear line for the player, and the same in the log file.</summary>
    private static void WindowCannotOpen(Engine engine, string line)
    {
        Console.Error.WriteLine(line);
        engine.Log.Info(line);
    }

    /// <summary>
    /// Called before an engine exists, so the message goes to the console and, unless headless, to
    /// a small window, never to the log in the folder that the other copy owns.
    /// </summary>
    private static int AnotherCopyOwns(AppOptions options)
    {
        string line = $"Another copy of {GameHost.ProductName} owns the data folder {options.DataDirectory}, so this one left it untouched and stopped. "
            + "Close the other copy, or pick another folder with --data-dir DIR.";
        Console.Error.WriteLine(line);
        if (!options.Headless)
        {
            // The window is a courtesy: whatever happens to it, the answer stays the same.
            WindowGuard.Stop = (_, _) => Environment.Exit(ExitCodes.DataFolderOwned);
            // Any failure but running out of memory is dropped, as the console already has the
            // message. The callback is cleared either way, so it does not outlive the window.
            try { MessageWindow.Show(GameHost.ProductName, line, options.Frames); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
            finally { WindowGuard.Stop = null; }
        }
        return ExitCodes.DataFolderOwned;
    }
}
