using System.Text.Json;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class BootTests
{
    [Fact]
    public void First_boot_writes_a_fresh_record_and_opens_a_match_of_the_order()
    {
        using var g = new GameFixture();
        g.Frames(3);
        Assert.True(g.Test.Logged(LogLevel.Warning, "Awake_GameManager"));
        foreach (var step in new[] { "Start_GameManager_0", "Load xong Data", "Start_GameManager_4" })
            Assert.True(g.Test.Logged(LogLevel.Warning, step), step);
        Assert.False(g.Test.Logged(LogLevel.Warning, "Start_GameManager_1"));
        Assert.True(g.Data.isLoaded);
        Assert.True(g.Game.isLoadedFirstOpen);
        Assert.True(g.Save.isSelectCharacter);
        Assert.Equal(0, g.Save.idRandomMinigame);
        Assert.Equal(GameScenes.Gameplay(g.Game.listMinigamesRandom[0]), g.World.ActiveScene.Name);

        using var doc = JsonDocument.Parse(g.Store.GetString("GameSave"));
        Assert.True(doc.RootElement.GetProperty("isSelectCharacter").GetBoolean());
        Assert.False(doc.RootElement.GetProperty("isNew").GetBoolean());
    }
}
