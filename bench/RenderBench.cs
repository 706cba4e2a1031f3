/*
 * Measures the renderer against a plain draw loop, and saves a picture of the same kind of scene
 * for checking by eye. Both benchmarks open a window first, give up quietly if there is none,
 * build a demo scene into a fresh world, and close the window in a finally block. The worlds are
 * declared inside the try, so they are disposed while the window is still open. The scene's list
 * of mesh renderers is what the plain loop draws, which ties the scene builder to the fairness of
 * the comparison.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using Rl = Raylib_cs;

namespace PocketParty.Bench;

/// <summary>
/// Frame time of the 3D pass on a party-sized scene (10 characters of ~20 parts, 300 map pieces) against a bare
/// loop of Raylib DrawMesh calls over the same meshes with the same shader, at full resolution. The window and the
/// renderer take the quality defaults of the graphics chip, as the game does; the two loops run interleaved in
/// blocks, so a busy machine slows both alike. Needs a display (run under xvfb-run).
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";

    /// <summary>
    /// 40 blocks of 8 frames give 320 timed frames per loop; the warm frames run before them,
    /// untimed.
    /// </summary>
    private const int Blocks = 40, BlockFrames = 8, WarmFrames = 30;

    public void Run(TextWriter output)
    {
        // On false there is no window to close, so this leaves before the try block is entered.
        if (!DemoWindow.Open(output, "render bench")) return;
        var chip = GraphicsQuality.QueryRenderer();
        var defaults = GraphicsQuality.DefaultFor(chip);
        if (defaults.AntiAliasing)
        {
            // Multisampling is fixed when the window opens.
            Rl.Raylib.CloseWindow();
            if (!DemoWindow.Open(output, "render bench", antiAliasing: true)) return;
        }
        try
        {
            output.WriteLine($"chip: {chip ?? "unknown"}; defaults: {defaults}");
            using var tw = new World(7);
            // The map stays unmerged here, so the bare loop can draw the same separate meshes; the
            // merged map is timed on its own at the end.
            var scene = DemoScene.Build(tw, characters: 10, mapPieces: 300, batchMap: false);
            var renderer = Renderer.Of(tw);
            renderer.RenderScale = defaults.RenderScale;
            // Warm up uploads, then measure.
            for (int i = 0; i < 5; i++) Frame(renderer);
            // Read after the warm frames, so it holds the count of a settled frame.
            int draws = renderer.Stats.DrawCalls;

            using var bare = new BareDrawLoop(scene.Renderers, scene.Camera.View, renderer.Settings);
            // With these arguments the list holds 300 map pieces, 10 characters of 21 parts and
            // the bubble: 511.
            output.WriteLine($"scene: {scene.Renderers.Count} mesh renderers, {draws} draw calls per frame, 540x960");
            Interleaved(output, $"defaults ({defaults})", () => Frame(renderer), bare.Frame);
            // At a default scale of 1 this would repeat the run above. The scale is put back
            // afterwards so that the screenshots show the defaults.
            if (defaults.RenderScale < 1f)
            {
                renderer.RenderScale = 1f;
                Interleaved(output, "full render scale", () => Frame(renderer), bare.Frame);
                renderer.RenderScale = defaults.RenderScale;
            }
            // The pattern fails on both null and an empty string, so no pictures are written
            // unless a directory is named.
            if (Environment.GetEnvironmentVariable("POCKET_BENCH_SHOT") is { Length: > 0 } shotDir)
            {
                // Both actions begin a frame and leave it open, because Shot reads the pixels
                // before ending it.
                Shot(() => { Rl.Raylib.BeginDrawing(); renderer.Render(); }, Path.Combine(shotDir, "bench-ours.png"));
                Shot(() => bare.Frame(beginOnly: true), Path.Combine(shotDir, "bench-bare.png"));
            }

            // The same scene with the map merged by the static batcher.
            using var bw = new World(7);
            // The same seed and piece counts give the same layout, so only the merging differs
            // from the first scene.
            DemoScene.Build(bw, characters: 10, mapPieces: 300, batchMap: true);
            var br = Renderer.Of(bw);
            br.RenderScale = defaults.RenderScale;
            for (int i = 0; i < 5; i++) Frame(br);
            var batched = Stats.Measure(() => Frame(br), 30, 200);
            output.WriteLine($"batched map: {br.Stats.DrawCalls} draw calls, {batched}");
        }
        finally { Rl.Raylib.CloseWindow(); }
    }

    /// <summary>
    /// Blocks of our frames and the bare loop's frames taken in turn; prints both medians and the ratio of each
    /// block pair's medians as min / median / max.
    /// </summary>
    private static void Interleaved(TextWriter output, string what, Action ours, Action bare)
    {
        // Both loops are warmed in turn, so neither pays first-use costs inside a timed block.
        for (int i = 0; i < WarmFrames; i++) { ours(); bare(); }
        var all = new List<double>[] { new(), new() };
        var ratios = new double[Blocks];
        var block = new double[BlockFrames];
        for (int b = 0; b < Blocks; b++)
        {
            double m0 = 0, m1 = 0;
            // Alternate which loop goes first, so neither always follows the other's frame.
            for (int turn = 0; turn < 2; turn++)
            {
                // Even blocks run ours first (turn 0: true == true); odd blocks run the bare loop
                // first (turn 0: true == false).
                bool oursNow = (turn == 0) == (b % 2 == 0);
                var action = oursNow ? ours : bare;
                for (int f = 0; f < BlockFrames; f++)
                {
                    // The time covers the whole action, including the EndDrawing inside it.
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    action();
                    block[f] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    all[oursNow ? 0 : 1].Add(block[f]);
                }
                // Sorting in place does no harm: the frames are already copied to the long lists
                // and the next turn overwrites the block. Index 4 of 8 is the upper of the two
                // middle values.
                Array.Sort(block);
                if (oursNow) m0 = block[BlockFrames / 2]; else m1 = block[BlockFrames / 2];
            }
            // Each ratio compares two neighbouring blocks, so a slow spell covering both largely
            // cancels out. Blocks of 3 ms and 2 ms give 1.5; above 1 means ours is slower.
            ratios[b] = m0 / m1;
        }
        Array.Sort(ratios);
        // Sorts the caller's list and takes the upper middle value, index 160 of 320; the list
        // must not be empty.
        double Median(List<double> l) { l.Sort(); return l[l.Count / 2]; }
        double mo = Median(all[0]), mb = Median(all[1]);
        output.WriteLine($"{what}: ours median {mo:F2} ms, bare loop median {mb:F2} ms over {Blocks * BlockFrames} frames each; " +
                         $"ratio ours/bare {ratios[0]:F2} / {ratios[Blocks / 2]:F2} / {ratios[^1]:F2} (min / median / max of {Blocks} interleaved blocks)");
    }
    /// <summary>
    /// The draw action must call BeginDrawing and leave the frame open, since EndDrawing is called
    /// here.
    /// </summary>
    private static void Shot(Action draw, string path)
    {
        draw();
        // Raylib collects shapes and text in a batch; without this flush, those still waiting
        // would be missing from the picture.
        Rl.Rlgl.DrawRenderBatchActive();
        // Read before EndDrawing, which swaps the buffers and leaves the back buffer's contents
        // unreliable.
        var img = Rl.Raylib.LoadImageFromScreen();
        Rl.Raylib.EndDrawing();
        Rl.Raylib.ExportImage(img, path);
        Rl.Raylib.UnloadImage(img);
    }

    private static void Frame(Renderer r)
    {
        Rl.Raylib.BeginDrawing();
        r.Render();
        Rl.Raylib.EndDrawing();
    }
}

/// <summary>
/// Visual check: draws the demo scene in a 540x960 window and saves a PNG ("render-shot.png" in the working
/// directory, or the path in POCKET_SHOT). Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- render-shot
/// </summary>
public sealed class RenderShot : IBenchmark
{
    public string Name => "render-shot";

    public void Run(TextWriter output)
    {
        // Program turns console logging off at the start; this turns it on for the visual check.
        PocketParty.Engine.Logging.Log.Console = true;
        if (!DemoWindow.Open(output, "render shot")) return;
        try
        {
            using var world = new World(3);
            var scene = DemoScene.Build(world, characters: 6, mapPieces: 300, batchMap: true);
            var rs = Renderer.Of(world).Settings;
            rs.SetFog(Color.FromBytes(205, 228, 255));
            rs.FogStart = 14f;
            rs.FogEnd = 60f;
            world.AddSystem(new FpsOverlay());

            // An icon of the first character, shown as a billboard and saved beside the shot.
            var icon = IconRenderer.RenderFitted(scene.Characters[0], 256);
            // Showing the icon in the scene puts an off-screen render and a billboard's texture to
            // the test in one picture.
            var iconBoard = new GameObject(world, "Icon board");
            iconBoard.Transform.Position = new Vector3(1.2f, 3.6f, 9f);
            iconBoard.AddComponent(new Billboard { Texture = icon, Size = new Vector2(1.6f, 1.6f) });

            var sparkles = new GameObject(world, "Sparkles");
            // Takes the third character, or the last one when there are fewer.
            sparkles.Transform.Position = scene.Characters[Math.Min(2, scene.Characters.Count - 1)].Transform.Position + new Vector3(0, 1.2f, 0);
            sparkles.AddComponent<SparkleRing>();

            // Eight frames go by unsaved so that the scene can settle, and the ninth is captured.
            // Here the world's tick does the drawing, so it has to run between BeginDrawing and
            // EndDrawing.
            for (int i = 0; i < 8; i++)
            {
                Rl.Raylib.BeginDrawing();
                world.Tick(1f / 60f);
                Rl.Raylib.EndDrawing();
            }
            Rl.Raylib.BeginDrawing();
            world.Tick(1f / 60f);
            Rl.Rlgl.DrawRenderBatchActive();
            var img = Rl.Raylib.LoadImageFromScreen();
            Rl.Raylib.EndDrawing();
            string path = Environment.GetEnvironmentVariable("POCKET_SHOT") is { Length: > 0 } p ? p : Path.GetFullPath("render-shot.png");
            Rl.Raylib.ExportImage(img, path);
            Rl.Raylib.UnloadImage(img);
            // Lands beside the main picture: "a/shot.png" gives "a/shot.icon.png".
            TextureExport.SavePng(icon, Path.ChangeExtension(path, ".icon.png"));
            output.WriteLine($"saved {path} ({Renderer.Of(world).Stats})");
        }
        finally { Rl.Raylib.CloseWindow(); }
    }

}

/// <summary>Opens the test window (540x960, or POCKET_SHOT_WINDOW=WxH), or says why not.</summary>
internal static class DemoWindow
{
    /// <summary>The window size the shots use, in pixels.</summary>
    public static System.Numerics.Vector2 Size
    {
        // The variable is read again on each call. "1280x720" is accepted; a missing value, other
        // text, or a side outside 200 to 8192 falls back to 540x960 as a whole, never one side
        // alone.
        get
        {
            var parts = (Environment.GetEnvironmentVariable("POCKET_SHOT_WINDOW") ?? "").Split('x');
            if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h)
                && w >= 200 && h >= 200 && w <= 8192 && h <= 8192)
                return new System.Numerics.Vector2(w, h);
            return new System.Numerics.Vector2(540f, 960f);
        }
    }

    /// <summary>
    /// Returns true only with a ready window, which the caller must then close. On false it has
    /// already written the reason.
    /// </summary>
    public static bool Open(TextWriter output, string what, bool antiAliasing = false)
    {
        // Either variable is enough, as X11 sets the first and Wayland the second.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            output.WriteLine($"{what} skipped: no display (run under xvfb-run)");
            return false;
        }
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // Raylib uses these flags while creating the window, so this has to stay above InitWindow.
        Rl.Raylib.SetConfigFlags(antiAliasing ? Rl.ConfigFlags.Msaa4xHint : 0);
        Rl.Raylib.InitWindow((int)Size.X, (int)Size.Y, "Pocket Party render");
        // InitWindow does not report failure through a return value, so readiness is asked for
        // separately.
        if (!Rl.Raylib.IsWindowReady())
        {
            output.WriteLine($"{what} skipped: the window did not open");
            return false;
        }
        // Zero removes the frame cap; with one, EndDrawing would wait and the timings would show
        // the cap instead of the work.
        Rl.Raylib.SetTargetFPS(0);
        return true;
    }
}

/// <summary>A bright little arena with characters built from primitives.</summary>
internal sealed class DemoScene
{
    /// <summary>
    /// Filled by Add, and by Build itself for the bubble. A mesh meant for the bare loop as well
    /// has to be put in this list.
    /// </summary>
    public List<MeshRenderer> Renderers { get; } = new();
    public List<GameObject> Characters { get; } = new();
    /// <summary>
    /// Set only in Build, so take instances from there; one made directly has a null camera.
    /// </summary>
    public Camera Camera { get; private set; } = null!;

    private static readonly Color[] Body =
    {
        Color.FromHex("#FF5C8A"), Color.FromHex("#4FC3F7"), Color.FromHex("#FFD54F"), Color.FromHex("#7CE08A"),
        Color.FromHex("#B388FF"), Color.FromHex("#FF9E57"), Color.FromHex("#4DD0C8"), Color.FromHex("#F06292"),
        Color.FromHex("#9CCC65"), Color.FromHex("#64B5F6"),
    };

    private static readonly Color[] Tiles =
    {
        Color.FromHex("#FFD166"), Color.FromHex("#FF9EBB"), Color.FromHex("#8FD0FF"), Color.FromHex("#9BE39B"), Color.FromHex("#C9A7FF"),
    };

    /// <summary>
    /// Lays out the camera, ground, map, characters and a few extras in the given world. It needs
    /// at least one character, because the score label is placed above one.
    /// </summary>
    public static DemoScene Build(World world, int characters, int mapPieces, bool batchMap)
    {
        var s = new DemoScene();
        // Each shape is built once and shared, so the parts differ only in transform and material.
        var sphere = Primitives.Sphere(0.5f, 20, 14);
        var capsule = Primitives.Capsule(0.5f, 2f, 18, 6);
        var rbox = Primitives.RoundedBox(Vector3.One, 0.18f, 2);
        var cone = Primitives.Cone(0.5f, 1f, 18);
        var cyl = Primitives.Cylinder(0.5f, 1f, 16);
        var torus = Primitives.Torus(0.5f, 0.12f, 24, 10);
        var plane = Primitives.Plane(120, 120, 4);

        var camGo = new GameObject(world, "Main Camera");
        camGo.Transform.Position = new Vector3(0, 7.5f, -4.5f);
        camGo.Transform.LookAt(new Vector3(0, 0.8f, 7f));
        s.Camera = camGo.AddComponent(new Camera { FieldOfView = 50f, FarClip = 200f });

        var ground = new GameObject(world, "Ground");
        ground.AddComponent(new MeshRenderer(plane, new Material("Ground", Color.FromHex("#7ED67A"))));

        var map = new GameObject(world, "Map");
        // The generator has its own fixed seed, so the map does not depend on the seed of the
        // world.
        var rng = new GameRandom(11);
        var tileMats = new Material[Tiles.Length];
        for (int i = 0; i < Tiles.Length; i++) tileMats[i] = new Material($"Tile {i}", Tiles[i]);
        var trunk = new Material("Trunk", Color.FromHex("#C58B5C"));
        var leaves = new Material("Leaves", Color.FromHex("#5FD38D"));
        var rock = new Material("Rock", Color.FromHex("#B8C4D6"));
        int placed = 0;
        // A checker lane of rounded tiles, trees and rocks on both sides.
        for (int z = 0; placed < mapPieces; z++)
        {
            // The 10 added in the colour index keeps it from going negative: x = -3, z = 0 gives 7
            // % 5 = 2.
            for (int x = -3; x <= 3 && placed < mapPieces; x++, placed++)
                s.Add(world, map, "Tile", rbox, tileMats[(x + z + 10) % Tiles.Length], new Vector3(x * 1.05f, 0.1f, z * 1.05f), Quaternion.Identity, new Vector3(1f, 0.3f, 1f), true);
            for (int side = -1; side <= 1 && placed < mapPieces; side += 2)
            {
                // Between 5 and 8 units from the middle, clear of the lane, whose tiles end near
                // 3.65.
                float x = side * (5f + (float)rng.Range(0f, 3f));
                if (z % 2 == 0)
                {
                    s.Add(world, map, "Trunk", cyl, trunk, new Vector3(x, 0.5f, z * 1.05f), Quaternion.Identity, new Vector3(0.35f, 1f, 0.35f), true); placed++;
                    // A tree counts as two pieces, so the limit is checked again; the last tree
                    // may be a bare trunk.
                    if (placed < mapPieces) { s.Add(world, map, "Crown", sphere, leaves, new Vector3(x, 1.6f, z * 1.05f), Quaternion.Identity, new Vector3(1.6f, 1.4f, 1.6f), true); placed++; }
                }
                else
                {
                    s.Add(world, map, "Rock", sphere, rock, new Vector3(x, 0.15f, z * 1.05f), MathUtil.Euler(0, z * 37f, 0), new Vector3(0.9f, 0.5f, 0.7f), true); placed++;
                }
            }
        }
        // Runs once the map is complete and before the characters exist; they hang under their own
        // roots and stay separate.
        if (batchMap) StaticBatcher.Combine(map);

        for (int i = 0; i < characters; i++)
        {
            int row = i / 4, col = i % 4;
            // Rows of four, odd rows shifted by 0.6: i = 5 is column 1 of row 1, at x = -0.15, z =
            // 5.7. The height 0.25 is the top of the tiles, which are 0.3 high and centred at 0.1.
            var pos = new Vector3((col - 1.5f) * 1.5f + (row % 2) * 0.6f, 0.25f, 3.5f + row * 2.2f);
            s.Characters.Add(s.Character(world, i, pos, sphere, capsule, rbox, cone, torus));
        }

        var label = new GameObject(world, "Score label");
        label.Transform.Position = s.Characters[Math.Min(1, s.Characters.Count - 1)].Transform.Position + new Vector3(0, 2.3f, 0);
        label.AddComponent(new TextLabel3D { Text = "+10", Color = Color.FromHex("#FFE066"), Size = 0.55f, Outline = 3f });

        var board = new GameObject(world, "Sign");
        board.Transform.Position = new Vector3(-3.4f, 2.2f, 7f);
        board.AddComponent(new Billboard { Color = Color.FromHex("#FF7AA2"), Size = new Vector2(1.2f, 0.6f), KeepUpright = true });

        var glass = new GameObject(world, "Bubble");
        glass.Transform.Position = new Vector3(2.4f, 1.2f, 5.5f);
        glass.Transform.LocalScale = new Vector3(1.1f);
        // Added to the list by hand, since it has no parent and does not go through Add. It needs
        // both an alpha below 1 and the Transparent flag to show the blended pass.
        s.Renderers.Add(glass.AddComponent(new MeshRenderer(sphere, new Material("Bubble", Color.FromHex("#9BE7FF").WithAlpha(0.45f)) { Transparent = true })));
        return s;
    }

    private MeshRenderer Add(World world, GameObject parent, string name, Mesh mesh, Material mat, Vector3 pos, Quaternion rot, Vector3 scale, bool isStatic)
    {
        var go = new GameObject(world, name);
        // With false the child keeps its local values instead of its world position; the three
        // lines below then set them relative to the parent.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalRotation = rot;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent(new MeshRenderer(mesh, mat) { Static = isStatic });
        Renderers.Add(r);
        return r;
    }

    private GameObject Character(World world, int index, Vector3 pos, Mesh sphere, Mesh capsule, Mesh rbox, Mesh cone, Mesh torus)
    {
        var root = new GameObject(world, $"Character {index}");
        root.Transform.Position = pos;
        // The yaw runs through 160, 180 and 200 degrees, so neighbours do not look alike.
        root.Transform.Rotation = MathUtil.Euler(0, 180f + (index % 3 - 1) * 20f, 0); // face the camera
        var body = new Material("Body", Body[index % Body.Length]);
        var light = new Material("Belly", Color.Lerp(Body[index % Body.Length], Color.White, 0.55f));
        var skin = new Material("Skin", Color.FromHex("#FFE0C7"));
        var white = new Material("Eye", Color.White) { Rim = 0f };
        var dark = new Material("Pupil", Color.FromHex("#2B2340")) { Rim = 0.3f };
        var pink = new Material("Cheek", Color.FromHex("#FF8FAB")) { Rim = 0f };
        // Three places further on in the same palette, so the hat never matches the body; index 8
        // wraps round to colour 1.
        var hat = new Material("Hat", Body[(index + 3) % Body.Length]);
        var shoe = new Material("Shoe", Color.FromHex("#5A4E7C"));
        var one = Quaternion.Identity;
        Add(world, root, "Body", capsule, body, new Vector3(0, 0.75f, 0), one, new Vector3(0.62f, 0.45f, 0.56f), false);
        Add(world, root, "Belly", sphere, light, new Vector3(0, 0.62f, 0.12f), one, new Vector3(0.5f, 0.5f, 0.4f), false);
        Add(world, root, "Head", sphere, skin, new Vector3(0, 1.45f, 0), one, new Vector3(0.8f), false);
        // One pass per side, with side as the sign of x, mirrors the seven paired parts. With the
        // three above and four below, a character has 21 parts.
        for (int side = -1; side <= 1; side += 2)
        {
            Add(world, root, "Eye", sphere, white, new Vector3(side * 0.14f, 1.5f, 0.31f), one, new Vector3(0.17f, 0.2f, 0.1f), false);
            Add(world, root, "Pupil", sphere, dark, new Vector3(side * 0.14f, 1.49f, 0.355f), one, new Vector3(0.1f, 0.13f, 0.05f), false);
            Add(world, root, "Cheek", sphere, pink, new Vector3(side * 0.24f, 1.36f, 0.27f), one, new Vector3(0.12f, 0.07f, 0.05f), false);
            Add(world, root, "Arm", capsule, body, new Vector3(side * 0.38f, 0.82f, 0), MathUtil.Euler(0, 0, side * -28f), new Vector3(0.16f, 0.2f, 0.16f), false);
            Add(world, root, "Hand", sphere, skin, new Vector3(side * 0.5f, 0.6f, 0.02f), one, new Vector3(0.17f), false);
            Add(world, root, "Leg", capsule, body, new Vector3(side * 0.15f, 0.2f, 0), one, new Vector3(0.18f, 0.16f, 0.18f), false);
            Add(world, root, "Shoe", rbox, shoe, new Vector3(side * 0.15f, 0.02f, 0.05f), one, new Vector3(0.2f, 0.12f, 0.3f), false);
        }
        Add(world, root, "Hat", cone, hat, new Vector3(0, 2.0f, -0.02f), MathUtil.Euler(-8f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), false);
        Add(world, root, "Brim", torus, hat, new Vector3(0, 1.78f, 0), MathUtil.Euler(-8f, 0, 0), new Vector3(0.62f, 0.8f, 0.62f), false);
        Add(world, root, "Pompom", sphere, white, new Vector3(0, 2.28f, -0.06f), one, new Vector3(0.14f), false);
        Add(world, root, "Backpack", rbox, hat, new Vector3(0, 0.85f, -0.32f), one, new Vector3(0.42f, 0.45f, 0.2f), false);
        // The floor height matches the 0.25 at which Build stands the characters, so the shadow
        // falls on the tiles.
        root.AddComponent(new BlobShadow { Radius = 0.6f, FloorHeight = 0.25f });
        return root;
    }
}

/// <summary>A ring of coloured sparkles for checking the particle pass by eye.</summary>
internal sealed class SparkleRing : Component, IParticleSource
{
    private static readonly Color[] Colors = { Color.FromHex("#FFE066"), Color.FromHex("#FF8FAB"), Color.FromHex("#8FD0FF"), Color.White };

    /// <summary>
    /// The 24 in GetParticle's angle must change with this, or the ring has a gap or overlaps
    /// itself.
    /// </summary>
    public int ParticleCount => 24;

    /// <summary>
    /// Works from the index and the object's position alone, without time or random numbers, so the
    /// ring looks the same in each frame and picture.
    /// </summary>
    public void GetParticle(int index, out Vector3 position, out Color color, out float size, out float rotation)
    {
        float a = index / 24f * MathF.Tau;
        // The sine steps through the indices unevenly, spreading the radius between 0.55 and 1.05
        // so that the ring looks scattered.
        float r = 0.8f + 0.25f * MathF.Sin(index * 1.7f);
        position = Transform.Position + new Vector3(MathF.Cos(a) * r, MathF.Sin(index * 2.3f) * 0.4f, MathF.Sin(a) * r);
        color = Colors[index % Colors.Length].WithAlpha(0.85f);
        // Cycles through 0.12, 0.22 and 0.32.
        size = 0.12f + 0.1f * (index % 3);
        rotation = index * 15f;
    }

    /// <summary>
    /// Adding and removing are tied to enable and disable, so the renderer does not keep a source
    /// that has been switched off.
    /// </summary>
    protected override void OnEnable() => Renderer.Of(World).AddParticleSource(this);
    protected override void OnDisable() => Renderer.Of(World).RemoveParticleSource(this);
}
