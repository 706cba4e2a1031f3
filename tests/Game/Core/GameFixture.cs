using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

/// <summary>A headless game: a test world with a manual clock, the built-in content and an in-memory store.</summary>
internal sealed class GameFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 14, 10, 0, 0);

    public GameFixture(KeyValueStore? store = null, Action<GameOptions>? configure = null, DateTime? now = null, int mapsPerRank = 3, bool boot = true, bool screens = false)
    {
        // Tests decide the connection: online unless a test says otherwise (a CI machine may have no network).
        DeviceConnection.probe ??= AlwaysOnline;
        Clock = new ManualClock(now ?? Start);
        Test = new TestWorld(1, Clock);
        Store = store ?? new KeyValueStore();
        TestMaps.Install(World);
        Options = new GameOptions
        {
            Store = Store,
            AutoBoot = boot,
            isIOS = false,
            ConfigureContent = c => AddMaps(c, mapsPerRank),
            // Most tests play the ad-free build with services that are ready at once; service tests ask for more.
            isRemoveAllAds = true,
            Services = new InstantServices(),
            // Core tests drive the boot against the bare stand-in flow; screen tests ask for the real screens.
            BuildBootScreens = screens ? null : (_, _) => { },
        };
        configure?.Invoke(Options);
        Installed = PocketPartyGame.Install(World, Options, out var error);
        InstallError = error;
        if (Installed) Test.Frame();
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public ManualClock Clock { get; }
    public KeyValueStore Store { get; }
    public GameOptions Options { get; }
    public bool Installed { get; }
    public string InstallError { get; }

    public GameManager Game => GameManager.Existing!;
    public DataManager Data => DataManager.Existing!;
    public GameSave Save => Data.gameSave;
    public PluginManager Plugin => PluginManager.Existing!;

    /// <summary>Gives every playable minigame <paramref name="perRank"/> maps per rank (rank r gets r + perRank on iOS).</summary>
    public static void AddMaps(GameContent c, int perRank)
    {
        foreach (var d in c.arrayDatasMinigame)
        {
            if (d.minigame <= Minigame.Quorvel) continue;
            for (int r = 0; r < d.rankMinigames.Length; r++)
            {
                d.rankMinigames[r].prefab_Maps = Enumerable.Range(0, perRank).Select(m => $"{d.minigame}_{r}_{m}").ToArray();
                d.rankMinigames[r].prefab_Maps_IOS = Enumerable.Range(0, perRank + 1).Select(m => $"{d.minigame}_{r}_{m}_IOS").ToArray();
            }
        }
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Test.Frame(); }

    private static readonly Func<bool> AlwaysOnline = () => true;

    public void Dispose()
    {
        if (ReferenceEquals(DeviceConnection.probe, AlwaysOnline)) DeviceConnection.probe = null;
        Test.Dispose();
    }
}
