/*
 * Builds each available minigame thumbnail twice in one world, to compare the cost of a first and
 * a repeated call, and saves the first result as a PNG. It then builds the screen layer in the
 * same world and pictures the quick-play popup and the roulette through ShotFrames. Templates and
 * save data are put in place just before that second half, ahead of ScreenLayer.Build.
 */
using System.Diagnostics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Storage;
using PocketParty.Game;
using Rl = Raylib_cs;

namespace PocketParty.Bench;

/// <summary>
/// Renders the minigame thumbnails made from their scenes, saves each as thumb-&lt;minigame&gt;.png (to
/// POCKET_SHOT_DIR or the current folder) and reports what each cost (needs a display or Xvfb).
/// </summary>
public sealed class ThumbnailShot : IBenchmark
{
    public string Name => "thumbs-shot";

    public void Run(TextWriter output)
    {
        if (!DemoWindow.Open(output, "thumbnail shot")) return;
        try
        {
            using var world = new World(7);
            PocketPartyGame.Install(world, new GameOptions { Store = new KeyValueStore(), AutoBoot = false });
            world.Tick(1f / 60f);
            var game = GameManager.Existing!;
            var shots = new ShotFrames(world, output);
            int before = Renderer.Of(world).RendererCount;
            foreach (var def in game.arrayDatasMinigame)
            {
                if (!MinigameThumbnails.HasBuilder(def.minigame)) continue;
                Rl.Raylib.BeginDrawing();
                var sw = Stopwatch.StartNew();
                var tex = MinigameThumbnails.Build(world, def, game);
                double first = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                // The same arguments again, only for the time; the picture saved below is the one
                // from the first call.
                MinigameThumbnails.Build(world, def, game);
                double again = sw.Elapsed.TotalMilliseconds;
                Rl.Raylib.EndDrawing();
                // Checked only after EndDrawing, so that skipping a minigame doesn't leave the
                // drawing frame open.
                if (tex == null) { output.WriteLine($"{def.minigame}: not rendered"); continue; }
                string path = Path.Combine(shots.Dir, $"thumb-{def.minigame}.png");
                TextureExport.SavePng(tex, path);
                output.WriteLine($"{def.minigame}: {first:F1} ms the first time (scene {MinigameThumbnails.LastBuildMilliseconds:F1} ms, " +
                    $"longest scene step {MinigameThumbnails.LastLongestStepMilliseconds:F1} ms, " +
                    $"render {MinigameThumbnails.LastRenderMilliseconds:F1} ms), {again:F3} ms again; saved {path}");
            }
            // A higher second figure means renderers were left in the world: 40 before and 42
            // after would be two too many.
            output.WriteLine($"live renderers before {before}, after {Renderer.Of(world).RendererCount}");

            // The pictures where players see them: the quick-play cards and the roulette.
            PopupLayouts.InstallTemplates(world, game);
            DataManager.Existing!.LoadData();
            var sm = ScreenLayer.Build(world, withGoldAndCup: true);
            Look.Backdrop(sm.formCanvas!.Transform, "bg");
            world.Tick(1f / 60f);
            sm.ShowPopup_Minigame();
            shots.Run(0.8f, "thumbs-shot-quickplay.png");
            sm.popup_Minigame?.Close(false);
            // Runs 30 frames without a picture between closing one popup and opening the next.
            shots.Run(0.5f);
            // Indexed by the enum's number, so the array has to be in Minigame order for this to
            // be the WackyRun entry.
            var wacky = game.arrayDatasMinigame[(int)Minigame.WackyRun];
            sm.ShowPopup_SelectMiniGame()?.ShowStatic(wacky, () => { });
            shots.Run(0.8f, "thumbs-shot-roulette.png");
        }
        finally { Rl.Raylib.CloseWindow(); }
    }
}
