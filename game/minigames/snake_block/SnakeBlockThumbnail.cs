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
        new(2, 0, -1, false, new Vector3(-18f, 0f, -6f), 200f, "Run", 0.15f, Char_State.Run),
        new(-1, 1, 5, false, new Vector3(10f, 0f, -16f), 170f, "Win", 0.3f, Char_State.Win),
        new(7, 0, -1, true, new Vector3(0f, 0f, 4f), 20f, "Run", 0.4f, Char_State.Run),
        new(0, 0, -1, true, new Vector3(6f, 0f, -14f), 340f, "Run", 0.65f, Char_State.Run),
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
        var start = map.nodes_Start.Count > 0 ? map.nodes_Start[0] : Vector3.Zero;
        var ride = snakes.Length > 0 && snakes[0].listBlocks.Count > 1 ? snakes[0].listBlocks[1].Position : start;
        foreach (var r in LineUp)
        {
            yield return true;
            var at = (r.onSnake ? ride : new Vector3(start.X, 0f, start.Z)) + r.offset;
            AddRacer(stage, chars.Transform, at, r);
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

        var target = new Vector3((start.X + ride.X) / 2f, 0f, (start.Z + ride.Z) / 2f + 20f);
        var eye = target + new Vector3(70f, 120f, -150f);
        stage.View = CameraView.LookAt(eye, target, 30f, stage.Size, stage.Size, 1f, 3000f);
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
