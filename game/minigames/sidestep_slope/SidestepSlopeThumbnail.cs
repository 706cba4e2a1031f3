using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The slope race's thumbnail: its first map built by the game's own map builder, a few boulders rolling down
/// and a few characters in their skins dodging them, seen from a raised three-quarter camera at the foot of the
/// slope in the map's sky and fog.
/// </summary>
public static class SidestepSlopeThumbnail
{
    /// <summary>One climber: skin, place on the slope, turn, pose and its moment.</summary>
    private readonly record struct Climber(int idFull, int idBody, int idHair, float x, float z, float yaw, string state, float at, Char_State face);

    private static readonly Climber[] LineUp =
    {
        new(2, 0, -1, -14f, 150f, 20f, "Run", 0.15f, Char_State.Run),
        new(-1, 1, 5, 12f, 140f, -25f, "Run", 0.55f, Char_State.Run),
        new(0, 0, -1, -2f, 128f, 10f, "Run", 0.35f, Char_State.Run),
        new(7, 0, -1, 26f, 162f, -10f, "Run", 0.8f, Char_State.Run),
    };

    /// <summary>Where the pictured boulders are (x, distance up the slope from its foot, roll angle).</summary>
    private static readonly Vector3[] Boulders =
    {
        new(4f, 95f, 30f), new(-30f, 130f, 200f), new(34f, 170f, 110f), new(-8f, 215f, 300f), new(20f, 260f, 60f),
    };


    /// <summary>Builds the scene under the stage and frames it: the map, then a character per frame.</summary>
    public static IEnumerable<bool> Build(ThumbnailStage stage)
    {
        if (!ThumbnailKit.TryLoadFirstMap<SidestepSlopeMapData>(stage, Minigame.SidestepSlope, out var data))
        {
            yield return false;
            yield break;
        }
        SidestepSlopeMapBuilder.Build(stage.World, data, stage.Root);
        var g = data.Ground;

        var props = new GameObject(stage.World, "obj_Pictured");
        props.Transform.SetParent(stage.Root, false);
        var rock = data.throwers[0].rocks[0];
        var mesh = SidestepSlopeMapBuilder.BoulderMesh(rock.color, rock.colorAccent, 0);
        for (int i = 0; i < Boulders.Length; i++)
        {
            var b = Boulders[i];
            float z = data.slopeStartZ + b.Y;
            float r = rock.radius;
            var go = new GameObject(stage.World, "boulder");
            go.Transform.SetParent(props.Transform, false);
            go.Transform.LocalPosition = new Vector3(b.X, g.HeightAt(z) + r, z);
            go.Transform.LocalRotation = MathUtil.Euler(b.Z, b.Z * 0.7f, 0f);
            go.Transform.LocalScale = new Vector3(r);
            go.AddComponent(new MeshRenderer(mesh, new Material("rock", Color.White) { Rim = 0.35f }));
            ThumbnailKit.Shadow(stage, props.Transform, new Vector3(b.X, g.HeightAt(z) + 0.15f, z), r * 2.1f);
        }

        var chars = new GameObject(stage.World, "obj_Characters");
        chars.Transform.SetParent(stage.Root, false);
        foreach (var c in LineUp)
        {
            yield return true;
            AddClimber(stage, chars.Transform, g, c);
        }

        ThumbnailKit.Sky(stage, data.colorSkyTop, data.colorSkyBottom, data.colorFog, data.fogStart, data.fogEnd);

        var eye = new Vector3(34f, 52f, 60f);
        var target = new Vector3(2f, g.HeightAt(190f) + 4f, 180f);
        stage.View = CameraView.LookAt(eye, target, 32f, stage.Size, stage.Size, 1f, 2500f);
    }

    private static void AddClimber(ThumbnailStage stage, Transform parent, SidestepSlopeGround g, Climber c)
    {
        float y = g.HeightAt(c.z);
        ThumbnailKit.Character(stage, parent, "ModelChar_" + c.idBody + "_" + c.x, new Vector3(c.x, y, c.z), c.yaw,
            new ThumbnailPose(c.idFull, c.idBody, c.idHair, c.state, c.at, c.face));
        ThumbnailKit.Shadow(stage, parent, new Vector3(c.x, y + 0.15f, c.z), 6.5f);
    }

}
