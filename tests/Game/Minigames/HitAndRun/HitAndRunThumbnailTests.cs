/*
 * Checks the picture made for the boat race's menu entry without drawing it. The constructor
 * replaces the static RenderStage hook with one that keeps the stage, notes whether each character
 * falls inside the view and returns a blank texture. The test then calls Build and compares the
 * live world before and after it.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;
using PocketParty.Game;

namespace PocketParty.Tests.Game.Minigames.HitAndRun;

public sealed class HitAndRunThumbnailTests : IDisposable
{
    private readonly GameFixture _g = new();
    private ThumbnailStage? _stage;
    private readonly List<bool> _inPicture = new();

    public HitAndRunThumbnailTests()
    {
        MinigameThumbnails.ResetForTests();
        MinigameThumbnails.RenderStage = stage =>
        {
            _stage = stage;
            foreach (var m in stage.Root.GameObject.GetComponentsInChildren<ModelChar>(includeInactive: true))
            {
                var p = stage.View.WorldToScreenPoint(m.Transform.Position + new System.Numerics.Vector3(0f, 5f, 0f));
                // A positive Z means the point is in front of the camera; X and Y must fall inside
                // the square picture. The point lies 5 units above the model's origin.
                _inPicture.Add(p.Z > 0f && p.X > 0f && p.X < stage.Size && p.Y > 0f && p.Y < stage.Size);
            }
            return new Texture("rendered", MinigameArt.ThumbnailSize, MinigameArt.ThumbnailSize);
        };
    }

    /// <summary>
    /// The hooks and remembered art are static and would leak into later tests. The fixture goes
    /// last because its game data is needed to find the images.
    /// </summary>
    public void Dispose()
    {
        var d = _g.Game.arrayDatasMinigame[(int)Minigame.HitAndRun];
        MinigameArt.Forget(d.imgThumbnail);
        MinigameArt.Forget(d.imgThumbnail_IOS);
        MinigameThumbnails.ResetForTests();
        _g.Dispose();
    }

    [Fact]
    public void The_picture_frames_riders_on_the_first_map_and_leaves_the_live_game_untouched()
    {
        var world = _g.World;
        var physics = PhysicsWorld.Of(world);
        // Counts are taken before Build, so colliders or renderers left behind by the stage would
        // show as a difference.
        int colliders = physics.ColliderCount, drawn = Renderer.Of(world).RendererCount;
        var sky = Renderer.Of(world).Settings.SkyTopColor;
        var race = HitAndRun_Manager.ins;
        MinigameThumbnails.CanRender = static () => true;

        MinigameThumbnails.Build(world, _g.Game.arrayDatasMinigame[(int)Minigame.HitAndRun], _g.Game);

        Assert.NotNull(_stage);
        Assert.Equal(4, _inPicture.Count);
        Assert.All(_inPicture, Assert.True);
        Assert.Equal(colliders, physics.ColliderCount);
        Assert.Equal(drawn, Renderer.Of(world).RendererCount);
        Assert.Equal(sky, Renderer.Of(world).Settings.SkyTopColor);
        Assert.Same(race, HitAndRun_Manager.ins);
        Assert.True(_stage!.Root.GameObject.IsDestroyed);
        // A few more frames bring out errors that only appear after the stage is destroyed.
        _g.Frames(3);
        Assert.DoesNotContain(_g.Test.Lines, l => l.Level == LogLevel.Error);
    }
}
