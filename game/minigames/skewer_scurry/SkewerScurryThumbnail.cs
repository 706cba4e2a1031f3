using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The gauntlet's thumbnail: its first map built by the game's own map builder, one trap group caught mid-strike
/// over its glowing path, and a few characters in their skins dodging on safe blocks, seen from a raised
/// three-quarter camera in the map's sky.
/// </summary>
public static class SkewerScurryThumbnail
{
    /// <summary>One character: skin, block, turn, pose and its moment.</summary>
    private readonly record struct Dodger(int idFull, int idBody, int idHair, int row, int col, float yaw, string state, float at, Char_State face);

    private static readonly Dodger[] LineUp =
    {
        new(2, 0, -1, 3, 2, 200f, "Run", 0.15f, Char_State.Run),
        new(-1, 1, 5, 4, 3, 170f, "Win", 0.3f, Char_State.Win),
        new(0, 0, -1, 3, 4, 150f, "Run", 0.55f, Char_State.Run),
        new(7, 0, -1, 5, 2, 190f, "Win", 0.4f, Char_State.Win),
    };


    public static IEnumerable<bool> Build(ThumbnailStage stage)
    {
        if (!ThumbnailKit.TryLoadFirstMap<SkewerScurryMapData>(stage, Minigame.SkewerScurry, out var data))
        {
            yield return false;
            yield break;
        }
        var mm = SkewerScurryMapBuilder.Build(stage.World, data, stage.Root);
        var map = mm.mapManager!;

        // The first group mid-strike: its skewers part way across, spinning, their paths lit up.
        var group = map.trapsManager.Length > 0 ? map.trapsManager[0] : null;
        if (group != null)
        {
            int n = Math.Min(group.Firing, SkewerScurry_TrapManager.maxFiring);
            for (int i = 0; i < n; i++)
            {
                var trap = group.traps[i];
                trap.ComputePath();
                foreach (var b in trap.BlocksDanger)
                {
                    // Nothing on the stage is awake: the face shown is the one switched on.
                    var face = b.box_DamMau != null && b.box_DamMau.GameObject.ActiveSelf ? b.box_DamMau : b.box_NhatMau;
                    if (face != null) face.Material.Color = Color.Lerp(face.Material.Color, data.warnningColor, 0.85f);
                }
                if (trap.trapObjectParent == null || trap.trapObject == null) continue;
                float to = trap.OriginalPosXZ + (trap.DriveEnd() - trap.OriginalPosXZ) * (0.3f + 0.12f * i);
                var p = trap.trapObjectParent.Position;
                trap.trapObjectParent.Position = trap.isMoveX ? new Vector3(to, p.Y, p.Z) : new Vector3(p.X, p.Y, to);
                trap.trapObject.LocalRotation = MathUtil.Euler(90f + 35f * i, 0f, 0f);
            }
        }

        var chars = new GameObject(stage.World, "obj_Characters");
        chars.Transform.SetParent(stage.Root, false);
        foreach (var r in LineUp)
        {
            yield return true;
            int row = Math.Clamp(r.row, 0, data.RowCount - 1), col = Math.Clamp(r.col, 0, data.ColumnCount - 1);
            if (data.IsObstacle(row, col)) continue;
            AddDodger(stage, chars.Transform, new Vector3(data.BlockX(col), 0f, data.BlockZ(row)), r);
        }

        ThumbnailKit.Sky(stage, data.colorSkyTop, data.colorSkyBottom, data.colorFog, data.fogStart, data.fogEnd);

        float gw = data.ColumnCount * data.widthBlock, gd = data.RowCount * data.heightBlock;
        var eye = new Vector3(gw * 0.3f, 78f, -gd * 0.78f);
        var target = new Vector3(0f, 0f, gd * 0.06f);
        stage.View = CameraView.LookAt(eye, target, 42f, stage.Size, stage.Size, 1f, 2500f);
    }

    private static void AddDodger(ThumbnailStage stage, Transform parent, Vector3 at, Dodger r)
    {
        ThumbnailKit.Character(stage, parent, $"ModelChar_{r.row}_{r.col}", at, r.yaw,
            new ThumbnailPose(r.idFull, r.idBody, r.idHair, r.state, r.at, r.face));
        ThumbnailKit.Shadow(stage, parent, at + new Vector3(0f, 0.12f, 0f));
    }
}
