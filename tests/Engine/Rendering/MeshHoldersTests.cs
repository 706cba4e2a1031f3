using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.Tests.Engine.Rendering;

/// <summary>A mesh's GPU copy is kept while some renderer holds the mesh, and let go with the last one.</summary>
public class MeshHoldersTests
{
    [Fact]
    public void A_mesh_is_let_go_when_its_last_renderer_is_destroyed_or_swaps_it_and_can_be_held_again()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var shared = Primitives.Box();
        var own = Primitives.Sphere(0.5f, 8, 6);
        var a = new GameObject(w, "a").AddComponent(new MeshRenderer(shared));
        var b = new GameObject(w, "b").AddComponent(new MeshRenderer(shared));
        tw.Frame();
        Assert.Equal(2, shared.Holders);

        w.Destroy(a.GameObject);
        tw.Frame();
        Assert.Equal(1, shared.Holders);

        b.Mesh = own;
        Assert.Equal((0, 1), (shared.Holders, own.Holders));
        w.Destroy(b.GameObject);
        tw.Frame();
        Assert.Equal(0, own.Holders);
        b.Mesh = shared;   // a destroyed renderer holds nothing
        Assert.Equal(0, shared.Holders);

        // A mesh let go keeps its arrays: the next map's renderer draws it again (uploaded anew on its first draw).
        var lazy = new GameObject(w, "lazy").AddComponent(new MeshRenderer { MeshOnDemand = () => shared });
        tw.Frame();
        _ = lazy.WorldBounds;
        Assert.Equal(1, shared.Holders);
        Assert.False(shared.IsDisposed);
    }
}
