using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>Puts the screens into the game: the boot scene's loading screen and a screen layer in every other scene.</summary>
public static class ScreenScenes
{
    /// <summary>
    /// Adds the screen manager and the loading screen to the boot scene and gives the game manager the
    /// popup templates (the game manager is not awake yet).
    /// </summary>
    public static void BuildBootScreens(Scene scene, GameManager game)
    {
        var world = game.World;
        PopupLayouts.InstallTemplates(world, game);
        var sm = ScreenLayer.Build(world, withGoldAndCup: false);
        var form = LoadingLayout.Build(world, sm.loadingCanvas!.Transform);
        sm.form_Loading = form;
        sm.formCurrent = form;
        game.screenFlow = sm;
    }

    /// <summary>Registers a stand-in scene with a screen layer for every screen not registered yet.</summary>
    public static void RegisterStandIns(World world)
    {
        GameplayScenes.Register(world);
        HomeScenes.Register(world);
        Register(world, GameScenes.Home, FormUI.Form_Home, Minigame.None);
        for (var m = Minigame.WackyRun; m <= Minigame.Slither; m++) Register(world, GameScenes.Gameplay(m), FormUI.Form_GamePlay, m);
        if (!world.Scenes.IsRegistered(GameScenes.Trophy)) world.Scenes.Register(GameScenes.Trophy, _ => TrophyScene.Build(world));
    }

    private static void Register(World world, string name, FormUI id, Minigame m)
    {
        if (world.Scenes.IsRegistered(name)) return;
        world.Scenes.Register(name, _ => BuildStandIn(world, name, id, m));
    }

    /// <summary>A scene with a screen layer and a stand-in form (later work builds the real ones the same way).</summary>
    public static SceneManager BuildStandIn(World world, string name, FormUI id, Minigame m)
    {
        var sm = ScreenLayer.Build(world, withGoldAndCup: id != FormUI.Form_GamePlay);
        var form = StandInForm.Build(world, sm.formCanvas!.Transform, name, id, m);
        sm.formCurrent = form;
        if (id == FormUI.Form_Home) sm.formHome = form;
        if (id == FormUI.Form_GamePlay) sm.formGameplay = form;
        return sm;
    }
}
