/*
 * Checks what Renderer puts in its queues for a view, along with materials, fog, blob shadows and
 * icons. The queue tests place objects with Put, call Prepare on the world's Renderer, and then
 * read the queues and statistics by index. Nothing is drawn on a GPU: the results are the prepared
 * lists, and the icon test expects an empty picture.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Tests.Engine.Rendering;

public class RendererTests
{
    /// <summary>
    /// The camera sits at the origin looking along +Z, so a larger z means further away and a
    /// negative z is behind it.
    /// </summary>
    private static readonly CameraView View = CameraView.LookAt(Vector3.Zero, new Vector3(0, 0, 10), 60f, 540, 960, 0.3f, 200f);

    private static MeshRenderer Put(World w, string name, Mesh mesh, Material mat, Vector3 pos)
    {
        var go = new GameObject(w, name);
        go.Transform.Position = pos;
        return go.AddComponent(new MeshRenderer(mesh, mat));
    }

    [Fact]
    public void Transparent_meshes_are_queued_back_to_front_and_opaque_ones_grouped()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var sphere = Primitives.Sphere(0.5f, 8, 6);
        var box = Primitives.Box();
        var glass = new Material("Glass", Color.White.WithAlpha(0.5f)) { Transparent = true };
        var red = new Material("Red", Color.Red);
        var blue = new Material("Blue", Color.Blue);
        // The three are created as near, far, mid, so neither creation order nor its reverse gives
        // the expected queue; only sorting by distance does.
        var near = Put(w, "near", sphere, glass, new Vector3(0, 0, 3));
        var far = Put(w, "far", sphere, glass, new Vector3(0.5f, 0, 30));
        var mid = Put(w, "mid", sphere, glass, new Vector3(-0.5f, 0, 12));
        Put(w, "r1", box, red, new Vector3(0, 0, 5));
        Put(w, "b1", box, blue, new Vector3(0, 1, 5));
        Put(w, "r2", sphere, red, new Vector3(0, 2, 5));
        Put(w, "r3", box, red, new Vector3(0, 3, 5));

        var r = Renderer.Of(w);
        r.Prepare(View);
        Assert.Equal(3, r.TransparentCount);
        Assert.Same(far, r.TransparentAt(0));
        Assert.Same(mid, r.TransparentAt(1));
        Assert.Same(near, r.TransparentAt(2));

        Assert.Equal(4, r.OpaqueCount);
        // Same material (and mesh) end up next to each other.
        var order = Enumerable.Range(0, r.OpaqueCount).Select(i => r.OpaqueAt(i).SharedMaterial.Name).ToList();
        // There are three red entries. If the last one is two places after the first, nothing else
        // lies between them.
        Assert.Equal(order.IndexOf("Red") + 2, order.LastIndexOf("Red"));
        var redMeshes = Enumerable.Range(0, r.OpaqueCount).Select(r.OpaqueAt).Where(x => x.SharedMaterial == red).Select(x => x.Mesh).ToList();
        // Within the red group the two boxes must touch, although the red sphere was created
        // between them.
        Assert.Equal(redMeshes.IndexOf(box) + 1, redMeshes.LastIndexOf(box));
    }

    [Fact]
    public void Broken_transforms_and_hidden_objects_are_left_out_without_throwing()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var box = Primitives.Box();
        var mat = new Material("M", Color.White);
        var ok = Put(w, "ok", box, mat, new Vector3(0, 0, 5));
        var nan = Put(w, "nan", box, mat, new Vector3(float.NaN, 0, 5));
        var flat = Put(w, "flat", box, mat, new Vector3(0, 0, 6));
        flat.Transform.LocalScale = Vector3.Zero;
        var hidden = Put(w, "hidden", box, mat, new Vector3(0, 0, 7));
        hidden.Visible = false;
        var off = Put(w, "off", box, mat, new Vector3(0, 0, 8));
        off.GameObject.SetActive(false);
        Put(w, "behind", box, mat, new Vector3(0, 0, -8));

        var r = Renderer.Of(w);
        r.Prepare(View);
        Assert.Equal(1, r.OpaqueCount);
        Assert.Same(ok, r.OpaqueAt(0));
        // Skipped counts the NaN position and the zero scale, and Culled counts the box behind the
        // camera. The invisible and the inactive ones appear in neither number.
        Assert.Equal(2, r.Stats.Skipped);
        Assert.Equal(1, r.Stats.Culled);
        // One warning for the non-finite one, not one per frame; the zero scale is a normal state.
        r.Prepare(View);
        // Prepare has run twice by now, so a single line naming this object shows that the warning
        // is remembered per renderer and not repeated.
        Assert.Single(tw.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("nan"));
        // The whole frame, headless, is a no-op that does not throw.
        tw.Frame();
    }

    [Fact]
    public void Instance_material_is_a_private_copy_and_colour_reads_back()
    {
        using var tw = new TestWorld();
        var shared = new Material("Block", Color.FromHex("#FFCC00"));
        var a = Put(tw.World, "a", Primitives.Box(), shared, Vector3.Zero);
        var b = Put(tw.World, "b", Primitives.Box(), shared, Vector3.Zero);
        var warn = Color.FromHex("#FF3030");
        // Reading Material gives this renderer its own copy, and SharedMaterial then returns that
        // copy for it as well. Code that means to recolour every user has to write to the shared
        // object instead.
        a.Material.Color = warn;
        Assert.Equal(warn, a.Material.Color);
        Assert.Equal(warn, a.SharedMaterial.Color);
        Assert.Equal(Color.FromHex("#FFCC00"), b.SharedMaterial.Color);
        Assert.Equal(Color.FromHex("#FFCC00"), shared.Color);
        // Writing the shared material reaches every renderer still using it.
        shared.Color = Color.Green;
        Assert.Equal(Color.Green, b.SharedMaterial.Color);
        Assert.NotEqual(shared.Id, a.Material.Id);
    }

    [Fact]
    public void Tree_render_list_counts_inactive_children_below_the_root_as_hidden()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var root = new GameObject(w, "Model");
        var box = Primitives.Box();
        var mat = new Material();
        var part = Put(w, "part", box, mat, new Vector3(0, 0, 5));
        // The parent is set after the position, and the box still has to be in view for the count
        // below.
        part.Transform.SetParent(root.Transform);
        var gone = Put(w, "gone", box, mat, new Vector3(0, 0, 5));
        gone.Transform.SetParent(root.Transform);
        gone.GameObject.SetActive(false);
        Put(w, "elsewhere", box, mat, new Vector3(0, 0, 5));
        var r = Renderer.Of(w);
        r.Prepare(View, root);
        // Of the three boxes at the same spot, one is inactive and one lies outside the given
        // root, so only one remains.
        Assert.Equal(1, r.OpaqueCount);
        Assert.Same(part, r.OpaqueAt(0));
    }

    [Fact]
    public void Fog_follows_the_authored_colour_rule()
    {
        var rs = new RenderSettings();
        // SetFog works out the on/off state from the colour it is given: this opaque colour turns
        // fog on and Color.Clear turns it off, with no separate flag to set.
        rs.SetFog(new Color(0.8f, 0.9f, 1f, 1f));
        Assert.True(rs.FogEnabled);
        Assert.Equal(new Color(0.8f, 0.9f, 1f, 1f), rs.FogColor);
        rs.SetFog(Color.Clear);
        Assert.False(rs.FogEnabled);
    }

    [Fact]
    public void Blob_shadow_sits_on_the_ground_and_fades_with_height()
    {
        using var tw = new TestWorld();
        var go = new GameObject(tw.World, "Hero");
        go.Transform.Position = new Vector3(2, 1, 3);
        // With no Ground probe the disc lies at FloorHeight. The object stands at y = 1, which is
        // also the floor, so its height is 0 and radius and opacity come back unreduced.
        var s = go.AddComponent(new BlobShadow { Radius = 0.5f, Opacity = 0.4f, FadeHeight = 4f, FloorHeight = 1f });
        Assert.True(s.TryGetDisc(out var c, out float r0, out float a0));
        Assert.Equal(new Vector3(2, 1, 3), c);
        Assert.Equal(0.4f, a0, 4);
        Assert.Equal(0.5f, r0, 4);

        // The probe now reports ground at 0 for x = 2, leaving the object 1 unit up out of a
        // FadeHeight of 4, so the disc must be both smaller and fainter.
        s.Ground = p => p.X > 0 ? 0f : null;
        Assert.True(s.TryGetDisc(out c, out float r1, out float a1));
        Assert.Equal(0f, c.Y);
        Assert.True(a1 < a0 && r1 < r0);

        // At 10 units above the ground the object is past FadeHeight, so there is no disc to draw.
        go.Transform.Position = new Vector3(2, 10, 3);
        Assert.False(s.TryGetDisc(out _, out _, out _));

        // An exception in the probe must not reach the caller; the disc falls back to FloorHeight,
        // which is why y is 1 again below.
        s.Ground = _ => throw new InvalidOperationException("broken probe");
        go.Transform.Position = new Vector3(2, 1, 3);
        Assert.True(s.TryGetDisc(out c, out _, out _));
        Assert.Equal(1f, c.Y);
    }

    [Fact]
    public void Icon_rendering_headless_gives_a_blank_picture_of_the_asked_size()
    {
        using var tw = new TestWorld();
        var root = new GameObject(tw.World, "Skin");
        root.AddComponent(new MeshRenderer(Primitives.Sphere(), new Material()));
        var icon = IconRenderer.RenderFitted(root, 128);
        Assert.Equal(128, icon.Width);
        Assert.Equal(128, icon.Height);
        Assert.All(icon.Pixels, b => Assert.Equal(0, b));
        var fit = IconRenderer.FitView(root, 128, 0f, 0f, 30f, 0.8f);
        var s = fit.WorldToScreenPoint(Vector3.Zero);
        // The sphere is centred on the origin, so a fitted view has to project that point to the
        // middle of the picture, 128 / 2 = 64.
        Assert.Equal(64f, s.X, 2);
        Assert.Equal(64f, s.Y, 2);
        Assert.True(fit.Position.Z > 0f, "yaw 0 looks at the model's front (+Z)");
    }
}
