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

    private static Mesh? _disc;

    /// <summary>Builds the scene under the stage and frames it: the map, then a character per frame.</summary>
    public static IEnumerable<bool> Build(ThumbnailStage stage)
    {
        string mapId = FirstMap(stage.Minigame);
        var json = MapLibrary.ReadEmbedded(mapId);
        if (!MapLibrary.TryLoad<SnakeBlockMapData>(mapId, json, out var data, out var error))
        {
            Log.Warning("Thumbnail of SnakeBlock: " + error);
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

        var rs = stage.Settings;
        rs.SkyGradient = true;
        rs.SkyTopColor = data.colorSkyTop;
        rs.SkyBottomColor = data.colorSkyBottom;
        rs.BackgroundColor = data.colorSkyBottom;
        rs.SetFog(data.colorFog);
        rs.FogStart = data.fogStart;
        rs.FogEnd = data.fogEnd;
        rs.LightIntensity = MathF.Max(rs.LightIntensity, 0.72f);

        var head = snakes.Length > 0 ? snakes[0].listBlocks[0].Position : ride;
        var target = new Vector3(ride.X + 30f, 0f, (head.Z + edge.Z) / 2f + 10f);
        var eye = target + new Vector3(110f, 120f, 170f);
        stage.View = CameraView.LookAt(eye, target, 38f, stage.Size, stage.Size, 1f, 3000f);
    }

    private static string FirstMap(Data_Minigame def)
    {
        foreach (var rank in def.rankMinigames)
            if (rank?.prefab_Maps is { Length: > 0 } maps && !string.IsNullOrEmpty(maps[0])) return maps[0];
        return MapLibrary.MapId(Minigame.SnakeBlock, 0, 0);
    }

    private static void AddRacer(ThumbnailStage stage, Transform parent, Vector3 at, Racer r)
    {
        var model = ModelCharBuilder.Create(stage.World, parent, "ModelChar");
        model.Transform.LocalPosition = at;
        model.Transform.LocalRotation = MathUtil.Euler(0f, r.yaw, 0f);
        model.Transform.LocalScale = new Vector3(CharacterFactory.ModelScale);
        model.idSkin_Full = r.idFull;
        model.idSkin_Body = r.idBody;
        model.idSkin_Hair = r.idHair;
        model.WearSkinByIDCur(false);
        model.SetFaceFor(r.face);
        model.obj_Shadow?.SetActive(false);
        model.sprite_ArrowForward?.GameObject.SetActive(false);
        model.animator?.Play(r.state, -1, r.at);
        model.animator?.Evaluate(0f);

        // The live view's blob shadows are not drawn into pictures: a soft dark disc stands in.
        var shadow = new GameObject(stage.World, "shadow");
        shadow.Transform.SetParent(parent, false);
        shadow.Transform.LocalPosition = at + new Vector3(0f, 0.15f, 0f);
        shadow.Transform.LocalScale = new Vector3(6.5f, 0.05f, 6.5f);
        shadow.AddComponent(new MeshRenderer(_disc ??= Primitives.Cylinder(0.5f, 1f, 28),
            new Material("shadow", new Color(0.1f, 0.08f, 0.2f, 0.28f)) { Transparent = true, Unlit = true }));
    }
}
