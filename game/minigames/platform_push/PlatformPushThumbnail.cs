using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The falling floor's thumbnail: its first map built by the game's own builder, one tile glowing in the warning
/// colour and one half sunk into the water, a few characters in their skins on the tiles mid-punch and
/// cheering, seen from a raised three-quarter camera.
/// </summary>
public static class PlatformPushThumbnail
{
    /// <summary>One character: skin, tile (grid offset from the floor's middle), spot on it, turn, pose and its moment.</summary>
    private readonly record struct Pose(int idFull, int idBody, int idHair, int col, int row, float dx, float dz, float yaw, string state, float at, Char_State face);

    private static readonly Pose[] Line =
    {
        new(-1, 1, 5, 0, 0, 4f, -4f, 120f, "Attack", 0.45f, Char_State.Attack),
        new(2, 0, -1, 0, 0, 14f, -8f, 290f, "Idle", 0.2f, Char_State.Damaged),
        new(-1, 3, 1, -1, 0, 10f, 2f, 165f, "Win", 0.3f, Char_State.Win),
        new(7, 0, -1, 0, 1, -4f, -10f, 200f, "Run", 0.4f, Char_State.Run),
        new(-1, 5, 3, 0, 1, 10f, 4f, 200f, "Win", 0.6f, Char_State.Win),
    };


    /// <summary>Builds the scene under the stage and frames it: the map, then a character per frame.</summary>
    public static IEnumerable<bool> Build(ThumbnailStage stage)
    {
        if (!ThumbnailKit.TryLoadFirstMap<PlatformPushMapData>(stage, Minigame.PlatformPush, out var data))
        {
            yield return false;
            yield break;
        }
        var mm = PlatformPushMapBuilder.Build(stage.World, data, stage.Root);
        var map = mm.platformPush_Map!;
        var (centre, _) = PlatformPushMapBuilder.FloorBounds(data);
        float w = data.widthBlock;
        var mid = new Vector2(MathF.Round(centre.X / w), MathF.Round(centre.Z / w));

        // One tile warning, one behind it sinking.
        int warn = TileAt(map, mid + new Vector2(1f, 0f));
        if (warn >= 0 && map.list_BlocksAll[warn].meshRenderer_Block is { } mr) mr.Material.Color = data.colorFallBlock;
        int sunk = TileAt(map, mid + new Vector2(-1f, 1f));
        if (sunk >= 0 && map.list_BlocksAll[sunk].tran_MeshBlock is { } t) t.LocalPosition = new Vector3(0f, -w * 0.45f, 0f);

        var chars = new GameObject(stage.World, "obj_Characters");
        chars.Transform.SetParent(stage.Root, false);
        foreach (var p in Line)
        {
            yield return true;
            int tile = TileAt(map, mid + new Vector2(p.col, p.row));
            var at = tile >= 0 ? map.list_BlocksAll[tile].Transform.Position : centre;
            AddCharacter(stage, chars.Transform, at + new Vector3(p.dx, 0f, p.dz), p);
        }

        ThumbnailKit.Sky(stage, data.colorSkyTop, data.colorSkyBottom, data.colorFog, data.fogStart, data.fogEnd);

        var focus = new Vector3(mid.X * w, 0f, mid.Y * w);
        var eye = focus + new Vector3(36f, 62f, -78f);
        stage.View = CameraView.LookAt(eye, focus + new Vector3(4f, 2f, 2f), 34f, stage.Size, stage.Size, 1f, 3000f);
    }

    private static int TileAt(PlatformPush_Map map, Vector2 cell)
    {
        for (int i = 0; i < map.list_PosBlocksAll.Count; i++)
            if (map.list_PosBlocksAll[i] == cell) return i;
        return -1;
    }

    private static void AddCharacter(ThumbnailStage stage, Transform parent, Vector3 at, Pose p)
    {
        ThumbnailKit.Character(stage, parent, "ModelChar_" + p.col + "_" + p.row, at, p.yaw,
            new ThumbnailPose(p.idFull, p.idBody, p.idHair, p.state, p.at, p.face));
        ThumbnailKit.Shadow(stage, parent, at + new Vector3(0f, 0.12f, 0f));
    }
}
