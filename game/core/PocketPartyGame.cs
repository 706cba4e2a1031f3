using PocketParty.Engine.Audio;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;

namespace PocketParty.Game;

/// <summary>The host's way into the game.</summary>
public static class PocketPartyGame
{
    /// <summary>
    /// Reads the content, registers the boot scene "Form_Loading" (and stand-ins for the screens not yet
    /// built) and queues the boot scene for the next frame. Returns false, after one error line naming the
    /// content file and its problem, when the content cannot be used; the game is then not started.
    /// </summary>
    public static bool Install(World world, GameOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(world);
        options ??= new GameOptions();
        if (!ContentLoader.TryLoad(options.ContentDirectory, out var content, out error))
        {
            Log.Error("Lỗi LoadContent: " + error);
            return false;
        }
        ApplyOverrides(content.switches, options);
        try { options.ConfigureContent?.Invoke(content); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "content set-up failed: " + e.Message;
            Log.Error("Lỗi LoadContent: " + error);
            return false;
        }

        SoundClips.Source = options.Sounds;
        var store = options.Store ?? new KeyValueStore();
        world.Scenes.Register(GameScenes.Boot, scene => BuildBootScene(world, scene, content, options, store));
        // The screens: a screen layer in every scene; stand-ins until a screen's own scene is registered.
        ScreenScenes.RegisterStandIns(world);
        GameScenes.RegisterPlaceholders(world);
        MinigameThumbnails.Install(world);
        world.Scenes.Load(GameScenes.Boot);
        return true;
    }

    /// <summary>Install without the error text.</summary>
    public static bool Install(World world, GameOptions options) => Install(world, options, out _);

    internal static void ApplyOverrides(BuildSwitches s, GameOptions o)
    {
        if (o.isRemoveAllAds.HasValue) s.isRemoveAllAds = o.isRemoveAllAds.Value;
        if (o.isEnableCheat.HasValue) s.isEnableCheat = o.isEnableCheat.Value;
        if (o.isPlayMinigameNow.HasValue) s.isPlayMinigameNow = o.isPlayMinigameNow.Value;
        if (o.levelCheat.HasValue) s.levelCheat = o.levelCheat.Value;
        if (o.rankMinigame.HasValue) s.rankMinigame = Math.Clamp(o.rankMinigame.Value, -1, Constants.MAX_RANK_EACH_MINIGAME - 1);
        if (o.mapMinigame.HasValue) s.mapMinigame = Math.Max(-1, o.mapMinigame.Value);
    }

    /// <summary>The long-lived managers; copies made by a later load of this scene remove themselves.</summary>
    private static void BuildBootScene(World world, Scene scene, GameContent content, GameOptions options, KeyValueStore store)
    {
        var gm = new GameObject(world, "GameManager");
        gm.AddComponent<DontDestroyOnLoad>();
        var game = gm.AddComponent(new GameManager
        {
            content = content,
            isIOSOverride = options.isIOS,
            setTargetFrameRate = options.SetTargetFrameRate,
            autoBoot = options.AutoBoot,
        });

        var am = new GameObject(world, "AnalyticsManager");
        am.AddComponent<DontDestroyOnLoad>();
        var analytics = am.AddComponent(new AnalyticsManager
        {
            dataDirectory = options.DataDirectory,
            settings = options.AnalyticsSettings ?? AnalyticsSettings.FromStore(store),
            tap = options.Analytics,
            remoteConfig = options.RemoteConfig ?? new RemoteConfigService(
                options.DataDirectory != null ? Path.Combine(options.DataDirectory, RemoteConfigService.FileName) : null,
                store.GetString(RemoteConfigService.KeyUrl)),
        });
        // A copy made by a later load of this scene has removed itself: keep reporting to the first one.
        var liveAnalytics = AnalyticsManager.Existing ?? analytics;

        var dm = new GameObject(world, "DataManager");
        dm.AddComponent<DontDestroyOnLoad>();
        dm.AddComponent(new DataManager { store = store, analytics = liveAnalytics });

        var sm = new GameObject(world, "SoundManager");
        sm.AddComponent<DontDestroyOnLoad>();
        sm.AddComponent<AudioPlayer>();
        sm.AddComponent(new SoundManager
        {
            dataMusic = content.dataMusic,
            dataMusic_Home = content.dataMusic,
            dataMusic_Gameplay = content.dataMusic_Gameplay,
            dataMusic_WinAll = content.dataMusic_WinAll,
        });
        if (content.sound_Click != null)
        {
            var click = new GameObject(world, "sound_Click");
            click.Transform.SetParent(sm.Transform, false);
            click.AddComponent<AudioPlayer>();
            var so = click.AddComponent(new SoundObject { listDataSound = new[] { content.sound_Click } });
            sm.GetComponent<SoundManager>()!.sound_Click = so;
        }

        var en = new GameObject(world, "Enums");
        en.AddComponent<DontDestroyOnLoad>();
        en.AddComponent<Enums>();

        var pm = new GameObject(world, "PluginManager");
        pm.AddComponent(new PluginManager { services = options.Services ?? new ServiceStartup() });

        // Ads: settings from an "ads.json" beside the stored settings, then the store; the service start-up
        // starts them (an ad-free build never does).
        var mm = new GameObject(world, "MaxManager");
        string? adsFile = store.Path != null ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(store.Path)) ?? ".", "ads.json") : null;
        var adSettings = AdSettings.Load(store, adsFile);
        mm.AddComponent(new MaxManager { settings = adSettings, initAtStart = false });

        var aoa = new GameObject(world, "AppOpenAdsManager");
        aoa.AddComponent(new AppOpenAdsManager { settings = adSettings, service = options.AppOpenAds, isNoShowPlatform = false });

        var consent = ConsentLayout.Build(world, null);
        consent.store = store;
        consent.locator = options.GeoLocator ?? new GeoLocator(store.GetString(GeoLocator.KeyUrl));

        (options.BuildBootScreens ?? ScreenScenes.BuildBootScreens)(scene, game);
    }
}
