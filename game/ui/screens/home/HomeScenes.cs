/*
 * Hooks the home scene into the world: Register adds its builder only if none is registered yet,
 * and Build needs the screen layer first, because the form sits on that layer's canvas.
 */
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>Registers the home scene "Form_Home" with its screen layer and form.</summary>
public static class HomeScenes
{
    public static void Register(World world)
    {
        if (world.Scenes.IsRegistered(GameScenes.Home)) return;
        world.Scenes.Register(GameScenes.Home, _ => Build(world));
    }

    public static SceneManager Build(World world)
    {
        var sm = ScreenLayer.Build(world, withGoldAndCup: true);
        var form = HomeLayout.Build(world, sm.formCanvas!.Transform);
        sm.formCurrent = form;
        sm.formHome = form;
        return sm;
    }
}
