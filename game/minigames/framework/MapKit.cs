using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>Small pieces every map builder uses.</summary>
public static class MapKit
{
    /// <summary>A new object under <paramref name="parent"/> at a local position.</summary>
    public static GameObject Child(World world, Transform parent, string name, Vector3 local = default)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary><paramref name="c"/> darkened (k below 1) or brightened, each channel kept within 0–1.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    /// <summary>A map's sky gradient (its bottom colour also the clear colour) and its fog distances.</summary>
    public static void ApplySky(RenderSettings rs, Color top, Color bottom, float fogStart, float fogEnd)
    {
        rs.SkyGradient = true;
        rs.SkyTopColor = top;
        rs.SkyBottomColor = bottom;
        rs.BackgroundColor = bottom;
        rs.FogStart = fogStart;
        rs.FogEnd = fogEnd;
    }

    /// <summary>A shaped, sized and turned piece of a map under <paramref name="parent"/>, drawn with <paramref name="mat"/>.</summary>
    public static MeshRenderer Piece(World world, Transform parent, string name, Mesh mesh, Vector3 local, Vector3 size,
        Material mat, bool isStatic, Quaternion? rotation = null)
    {
        var go = Child(world, parent, name, local);
        go.Transform.LocalScale = size;
        if (rotation is { } r) go.Transform.LocalRotation = r;
        return go.AddComponent(new MeshRenderer(mesh, mat) { Static = isStatic });
    }

    /// <summary>A map material of one colour with a rim light, glowing in its own colour by <paramref name="emission"/>.</summary>
    public static Material Paint(string name, Color color, float rim, float emission = 0f)
    {
        var mat = new Material(name, color) { Rim = rim };
        if (emission > 0f) mat.Emission = new Color(color.R * emission, color.G * emission, color.B * emission, 1f);
        return mat;
    }

    /// <summary>
    /// A map's root object "Map_&lt;id&gt;" under <paramref name="parent"/> (or at the top), holding
    /// <paramref name="mm"/> with the shared bot and hit-effect templates (bots with a navigation agent when the
    /// map's bots path around obstacles).
    /// </summary>
    public static T Controller<T>(World world, Transform? parent, string id, T mm, bool botsWithAgent = false) where T : Minigame_Manager
    {
        var root = new GameObject(world, "Map_" + id);
        if (parent != null) root.Transform.SetParent(parent, false);
        mm.prefab_AIBot = CharacterFactory.BotTemplate(world, botsWithAgent);
        mm.prefab_EffectDamaged = CharacterFactory.EffectDamagedTemplate(world);
        return root.AddComponent(mm);
    }
}
