/*
 * Installs the game in a new world, then drives the consent popup and the app-open ad by direct
 * calls instead of waiting for a start-up to reach them. ShotFrames steps that world between the
 * calls and saves four pictures. The consent popup is answered before the ad is set up.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Game;
using Rl = Raylib_cs;

namespace PocketParty.Bench;

/// <summary>
/// Visual check of the start-up's screens: the GDPR and the CCPA consent panel and an app-open ad over the
/// loading screen (needs a display or Xvfb).
/// </summary>
public sealed class ServicesShot : IBenchmark
{
    public string Name => "services-shot";

    public void Run(TextWriter output)
    {
        if (!DemoWindow.Open(output, "services shot")) return;
        try
        {
            using var world = new World(7);
            world.Input.ScreenSize = new Vector2(540f, 960f);
            PocketPartyGame.Install(world, new GameOptions { Store = new KeyValueStore(), AutoBoot = false, isRemoveAllAds = false });
            world.Tick(1f / 60f);
            var sm = ScreenLayer.Build(world, withGoldAndCup: false);
            Look.Backdrop(sm.formCanvas!.Transform, "bg");
            var shots = new ShotFrames(world, output);
            var consent = CDPR_CCPA.ins!;
            consent.Init();
            consent.ShowPopup();
            shots.Run(0.5f, "services-shot-gdpr.png");
            // Swaps the two panels directly, so the second picture shows CCPA whichever panel was
            // up before.
            consent.GDPR!.SetActive(false);
            consent.CCPA!.SetActive(true);
            shots.Run(0.3f, "services-shot-ccpa.png");
            consent.BtnNoThanks();
            var aoa = AppOpenAdsManager.Existing!;
            PluginManager.Existing!.isNoInter_NoBanner = false;
            // Moves the stored time a minute into the past before ShowAOA runs: 12:00:00 becomes
            // 11:59:00. AddSeconds returns a new value, so it has to be assigned back.
            aoa.switchAppsTime = aoa.switchAppsTime.AddSeconds(-60);
            aoa.Init();
            aoa.ShowAOA();
            shots.Run(2.5f, "services-shot-appopen.png");
            shots.Run(1.5f, "services-shot-appopen-close.png");
        }
        finally { Rl.Raylib.CloseWindow(); }
    }
}
