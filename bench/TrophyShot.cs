/*
 * Installs the game in a World, sets a few save fields by hand, then loads the trophy scene and
 * presses its buttons in code. World time moves on only through the one tick after Install and the
 * timed runs of ShotFrames, so each call on the form acts on the state the previous run left
 * behind.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Game;
using Rl = Raylib_cs;

namespace PocketParty.Bench;

/// <summary>
/// Visual check of the trophy scene: the arrival, the free gift opened, a paid gift and the difficulty popup
/// (needs a display or Xvfb). Pictures go to POCKET_SHOT_DIR or the working folder.
/// </summary>
public sealed class TrophyShot : IBenchmark
{
    public string Name => "trophy-shot";

    public void Run(TextWriter output)
    {
        if (!DemoWindow.Open(output, "trophy shot")) return;
        try
        {
            using var world = new World(3);
            world.Input.ScreenSize = DemoWindow.Size;
            PocketPartyGame.Install(world, new GameOptions { Store = new KeyValueStore(), AutoBoot = false, isRemoveAllAds = true });
            // The lines below take both managers as present, so this tick comes between Install
            // and their first use.
            world.Tick(1f / 60f);
            DataManager.Existing!.LoadData();
            GameManager.Existing!.isLoadedFirstOpen = true;
            var save = DataManager.Existing!.gameSave;
            save.amountWinAll = 1;
            save.gold = 1240;
            save.difficultyMinigame = 1;
            var shots = new ShotFrames(world, output);
            string dir = shots.Dir;
            void Frames(float seconds, string? shot = null) => shots.Run(seconds, shot);

            world.Scenes.Load(GameScenes.Trophy);
            Frames(0.3f, "trophy-shot-start.png");
            // Runs add up: this picture follows 0.3 + 2.5 = 2.8 seconds after the load.
            Frames(2.5f, "trophy-shot-arrival.png");
            var form = world.FindFirst<Form_WinAll>()!;
            form.Btn_OpenGift(1);
            Frames(1f, "trophy-shot-opening.png");
            Frames(4f, "trophy-shot-free-gift.png");
            form.Btn_OpenGift(0);
            Frames(2.2f, "trophy-shot-gold.png");
            // No picture here; the gold gift gets 2.2 + 3 = 5.2 seconds before the next press.
            Frames(3f);
            form.BtnLoseIt();
            Frames(1f, "trophy-shot-difficulty.png");
        }
        finally { Rl.Raylib.CloseWindow(); }
    }
}
