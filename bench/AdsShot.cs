/*
 * Runs the game in a window without its normal boot and drives the ad and gold effects through a
 * fixed script, taking a picture at each stage. Run swaps in an ad manager with predictable
 * settings, builds the screen layer, initialises the ads, then alternates requests with stretches
 * of frames. The order matters, because each picture shows what the earlier calls left on screen.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Engine.UI;
using PocketParty.Game;
using Rl = Raylib_cs;

namespace PocketParty.Bench;

/// <summary>
/// Visual check of the house ads and the gem flight: a rewarded card mid-countdown, an interstitial with
/// its close button and the banner, and gems on their way to the gold counter (needs a display or Xvfb).
/// </summary>
public sealed class AdsShot : IBenchmark
{
    public string Name => "ads-shot";

    public void Run(TextWriter output)
    {
        if (!DemoWindow.Open(output, "ads shot")) return;
        try
        {
            // Disposed when the try block ends, before the finally closes the window, so the world
            // is torn down while the window still exists.
            using var world = new World(7);
            world.Input.ScreenSize = new Vector2(540f, 960f);
            PocketPartyGame.Install(world, new GameOptions { Store = new KeyValueStore(), AutoBoot = false, isRemoveAllAds = false });
            world.Tick(1f / 60f);
            var old = MaxManager.Existing;
            // The installed manager goes first, so the one added below, with its own settings,
            // takes its place.
            if (old != null) world.DestroyImmediate(old.GameObject);
            // The durations fit the script: 10 seconds of rewarded ad outlast the 3 before its
            // picture, while the interstitial's 1 second is over by its picture at 1.5.
            var ads = new GameObject(world, "MaxManager").AddComponent(new MaxManager
            {
                settings = new AdSettings { fillRate = 1f, failureRate = 0f, latencyMin = 0.1f, latencyMax = 0.2f, interstitialSeconds = 1f, rewardedSeconds = 10f },
            });
            var sm = ScreenLayer.Build(world, withGoldAndCup: true);
            Look.Backdrop(sm.formCanvas!.Transform, "bg");
            world.Tick(1f / 60f);
            ads.Init();
            var data = DataManager.Existing!;
            data.gameSave.levelEnded = 6;
            data.gameSave.amountWin_AfterShowInter = 2;
            PluginManager.Existing!.isNoInter_NoBanner = false;
            var house = ads.GameObject.GetComponent<HouseAdService>()!;

            var shots = new ShotFrames(world, output);
            string dir = shots.Dir;
            void Frames(float seconds, string? shot = null) => shots.Run(seconds, shot);

            Frames(0.5f);
            ads.ShowRewardedAd("FreeMoney", "FreeMoney", () => output.WriteLine("rewarded: paid"), () => output.WriteLine("rewarded: not paid"));
            Frames(3f, "ads-shot-rewarded.png");
            house.CloseAd();
            Frames(0.5f);
            // Requested before the interstitial so that the banner is there for the picture taken
            // once the interstitial is closed.
            ads.ShowBanner();
            ads.ShowInterstitial("Home_EndGame", () => output.WriteLine("interstitial: finished"), false);
            Frames(1.5f, "ads-shot-interstitial.png");
            house.CloseAd();
            Frames(0.2f, "ads-shot-banner.png");
            sm.effectGem!.CreditGold(1200, new Vector2(270f, 620f), "Shot", () => output.WriteLine("gold credited: " + data.gameSave.gold));
            Frames(0.75f, "ads-shot-gems.png");
            // No picture here: the extra time lets the gold callback print before the world is
            // disposed.
            Frames(3f);
        }
        finally { Rl.Raylib.CloseWindow(); }
    }
}
