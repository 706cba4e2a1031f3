using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// Merges the <see cref="MeshRenderer.Static"/> opaque renderers under a root into one mesh per kind of
/// material, baking each part's colour into vertex colours, and turns the originals' drawing off.
/// Use it once on scenery that never moves or changes colour: hundreds of pieces become a few draw calls.
/// </summary>
public static class StaticBatcher
{
    /// <summary>
    /// <see cref="Combine"/> when there is a window to draw in; without one (headless play, tests) nothing is ever
    /// drawn, so the merge would only cost time, and the scenery keeps its own renderers.
    /// </summary>
    public static List<MeshRenderer> CombineForDrawing(GameObject root) =>
        GraphicsDevice.IsReady ? Combine(root) : new List<MeshRenderer>();

    /// <summary>Merges and returns the new renderers (children of <paramref name="root"/> named "Static Batch").</summary>
    public static List<MeshRenderer> Combine(GameObject root)
    {
        var result = new List<MeshRenderer>();
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts, includeInactive: false);
        var groups = new List<(Material Key, MeshCombiner Combiner, List<MeshRenderer> Sources)>();
        System.Numerics.Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        foreach (var r in parts)
        {
            var mat = r.SharedMaterial;
            if (!r.Static || !r.Visible || r.Mesh == null || mat.Transparent || mat.Texture != null) continue;
            if (!MeshCombiner.IsUsable(r.Transform.LocalToWorld)) continue;
            int g = groups.FindIndex(x => x.Key.SharesStateWith(mat));
            if (g < 0)
            {
                groups.Add((mat, new MeshCombiner(), new List<MeshRenderer>()));
                g = groups.Count - 1;
            }
            groups[g].Combiner.Add(r.Mesh, r.Transform.LocalToWorld * toRoot, mat.Color with { A = 1f });
            groups[g].Sources.Add(r);
        }
        foreach (var (key, combiner, sources) in groups)
        {
            if (sources.Count < 2) continue;
            var material = key.Clone("Static Batch");
            material.Color = Color.White;
            foreach (var mesh in combiner.Build($"{root.Name} Static"))
            {
                var go = new GameObject(root.World, "Static Batch");
                go.Transform.SetParent(root.Transform, false);
                // One merged mesh spans the map: fading it for a blocker would fade the floor too.
                result.Add(go.AddComponent(new MeshRenderer(mesh, material) { CanFade = false }));
            }
            foreach (var s in sources) s.Visible = false;
        }
        return result;
    }
}
