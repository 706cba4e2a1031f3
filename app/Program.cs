using PocketParty.Engine.Audio.Raylib;
using PocketParty.Engine.Core;
using PocketParty.Engine.Hosting;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Storage;
using PocketParty.Game;
using PocketParty.Game.Content.Sounds;

namespace PocketParty.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"pocket-party: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Help());
            return 0;
        }
        options.StartupProfile = true;
        return Run(options);
    }

    /// <summary>
    /// The developer overrides of the command line: rank and map count from 1 there, from 0 in the game.
    /// A chosen minigame is played at once unless --switch says otherwise.
    /// </summary>
    public static void ApplyOverrides(AppOptions options, GameOptions game)
    {
        if (options.Minigame != null && Enum.TryParse<Minigame>(options.Minigame, out var m))
        {
            game.levelCheat = m;
            if (!options.Switches.ContainsKey("isPlayMinigameNow")) game.isPlayMinigameNow = true;
        }
        if (options.Rank is int r) game.rankMinigame = r - 1;
        if (options.Map is int mp) game.mapMinigame = mp - 1;
    }

    /// <summary>Whether a window can be opened: on Linux and BSDs an X or Wayland display must be named.</summary>
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>The notice shown while progress cannot be saved.</summary>
    public const string NotSavingText = "Your progress can't be saved right now: the game's data folder can't be written. You can keep playing.";

    /// <summary>The notice when the saved game itself cannot be read (it is kept as it was).</summary>
    public const string UnreadableSaveText = "Your saved game couldn't be read, so this session starts fresh and isn't saved. The old save is kept untouched.";

    /// <summary>The notice when the settings file cannot be read or was set aside.</summary>
    public const string UnreadableSettingsText = "Your saved game couldn't be read and was set aside; this session starts fresh. Your progress from now on is saved.";

    /// <summary>The file in the data folder that lists the methods compiled in the last run.</summary>
    public const string JitProfileFile = "startup.jitprofile";

    // The runtime records what it compiles and, on the next start, compiles the same methods on other cores
    // before the main thread asks for them. A missing or stale file only costs the speed-up.
    private static void StartJitProfile(string dataDir)
    {
        try
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Start-up profile not used: {e.Message}");
        }
    }

    /// <summary>
    /// With the window open: remembers the chip's name and takes its defaults for what the player has not chosen.
    /// Anti-aliasing is fixed for this window, so a changed default shows from the next start.
    /// </summary>
    internal static void ApplyChipDefaults(World world, KeyValueStore store, bool windowAntiAliasing)
    {
        string? chip = GraphicsQuality.QueryRenderer();
        if (chip == null) return;
        if (store.GetString(GraphicsQuality.KeyRenderer) != chip) store.SetString(GraphicsQuality.KeyRenderer, chip);
        var quality = GraphicsQuality.Load(store, chip);
        Renderer.Of(world).RenderScale = quality.RenderScale;
        Log.Info($"Graphics: {chip}; {quality}{(quality.AntiAliasing != windowAntiAliasing ? " (anti-aliasing from the next start)" : "")}");
    }

    /// <summary>Runs the game with parsed options; returns the process exit code.</summary>
    public static int Run(AppOptions options)
    {
        Log.ConsoleWarnings = options.Verbose;
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("pocket-party: no display to open a window on; run with --headless, or under a virtual screen (for example xvfb-run)");
            return 1;
        }
        string dataDir = DataDirectory.Resolve(options.DataDir);
        // A folder that cannot be written still lets the game run: nothing is saved, and the player is told.
        bool writable = DataDirectory.IsWritable(dataDir, out string notWritable);
        if (writable && options.StartupProfile) StartJitProfile(dataDir);
        if (writable) Log.OpenFile(Path.Combine(dataDir, "log.txt"));
        else Console.Error.WriteLine($"pocket-party: the data folder '{dataDir}' cannot be written ({notWritable}); playing without saving");
        int seed = options.Seed ?? Environment.TickCount;
        Log.Info($"Pocket Party starting (data folder {dataDir}, seed {seed})");

        var store = new KeyValueStore(Path.Combine(dataDir, "settings.json")) { ReadOnly = !writable };
        using var world = new World(seed);
        if (!writable) SaveNotice.Show(world, NotSavingText);
        else if (store.QuarantinedTo != null) SaveNotice.Show(world, UnreadableSettingsText);
        else if (store.LoadProblem != null) SaveNotice.Show(world, UnreadableSaveText);
        store.SaveFailed += reason => SaveNotice.Show(world, store.LoadProblem != null && store.QuarantinedTo == null ? UnreadableSaveText : NotSavingText);
        DataManager.RecordUnreadable = () => SaveNotice.Show(world, UnreadableSaveText);
        var host = new HostOptions
        {
            Headless = options.Headless,
            Fast = options.Fast,
            QuitAfter = options.QuitAfter,
            ScreenshotPath = options.Screenshot,
            ScreenshotAfter = options.ScreenshotAfter ?? 1.0,
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
        };
        // Until a window names its chip, the one named last time (or none: the light setting) decides.
        var quality = GraphicsQuality.Load(store);
        host.AntiAliasing = quality.AntiAliasing;
        Renderer.Of(world).RenderScale = quality.RenderScale;
        world.Input.ScreenSize = new System.Numerics.Vector2(host.WindowWidth, host.WindowHeight);

        var game = new GameOptions
        {
            Store = store,
            ContentDirectory = options.ContentDir,
            DataDirectory = writable ? dataDir : null,
            // No device without a window: silent stand-ins keep timing and the record of what played; a window
            // gets the real sounds, rendered on worker threads so they never hold up the first frame.
            Sounds = options.Headless ? SoundLibrary.Placeholders() : SoundLibrary.StartGenerating(),
            SetTargetFrameRate = fps =>
            {
                world.VSync = false;
                world.TargetFrameRate = fps;
            },
        };
        if (options.Switches.TryGetValue("isRemoveAllAds", out bool noAds)) game.isRemoveAllAds = noAds;
        if (options.Switches.TryGetValue("isEnableCheat", out bool cheat)) game.isEnableCheat = cheat;
        if (options.Switches.TryGetValue("isPlayMinigameNow", out bool now)) game.isPlayMinigameNow = now;
        ApplyOverrides(options, game);
        if (options.Autoplay) Autopilot.Autopilot.Install(world);
        if (options.Showcase != null)
        {
            if (!Showcases.Showcase.Install(world, options.Showcase)) { Log.CloseFile(); return 2; }
        }
        // In the window the game is installed once the title card is on screen.
        bool InstallGame()
        {
            if (options.Showcase != null) return true;
            if (PocketPartyGame.Install(world, game, out var contentError))
            {
                // Each minigame's first match would otherwise set up its map reader on the game's thread.
                MapWarmup.Start();
                return true;
            }
            Console.Error.WriteLine($"pocket-party: the game's content cannot be used: {contentError}");
            return false;
        }
        if (options.Headless && !InstallGame())
        {
            Log.CloseFile();
            return 1;
        }
        if (options.Fps) world.AddSystem(new FpsOverlay());
        var firstFrame = new FirstFrameMark(options.Headless);
        world.AddSystem(firstFrame);
        MatchLimit? limit = null;
        if (options.Matches is int n) world.AddSystem(limit = new MatchLimit(world, n));

        // Ctrl-C, SIGTERM and SIGHUP end the run through the quit save; a second signal ends at once.
        using var signals = QuitSignals.Install(world);
        int code;
        try
        {
            if (options.Headless)
            {
                code = new HeadlessHost(world, host).Run();
            }
            else
            {
                var window = new WindowHost(world, host);
                var splash = new SplashScreen(world)
                {
                    Visible = options.Showcase == null,
                    // Until the boot has made its splash object the card shows; then it follows that object.
                    ShowWhile = () => GameManager.Existing?.obj_SplashScreen is not { } s || s.ActiveInHierarchy,
                };
                world.AddSystem(splash);
                window.WindowClosing += splash.Dispose;
                window.FirstFramePresented += firstFrame.Presented;
                if (splash.Visible) window.FirstPicture = splash.Render;
                window.Prepare = () =>
                {
                    Renderer.Of(world).WindowAntiAliasing = host.AntiAliasing;
                    ApplyChipDefaults(world, store, host.AntiAliasing);
                    if (!InstallGame()) return false;
                    var audio = new RaylibAudioBackend();
                    audio.Open(); // false without a sound device: one warning, then silent
                    world.Audio.SetBackend(audio);
                    return true;
                };
                code = window.Run();
            }
        }
        catch (Exception e)
        {
            Log.Error($"Lỗi Run: {e}");
            code = 1;
        }
        finally
        {
            if (!world.IsQuitting) world.Quit();
            store.Save();
            if (limit != null) Console.WriteLine("pocket-party: " + limit.Summary());
            Log.Info("Pocket Party stopped");
            Log.CloseFile();
        }
        return code;
    }
}
