/*
 * Assembles a still scene on a stage in steps. Build is an iterator that loads the map, builds the
 * board, poses the giant and adds the LineUp characters through AddRunner, yielding true between
 * pieces so the caller can spread the work out. A single false means no map could be loaded. The
 * view is set after the last yield, so the enumerator has to be run to its end.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The cutting board's thumbnail: its first map built by the game's own builder, the giant raising a hand over a
/// warned tile, and a few characters in their skins scattering across the board, seen from a raised three-quarter
/// camera.
/// </summary>
public static class OnTheCuttingBoardThumbnail
{
    private readonly record struct Runner(int idFull, int idBody, int idHair, float x, float z, float yaw, string state, float at, Char_State face);

    /// <summary>
    /// Each row dresses its runner one of two ways: an idFull with idHair at -1, or idFull at -1
    /// with a body and hair id.
    /// </summary>
    private static readonly Runner[] LineUp =
    {
        new(2, 0, -1, -14f, -20f, 200f, "Run", 0.15f, Char_State.Run),
        new(-1, 1, 5, 8f, -28f, 150f, "Run", 0.55f, Char_State.Run),
        new(0, 0, -1, 22f, -10f, 120f, "Win", 0.3f, Char_State.Win),
        new(7, 0, -1, -26f, 2f, 220f, "Run", 0.4f, Char_State.Run),
    };

    public static IEnumerable<bool> Build(ThumbnailStage stage)
    {
        if (!ThumbnailKit.TryLoadFirstMap<OnTheCuttingBoardMapData>(stage, Minigame.OnTheCuttingBoard, out var data))
        {
            yield return false;
            yield break;
        }
        var map = OnTheCuttingBoardMapBuilder.Build(stage.World, data, stage.Root);
        yield return true;

        // The giant, built straight in its pose (nothing wakes in the thumbnail's holder).
        var giant = OnTheCuttingBoardBossSkins.Build(stage.World, data.skin);
        giant.Transform.SetParent(stage.Root, false);
        giant.Transform.LocalPosition = OnTheCuttingBoardMapBuilder.BossFeet(data);
        // Half a turn about y makes the giant face −z, the player's side.
        giant.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        giant.Transform.LocalScale = new Vector3(Game9_BossController.SkinScale);
        var anim = giant.anim;
        if (anim != null)
        {
            anim.Play("Idle", 0, 0.3f);
            anim.Play("Hold", 1, 0.2f);
            anim.Play("Idle", 2, 0.6f);
            // A zero step applies the three layers' poses without moving their clips on.
            anim.Evaluate(0f);
        }
        var tiles = map.mapManager?.areasAttackLeft;
        // Count / 2 takes the middle entry, index 2 of 5 or 0 of 1; with no left tiles, no warning
        // is lit.
        if (tiles != null && tiles.Count > 0) tiles[tiles.Count / 2].DangerAlert?.SetActive(true);
        yield return true;

        var chars = new GameObject(stage.World, "obj_Characters");
        chars.Transform.SetParent(stage.Root, false);
        foreach (var r in LineUp)
        {
            yield return true;
            AddRunner(stage, chars.Transform, r);
        }

        ThumbnailKit.Sky(stage, data.colorSkyTop, data.colorSkyBottom, data.colorFog, data.fogStart, data.fogEnd);

        var eye = new Vector3(44f, 96f, -160f);
        var target = new Vector3(0f, 42f, 24f);
        stage.View = CameraView.LookAt(eye, target, 44f, stage.Size, stage.Size, 1f, 2500f);
    }

    private static void AddRunner(ThumbnailStage stage, Transform parent, Runner r)
    {
        ThumbnailKit.Character(stage, parent, "ModelChar", new Vector3(r.x, 0f, r.z), r.yaw,
            new ThumbnailPose(r.idFull, r.idBody, r.idHair, r.state, r.at, r.face));
    }
}
