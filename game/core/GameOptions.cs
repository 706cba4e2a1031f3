using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;

namespace PocketParty.Game;

/// <summary>What the host hands the game at start.</summary>
public sealed class GameOptions
{
    /// <summary>The stored settings (the save record lives under "GameSave"); null keeps everything in memory.</summary>
    public KeyValueStore? Store;

    /// <summary>A folder whose content files replace the built-in ones; null uses the built-in files only.</summary>
    public string? ContentDirectory;

    // Command-line overrides of the build switches; null keeps the content file's value. Rank and map
    // are zero-based here (-1 for none); a command line counting from 1 subtracts 1.
    public bool? isRemoveAllAds;
    public bool? isEnableCheat;
    public bool? isPlayMinigameNow;
    public Minigame? levelCheat;
    public int? rankMinigame;
    public int? mapMinigame;

    /// <summary>Forces the iOS variants on or off; null detects the platform.</summary>
    public bool? isIOS;

    /// <summary>The clip catalogue; null plays nothing.</summary>
    public ISoundSource? Sounds;

    /// <summary>The service start-up; null uses the game's own (<see cref="ServiceStartup"/>).</summary>
    public IServiceStartup? Services;

    /// <summary>The remote configuration; null reads "remote_config.json" in the data folder and the address in the store.</summary>
    public IRemoteConfigService? RemoteConfig;

    /// <summary>The IP-geolocation endpoint of the consent check; null uses the address in the store (none: it fails at once).</summary>
    public IGeoLocator? GeoLocator;

    /// <summary>The app-open ad service; null uses the house one.</summary>
    public IAppOpenAdService? AppOpenAds;

    /// <summary>
    /// Sees every analytics call the game makes, before the build's filter (a host's tap, tests); null
    /// for none. The analytics manager still records and sends as usual.
    /// </summary>
    public IGameAnalytics? Analytics;

    /// <summary>The data folder: "analytics.jsonl" and the collector's queue are kept there; null keeps them in memory.</summary>
    public string? DataDirectory;

    /// <summary>Analytics collector and delivery settings; null reads them from <see cref="Store"/>.</summary>
    public AnalyticsSettings? AnalyticsSettings;

    /// <summary>Sets the host's target frame rate with vertical sync off.</summary>
    public Action<int>? SetTargetFrameRate;

    /// <summary>Changes the content after it is read and before anything uses it (maps added by later work).</summary>
    public Action<GameContent>? ConfigureContent;

    /// <summary>
    /// Adds the loading screen and screen manager to the boot scene while it is built. The game manager
    /// is not awake yet, so its splash object, popup templates and <see cref="GameManager.screenFlow"/>
    /// can be set here. Null builds the game's own screens; a hook that sets no screen flow keeps the bare stand-in.
    /// </summary>
    public Action<Scene, GameManager>? BuildBootScreens;

    /// <summary>False keeps the boot sequence from starting (tests).</summary>
    public bool AutoBoot = true;
}
