/*
 * Hands MapLibrary one new definition object for each minigame listed, in the order of the lines,
 * so a definition left out of this list is not registered here, even if its class exists.
 */
namespace PocketParty.Game;

/// <summary>The minigames built into the game: one line each.</summary>
public static class Minigames
{
    internal static void RegisterAll()
    {
        MapLibrary.Register(new WackyRun_Definition());
        MapLibrary.Register(new SnakeBlock_Definition());
        MapLibrary.Register(new PlatformPush_Definition());
        MapLibrary.Register(new HitAndRun_Definition());
        MapLibrary.Register(new SidestepSlope_Definition());
        MapLibrary.Register(new SkewerScurry_Definition());
        MapLibrary.Register(new GhostChaser_Definition());
        MapLibrary.Register(new OnTheCuttingBoard_Definition());
        MapLibrary.Register(new Slither_Definition());
    }
}
