/*
 * Compares the frame time of two ways of drawing the same ten characters. Run opens one window and
 * calls Build for two worlds with the same seed; in the second, WearRigidBody hides the skinned
 * body and hangs one mesh on each of fifteen bones. Time wraps Frame, which ticks and draws one
 * world, and Run alternates the worlds and reduces each round to a median. Screenshots come after
 * the figures are printed, because Shot advances the world and the close-ups move the camera. The
 * window must be open before the worlds are built and is closed after they are disposed.
 */
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Animation.Humanoid;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Game;
using Rl = Raylib_cs;

namespace PocketParty.Bench;

/// <summary>
/// Window frame time of ten running game characters on a small map at 540x960 with 4x MSAA: the smooth skinned
/// body against the same characters wearing the older body of rigid parts (one mesh per bone), measured in
/// interleaved rounds so drift on a shared machine hits both alike. Needs a display (run under xvfb-run).
/// </summary>
public sealed class CharacterRenderBench : IBenchmark
{
    public string Name => "render-chars";

    public void Run(TextWriter output)
    {
        // An unset or empty DISPLAY ends the run with a message, before a window is attempted.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("render-chars skipped: no display (run under xvfb-run)");
            return;
        }
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // Raylib reads the multisampling hint while it creates the window, so this has to precede
        // InitWindow.
        Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.Msaa4xHint);
        Rl.Raylib.InitWindow(540, 960, "Pocket Party characters");
        // Zero means no frame cap; with a cap, EndDrawing would wait and the wait would be timed
        // as work.
        Rl.Raylib.SetTargetFPS(0);
        try
        {
            // Both worlds are disposed when the try block ends, before the finally block closes
            // the window they draw to.
            using var smooth = new World(3);
            using var rigid = new World(3);
            Build(smooth, rigidBody: false);
            Build(rigid, rigidBody: true);
            // Twenty untimed frames per world keep first-use costs out of the rounds.
            for (int i = 0; i < 20; i++) { Frame(smooth); Frame(rigid); }
            // Frames alternate, so a busy neighbour on the machine slows both sides alike.
            const int rounds = 10, perRound = 40;
            // ra and ta belong to the smooth body, rb and tb to the rigid one. The arrays are made
            // before the allocation counter is read, so they are not part of the bytes per frame.
            var ra = new double[rounds];
            var rb = new double[rounds];
            var ta = new double[perRound];
            var tb = new double[perRound];
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int round = 0; round < rounds; round++)
            {
                for (int i = 0; i < perRound; i++)
                {
                    ta[i] = Time(smooth);
                    tb[i] = Time(rigid);
                }
                // Median reorders ta and tb in place, which does no harm as the next round
                // overwrites every slot.
                ra[round] = Median(ta);
                rb[round] = Median(tb);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            var ratios = new double[rounds];
            // Ratios are taken while ra[i] and rb[i] still come from the same round; the sorts on
            // the next line break that pairing.
            for (int i = 0; i < rounds; i++) ratios[i] = ra[i] / rb[i];
            Array.Sort(ra); Array.Sort(rb); Array.Sort(ratios);
            output.WriteLine($"smooth body: {Renderer.Of(smooth).Stats.DrawCalls} draws; per-round median frame min {ra[0]:F2} / median {ra[rounds / 2]:F2} / max {ra[^1]:F2} ms");
            output.WriteLine($"rigid parts: {Renderer.Of(rigid).Stats.DrawCalls} draws; per-round median frame min {rb[0]:F2} / median {rb[rounds / 2]:F2} / max {rb[^1]:F2} ms");
            // The byte count covers both worlds, hence the 2: 2 x 10 rounds x 40 frames gives 800
            // frames to divide by.
            output.WriteLine($"ratio smooth/rigid per round: min {ratios[0]:F3} / median {ratios[rounds / 2]:F3} / max {ratios[^1]:F3}; {bytes / (2.0 * rounds * perRound):F0} B allocated per frame");
            if (Environment.GetEnvironmentVariable("POCKET_SHOT_DIR") is { Length: > 0 } dir)
            {
                Shot(smooth, Path.Combine(dir, "render-chars-smooth.png"));
                Shot(rigid, Path.Combine(dir, "render-chars-rigid.png"));
                foreach (var (w, name) in new[] { (smooth, "smooth"), (rigid, "rigid") })
                {
                    // The camera needs no restoring, since nothing is measured after this point.
                    var cam = Renderer.Of(w).MainCamera!.Transform;
                    cam.Position = new Vector3(0.1f, 0.95f, -1.5f);
                    cam.LookAt(new Vector3(-0.5f, 0.5f, 0f));
                    Shot(w, Path.Combine(dir, $"render-chars-{name}-close.png"));
                }
            }
        }
        finally { Rl.Raylib.CloseWindow(); }
    }

    /// <summary>
    /// The span runs from BeginDrawing to the return of EndDrawing, so the buffer swap is included
    /// as well as the tick.
    /// </summary>
    private static double Time(World w)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Frame(w);
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// Sorts the caller's array and takes the upper of the two middle values for an even length:
    /// index 20 of 40. An empty array would throw.
    /// </summary>
    private static double Median(double[] times)
    {
        Array.Sort(times);
        return times[times.Length / 2];
    }

    private static void Frame(World w)
    {
        Rl.Raylib.BeginDrawing();
        // The step is fixed, so both worlds animate through the same poses however long a frame
        // really takes.
        w.Tick(1f / 60f);
        Rl.Raylib.EndDrawing();
    }

    private static void Shot(World w, string path)
    {
        Rl.Raylib.BeginDrawing();
        w.Tick(1f / 60f);
        // Raylib queues draws in a batch; it is flushed so that they are in the framebuffer before
        // the pixels are read. The read must also come before EndDrawing swaps the buffers.
        Rl.Rlgl.DrawRenderBatchActive();
        var img = Rl.Raylib.LoadImageFromScreen();
        Rl.Raylib.EndDrawing();
        Rl.Raylib.ExportImage(img, path);
        // The image lives in native memory that the garbage collector does not free.
        Rl.Raylib.UnloadImage(img);
    }

    /// <summary>
    /// Both worlds get the same scene from here; rigidBody only changes what each character wears.
    /// </summary>
    private static void Build(World world, bool rigidBody)
    {
        var camGo = new GameObject(world, "Main Camera");
        camGo.Transform.Position = new Vector3(0, 5.5f, -5.5f);
        camGo.Transform.LookAt(new Vector3(0, 0.5f, 2.5f));
        camGo.AddComponent(new Camera { FieldOfView = 50f, FarClip = 120f });
        var ground = new GameObject(world, "Ground");
        ground.AddComponent(new MeshRenderer(Primitives.Plane(60, 60, 2), new Material("Ground", Color.FromHex("#8EE08A"))));
        // One mesh and three materials serve all 120 tiles (24 rows of 5).
        var tile = Primitives.RoundedBox(Vector3.One, 0.18f, 2);
        var mats = new[] { new Material("A", Color.FromHex("#FFD166")), new Material("B", Color.FromHex("#FF9EBB")), new Material("C", Color.FromHex("#8FD0FF")) };
        for (int z = 0; z < 24; z++)
            for (int x = -2; x <= 2; x++)
            {
                var t = new GameObject(world, "Tile");
                t.Transform.Position = new Vector3(x * 1.05f, 0.05f, z * 1.05f - 2f);
                t.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
                // x + z can be as low as -2, and % would then give a negative index. Adding 9
                // prevents that (-2 + 9 = 7, index 1) and, being a multiple of 3, leaves the
                // colour pattern unshifted.
                t.AddComponent(new MeshRenderer(tile, mats[(x + z + 9) % 3]) { Static = true });
            }
        for (int i = 0; i < 10; i++)
        {
            var m = ModelCharBuilder.Create(world, null, "Char " + i);
            // Two rows of five: i = 7 gives column 7 % 5 - 2 = 0 and row 7 / 5 = 1, so x = 0 and z
            // = 1.6.
            m.Transform.Position = new Vector3((i % 5 - 2) * 0.9f, 0.15f, (i / 5) * 1.6f);
            // Yaw fans out from 180 degrees by 12 per column, from 204 at i = 0 to 156 at i = 4.
            m.Transform.LocalEulerAngles = new Vector3(0f, 180f - (i % 5 - 2) * 12f, 0f);
            m.meshBody[0].Material.Color = Palette[i];
            // A few wear patterned bodies, to see the texture wrap on both bodies.
            if (i % 4 == 1) { m.meshBody[0].Material.Texture = SkinTextures.Get(i == 1 ? "stripes:#FFD23C:#2B2238" : "dots:#4FC3F7:#FFFFFF"); m.meshBody[0].Material.Color = Color.White; }
            // Has to follow the colour and texture assignments, because WearRigidBody copies both
            // once and does not track later changes.
            if (rigidBody) WearRigidBody(m);
            var anim = m.GetComponentInChildren<Animator>();
            anim?.Play(HumanoidAnimatorFactory.Run);
        }
    }

    /// <summary>
    /// Build indexes this directly by character number, so more than ten characters need more
    /// entries.
    /// </summary>
    private static readonly Color[] Palette =
    {
        Color.FromHex("#FF5C8A"), Color.FromHex("#4FC3F7"), Color.FromHex("#FFD54F"), Color.FromHex("#7CE08A"), Color.FromHex("#B388FF"),
        Color.FromHex("#FF9E57"), Color.FromHex("#4DD0C8"), Color.FromHex("#F06292"), Color.FromHex("#9CCC65"), Color.FromHex("#64B5F6"),
    };

    // The body as it was drawn before: one primitive mesh per bone, in the character's colour.
    private static readonly Dictionary<string, Mesh> RigidMeshes = new();

    /// <summary>
    /// Reads the look of the skinned body, hides it, and parents the primitive parts to the same
    /// bones, so the same animation moves them.
    /// </summary>
    private static void WearRigidBody(ModelChar m)
    {
        var color = m.meshBody[0].Material.Color;
        var texture = m.meshBody[0].Material.Texture;
        m.meshBody[0].Visible = false;
        var bones = HumanoidRig.Bind(m.obj_Animation!.Transform);
        Mesh One(string name, Action<MeshKit> f)
        {
            // The name alone is the key: f runs only on the first request, and a second shape
            // under a used name would get the first mesh back.
            if (RigidMeshes.TryGetValue(name, out var mesh)) return mesh;
            var k = new MeshKit();
            f(k);
            return RigidMeshes[name] = k.Build(name);
        }
        void Part(HumanoidBone bone, Mesh mesh)
        {
            var go = new GameObject(m.World, "rigid_" + bone);
            go.Transform.SetParent(bones[(int)bone], false);
            // Each part has its own material, which lets characters differ in colour and texture
            // while sharing the cached, white-built meshes.
            go.AddComponent(new MeshRenderer(mesh, new Material("rigid", color) { Rim = 0.8f, Texture = texture }));
        }
        var w = Color.White;
        float hr = ModelCharBuilder.HeadRadius;
        Part(HumanoidBone.Head, One("head", k => k.Ellipsoid(ModelCharBuilder.HeadCentre, new(hr * 1.04f, hr * 0.97f, hr), w)));
        Part(HumanoidBone.Hips, One("belly", k => k.Ellipsoid(new(0, 0.055f, 0), new(0.135f, 0.125f, 0.115f), w)));
        Part(HumanoidBone.Spine2, One("chest", k => k.Ellipsoid(new(0, 0.02f, 0), new(0.125f, 0.1f, 0.105f), w)));
        var arm = One("arm", k => k.Capsule(new(0, -0.05f, 0), 0.044f, 0.15f, w));
        var fore = One("forearm", k => k.Capsule(new(0, -0.045f, 0), 0.042f, 0.13f, w));
        var hand = One("hand", k => k.Sphere(new(0, -0.035f, 0), 0.055f, w));
        var thigh = One("thigh", k => k.Capsule(new(0, -0.06f, 0), 0.058f, 0.19f, w));
        var shin = One("shin", k => k.Capsule(new(0, -0.06f, 0), 0.054f, 0.16f, w));
        var foot = One("foot", k => k.Rounded(new(0, -0.012f, 0.022f), new(0.095f, 0.06f, 0.13f), w, 0.45f));
        // Limb meshes are centred on x = 0, so the left and right sides can use the same one.
        foreach (var (a, f, h) in new[] { (HumanoidBone.L_Arm, HumanoidBone.L_ForeArm, HumanoidBone.L_Hand), (HumanoidBone.R_Arm, HumanoidBone.R_ForeArm, HumanoidBone.R_Hand) })
        { Part(a, arm); Part(f, fore); Part(h, hand); }
        foreach (var (u, l, f) in new[] { (HumanoidBone.L_UpLeg, HumanoidBone.L_Leg, HumanoidBone.L_Foot), (HumanoidBone.R_UpLeg, HumanoidBone.R_Leg, HumanoidBone.R_Foot) })
        { Part(u, thigh); Part(l, shin); Part(f, foot); }
    }
}
