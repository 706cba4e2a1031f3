using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Game;
using Rl = Raylib_cs;

namespace PocketParty.Bench;

/// <summary>Visual check of the end-of-match popup, win and lose panels, at 540×960 (needs a display or Xvfb).</summary>
public sealed class EndGameShot : IBenchmark
{
    public string Name => "endgame-shot";

    public void Run(TextWriter output)
    {
        if (!DemoWindow.Open(output, "end-of-match shot")) return;
        try
        {
            foreach (bool win in new[] { true, false })
            {
                using var world = new World(3);
                world.Input.ScreenSize = new Vector2(540f, 960f);
                PocketPartyGame.Install(world, new GameOptions { Store = new KeyValueStore(), AutoBoot = false, isRemoveAllAds = true });
                world.Tick(1f / 60f);
                DataManager.Existing!.LoadData();
                DataManager.Existing.gameSave.level = 2;
                DataManager.Existing.gameSave.levelEnded = 1;
                var sm = ScreenLayer.Build(world, withGoldAndCup: true);
                Look.Backdrop(sm.formCanvas!.Transform, "bg");
                world.Tick(1f / 60f);
                var p = EndGameLayout.Build(world, sm.popupCanvas!.Transform);
                p.isWin = win;
                p.Show();
                new ShotFrames(world, output).Run(4f, win ? "endgame-shot-win.png" : "endgame-shot-lose.png");
            }
        }
        finally { Rl.Raylib.CloseWindow(); }
    }
}
