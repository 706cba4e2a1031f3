/*
 * Checks the thumbnail that MinigameThumbnails.Build makes for SidestepSlope, without rendering a
 * picture. The test replaces two static hooks, CanRender and RenderStage; the second receives the
 * built stage, notes whether climbers and boulders fall inside the view, and hands back a plain
 * texture. Collider and root counts taken before the build are compared afterwards, to show that
 * the stage was cleared away. Since the hooks are static, they are reset both before and after the
 * test.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.SidestepSlope;

/// <summary>The slope's thumbnail, built headless with the picture itself stood in for.</summary>
public sealed class SidestepSlopeThumbnailTests : IDisposable
{
    private readonly GameFixture _g = new();

    public SidestepSlopeThumbnailTests() => MinigameThumbnails.ResetForTests();

    public void Dispose()
    {
        var def = _g.Game.arrayDatasMinigame[(int)Minigame.SidestepSlope];
        MinigameArt.Forget(def.imgThumbnail);
        MinigameArt.Forget(def.imgThumbnail_IOS);
        MinigameThumbnails.ResetForTests();
        _g.Dispose();
    }

    [Fact]
    public void The_first_map_is_pictured_with_its_climbers_and_boulders_in_view_and_nothing_left_behind()
    {
        var world = _g.World;
        var physics = PhysicsWorld.Of(world);
        int colliders = physics.ColliderCount, roots = world.ActiveScene.roots.Count + world.PersistentScene.roots.Count;
        var seen = new List<string>();
        MinigameThumbnails.CanRender = static () => true;
        MinigameThumbnails.RenderStage = stage =>
        {
            Assert.False(stage.Root.GameObject.ActiveInHierarchy);
            // The stage root is inactive, so the search has to include inactive objects. The point
            // tested lies 5 units above the model's position, not at it.
            foreach (var m in stage.Root.GameObject.GetComponentsInChildren<ModelChar>(includeInactive: true))
                seen.Add(InPicture(stage, m.Transform.Position + new System.Numerics.Vector3(0f, 5f, 0f)) ? "climber" : "climber outside");
            foreach (var r in stage.Root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (r.GameObject.Name == "boulder") seen.Add(InPicture(stage, r.Transform.Position) ? "boulder" : "boulder outside");
            return new Texture("rendered", MinigameArt.ThumbnailSize, MinigameArt.ThumbnailSize);
        };

        var pic = MinigameThumbnails.Build(world, _g.Game.arrayDatasMinigame[(int)Minigame.SidestepSlope], _g.Game);

        Assert.NotNull(pic);
        Assert.Equal(4, seen.Count(s => s == "climber"));
        Assert.Equal(5, seen.Count(s => s == "boulder"));
        // Nine is 4 + 5, so an extra entry such as "climber outside" fails here even when both
        // counts above are right.
        Assert.Equal(9, seen.Count);
        Assert.Equal(colliders, physics.ColliderCount);
        Assert.Equal(roots, world.ActiveScene.roots.Count + world.PersistentScene.roots.Count);
        Assert.DoesNotContain(_g.Test.Lines, l => l.Level == LogLevel.Error);
    }

    private static bool InPicture(ThumbnailStage stage, System.Numerics.Vector3 p)
    {
        var s = stage.View.WorldToScreenPoint(p);
        // Z must be positive because a point behind the camera can still project to an X and Y
        // inside the square.
        return s.Z > 0f && s.X > 0f && s.X < stage.Size && s.Y > 0f && s.Y < stage.Size;
    }
}
