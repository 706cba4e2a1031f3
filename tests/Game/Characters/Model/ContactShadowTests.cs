/*
 * Checks the blob shadow under a player: where it lies, how it shrinks and fades with height, and
 * when it is not drawn at all. The constructor builds a floor, a raised step and a player without
 * a camera, and ticks the world once. DiscWithFeetAt then moves the player so that the model's
 * origin is at a chosen point and asks BlobShadow for its disc, with no further tick in between.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Characters.Model;

public sealed class ContactShadowTests : IDisposable
{
    private readonly GameFixture _g = new(boot: false);
    private readonly Player _player;
    private readonly BlobShadow _shadow;

    public ContactShadowTests()
    {
        var floor = new GameObject(_g.World, "floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
        // A step 12 high on the right (characters stand about ten units tall).
        var step = new GameObject(_g.World, "step");
        step.Transform.Position = new Vector3(60, 6f, 0);
        // The top is at 6 + 6 = 12 and the box covers x from 40 to 80, so x = 0 is over bare floor
        // and x = 60 over the middle of the step.
        step.AddComponent(new BoxCollider { Size = new Vector3(40, 12f, 40) });
        _player = CharacterFactory.CreatePlayer(_g.World, withCamera: false);
        // Without gravity the player stays at the exact height a test gives it.
        _player.myRigidbody!.IsKinematic = true;
        _shadow = _player.modelChar!.obj_Shadow!.GetComponent<BlobShadow>()!;
        _g.World.Tick(0.02f);
    }

    public void Dispose() => _g.Dispose();

    /// <summary>The model's scale: the shadow's sizes are in its units.</summary>
    private float K => _player.modelChar!.Transform.LossyScale.Y;

    private (Vector3 c, float r, float a) DiscWithFeetAt(float x, float feetY)
    {
        var model = _player.modelChar!.Transform;
        // The player's pivot is not assumed to be at the feet: the player moves by the distance
        // between the wanted point and the model's origin, which lands the model exactly there.
        _player.Transform.Position += new Vector3(x, feetY, 0) - model.Position;
        Assert.True(_shadow.TryGetDisc(out var c, out float r, out float a));
        return (c, r, a);
    }

    [Theory]
    [InlineData(0f, 0f)]   // on the floor
    [InlineData(60f, 12f)] // on top of the step
    public void The_shadow_lies_on_the_surface_under_the_feet_not_on_the_floor_plane(float x, float ground)
    {
        // Guards the radius check below, which at a scale of 1 would pass even if the scale were
        // left out.
        Assert.True(K > 1f);
        var (c, r, a) = DiscWithFeetAt(x, ground + 0.02f);
        Assert.Equal(ground, c.Y, 3);
        Assert.Equal(x, c.X, 3);
        // As wide as the body, at the model's scale.
        Assert.Equal(_shadow.Radius * K, r, 2);
        Assert.Equal(_shadow.Opacity, a, 2);
    }

    [Fact]
    public void Through_a_jump_the_shadow_shrinks_and_fades_and_stays_on_the_ground()
    {
        var (c0, r0, a0) = DiscWithFeetAt(0f, 0f);
        var (c1, r1, a1) = DiscWithFeetAt(0f, 1f * K);
        var (c2, r2, a2) = DiscWithFeetAt(0f, 2f * K);
        Assert.Equal(0f, c1.Y, 3);
        Assert.Equal(0f, c2.Y, 3);
        Assert.True(r0 > r1 && r1 > r2, $"radius {r0} {r1} {r2}");
        Assert.True(a0 > a1 && a1 > a2, $"alpha {a0} {a1} {a2}");
        Assert.InRange(a1 / a0, 0.5f, 0.7f);
        // Out of reach of the fade the shadow is gone.
        _player.Transform.Position += new Vector3(0, 1f * K, 0);
        // The last measurement was at 2 K, so this one is at 3 K above the floor, and there no
        // disc is returned.
        Assert.False(_shadow.TryGetDisc(out _, out _, out _));
    }

    [Fact]
    public void A_burst_or_hidden_character_casts_no_shadow()
    {
        var renderer = Renderer.Of(_g.World);
        int shown = renderer.ShadowCount;
        var model = _player.modelChar!;
        model.ShowDeath(ColliderKillChar.Smash);
        // Exactly one shadow may go, so the count is compared with the one taken before and not
        // with a fixed number.
        Assert.Equal(shown - 1, renderer.ShadowCount);
        model.ShowAlive();
        Assert.Equal(shown, renderer.ShadowCount);
        model.GameObject.SetActive(false);
        Assert.Equal(shown - 1, renderer.ShadowCount);
    }
}
