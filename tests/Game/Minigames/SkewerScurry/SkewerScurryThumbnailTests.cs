/*
 * Checks that building the SkewerScurry thumbnail frames the map's characters and leaves the
 * running world as it was. The constructor replaces the static render hook of MinigameThumbnails
 * with one that inspects the staged scene and notes short strings in _seen; the test then calls
 * Build once and compares those notes, and the world's state before and after. The hooks are
 * static and outlive the test, so Dispose resets them before it releases the fixture.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Navigation;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.SkewerScurry;

public sealed class SkewerScurryThumbnailTests : IDisposable
{
    private readonly GameFixture _g = new();
    private readonly List<string> _seen = new();

    public SkewerScurryThumbnailTests()
    {
        MinigameThumbnails.ResetForTests();
        MinigameThumbnails.CanRender = static () => true;
        MinigameThumbnails.RenderStage = stage =>
        {
            var models = stage.Root.GameObject.GetComponentsInChildren<ModelChar>(includeInactive: true);
            foreach (var m in models)
            {
                // Projects a point 5 units above the character's origin. It counts as "in" only in
                // front of the camera and strictly inside the picture, so X = 0 or X = stage.Size
                // is "out".
                var p = stage.View.WorldToScreenPoint(m.Transform.Position + new Vector3(0f, 5f, 0f));
                _seen.Add(p.Z > 0f && p.X > 0f && p.X < stage.Size && p.Y > 0f && p.Y < stage.Size ? "in" : "out");
            }
            var traps = stage.Root.GameObject.GetComponentsInChildren<SkewerScurry_Trap>(includeInactive: true);
            _seen.Add($"traps {(traps.Length > 0 ? "yes" : "no")}");
            return new Texture("rendered", MinigameArt.ThumbnailSize, MinigameArt.ThumbnailSize);
        };
    }

    public void Dispose()
    {
        var d = _g.Game.arrayDatasMinigame[(int)Minigame.SkewerScurry];
        MinigameArt.Forget(d.imgThumbnail);
        MinigameArt.Forget(d.imgThumbnail_IOS);
        MinigameThumbnails.ResetForTests();
        _g.Dispose();
    }

    [Fact]
    public void The_thumbnail_frames_the_first_map_with_its_characters_and_leaves_the_live_game_alone()
    {
        var world = _g.World;
        var nav = NavigationSystem.Of(world).Mesh;
        var gravity = PhysicsWorld.Of(world).Settings.Gravity;
        int colliders = PhysicsWorld.Of(world).ColliderCount;
        var live = SkewerScurry_Manager.ins;

        var pic = MinigameThumbnails.Build(world, _g.Game.arrayDatasMinigame[(int)Minigame.SkewerScurry], _g.Game);

        Assert.NotNull(pic);
        Assert.Equal(new[] { "in", "in", "in", "in", "traps yes" }, _seen);
        Assert.Same(nav, NavigationSystem.Of(world).Mesh);
        Assert.Equal(gravity, PhysicsWorld.Of(world).Settings.Gravity);
        Assert.Equal(colliders, PhysicsWorld.Of(world).ColliderCount);
        Assert.Same(live, SkewerScurry_Manager.ins);
        // Further frames give errors that only appear in a later update the chance to reach the
        // log.
        _g.Frames(3);
        Assert.DoesNotContain(_g.Test.Lines, l => l.Level == LogLevel.Error);
    }
}
