/*
 * Pictures three reward popups one after another in a single world that ShotFrames steps and
 * saves. The earning and free-gold popups are closed before the next one opens. The free-skin
 * offer is pictured twice, before and after its button is pressed.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Engine.UI;
using PocketParty.Game;
using Rl = Raylib_cs;

namespace PocketParty.Bench;

/// <summary>Visual check of the offline-earning, free-gold and free-skin popups at 540×960 (needs a display or Xvfb).</summary>
public sealed class RewardsShot : IBenchmark
{
    public string Name => "rewards-shot";

    public void Run(TextWriter output)
    {
        if (!DemoWindow.Open(output, "rewards shot")) return;
        try
        {
            using var world = new World(3);
            var sm = PopupStage.Build(world);
            var game = GameManager.Existing!;

            var shots = new ShotFrames(world, output);
            var earning = sm.ShowPopup_Earning()!;
            shots.Run(0.5f, "rewards-shot-earning.png");
            earning.Close(true);

            var money = sm.ShowPopup_FreeMoney()!;
            shots.Run(0.5f, "rewards-shot-freemoney.png");
            money.BtnClose();

            var offer = sm.ShowPopup_OfferFreeSkin();
            shots.Run(1.2f, "rewards-shot-freeskin.png");
            game.isRemoveAllAds = true;   // the video counts as watched
            // A null offer only skips this press and the last picture is still taken; a null from
            // the two popup calls above would throw instead.
            offer?.BtnBtnGetit();
            shots.Run(0.7f, "rewards-shot-freeskin-won.png");
        }
        finally { Rl.Raylib.CloseWindow(); }
    }
}
