using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The balloon race's thumbnail: its first map built by the game's own builder, a few boats with riders in
/// their skins, balloons up (one boat already surging with its "+10", one with a bomb), seen from a raised
/// three-quarter camera behind the boats.
/// </summary>
public static class HitAndRunThumbnail
{
    /// <summary>One boat of the picture: skin, node, how far it has surged, what stands on it, pose and paint.</summary>
    private readonly record struct Rider(int idFull, int idBody, int idHair, int node, float ahead, bool bomb, bool point, string state, float at, Char_State face, int colour);

    private static readonly Rider[] LineUp =
    {
        new(-1, 0, 5, 0, 0f, false, false, "Attack", 0.38f, Char_State.Attack, 0),
        new(2, 1, -1, 5, 16f, false, true, "Win", 0.3f, Char_State.Win, 3),
        new(-1, 2, 3, 4, 6f, true, false, "Idle", 0.2f, Char_State.Idle, 5),
        new(7, 0, -1, 6, 3f, false, false, "Idle", 0.55f, Char_State.Idle, 7),
    };

    public static IEnumerable<bool> Build(ThumbnailStage stage)
    {
        if (!ThumbnailKit.TryLoadFirstMap<HitAndRunMapData>(stage, Minigame.HitAndRun, out var data))
        {
            yield return false;
            yield break;
        }
        var map = HitAndRunMapBuilder.Build(stage.World, data, stage.Root);
        // The picture's own boats stand in for the map's waiting ones.
        foreach (var b in map.hitAndRun_Map!.listBoats) b.GameObject.SetActive(false);

        var holder = new GameObject(stage.World, "obj_Riders");
        holder.Transform.SetParent(stage.Root, false);
        foreach (var r in LineUp)
        {
            yield return true;
            AddRider(stage, holder.Transform, data, r);
        }

        ThumbnailKit.Sky(stage, data.colorSkyTop, data.colorSkyBottom, data.colorFog, data.fogStart, data.fogEnd);

        var eye = new Vector3(24f, 42f, 62f);
        var target = new Vector3(0f, 5f, -6f);
        stage.View = CameraView.LookAt(eye, target, 34f, stage.Size, stage.Size, 1f, 2500f);
    }

    private static void AddRider(ThumbnailStage stage, Transform parent, HitAndRunMapData data, Rider r)
    {
        var node = data.nodes_Start[Math.Clamp(r.node, 0, data.nodes_Start.Length - 1)];
        var at = node + new Vector3(0f, 0f, -r.ahead);
        var boat = HitAndRunMapBuilder.BuildBoat(stage.World, data, parent, "Boat_" + r.node);
        boat.Transform.SetPositionAndRotation(at, MathUtil.Euler(0f, 180f, 0f));
        boat.SetPaint(ModelChar.PaletteColor(r.colour));
        if (r.bomb)
        {
            boat.obj_Balloon?.SetActive(false);
            if (boat.obj_Bomb != null)
            {
                boat.obj_Bomb.SetActive(true);
                var p = boat.obj_Bomb.Transform.LocalPosition;
                boat.obj_Bomb.Transform.LocalPosition = new Vector3(p.X, HitAndRun_Boat.heightUp, p.Z);
            }
        }
        if (r.point)
        {
            boat.obj_Balloon?.SetActive(false);
            boat.txt_Point?.GameObject.SetActive(true);
        }

        ThumbnailKit.Character(stage, boat.Transform, "ModelChar_" + r.node, new Vector3(0f, -CharacterFactory.PivotHeight, 0f), 0f,
            new ThumbnailPose(r.idFull, r.idBody, r.idHair, r.state, r.at, r.face));
    }
}
