/*
 * Tests how a minigame's picture is made from its scene and put in place of the painted one. The
 * constructor swaps the GPU step for a hook that records each stage and inspects it while it still
 * stands, because Build tears the stage down before it returns. Rendering is off until a test
 * calls Windowed; after that a picture comes either from a direct Build or step by step as frames
 * pass. The hooks and the picture store are static, so Dispose has to undo what a test left in
 * them.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

/// <summary>
/// Thumbnails made from the minigames' scenes, run headless: the window check and the GPU picture are stood in
/// for, everything else (the map builder, the characters, the stage, the registration) is the game's own.
/// </summary>
public sealed class MinigameThumbnailTests : IDisposable
{
    /// <summary>
    /// Each test gets its own fixture, as xUnit creates a new instance of the class for every test.
    /// </summary>
    private readonly GameFixture _g = new();
    private readonly List<ThumbnailStage> _rendered = new();
    /// <summary>
    /// Plain lines of findings, in the order Inspect writes them; tests compare them once the stage
    /// is gone.
    /// </summary>
    private readonly List<string> _stageLog = new();

    public MinigameThumbnailTests()
    {
        // Clears the static state first, so that the hook set next starts from a known point
        // whatever ran before.
        MinigameThumbnails.ResetForTests();
        MinigameThumbnails.RenderStage = stage =>
        {
            _rendered.Add(stage);
            Inspect(stage);
            // A blank texture of the right size is enough, since the tests compare which picture
            // is used and not what is on it.
            return new Texture("rendered " + stage.Minigame.minigame, MinigameArt.ThumbnailSize, MinigameArt.ThumbnailSize);
        };
    }

    public void Dispose()
    {
        // The pictures are forgotten under both ids, or a later test would be handed this one's
        // rendered texture as the painted one. The loop needs the fixture's definitions, so the
        // fixture is disposed of last.
        foreach (var d in _g.Game.arrayDatasMinigame)
        {
            MinigameArt.Forget(d.imgThumbnail);
            MinigameArt.Forget(d.imgThumbnail_IOS);
        }
        // One test registers a builder for Slither, while others rely on that game having none.
        MinigameThumbnails.Remove(Minigame.Slither);
        MinigameThumbnails.ResetForTests();
        _g.Dispose();
    }

    /// <summary>
    /// The definitions are indexed by the enum's number.
    /// </summary>
    private Data_Minigame Def(Minigame m) => _g.Game.arrayDatasMinigame[(int)m];

    /// <summary>
    /// Lets pictures be rendered as if there were a window. A test that leaves this call out runs
    /// headless.
    /// </summary>
    private static void Windowed() => MinigameThumbnails.CanRender = static () => true;

    // What the picture would be taken of, checked while the stage still stands.
    private void Inspect(ThumbnailStage stage)
    {
        // The stage hangs under an inactive holder, which is what keeps its components from waking
        // up in the live world.
        var holder = stage.Root.Parent!.GameObject;
        _stageLog.Add($"holder active {holder.ActiveSelf}, stage awake {stage.Root.GameObject.ActiveInHierarchy}");
        var models = stage.Root.GameObject.GetComponentsInChildren<ModelChar>(includeInactive: true);
        _stageLog.Add($"models {models.Length}");
        foreach (var m in models)
        {
            // Tests a point five units above the model's position. A positive Z means that it lies
            // in front of the camera, and X and Y must fall inside the square picture.
            var p = stage.View.WorldToScreenPoint(m.Transform.Position + new Vector3(0f, 5f, 0f));
            bool inside = p.Z > 0f && p.X > 0f && p.X < stage.Size && p.Y > 0f && p.Y < stage.Size;
            _stageLog.Add($"model in picture {inside}");
        }
        var meshes = new List<MeshRenderer>();
        stage.Root.GameObject.GetComponentsInChildren(meshes, includeInactive: true);
        // Large counts are folded into "many", so the expected lines don't depend on how many
        // pieces the map has.
        _stageLog.Add($"meshes {(meshes.Count > 100 ? "many" : meshes.Count.ToString())}");
        _stageLog.Add($"fog {stage.Settings.FogEnabled}");
    }

    [Fact]
    public void A_rendered_picture_replaces_the_painted_one_under_both_ids_and_others_stay_painted()
    {
        var wacky = Def(Minigame.WackyRun);
        var other = Def(Minigame.Slither);
        // The painted pictures are fetched before Build, because afterwards the same call returns
        // the rendered one.
        var paintedWacky = MinigameArt.Thumbnail(wacky, false);
        var paintedOther = MinigameArt.Thumbnail(other, false);
        Windowed();

        var pic = MinigameThumbnails.Build(_g.World, wacky, _g.Game);

        Assert.NotNull(pic);
        Assert.NotSame(paintedWacky, pic);
        Assert.Same(pic, MinigameArt.Thumbnail(wacky, false));
        // The second argument picks between the two picture ids; one render has to serve both.
        Assert.Same(pic, MinigameArt.Thumbnail(wacky, true));
        Assert.Null(MinigameThumbnails.Build(_g.World, other, _g.Game));   // no scene yet
        Assert.Same(paintedOther, MinigameArt.Thumbnail(other, false));
        Assert.False(MinigameThumbnails.IsDone(Minigame.Slither));
    }

    [Fact]
    public void Headless_nothing_is_built_and_the_painted_pictures_stay()
    {
        var wacky = Def(Minigame.WackyRun);
        var painted = MinigameArt.Thumbnail(wacky, false);

        Assert.Null(MinigameThumbnails.Build(_g.World, wacky, _g.Game));
        // Passing frames must not start a build either, as the window's own step-by-step work is
        // also held back.
        _g.Frames(20);

        Assert.Empty(_rendered);
        Assert.False(MinigameThumbnails.IsDone(Minigame.WackyRun));
        Assert.Same(painted, MinigameArt.Thumbnail(wacky, false));
        // Looks through the roots of both scenes, so a stage left behind in either one would be
        // found.
        Assert.DoesNotContain(_g.World.ActiveScene.roots.Concat(_g.World.PersistentScene.roots), r => r.Name.StartsWith("Thumbnail_"));
    }

    [Fact]
    public void The_stage_frames_the_map_and_its_characters_and_leaves_the_live_game_untouched()
    {
        var world = _g.World;
        var live = Renderer.Of(world).Settings;
        // An unusual colour and fog turned off make a leak visible: the stage runs with its own
        // fog on, so shared settings would come back changed.
        live.SkyTopColor = Color.FromHex("#123456");
        live.FogEnabled = false;
        var physics = PhysicsWorld.Of(world);
        // Counts are taken before the build, to be compared with those after it: a woken collider,
        // body or renderer would raise them.
        int colliders = physics.ColliderCount, bodies = physics.SimulatedBodyCount, drawn = Renderer.Of(world).RendererCount;
        var manager = _g.Game.minigameManager;
        var gravity = physics.Settings.Gravity;
        var race = WackyRun_Manager.ins;
        int roots = world.ActiveScene.roots.Count + world.PersistentScene.roots.Count;
        Windowed();

        MinigameThumbnails.Build(world, Def(Minigame.WackyRun), _g.Game);

        Assert.Single(_rendered);
        // The lines come in Inspect's order: the holder, the number of models, one line for each
        // model, the meshes and the fog.
        Assert.Equal(new[]
        {
            "holder active False, stage awake False", "models 4",
            "model in picture True", "model in picture True", "model in picture True", "model in picture True",
            "meshes many", "fog True",
        }, _stageLog);
        // Nothing of it woke up in the live game, and nothing of it is left.
        Assert.Equal(colliders, physics.ColliderCount);
        Assert.Equal(bodies, physics.SimulatedBodyCount);
        Assert.Equal(drawn, Renderer.Of(world).RendererCount);
        Assert.Equal(gravity, physics.Settings.Gravity);
        Assert.Same(manager, _g.Game.minigameManager);
        Assert.Same(race, WackyRun_Manager.ins);
        Assert.Equal(Color.FromHex("#123456"), live.SkyTopColor);
        Assert.False(live.FogEnabled);
        // The recorded stage object can still be reached from the list, but its game objects must
        // have been destroyed.
        Assert.True(_rendered[0].Root.GameObject.IsDestroyed);
        Assert.Equal(roots, world.ActiveScene.roots.Count + world.PersistentScene.roots.Count);
        // A few more frames bring out errors that only appear when the world updates after the
        // teardown.
        _g.Frames(3);
        Assert.DoesNotContain(_g.Test.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_falling_floor_picture_shows_its_characters_and_a_warning_tile_and_leaves_the_live_game_untouched()
    {
        var world = _g.World;
        var physics = PhysicsWorld.Of(world);
        int colliders = physics.ColliderCount, drawn = Renderer.Of(world).RendererCount;
        var gravity = physics.Settings.Gravity;
        var live = Renderer.Of(world).Settings;
        live.SkyTopColor = Color.FromHex("#123456");
        // A controller of an earlier test's (disposed) world may still sit in the slot: only "unchanged" counts.
        var floor = PlatformPush_Manager.ins;
        Windowed();
        bool warned = false;
        // Replaces the constructor's hook, so it has to record and inspect as that one does. The
        // tiles are read in here because the map is gone once Build returns.
        MinigameThumbnails.RenderStage = stage =>
        {
            _rendered.Add(stage);
            Inspect(stage);
            var map = stage.Root.GameObject.GetComponentInChildren<PlatformPush_Map>(includeInactive: true)!;
            // One tile in the falling colour is enough to show the warning.
            warned = map.list_BlocksAll.Any(b => b.ColorBlock == map.colorFallBlock);
            return new Texture("rendered", MinigameArt.ThumbnailSize, MinigameArt.ThumbnailSize);
        };

        MinigameThumbnails.Build(world, Def(Minigame.PlatformPush), _g.Game);

        Assert.Single(_rendered);
        // Compares just the first two lines, then counts the model lines; the mesh and fog lines
        // are left open here.
        Assert.Equal(new[] { "holder active False, stage awake False", "models 5" }, _stageLog.Take(2));
        Assert.Equal(5, _stageLog.Count(l => l == "model in picture True"));
        Assert.True(warned);
        Assert.Equal(colliders, physics.ColliderCount);
        Assert.Equal(drawn, Renderer.Of(world).RendererCount);
        Assert.Equal(gravity, physics.Settings.Gravity);
        Assert.Same(floor, PlatformPush_Manager.ins);
        Assert.Equal(Color.FromHex("#123456"), live.SkyTopColor);
        Assert.DoesNotContain(_g.Test.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_window_makes_each_picture_once_a_step_per_frame_across_scene_loads()
    {
        Windowed();
        int frames = 0;
        // The limit of 60 frames makes a build that never finishes fail at the check below instead
        // of hanging the run.
        while (!MinigameThumbnails.IsDone(Minigame.WackyRun) && frames < 60)
        {
            _g.Frames(1);
            frames++;
            // The map and four characters take at least five steps, so at frame 4 the stage is
            // still unfinished when the scene changes.
            if (frames == 4) _g.World.Scenes.Load(GameScenes.Home);   // a scene load mid-way keeps the stage
        }

        Assert.True(MinigameThumbnails.IsDone(Minigame.WackyRun));
        // Other minigames' pictures follow on later frames; this one is made once.
        Assert.Single(_rendered, s => s.Minigame.minigame == Minigame.WackyRun);
        // The map, then one character per frame: never the whole scene in one frame.
        Assert.True(frames >= 5, $"built in {frames} frames");
        // For a finished minigame Build hands back the stored picture and does not render again.
        Assert.Same(MinigameThumbnails.Build(_g.World, Def(Minigame.WackyRun), _g.Game), MinigameArt.Thumbnail(Def(Minigame.WackyRun), false));
        _g.Frames(30);
        MinigameThumbnails.Build(_g.World, Def(Minigame.WackyRun), _g.Game);
        Assert.Single(_rendered, s => s.Minigame.minigame == Minigame.WackyRun);   // not rebuilt
    }

    [Fact]
    public void A_later_minigame_adds_its_builder_in_one_line_and_a_failing_one_keeps_the_painted_picture()
    {
        var slither = Def(Minigame.Slither);
        var painted = MinigameArt.Thumbnail(slither, false);
        int calls = 0;
        // The builder is registered before Windowed allows any rendering, so it is known by the
        // time Build asks for it.
        MinigameThumbnails.Add(Minigame.Slither, stage =>
        {
            calls++;
            // Leaves a piece on the stage before failing, so the checks at the end also cover the
            // clean-up of a half-built scene.
            new GameObject(stage.World, "piece").Transform.SetParent(stage.Root, false);
            // The counter is already 1 here, so the builder throws on each call; the condition
            // only keeps the return below reachable.
            if (calls > 0) throw new InvalidOperationException("broken scene");
            return true;
        });
        Windowed();

        Assert.Null(MinigameThumbnails.Build(_g.World, slither, _g.Game));
        Assert.Null(MinigameThumbnails.Build(_g.World, slither, _g.Game));

        Assert.Equal(1, calls);                                          // given up on, not retried
        Assert.True(_g.Test.Logged(LogLevel.Warning, "Thumbnail of Slither could not be built"));
        Assert.Same(painted, MinigameArt.Thumbnail(slither, false));
        // The failed stage must be gone from the world, and no root with its prefix may stay in
        // the persistent scene.
        Assert.Null(_g.World.Find("Thumbnail_Slither"));
        Assert.DoesNotContain(_g.World.PersistentScene.roots, r => r.Name.StartsWith("Thumbnail_"));
    }

    [Fact]
    public void Pictures_are_scaled_down_smoothly_and_get_the_tiles_rounded_corners()
    {
        var big = new Texture("big", 8, 8);
        // Fills a chessboard of single pixels, the pattern on which averaging and plain skipping
        // differ most.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                big.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : Color.Black);
        var small = MinigameThumbnails.Downsample(big, 4, "small");
        Assert.Equal(4, small.Width);
        // Halving the size merges blocks of 2 by 2 pixels, two white and two black: (1 + 0 + 0 +
        // 1) / 4 = 0.5. Picking one pixel would give 0 or 1.
        Assert.Equal(0.5f, small.GetPixel(1, 2).R, 1);
        Assert.Equal(1f, small.GetPixel(1, 2).A, 2);

        var tile = Texture.Solid("tile", Color.White, 64);
        MinigameThumbnails.RoundCorners(tile);
        // Two opposite corners must be fully transparent, while the centre and a point near the
        // middle of an edge keep their alpha.
        Assert.Equal(0f, tile.GetPixel(0, 0).A, 2);
        Assert.Equal(0f, tile.GetPixel(63, 63).A, 2);
        Assert.Equal(1f, tile.GetPixel(32, 32).A, 2);
        Assert.Equal(1f, tile.GetPixel(32, 2).A, 2);                     // the edges' middles stay
    }
}
