using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The moving-block race's thumbnail: its first map built by the game's own map builder, its snakes crawled a few
/// steps on, a few characters in their skins on the start island and riding a snake, seen from a raised
/// three-quarter camera in the map's sky and fog.
/// </summary>
public static class SnakeBlockThumbnail
{
    /// <summary>One character: skin, where it stands (world, relative to a block or the start), turn, pose and its moment.</summary>
    private readonly record struct Racer(int idFull, int idBody, int idHair, bool onSnake, Vector3 offset, float yaw, string state, float at, Char_State face);

    private static readonly Racer[] LineUp =
    {
        new(-1, 1, 5, false, new Vector3(48f, 0f, -14f), 200f, "Win", 0.3f, Char_State.Win),
        new(2, 0, -1, false, new Vector3(22f, 0f, -22f), 160f, "Run", 0.15f, Char_State.Run),
        new(7, 0, -1, true, new Vector3(2f, 0f, 8f), 10f, "Run", 0.4f, Char_State.Run),
        new(0, 0, -1, true, new Vector3(-6f, 0f, -12f), 350f, "Run", 0.65f, Char_State.Run),
    };

    /// <summary>Physics steps the snakes crawl before the picture, so they stand mid-way across.</summary>
    public const int CrawlSteps = 140;


    /// <summary>Builds the scene under the stage and frames it: the map, then a character per frame.</summary>
    public static IEnumerable<bool> Build(ThumbnailStage stage)
    {
        if (!ThumbnailKit.TryLoadFirstMap<SnakeBlockMapData>(stage, Minigame.SnakeBlock, out var data))
        {
            yield return false;
            yield break;
        }
        var map = SnakeBlockMapBuilder.Build(stage.World, data, stage.Root);
        var snakes = map.arraySnakesBlock?.arraySnakesBlock ?? Array.Empty<SnakeBlock>();
        for (int i = 0; i < CrawlSteps; i++)
            foreach (var s in snakes) s.Crawl();

        var chars = new GameObject(stage.World, "obj_Characters");
        chars.Transform.SetParent(stage.Root, false);
        // The first snake out on the water, its face toward us; two racers ride it, two wait at the island's edge.
        var ride = snakes.Length > 0 && snakes[0].listBlocks.Count > 1 ? snakes[0].listBlocks[1].Position : Vector3.Zero;
        var edge = new Vector3(ride.X, 0f, (data.islands[0].z1 + 0.5f) * SnakeBlockMapData.CellSize);
        foreach (var r in LineUp)
        {
            yield return true;
            AddRacer(stage, chars.Transform, (r.onSnake ? ride : edge) + r.offset, r);
        }

        ThumbnailKit.Sky(stage, data.colorSkyTop, data.colorSkyBottom, data.colorFog, data.fogStart, data.fogEnd);

        var head = snakes.Length > 0 ? snakes[0].listBlocks[0].Position : ride;
        var target = new Vector3(ride.X + 30f, 0f, (head.Z + edge.Z) / 2f + 10f);
        var eye = target + new Vector3(110f, 120f, 170f);
        stage.View = CameraView.LookAt(eye, target, 38f, stage.Size, stage.Size, 1f, 3000f);
    }

    private static void AddRacer(ThumbnailStage stage, Transform parent, Vector3 at, Racer r)
    {
        ThumbnailKit.Character(stage, parent, "ModelChar", at, r.yaw,
            new ThumbnailPose(r.idFull, r.idBody, r.idHair, r.state, r.at, r.face));
        ThumbnailKit.Shadow(stage, parent, at + new Vector3(0f, 0.15f, 0f));
    }
}
