using PocketParty.Engine.Core;
using Rl = Raylib_cs;

namespace PocketParty.Bench;

/// <summary>
/// Runs a world in the demo window frame by frame and saves PNGs of chosen frames, for the visual checks.
/// Pictures go to $POCKET_SHOT_DIR, or the current folder.
/// </summary>
internal sealed class ShotFrames
{
    private readonly World _world;
    private readonly TextWriter _output;

    public ShotFrames(World world, TextWriter output)
    {
        _world = world;
        _output = output;
        Dir = Environment.GetEnvironmentVariable("POCKET_SHOT_DIR") is { Length: > 0 } d ? d : Directory.GetCurrentDirectory();
    }

    public string Dir { get; }

    /// <summary>Runs <paramref name="seconds"/> of 1/60 s frames; saves the last one as <paramref name="shot"/> if given.</summary>
    public void Run(float seconds, string? shot = null)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds * 60f));
        for (int i = 0; i < n; i++)
        {
            Rl.Raylib.BeginDrawing();
            Rl.Raylib.ClearBackground(new Rl.Color(20, 20, 30, 255));
            _world.Input.BeginFrame();
            _world.Tick(1f / 60f);
            if (shot != null && i == n - 1)
            {
                Rl.Rlgl.DrawRenderBatchActive();
                var img = Rl.Raylib.LoadImageFromScreen();
                string path = Path.Combine(Dir, shot);
                Rl.Raylib.ExportImage(img, path);
                Rl.Raylib.UnloadImage(img);
                _output.WriteLine("saved " + path);
            }
            Rl.Raylib.EndDrawing();
        }
    }
}
