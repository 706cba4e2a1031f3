/*
 * Opens the revive popup with a do-nothing callback on a PopupStage and lets ShotFrames step the
 * same world to two moments of its countdown.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Game;
using Rl = Raylib_cs;

namespace PocketParty.Bench;

/// <summary>Visual check of the revive popup at 540×960, mid-beat on 3 and on 2 (needs a display or Xvfb).</summary>
public sealed class ReviveShot : IBenchmark
{
    public string Name => "revive-shot";

    public void Run(TextWriter output)
    {
        if (!DemoWindow.Open(output, "revive shot")) return;
        try
        {
            using var world = new World(3);
            var sm = PopupStage.Build(world);
            var game = GameManager.Existing!;

            var shots = new ShotFrames(world, output);
            sm.ShowPopup_Revive(() => { });
            shots.Run(0.4f, "revive-shot-3.png");
            // Counts on from the first picture: 24 frames, then 60 more, so this one shows the
            // popup after 1.4 s.
            shots.Run(1.0f, "revive-shot-2.png");
        }
        finally { Rl.Raylib.CloseWindow(); }
    }
}
