using PocketParty.App.Autopilot;
using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Bench;

/// <summary>The game as the match benchmarks run it: one minigame played by the autopilot, straight into a match.</summary>
internal static class BenchGame
{
    /// <summary>Installs the autopilot and the game in <paramref name="world"/>; null (with one line) when the game does not start.</summary>
    public static Autopilot? StartLaneRaces(World world, TextWriter output, string bench) => Start(world, output, bench, Minigame.WackyRun);

    /// <summary>As <see cref="StartLaneRaces"/>, for any minigame.</summary>
    public static Autopilot? Start(World world, TextWriter output, string bench, Minigame minigame)
    {
        var pilot = Autopilot.Install(world);
        var options = new GameOptions
        {
            Store = new KeyValueStore(),
            isRemoveAllAds = true,
            levelCheat = minigame,
            isPlayMinigameNow = true,
        };
        if (PocketPartyGame.Install(world, options, out var error)) return pilot;
        output.WriteLine(bench + ": the game did not start: " + error);
        return null;
    }
}
