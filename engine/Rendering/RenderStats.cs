namespace PocketParty.Engine.Rendering;

/// <summary>What the renderer did in its last frame.</summary>
public struct RenderStats
{
    /// <summary>GPU draw submissions: one per mesh drawn plus one per batch of quads or text.</summary>
    public int DrawCalls;

    /// <summary>Mesh renderers drawn.</summary>
    public int MeshesDrawn;

    /// <summary>Mesh renderers outside the view.</summary>
    public int Culled;

    /// <summary>Mesh renderers left out for a non-finite or zero-scale transform.</summary>
    public int Skipped;

    public override readonly string ToString() => $"{DrawCalls} draw calls, {MeshesDrawn} meshes, {Culled} culled, {Skipped} skipped";
}
