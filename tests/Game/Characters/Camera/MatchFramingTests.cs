/*
 * Runs simulated matches at several window shapes to check that the camera shows the whole
 * starting line-up and that a narrow window does not cut down how much is seen across.
 */
using System.Numerics;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;

namespace PocketParty.Tests.Game.Characters.Camera;

public sealed class MatchFramingTests
{
    [Theory]
    [InlineData("WackyRun_4_0", 540f, 960f)]
    [InlineData("WackyRun_4_0", 600f, 1400f)]
    [InlineData("WackyRun_4_0", 1280f, 720f)]
    [InlineData("HitAndRun_4_0", 600f, 1400f)]
    [InlineData("GhostChaser_4_0", 600f, 1400f)]
    public void The_start_view_shows_the_whole_line_up_at_every_window_shape(string map, float w, float h)
    {
        using var sim = new MatchSim(map);
        var cam = sim.Player.cameraPlayer!;
        cam.ViewportSize = new Vector2(w, h);
        sim.RunIntro();
        // Confirms that the match is still in its intro, so the positions below are judged in the
        // start view.
        Assert.True(sim.Manager!.isGameplay_Intro);
        foreach (var c in sim.Manager.listChars)
        {
            var p = cam.WorldToScreenPoint(c.Transform.Position);
            // A point behind the camera can still project to coordinates inside the window, so the
            // depth must be positive as well.
            Assert.True(p.Z > 0f && p.X > 0f && p.X < w && p.Y > 0f && p.Y < h, $"{c.username} at {p} outside {w}x{h}");
        }
    }

    [Theory]
    [InlineData(540f, 960f, 55f)]
    [InlineData(1280f, 720f, 55f)]
    [InlineData(600f, 1400f, 68.7f)]
    public void A_tall_window_widens_the_match_camera_to_see_as_much_across_as_a_phone(float w, float h, float vertical)
    {
        using var sim = new MatchSim("WackyRun_4_0");
        var cam = sim.Player.cameraPlayer!;
        cam.ViewportSize = new Vector2(w, h);
        var view = cam.View;
        Assert.Equal(vertical, view.FieldOfView, 0);
        // Dividing by 360 turns the full angle in degrees into half of it in radians. At 600 ×
        // 1400, tan(34.35°) × 0.4286 is about 0.293, the same as 55 degrees at 9:16.
        float across = MathF.Tan(view.FieldOfView * MathF.PI / 360f) * view.Aspect;
        Assert.True(across >= MathF.Tan(55f * MathF.PI / 360f) * 9f / 16f - 1e-4f);
    }
}
