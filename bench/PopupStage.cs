using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Bench;

/// <summary>The popup screenshots' stage: the game without its boot, the popup templates and a screen layer over the backdrop.</summary>
internal static class PopupStage
{
    public static SceneManager Build(World world, bool isEnableCheat = false)
    {
        world.Input.ScreenSize = DemoWindow.Size;
        PocketPartyGame.Install(world, new GameOptions { Store = new KeyValueStore(), AutoBoot = false, isEnableCheat = isEnableCheat });
        world.Tick(1f / 60f);
        PopupLayouts.InstallTemplates(world, GameManager.Existing!);
        DataManager.Existing!.LoadData();
        var sm = ScreenLayer.Build(world, withGoldAndCup: true);
        Look.Backdrop(sm.formCanvas!.Transform, "bg");
        world.Tick(1f / 60f);
        return sm;
    }
}
