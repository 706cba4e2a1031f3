using System.Numerics;
using PocketParty.App.Autopilot;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Bench;

/// <summary>
/// The lane-race matches of "matches" with a hash of every live body's pose printed each frame, for finding where two
/// runs of the same seed part ways: run it twice in separate processes and diff the outputs. DET_MATCHES sets how many
/// matches (default 6); DET_DUMP=N also prints every body's pose and velocity on frames N-1..N; DET_MINIGAME plays
/// another minigame instead of the lane race.
/// </summary>
public sealed class DeterminismTrace : IBenchmark
{
    public string Name => "det-trace";

    public void Run(TextWriter output)
    {
        int matches = int.TryParse(Environment.GetEnvironmentVariable("DET_MATCHES"), out var m) ? m : 6;
        int dump = int.TryParse(Environment.GetEnvironmentVariable("DET_DUMP"), out var d) ? d : -10;
        bool console = Log.Console;
        Log.Console = false;
        try
        {
            using var world = new World(7);
            var minigame = Enum.TryParse<Minigame>(Environment.GetEnvironmentVariable("DET_MINIGAME"), out var g) ? g : Minigame.WackyRun;
            var pilot = BenchGame.Start(world, output, "det-trace", minigame);
            if (pilot == null) return;
            const float dt = 1f / 60f;
            int frame = 0;
            while (pilot.matchesEnded < matches && world.Time.RealTime < matches * 80)
            {
                world.Input.BeginFrame();
                world.Tick(dt);
                frame++;
                long hash = 17;
                var all = world.FindAll<Rigidbody>();
                bool detail = frame >= dump - 1 && frame <= dump;
                for (int i = 0; i < all.Count; i++)
                {
                    var rb = all[i];
                    if (!rb.GameObject.ActiveInHierarchy || !rb.Enabled) continue;
                    var p = rb.Position;
                    var q = rb.Rotation;
                    var v = rb.Velocity;
                    hash = Mix(Mix(Mix(hash, p), v), new Vector3(q.X, q.Y, q.Z));
                    if (detail)
                        output.WriteLine($"  {frame} {i} {Path(rb.Transform)} {rb.BodyType} sleep={rb.IsSleeping} p={Bits(p)} q={Bits(new Vector3(q.X, q.Y, q.Z))},{BitConverter.SingleToInt32Bits(q.W):X8} v={Bits(v)} w={Bits(rb.AngularVelocity)}");
                }
                output.WriteLine($"{frame} m{pilot.matchesEnded} n{all.Count} {hash:X16}");
            }
        }
        finally { Log.Console = console; }
    }

    private static long Mix(long h, Vector3 v)
    {
        h = h * 31 + BitConverter.SingleToInt32Bits(v.X);
        h = h * 31 + BitConverter.SingleToInt32Bits(v.Y);
        return h * 31 + BitConverter.SingleToInt32Bits(v.Z);
    }

    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):X8},{BitConverter.SingleToInt32Bits(v.Y):X8},{BitConverter.SingleToInt32Bits(v.Z):X8}({v.X:F4},{v.Y:F4},{v.Z:F4})";

    private static string Path(Transform t) => t.Parent == null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;
}
