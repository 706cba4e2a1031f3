using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The lane race's thumbnail: its first map built by the game's own map builder, a few characters in their
/// skins lined up on the start lanes, seen from a raised three-quarter camera in the map's sky and fog.
/// </summary>
public static class WackyRunThumbnail
{
    /// <summary>One character of the line-up: skin, lane, step off the start line, turn, pose and its moment.</summary>
    private readonly record struct Runner(int idFull, int idBody, int idHair, int lane, float dz, float yaw, string state, float at, Char_State face);

    private static readonly Runner[] LineUp =
    {
        new(2, 0, -1, 3, 2f, 200f, "Run", 0.15f, Char_State.Run),
        new(-1, 1, 5, 4, -2f, 190f, "Win", 0.3f, Char_State.Win),
        new(0, 0, -1, 5, -4f, 172f, "Win", 0.55f, Char_State.Win),
        new(7, 0, -1, 6, 1f, 160f, "Run", 0.4f, Char_State.Run),
    };

    /// <summary>Hazard clock the map is shown at: its first obstacles mid-swing.</summary>
    public const float HazardTime = 0.8f;

    private static Mesh? _disc;

    /// <summary>Builds the scene under the stage and frames it: the map, then a character per frame.</summary>
    public static IEnumerable<bool> Build(ThumbnailStage stage)
    {
        string mapId = FirstMap(stage.Minigame);
        var json = MapLibrary.ReadEmbedded(mapId);
        if (!MapLibrary.TryLoad<WackyRunMapData>(mapId, json, out var data, out var error))
        {
            Log.Warning("Thumbnail of WackyRun: " + error);
            yield return false;
            yield break;
        }
        var map = WackyRunMapBuilder.Build(stage.World, data, stage.Root);

        foreach (var h in map.listHazards)
        {
            if (h?.tran_Moving == null || h.kind == WackyRun_HazardKind.Trapdoor) continue;
            h.Pose(HazardTime, out var pos, out var rot);
            h.tran_Moving.SetPositionAndRotation(pos, rot);
        }

        var chars = new GameObject(stage.World, "obj_Characters");
        chars.Transform.SetParent(stage.Root, false);
        foreach (var r in LineUp)
        {
            yield return true;
            AddRunner(stage, chars.Transform, data, r);
        }

        // The map's own look: its sky (set on the world by the builder, copied here) and fog.
        var rs = stage.Settings;
        rs.SkyGradient = true;
        rs.SkyTopColor = data.colorSkyTop;
        rs.SkyBottomColor = data.colorSkyBottom;
        rs.BackgroundColor = data.colorSkyBottom;
        rs.SetFog(data.colorFog);
        rs.FogStart = data.fogStart;
        rs.FogEnd = data.fogEnd;
        rs.LightIntensity = MathF.Max(rs.LightIntensity, 0.72f);

        var eye = new Vector3(26f, 40f, -72f);
        var target = new Vector3(-1f, 2f, 22f);
        stage.View = CameraView.LookAt(eye, target, 27f, stage.Size, stage.Size, 1f, 2500f);
    }

    private static string FirstMap(Data_Minigame def)
    {
        foreach (var rank in def.rankMinigames)
            if (rank?.prefab_Maps is { Length: > 0 } maps && !string.IsNullOrEmpty(maps[0])) return maps[0];
        return MapLibrary.MapId(Minigame.WackyRun, 0, 0);
    }

    private static void AddRunner(ThumbnailStage stage, Transform parent, WackyRunMapData data, Runner r)
    {
        var model = ModelCharBuilder.Create(stage.World, parent, "ModelChar_" + r.lane);
        model.Transform.LocalPosition = new Vector3(data.LaneX(r.lane), 0f, r.dz);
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
        shadow.Transform.LocalPosition = new Vector3(data.LaneX(r.lane), 0.12f, r.dz);
        shadow.Transform.LocalScale = new Vector3(6.5f, 0.05f, 6.5f);
        shadow.AddComponent(new MeshRenderer(_disc ??= Primitives.Cylinder(0.5f, 1f, 28),
            new Material("shadow", new Color(0.1f, 0.08f, 0.2f, 0.28f)) { Transparent = true, Unlit = true }));
    }
}
