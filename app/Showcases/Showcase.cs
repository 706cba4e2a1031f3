using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.App.Showcases;

/// <summary>Opens a developer scene in place of the game.</summary>
public static class Showcase
{
    /// <summary>Builds the scene named <paramref name="name"/> ("gallery" or "physics"); false for an unknown name.</summary>
    public static bool Install(World world, string name)
    {
        switch (name)
        {
            case "gallery":
                GalleryShowcase.Install(world);
                return true;
            case "physics":
                PhysicsShowcase.Install(world);
                return true;
            default:
                Log.Warning($"No showcase named '{name}'");
                return false;
        }
    }
}
