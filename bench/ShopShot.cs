/*
 * Prepares a save with chosen gold and skins, opens the skin shop on it and works the shop by
 * calling its methods, with a picture after each stage. The save is edited before the shop opens.
 * Later steps build on earlier ones: the purchase comes before the last picture, which is meant to
 * show too little gold.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Game;
using Rl = Raylib_cs;

namespace PocketParty.Bench;

/// <summary>
/// Visual check of the skin shop: each tab with rendered card icons, the preview turned, a purchase and a
/// locked skin with too little gold (needs a display or Xvfb). Pictures go to POCKET_SHOT_DIR or the current folder.
/// </summary>
public sealed class ShopShot : IBenchmark
{
    public string Name => "shop-shot";

    public void Run(TextWriter output)
    {
        if (!DemoWindow.Open(output, "shop shot")) return;
        try
        {
            using var world = new World(3);
            world.Input.ScreenSize = DemoWindow.Size;
            PocketPartyGame.Install(world, new GameOptions { Store = new KeyValueStore(), AutoBoot = false });
            world.Tick(1f / 60f);
            var game = GameManager.Existing!;
            var data = DataManager.Existing!;
            // Comes before the edits below, which index into gameSave's skin lists and so need at
            // least 3 hair and 5 hand entries.
            data.LoadData();
            PopupLayouts.InstallTemplates(world, game);
            var sm = ScreenLayer.Build(world, withGoldAndCup: true);
            Look.Backdrop(sm.formCanvas!.Transform, "bg");
            world.Tick(1f / 60f);
            data.gameSave.gold = 1200;
            data.gameSave.listSkins_Hair[2].isUnlock = data.gameSave.listSkins_Hair[2].isBuy = true;
            data.gameSave.listSkins_Hand[4].isUnlock = data.gameSave.listSkins_Hand[4].play1Game_Unlock1Time = true;
            data.gameSave.idSkin_Hair = 2;
            // The gold above goes straight into the save, so the label is given the same figure by
            // hand; change the two together.
            if (sm.txt_UIMoney != null) sm.txt_UIMoney.Text = "1200";
            sm.obj_Cup?.SetActive(false);   // the home screen hides it while the shop is open

            var shots = new ShotFrames(world, output);
            string dir = shots.Dir;
            void Frames(float seconds, string? shot = null) => shots.Run(seconds, shot);

            var shop = sm.ShowPopup_Skin()!;
            // The clock starts once the popup is open, so the printed time covers 72 frames (1.2 s
            // at 60 per second) and writing the picture, but not opening the shop.
            var start = DateTime.UtcNow;
            Frames(1.2f, "shop-shot-hair.png");
            output.WriteLine($"icons left to bake after the first 72 frames: {shop.GetComponent<SkinIconBaker>()!.Pending} ({(DateTime.UtcNow - start).TotalMilliseconds:F0} ms)");
            shop.Btn_ChangeTab(Popup_Skin.TabHand);
            shop.ClickToSkin_Hand(4, true);
            Frames(0.4f, "shop-shot-hand.png");
            shop.Btn_ChangeTab(Popup_Skin.TabBody);
            shop.ClickToSkin_Body(3, true);
            shop.modelChar!.Transform.LocalEulerAngles = new Vector3(0f, 50f, 0f);
            Frames(0.4f, "shop-shot-body-turned.png");
            // Takes no skin as an argument, so it depends on the click on body skin 3 above.
            shop.Btn_BuyByMoney();
            Frames(0.25f, "shop-shot-bought.png");
            shop.Btn_ChangeTab(Popup_Skin.TabFull);
            shop.ClickToSkin_Full(1, true);
            Frames(0.8f, "shop-shot-full-short.png");
            // The save started with 1200, so that figure here would mean the purchase took no
            // gold.
            output.WriteLine("gold after the purchase: " + data.gameSave.gold);
        }
        finally { Rl.Raylib.CloseWindow(); }
    }
}
