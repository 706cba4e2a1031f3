/*
 * Walks one world through a run of popups, changing GameManager flags and the stage's gameplay
 * form between them, so that ShowPopup_Settings is pictured in two different states. Each popup
 * but the last is closed before the next opens, and ShotFrames supplies the frames in between. The
 * flags are not put back, so moving a section changes what the later ones see.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Engine.UI;
using PocketParty.Game;
using Rl = Raylib_cs;

namespace PocketParty.Bench;

/// <summary>
/// Visual check of the settings (home and match, with the developer panel), rating, no-ads and
/// no-connection popups at 540×960 (needs a display or Xvfb).
/// </summary>
public sealed class SettingsShot : IBenchmark
{
    public string Name => "settings-shot";

    public void Run(TextWriter output)
    {
        if (!DemoWindow.Open(output, "settings shot")) return;
        try
        {
            using var world = new World(3);
            var sm = PopupStage.Build(world, isEnableCheat: true);
            var game = GameManager.Existing!;

            var shots = new ShotFrames(world, output);
            string dir = shots.Dir;
            void Frames(float seconds, string? shot = null) => shots.Run(seconds, shot);

            game.rankMinigame = 1;
            game.levelCheat = Minigame.PlatformPush;
            var settings = sm.ShowPopup_Settings()!;
            Frames(0.5f, "settings-shot-home.png");
            settings.BtnClose();

            game.isEnableCheat = false;
            var match = new GameObject(world, "MatchForm").AddComponent<MatchForm>();
            sm.formGameplay = match;
            var s2 = sm.ShowPopup_Settings()!;
            s2.BtnVibration();
            Frames(0.5f, "settings-shot-match.png");
            s2.BtnClose();
            // The form is unhooked from the stage before it is destroyed, so the 18 frames below
            // don't run with a reference to a dead object.
            sm.formGameplay = null;
            world.DestroyImmediate(match.GameObject);
            Frames(0.3f);

            var rate = sm.ShowPopup_Rate()!;
            // The list counts from zero, so index 3 is the fourth entry.
            rate.BtnStar(rate.listStar[3]);
            Frames(2.3f, "settings-shot-rate.png");
            rate.BtnClose();

            game.isRemoveAllAds = true;
            var noAds = sm.ShowPopup_NoAds()!;
            noAds.BtnNoAds();
            Frames(0.5f, "settings-shot-noads.png");
            noAds.BtnClose();

            sm.ShowPopupTurnOnInternet();
            Frames(0.5f, "settings-shot-internet.png");
        }
        finally { Rl.Raylib.CloseWindow(); }
    }

    /// <summary>
    /// Adds nothing to FormBase: Run only needs an object to put in formGameplay.
    /// </summary>
    private sealed class MatchForm : FormBase { }
}
