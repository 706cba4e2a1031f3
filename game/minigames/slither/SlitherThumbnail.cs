using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The snake arena's thumbnail: its first map built by the game's own map builder, a few characters in their skins
/// running in curves with candy tails in their colours among the free sweets, seen from a raised three-quarter camera.
/// </summary>
public static class SlitherThumbnail
{
    /// <summary>One runner: skin, where it stands, its heading, how its path bends, its tail length and pose.</summary>
    private readonly record struct Runner(int idFull, int idBody, int idHair, Vector2 at, float yaw, float bend, int tail, string state, float time);

    private static readonly Runner[] LineUp =
    {
        new(-1, 7, 5, new Vector2(-14f, 8f), 150f, 3.2f, 9, "Run", 0.1f),
        new(2, 0, -1, new Vector2(20f, -6f), 215f, -2.4f, 7, "Run", 0.45f),
        new(-1, 1, 3, new Vector2(4f, 34f), 110f, 2.2f, 8, "Run", 0.3f),
        new(-1, 3, 6, new Vector2(-30f, -20f), 60f, -2.8f, 6, "Run", 0.7f),
    };


    /// <summary>Builds the scene under the stage and frames it: the map, then a runner per frame.</summary>
    public static IEnumerable<bool> Build(ThumbnailStage stage)
    {
        if (!ThumbnailKit.TryLoadFirstMap<SlitherMapData>(stage, Minigame.Slither, out var data))
        {
            yield return false;
            yield break;
        }
        var mm = SlitherMapBuilder.Build(stage.World, data, stage.Root);
        var map = mm.slither_Map!;

        var chars = new GameObject(stage.World, "obj_Characters");
        chars.Transform.SetParent(stage.Root, false);
        foreach (var r in LineUp)
        {
            yield return true;
            AddRunner(stage, chars.Transform, map, r);
        }
        map.GetComponentInChildren<Slither_FoodBatch>(includeInactive: true)?.Refresh();

        ThumbnailKit.Sky(stage, data.colorSkyTop, data.colorSkyBottom, data.colorFog, data.fogStart, data.fogEnd);

        var eye = new Vector3(20f, 56f, -62f);
        var target = new Vector3(-3f, 0f, 9f);
        stage.View = CameraView.LookAt(eye, target, 38f, stage.Size, stage.Size, 1f, 2500f);
    }

    private static void AddRunner(ThumbnailStage stage, Transform parent, Slither_Map map, Runner r)
    {
        var model = ThumbnailKit.Character(stage, parent, "ModelChar_" + r.idBody, new Vector3(r.at.X, 0f, r.at.Y), r.yaw,
            new ThumbnailPose(r.idFull, r.idBody, r.idHair, r.state, r.time, Char_State.Run));
        ThumbnailKit.Shadow(stage, parent, new Vector3(r.at.X, 0.12f, r.at.Y));

        // The tail: pieces behind the runner along its bending path, each looking at the one nearer the head.
        var colour = ModelChar.PaletteColor(model.idColor);
        float heading = (r.yaw + 180f) * MathUtil.Deg2Rad;
        var p = r.at;
        var prev = p;
        for (int k = 0; k < r.tail; k++)
        {
            heading += r.bend * MathUtil.Deg2Rad * 4f;
            var step = new Vector2(MathF.Sin(heading), MathF.Cos(heading)) * (k == 0 ? 9f : 6.6f);
            p += step;
            var piece = map.GetFoodNotUsed();
            if (piece == null) break;
            map.listFood_NotUsed.Remove(piece);
            piece.isMoveFollowChar = true;
            piece.mesh.Color = colour;
            var look = new Vector3(prev.X - p.X, 0f, prev.Y - p.Y);
            piece.Transform.SetPositionAndRotation(new Vector3(p.X, 0f, p.Y), look.LengthSquared() > 1e-6f ? MathUtil.LookRotation(Vector3.Normalize(look)) : Quaternion.Identity);
            piece.GameObject.SetActive(true);
            prev = p;
        }
    }
}
