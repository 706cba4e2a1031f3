using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Navigation;
using PocketParty.Engine.Physics;

namespace PocketParty.Tests.Engine.Navigation;

internal static class NavFixtures
{
    /// <summary>A box collider with its centre at <paramref name="center"/>.</summary>
    public static GameObject Box(World world, Vector3 center, Vector3 size, Transform? parent = null, string name = "box")
    {
        var go = new GameObject(world, name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = center;
        go.AddComponent(new BoxCollider { Size = size });
        return go;
    }

    /// <summary>A flat floor whose top is at y = 0, centred on the origin.</summary>
    public static GameObject Floor(World world, float sizeX, float sizeZ, Transform? parent = null) =>
        Box(world, new Vector3(0, -0.5f, 0), new Vector3(sizeX, 1, sizeZ), parent, "floor");

    /// <summary>A wall standing on the floor between two corners on the XZ plane.</summary>
    public static GameObject Wall(World world, float x0, float z0, float x1, float z1, Transform? parent = null, float height = 2f) =>
        Box(world, new Vector3((x0 + x1) * 0.5f, height * 0.5f, (z0 + z1) * 0.5f), new Vector3(MathF.Abs(x1 - x0), height, MathF.Abs(z1 - z0)), parent, "wall");

    /// <summary>A root holding a floor, baked into the world's navigation system.</summary>
    public static GameObject Map(World world, float sizeX, float sizeZ, Action<Transform>? build = null, NavMeshBakeSettings? settings = null)
    {
        var root = new GameObject(world, "map");
        Floor(world, sizeX, sizeZ, root.Transform);
        build?.Invoke(root.Transform);
        NavigationSystem.Of(world).Bake(root, settings);
        return root;
    }

    public static NavAgent Agent(World world, Vector3 position, string name = "agent")
    {
        var go = new GameObject(world, name);
        go.Transform.Position = position;
        return go.AddComponent<NavAgent>();
    }

    public static NavObstacle Obstacle(World world, Vector3 center, Vector3 size, bool active = true)
    {
        var go = new GameObject(world, "obstacle");
        go.Transform.Position = center;
        go.SetActive(active);
        var o = go.AddComponent<NavObstacle>();
        o.Size = size;
        return o;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Runs frames until <paramref name="done"/> holds or the time runs out; calls <paramref name="each"/> per frame.</summary>
    public static bool RunUntil(TestWorld tw, float seconds, Func<bool> done, Action? each = null)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            tw.Frame();
            each?.Invoke();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>Exact walking distances from a cell over the baked links, with the search's step costs (a plain Dijkstra).</summary>
    public static float[] Walk(NavMesh mesh, int source)
    {
        var d = new float[mesh.Width * mesh.Depth];
        Array.Fill(d, float.PositiveInfinity);
        var open = new PriorityQueue<int, float>();
        d[source] = 0;
        open.Enqueue(source, 0);
        while (open.TryDequeue(out int c, out float k))
        {
            if (k > d[c]) continue;
            for (int dir = 0; dir < 8; dir++)
            {
                if ((mesh.links[c] & (1 << dir)) == 0) continue;
                int n = c + NavMesh.DirZ[dir] * mesh.Width + NavMesh.DirX[dir];
                float nd = k + (dir < 4 ? 1f : MathF.Sqrt(2f));
                if (nd >= d[n]) continue;
                d[n] = nd;
                open.Enqueue(n, nd);
            }
        }
        return d;
    }
}
