using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.Framework;

/// <summary>The start-up warm-up really reads a map of every minigame, and ends by itself.</summary>
public class MapWarmupTests
{
    [Fact]
    public void ReadsTheFirstMapOfEveryMinigameOnItsOwnThread()
    {
        Assert.Equal(MapLibrary.All.Count, MapWarmup.Run(MapLibrary.All));
        Assert.True(MapWarmup.Start().Join(TimeSpan.FromSeconds(30)));
    }
}
