/*
 * Checks that the bounds used to fit an icon skip inactive children, yet still measure a model
 * whose root is itself inactive.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.Tests.Engine.Rendering;

public class IconBoundsTests
{
    [Fact]
    public void Icon_fit_ignores_hidden_branches_but_not_an_inactive_root()
    {
        using var tw = new TestWorld();
        var root = new GameObject("model");
        var body = new GameObject("body", root.Transform);
        body.AddComponent(new MeshRenderer(Primitives.Box(1f), new Material("m", Color.White)));
        // At X = 50 this branch would push the maximum to about 50, so a result below 1 proves it
        // was skipped.
        var hidden = new GameObject("death", root.Transform, new Vector3(50, 0, 0));
        var piece = new GameObject("piece", hidden.Transform);
        piece.AddComponent(new MeshRenderer(Primitives.Box(1f), new Material("m", Color.White)));
        hidden.SetActive(false);

        var b = IconRenderer.TreeBounds(root);
        Assert.True(b.Max.X < 1f, $"hidden branch widened the fit: {b.Max}");

        root.SetActive(false);
        Assert.True(IconRenderer.TreeBounds(root).Max.X > 0.4f);
    }
}
