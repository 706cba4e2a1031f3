using PocketParty.App.Autopilot;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

/// <summary>A headless game on the test tracks, played from its first frame by the autopilot straight into lane races.</summary>
internal static class PilotedGame
{
    public static Autopilot Start(TestWorld t)
    {
        var pilot = Autopilot.Install(t.World);
        TestMaps.Install(t.World);
        var options = new GameOptions
        {
            Store = new KeyValueStore(),
            isIOS = false,
            isRemoveAllAds = true,
            levelCheat = Minigame.WackyRun,
            isPlayMinigameNow = true,
            ConfigureContent = c => GameFixture.AddMaps(c, 3),
        };
        Assert.True(PocketPartyGame.Install(t.World, options));
        return pilot;
    }
}
