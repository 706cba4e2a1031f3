using PocketParty.Game;

namespace PocketParty.Tests.Game;

/// <summary>Services that are ready at once: the ads start, and the first-open flow only sets the start-up properties.</summary>
internal sealed class InstantServices : IServiceStartup
{
    public void InitAll(PluginManager plugin) => MaxManager.Existing?.Init();

    public void FirstOpen(PluginManager plugin, Action done)
    {
        AnalyticsManager.Existing?.StartGame_UserProperty();
        done();
    }
}
