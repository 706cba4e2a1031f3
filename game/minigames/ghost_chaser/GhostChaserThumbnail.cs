/*
 * Assembles a posed scene in steps: the iterator loads the map data, builds the arena, opens the
 * gate, poses the bosses and then the runners, and sets the sky and camera last. Each true it
 * yields is a pause before one more model is added, while a false means the map did not load and
 * ends the run before anything is built. Bosses, runners and camera are placed around one point,
 * 40 units inside the gate wall, so the composition follows the arena's depth.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The monster chase's thumbnail: its first map built by the game's own map builder with the gate open, the bosses
/// roaring just outside it and a few skinned characters running away toward the camera.
/// </summary>
public static class GhostChaserThumbnail
{
    /// <summary>
    /// x and z are offsets from that shared point; a yaw of 180 degrees faces -z, toward the
    /// camera.
    /// </summary>
    private readonly record struct Runner(int idFull, int idBody, int idHair, float x, float z, float yaw, string state, float at, Char_State face);

    private static readonly Runner[] LineUp =
    {
        new(-1, 1, 5, -16f, -34f, 200f, "Run", 0.15f, Char_State.Damaged),
        new(2, 0, -1, 14f, -44f, 165f, "Run", 0.55f, Char_State.Damaged),
        new(-1, 3, 2, -2f, -60f, 185f, "Run", 0.35f, Char_State.Run),
    };


    public static IEnumerable<bool> Build(ThumbnailStage stage)
    {
        if (!ThumbnailKit.TryLoadFirstMap<GhostChaserMapData>(stage, Minigame.GhostChaser, out var data))
        {
            yield return false;
            yield break;
        }
        var map = GhostChaserMapBuilder.Build(stage.World, data, stage.Root, bakeNavigation: false);
        var gate = map.map;
        if (gate != null)
        {
            gate.door_L?.SetPositionAndRotation(gate.door_L.Position, MathUtil.Euler(0f, gate.AngleOpen, 0f));
            gate.door_R?.SetPositionAndRotation(gate.door_R.Position, MathUtil.Euler(0f, -gate.AngleOpen, 0f));
            if (gate.door != null) gate.door.LocalPosition = new Vector3(gate.door.LocalPosition.X, gate.PosOpen, gate.door.LocalPosition.Z);
            gate.borderUp?.SetActive(false);
        }

        // The bosses step out of the gate, roaring (their components never wake here, so they are dressed by hand).
        var front = new Vector3(0f, 0f, data.HalfZ - 40f);
        for (int i = 0; i < map.boss.Length; i++)
        {
            yield return true;
            var b = map.boss[i];
            // With several bosses, nodeStartBoss needs an entry for every boss index reached here.
            var at = data.bosses.Length == 1 ? data.nodeStartOneBoss : data.nodeStartBoss[i];
            // Goes 60% of the way from the intro point to a centred row with 46 units between
            // bosses: two aim for x = -23 and 23, a lone one for 0.
            at = Vector3.Lerp(at, front + new Vector3((i - (map.boss.Length - 1) / 2f) * 46f, 0f, 0f), 0.6f);
            b.Transform.SetPositionAndRotation(new Vector3(at.X, 0f, at.Z), MathUtil.Euler(0f, 180f + (i == 0 ? -10f : 10f), 0f));
            var model = GhostChaserBossSkins.Create(stage.World, b.bossSkin, b.Transform);
            var anim = model.GetComponent<PocketParty.Engine.Animation.Animator>();
            // The start time shifts by 0.1 per boss, so the first two are caught at 0.5 and 0.6
            // instead of in the same pose.
            anim?.Play(GhostChaserBossSkins.StScream, -1, 0.5f + i * 0.1f);
            anim?.Evaluate(0f);
        }

        var chars = new GameObject(stage.World, "obj_Characters");
        chars.Transform.SetParent(stage.Root, false);
        foreach (var r in LineUp)
        {
            yield return true;
            AddRunner(stage, chars.Transform, front, r);
        }

        ThumbnailKit.Sky(stage, data.colorSkyTop, data.colorSkyBottom, data.colorFog, data.fogStart, data.fogEnd);

        // With the default depth of 260 the front point is at z = 90, which puts the eye at z =
        // -60.
        var eye = front + new Vector3(40f, 62f, -150f);
        var target = front + new Vector3(0f, 16f, -10f);
        stage.View = CameraView.LookAt(eye, target, 34f, stage.Size, stage.Size, 1f, 2500f);
    }

    private static void AddRunner(ThumbnailStage stage, Transform parent, Vector3 front, Runner r)
    {
        var pos = front + new Vector3(r.x, 0f, r.z);
        ThumbnailKit.Character(stage, parent, "ModelChar_" + r.x, pos, r.yaw,
            new ThumbnailPose(r.idFull, r.idBody, r.idHair, r.state, r.at, r.face));
        // Raised slightly so the shadow does not coincide with the floor's top at y = 0.
        ThumbnailKit.Shadow(stage, parent, pos + new Vector3(0f, 0.12f, 0f));
    }
}
