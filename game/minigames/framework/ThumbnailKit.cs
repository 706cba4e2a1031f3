using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>A character's look and moment in a thumbnail: skin ids, the clip it stands in and its face.</summary>
public readonly record struct ThumbnailPose(int idFull, int idBody, int idHair, string state, float at, Char_State face);

/// <summary>The pieces every minigame's thumbnail builder shares: its first map, posed characters, shadows and sky.</summary>
public static class ThumbnailKit
{
    private static Mesh? _disc;

    /// <summary>
    /// Reads the minigame's first listed map (or its first authored one) through the map checks. A map that fails
    /// them logs one warning naming the minigame, and the painted picture stays.
    /// </summary>
    public static bool TryLoadFirstMap<T>(ThumbnailStage stage, Minigame minigame, out T data) where T : class
    {
        string mapId = FirstMap(stage.Minigame, minigame);
        if (MapLibrary.TryLoad<T>(mapId, MapLibrary.ReadEmbedded(mapId), out data, out var error)) return true;
        Log.Warning("Thumbnail of " + minigame + ": " + error);
        return false;
    }

    /// <summary>The first map id of the lowest rank that lists one, else the minigame's first authored map.</summary>
    public static string FirstMap(Data_Minigame def, Minigame minigame)
    {
        foreach (var rank in def.rankMinigames)
            if (rank?.prefab_Maps is { Length: > 0 } maps && !string.IsNullOrEmpty(maps[0])) return maps[0];
        return MapLibrary.MapId(minigame, 0, 0);
    }

    /// <summary>
    /// A character model in its skin, standing still in one moment of a clip, without its live shadow or arrow.
    /// <paramref name="at"/> and <paramref name="yaw"/> are local to <paramref name="parent"/>.
    /// </summary>
    public static ModelChar Character(ThumbnailStage stage, Transform parent, string name, Vector3 at, float yaw, ThumbnailPose pose)
    {
        var model = ModelCharBuilder.Create(stage.World, parent, name);
        model.Transform.LocalPosition = at;
        model.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        model.Transform.LocalScale = new Vector3(CharacterFactory.ModelScale);
        model.idSkin_Full = pose.idFull;
        model.idSkin_Body = pose.idBody;
        model.idSkin_Hair = pose.idHair;
        model.WearSkinByIDCur(false);
        model.SetFaceFor(pose.face);
        model.obj_Shadow?.SetActive(false);
        model.sprite_ArrowForward?.GameObject.SetActive(false);
        model.animator?.Play(pose.state, -1, pose.at);
        model.animator?.Evaluate(0f);
        return model;
    }

    /// <summary>
    /// A soft dark disc on the ground at <paramref name="at"/>: the live view's blob shadows are not drawn into
    /// pictures, so this stands in for them.
    /// </summary>
    public static void Shadow(ThumbnailStage stage, Transform parent, Vector3 at, float size = 6.5f)
    {
        var shadow = new GameObject(stage.World, "shadow");
        shadow.Transform.SetParent(parent, false);
        shadow.Transform.LocalPosition = at;
        shadow.Transform.LocalScale = new Vector3(size, 0.05f, size);
        shadow.AddComponent(new MeshRenderer(_disc ??= Primitives.Cylinder(0.5f, 1f, 28),
            new Material("shadow", new Color(0.1f, 0.08f, 0.2f, 0.28f)) { Transparent = true, Unlit = true }));
    }

    /// <summary>The map's sky and fog on the picture, lit at least as brightly as a thumbnail needs to read.</summary>
    public static void Sky(ThumbnailStage stage, Color top, Color bottom, Color fog, float fogStart, float fogEnd)
    {
        var rs = stage.Settings;
        MapKit.ApplySky(rs, top, bottom, fogStart, fogEnd);
        rs.SetFog(fog);
        rs.LightIntensity = MathF.Max(rs.LightIntensity, 0.72f);
    }
}
