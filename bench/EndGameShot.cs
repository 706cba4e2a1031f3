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
            // The first win of an offer (mid-fill and filled), the second (the claim), and a loss.
            Shoot(output, true, 0f, new[] { (3.2f, "endgame-shot-win-fill.png"), (7f, "endgame-shot-win.png") });
            Shoot(output, true, 50f, new[] { (5.0f, "endgame-shot-win-reveal.png"), (8.5f, "endgame-shot-win-claim.png") });
            Shoot(output, false, 0f, new[] { (4f, "endgame-shot-lose.png") });
        }
        finally { Rl.Raylib.CloseWindow(); }
    }

    private static void Shoot(TextWriter output, bool win, float progressSkin, (float seconds, string file)[] shots)
    {
        using var world = new World(3);
        world.Input.ScreenSize = DemoWindow.Size;
        PocketPartyGame.Install(world, new GameOptions { Store = new KeyValueStore(), AutoBoot = false, isRemoveAllAds = true });
        world.Tick(1f / 60f);
        var data = DataManager.Existing!;
        data.LoadData();
        data.gameSave.level = 2;
        data.gameSave.levelEnded = 1;
        data.gameSave.progressSkin = progressSkin;
        // No free-skin offer or rating over the panel: the shot is of the result.
        data.gameSave.starRate = 5;
        GameManager.Existing!.timeOffer = 0;
        var sm = ScreenLayer.Build(world, withGoldAndCup: true);
        Look.Backdrop(sm.formCanvas!.Transform, "bg");
        world.Tick(1f / 60f);
        var p = EndGameLayout.Build(world, sm.popupCanvas!.Transform);
        p.isWin = win;
        p.Show();
        var frames = new ShotFrames(world, output);
        float done = 0f;
        foreach (var (seconds, file) in shots)
        {
            frames.Run(seconds - done, file);
            done = seconds;
        }
    }
}
