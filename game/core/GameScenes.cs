using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>Scene names, and stand-in scenes for screens that are not built yet.</summary>
public static class GameScenes
{
    public const string Boot = nameof(FormUI.Form_Loading);
    public const string Home = nameof(FormUI.Form_Home);
    public const string Trophy = "Scene_NangCup";

    /// <summary>The gameplay scene of a minigame: its number, an underscore and its name ("2_WackyRun").</summary>
    public static string Gameplay(Minigame m) => $"{(int)m}_{m}";

    /// <summary>Every scene the game loads besides the boot scene.</summary>
    public static IEnumerable<string> AllButBoot()
    {
        yield return Home;
        for (var m = Minigame.WackyRun; m <= Minigame.Slither; m++) yield return Gameplay(m);
        yield return Trophy;
    }

    /// <summary>Registers a stand-in for each of those scenes that has no builder yet.</summary>
    public static void RegisterPlaceholders(World world)
    {
        foreach (var name in AllButBoot())
        {
            if (world.Scenes.IsRegistered(name)) continue;
            string n = name;
            world.Scenes.Register(n, _ => new GameObject(world, "Placeholder_" + n).AddComponent(new PlaceholderScene { sceneName = n }));
        }
    }
}

/// <summary>Marks a scene that later work replaces; it only says so.</summary>
public sealed class PlaceholderScene : Component
{
    public string sceneName = "";

    protected override void Awake() => Log.Warning($"Scene '{sceneName}' is a placeholder");
}
