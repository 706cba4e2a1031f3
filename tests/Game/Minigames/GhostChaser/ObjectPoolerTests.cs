/*
 * Checks how a tagged pool hands out copies that were built in advance. Pool sets up one
 * "SmokeEffect" entry and ticks a frame, after which the copies sit as inactive children of the
 * pool object. The tests then call SpawnFromPool and read the result through object identity,
 * transform values and the counter that Counted keeps in its OnSpawnPool callback.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.GhostChaser;

public class ObjectPoolerTests
{
    private sealed class Counted : Component, IObjectPooler
    {
        public int spawned;
        public void OnSpawnPool() => spawned++;
    }

    private static ObjectPooler Pool(TestWorld test, int size)
    {
        var go = new GameObject(test.World, "ObjectPooler");
        var pool = go.AddComponent<ObjectPooler>();
        pool.pools.Add(new ObjectPooler.Pool
        {
            tag = "SmokeEffect",
            size = size,
            prefab = new Template("puff", () =>
            {
                var p = new GameObject(test.World, "puff");
                p.AddComponent<Counted>();
                return p;
            }),
        });
        // The entry is added after AddComponent returns, so the pool can only read it later; this
        // frame lets it do so before a test counts copies.
        test.Frame();
        return pool;
    }

    [Fact]
    public void Copies_are_handed_out_in_turn_placed_and_told_even_while_still_showing()
    {
        using var test = new TestWorld();
        var pool = Pool(test, 2);
        Assert.Equal(2, pool.CountOf("SmokeEffect"));
        Assert.All(pool.Transform.Children, t => Assert.False(t.GameObject.ActiveSelf));

        var rot = MathUtil.Euler(-90f, 0f, 0f);
        var a = pool.SpawnFromPool("SmokeEffect", new Vector3(1, 2, 3), rot, new Vector3(10f))!;
        var b = pool.SpawnFromPool("SmokeEffect", Vector3.Zero, Quaternion.Identity, Vector3.One)!;
        // With two copies the third request wraps round to the first, although that one is still
        // active. It is moved to (5, 0, 0), rescaled to 2 and told again, so its counter reads 2
        // and the other's 1.
        var c = pool.SpawnFromPool("SmokeEffect", new Vector3(5, 0, 0), rot, new Vector3(2f))!;
        Assert.NotSame(a, b);
        Assert.Same(a, c);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 0), a.Transform.Position);
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
        // The dot product of two equal unit quaternions is 1; the margin allows for float
        // rounding.
        Assert.True(Quaternion.Dot(rot, a.Transform.Rotation) > 0.9999f);
        Assert.Equal(2, a.GetComponent<Counted>()!.spawned);
        Assert.Equal(1, b.GetComponent<Counted>()!.spawned);
        Assert.Same(pool, ObjectPooler.Of(test.World));
    }

    [Fact]
    public void An_unknown_tag_logs_error_and_gives_nothing()
    {
        using var test = new TestWorld();
        var pool = Pool(test, 1);
        Assert.Null(pool.SpawnFromPool("Sparkles", Vector3.Zero, Quaternion.Identity, Vector3.One));
        Assert.Contains(test.Lines, l => l.Level == LogLevel.Error && l.Text == "error");
        Assert.False(pool.Transform.GetChild(0).GameObject.ActiveSelf);
    }
}
