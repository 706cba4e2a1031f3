/*
 * Renders a row of characters with name tags and saves six pictures at fixed simulated times. Run
 * builds the scene, gives each character a ShotLink that feeds its tag, then ticks in 1/60 s steps
 * inside raylib's drawing calls. The local function Look places the camera, and the loop calls it
 * one frame ahead of each picture. The loop ends once every time in the list has been used.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Storage;
using PocketParty.Game;
using Rl = Raylib_cs;

namespace PocketParty.Bench;

/// <summary>
/// Plain data that a tag is set up from, with no player behind it; the two animation events do
/// nothing.
/// </summary>
internal sealed class ShotLink : ICharacterLink
{
    public int idChar { get; set; }
    public string username { get; set; } = "";
    public int level { get; set; }
    public int top { get; set; } = 100;
    public bool isAlive { get; set; } = true;
    public ModelChar? modelChar { get; set; }
    public Transform? tran_IndicatorTarget { get; set; }
    public Indicator? indicator { get; set; }
    public void AniEvent_ApplyDamage() { }
    public void AniEvent_EndAttack() { }
}

/// <summary>Visual check of the character row: saves character-shot-N.png (to POCKET_SHOT_DIR or the current folder).</summary>
public sealed class CharacterShot : IBenchmark
{
    public string Name => "character-shot";

    public void Run(TextWriter output)
    {
        if (!DemoWindow.Open(output, "character shot")) return;
        try
        {
            // Disposed at the end of the try block, before the window closes.
            using var world = new World(5);
            PocketPartyGame.Install(world, new GameOptions { Store = new KeyValueStore(), AutoBoot = false });
            world.Tick(1f / 60f);
            var rs = Renderer.Of(world).Settings;
            rs.SetFog(Color.FromBytes(205, 228, 255));
            rs.FogStart = 20f; rs.FogEnd = 80f;

            var ground = new GameObject(world, "Ground");
            ground.AddComponent(new MeshRenderer(Primitives.Plane(40, 40, 2), new Material("Ground", Color.FromHex("#8EE08A"))));
            var camGo = new GameObject(world, "Main Camera");
            var cam = camGo.AddComponent(new Camera { FieldOfView = 50f });
            void Look(float x, float dist)
            {
                // Height grows with distance, so the downward tilt stays similar: a distance of
                // 12.5 gives y = 0.55 + 5.25 = 5.8, and 4.6 gives about 2.48.
                camGo.Transform.Position = new Vector3(x, 0.55f + dist * 0.42f, -dist);
                camGo.Transform.LookAt(new Vector3(x, 0.5f, 0));
            }
            var row = ModelCharShowcase.BuildRow(world, Vector3.Zero);

            // Tags: the player's badge on the first, names on the rest, crowns on the leader, and one off screen.
            var canvas = IndicatorBuilder.CreateCanvas(world);
            var models = row.GetComponentsInChildren<ModelChar>();
            string[] names = { "", "Mochi", "Pip", "Lulu", "Rex", "Nova", "Bzz" };
            // The bound is inclusive on purpose: the extra pass, i = models.Length, makes the
            // off-screen tag, which has a fixed target and borrows the first model.
            for (int i = 0; i <= models.Length; i++)
            {
                var target = new GameObject(world, "tag target " + i);
                if (i < models.Length) { target.Transform.SetParent(models[i].Transform, false); target.Transform.LocalPosition = new Vector3(0, 1.15f, 0); }
                else target.Transform.Position = new Vector3(9f, 1f, 2f);
                // Indexes beyond the names array fall back to "Zed". Only index 3 gets top = 0.
                var link = new ShotLink { idChar = i, username = i < names.Length ? names[i] : "Zed", top = i == 3 ? 0 : 100,
                    modelChar = i < models.Length ? models[i] : models[0], tran_IndicatorTarget = target.Transform };
                var ind = IndicatorBuilder.Create(canvas.Transform);
                ind.setUpIndicator(link);
            }

            string dir = Environment.GetEnvironmentVariable("POCKET_SHOT_DIR") is { Length: > 0 } d ? d : Directory.GetCurrentDirectory();
            // Wide row, then close-ups; the last character bursts at 1.2 s.
            float[] at = { 0.6f, 1.0f, 1.1f, 1.35f, 1.7f, 3.2f };
            (float x, float d)[] views = { (0f, 12.5f), (-2.4f, 4.6f), (0f, 4.6f), (2.4f, 4.6f), (2.4f, 4.6f), (0f, 12.5f) };
            // Entry n of views belongs to entry n of the times, so the two lists must stay equally
            // long and the times ascending.
            Look(views[0].x, views[0].d);
            float t = 0f;
            int shot = 0;
            while (shot < at.Length)
            {
                Rl.Raylib.BeginDrawing();
                world.Tick(1f / 60f);
                t += 1f / 60f;
                // Tick has already drawn this frame, so a new view shows only from the next one.
                // The camera therefore moves when the next frame will reach the time; pictures
                // need to be at least two frames apart, or the later one is taken from the old
                // view.
                if (shot < at.Length && t + 1f / 60f >= at[shot]) Look(views[shot].x, views[shot].d);
                if (t >= at[shot])
                {
                    // Flush the queued draws, then read the pixels before EndDrawing swaps the
                    // buffers.
                    Rl.Rlgl.DrawRenderBatchActive();
                    var img = Rl.Raylib.LoadImageFromScreen();
                    string path = Path.Combine(dir, $"character-shot-{shot}.png");
                    Rl.Raylib.ExportImage(img, path);
                    Rl.Raylib.UnloadImage(img);
                    output.WriteLine($"saved {path} ({Renderer.Of(world).Stats})");
                    shot++;
                }
                Rl.Raylib.EndDrawing();
            }
        }
        finally { Rl.Raylib.CloseWindow(); }
    }
}
