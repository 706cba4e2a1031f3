using static PocketParty.Game.MapKit;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Turns falling-floor map data into a scene: the root carries the <see cref="PlatformPush_Manager"/>; under it
/// the floor (<see cref="PlatformPush_Map"/> with one <see cref="PlatformPush_Block"/> per tile, each a chunky
/// slab on its own kinematic body so it can sink alone), the water with the drowning volume beneath the floor,
/// and the lagoon around it (islands, floats, far hills; merged into a few meshes).
/// </summary>
public static class PlatformPushMapBuilder
{
    /// <summary>Height of the water surface (the drowning volume's top) and of the sea bed that catches the drowned.</summary>
    public const float WaterY = -24f, WaterBedY = -40f;
    /// <summary>Thickness of a tile's top slab and of its solid body under it.</summary>
    public const float TopThickness = 4f, SideThickness = 9f;
    /// <summary>Length of the pillar that carries a tile down into the water.</summary>
    public const float PillarLength = 52f;
    /// <summary>Gap between two tiles' tops, so the grid reads.</summary>
    public const float Gap = 3f;

    private static Mesh? _box, _cyl, _sphere, _cone, _torus;
    private static readonly Dictionary<int, Mesh> TopMeshes = new();
    private static Mesh Box => _box ??= Primitives.Box(1f);
    private static Mesh Cyl => _cyl ??= Primitives.Cylinder(0.5f, 1f, 20);
    private static Mesh Ball => _sphere ??= Primitives.Sphere(0.5f, 16, 10);
    private static Mesh Cone => _cone ??= Primitives.Cone(0.5f, 1f, 16);
    private static Mesh Ring => _torus ??= Primitives.Torus(0.5f, 0.16f, 24, 10);

    /// <summary>The bevelled top of a tile of width <paramref name="width"/> (one mesh per width).</summary>
    public static Mesh TopMesh(int width)
    {
        lock (TopMeshes)
        {
            if (!TopMeshes.TryGetValue(width, out var m))
                TopMeshes[width] = m = Primitives.RoundedBox(new Vector3(width - Gap, TopThickness, width - Gap), 1.4f, 2);
            return m;
        }
    }

    /// <summary>Builds the map; the data must have passed <see cref="PlatformPush_Definition.Validate"/>.</summary>
    public static PlatformPush_Manager Build(World world, PlatformPushMapData d, Transform? parent = null)
    {
        PlatformPush_Manager mm = null!;
        world.Build(() =>
        {
            mm = Controller(world, parent, d.id, new PlatformPush_Manager
            {
                idMap = d.id,
                colorFog = d.colorFog,
                gravity = d.gravity,
                amountAIReviveFree = d.amountAIReviveFree,
                isPlayerReviveFree = d.isPlayerReviveFree,
                cameraPoses = d.camera,
            });
            var root = mm.GameObject;
            for (int i = 0; i < d.nodes_Start.Length; i++) mm.nodes_Start.Add(d.nodes_Start[i]);

            var floor = Child(world, root.Transform, "obj_Floor");
            var map = floor.AddComponent(new PlatformPush_Map
            {
                widthBlock = d.widthBlock,
                durationFlickerBlock = d.durationFlickerBlock,
                durationFallBlock = d.durationFallBlock,
                colorFallBlock = d.colorFallBlock,
                colorSinkBlock = d.colorWaterDeep,
                manager = mm,
            });
            mm.platformPush_Map = map;
            for (int i = 0; i < d.tiles.Length; i++) map.list_BlocksAll.Add(BuildBlock(world, d, floor.Transform, i));
            map.CreateListPosBlock();

            var scenery = Child(world, root.Transform, "obj_Static");
            BuildWater(world, d, root.Transform, scenery.Transform);
            BuildLagoon(world, d, scenery.Transform);
        });
        ApplySky(Renderer.Of(world).Settings, d.colorSkyTop, d.colorSkyBottom, d.fogStart, d.fogEnd);
        StaticBatcher.CombineForDrawing(mm.Transform.Find("obj_Static")!.GameObject);
        return mm;
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static MeshRenderer Piece(World world, Transform parent, string name, Mesh mesh, Vector3 local, Vector3 size,
        Color color, bool isStatic, Quaternion? rotation = null, float rim = 0.6f)
        => MapKit.Piece(world, parent, name, mesh, local, size, Paint(name, color, rim), isStatic, rotation);

    /// <summary>Centre and half size (x, z) of the floor's outline.</summary>
    public static (Vector3 centre, Vector2 half) FloorBounds(PlatformPushMapData d)
    {
        if (d.tiles.Length == 0) return (Vector3.Zero, Vector2.Zero);
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        foreach (var t in d.tiles)
        {
            x0 = MathF.Min(x0, t.X); x1 = MathF.Max(x1, t.X);
            z0 = MathF.Min(z0, t.Z); z1 = MathF.Max(z1, t.Z);
        }
        float h = d.widthBlock / 2f;
        return (new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f), new Vector2((x1 - x0) / 2f + h, (z1 - z0) / 2f + h));
    }

    /// <summary>Whether a point lies over a tile or within <paramref name="margin"/> of one.</summary>
    private static bool OverFloor(PlatformPushMapData d, Vector3 p, float margin)
    {
        float h = d.widthBlock / 2f + margin;
        foreach (var t in d.tiles)
            if (MathF.Abs(p.X - t.X) < h && MathF.Abs(p.Z - t.Z) < h) return true;
        return false;
    }

    // ---- floor --------------------------------------------------------------------------------

    private static PlatformPush_Block BuildBlock(World world, PlatformPushMapData d, Transform parent, int index)
    {
        var pos = d.tiles[index];
        var go = Child(world, parent, "Block_" + index, pos);
        var block = go.AddComponent(new PlatformPush_Block());
        var mesh = Child(world, go.Transform, "tran_MeshBlock");
        mesh.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic, UseGravity = false });
        float w = d.widthBlock;
        float depth = TopThickness + SideThickness;
        var solid = Child(world, mesh.Transform, "collider_Block", new Vector3(0f, -depth / 2f, 0f));
        solid.AddComponent(new BoxCollider { Size = new Vector3(w, depth, w) });

        int col = (int)MathF.Round(pos.X / w), row = (int)MathF.Round(pos.Z / w);
        var top = (col + row) % 2 == 0 ? d.colorTileA : d.colorTileB;
        var topGo = Child(world, mesh.Transform, "meshRenderer_Block", new Vector3(0f, -TopThickness / 2f, 0f));
        var topRenderer = topGo.AddComponent(new MeshRenderer(TopMesh(d.widthBlock), new Material("tile_Top", top) { Rim = 0.5f }));
        // A chunky pillar under the top, reaching into the water: the floor stands on stilts and a dropped tile sinks on it.
        Piece(world, mesh.Transform, "tile_Pillar", Box, new Vector3(0f, -TopThickness - PillarLength / 2f + 0.4f, 0f),
            new Vector3(w - Gap - 4f, PillarLength, w - Gap - 4f), d.colorTileSide, false, rim: 0.35f);
        block.tran_MeshBlock = mesh.Transform;
        block.meshRenderer_Block = topRenderer;
        return block;
    }

    // ---- water --------------------------------------------------------------------------------

    private static void BuildWater(World world, PlatformPushMapData d, Transform root, Transform scenery)
    {
        var (c, half) = FloorBounds(d);
        float size = MathF.Max(half.X, half.Y) * 2f + 3000f;
        var volumes = Child(world, root, "obj_Volumes");
        // Everything that leaves the floor drowns on reaching the surface, protected or not.
        var kill = Child(world, volumes.Transform, "collider_KillWater", new Vector3(c.X, WaterY - 30f, c.Z));
        var box = kill.AddComponent(new BoxCollider { Size = new Vector3(size, 60f, size), IsTrigger = true });
        kill.AddComponent(new Collider_KillChar { colliderKillChar = ColliderKillChar.Water, collider = box });
        var bed = Child(world, volumes.Transform, "collider_SeaBed", new Vector3(c.X, WaterBedY - 2f, c.Z));
        bed.AddComponent(new BoxCollider { Size = new Vector3(size, 4f, size) });

        // A see-through surface over a deep bed: sunk tiles fade into the water.
        var surface = Piece(world, root, "water", Box, new Vector3(c.X, WaterY - 0.5f, c.Z), new Vector3(size, 1f, size),
            d.colorWater.WithAlpha(0.78f), false, rim: 0.1f);
        surface.Material.Transparent = true;
        surface.CastShadow = false;
        Piece(world, scenery, "water_Deep", Box, new Vector3(c.X, WaterY - 70f, c.Z), new Vector3(size, 2f, size), d.colorWaterDeep, true, rim: 0f);
        // Foam where each pillar meets the water; it stays when the tile sinks, as ripples would.
        var foam = Shade(d.colorWater, 1.9f);
        float pillar = d.widthBlock - Gap - 4f, band = 2.6f, outer = pillar / 2f + band / 2f;
        foreach (var t in d.tiles)
            for (int side = 0; side < 4; side++)
            {
                bool alongX = side < 2;
                float sign = side % 2 == 0 ? 1f : -1f;
                var at = new Vector3(t.X + (alongX ? 0f : sign * outer), WaterY + 0.15f, t.Z + (alongX ? sign * outer : 0f));
                var bandSize = alongX ? new Vector3(pillar + band * 2f, 0.8f, band) : new Vector3(band, 0.8f, pillar);
                Piece(world, scenery, "foam", Box, at, bandSize, foam, true, rim: 0f);
            }
        // Light streaks on the water so it reads as water, not paint.
        var rnd = new Random(d.tiles.Length * 131 + d.widthBlock);
        float reach = MathF.Max(half.X, half.Y) + 260f;
        for (int i = 0; i < 70; i++)
        {
            var at = c + new Vector3(((float)rnd.NextDouble() * 2f - 1f) * reach, 0f, ((float)rnd.NextDouble() * 2f - 1f) * reach);
            if (MathF.Abs(at.X - c.X) < half.X + 6f && MathF.Abs(at.Z - c.Z) < half.Y + 6f) continue;
            float len = 14f + (float)rnd.NextDouble() * 26f;
            Piece(world, scenery, "wave", Ball, new Vector3(at.X, WaterY + 0.2f, at.Z), new Vector3(len, 0.6f, 2.2f + (float)rnd.NextDouble() * 1.6f),
                Shade(d.colorWater, 1.45f), true, MathUtil.Euler(0f, (float)rnd.NextDouble() * 30f - 15f, 0f), rim: 0f);
        }
    }

    // ---- lagoon -------------------------------------------------------------------------------

    private static void BuildLagoon(World world, PlatformPushMapData d, Transform parent)
    {
        var (c, half) = FloorBounds(d);
        float r = MathF.Max(half.X, half.Y);
        var rnd = new Random(d.id.Length * 7919 + d.tiles.Length * 31 + d.widthBlock);

        // Islands round the arena, each with palms and rocks.
        int islands = 7;
        for (int i = 0; i < islands; i++)
        {
            float a = (i + 0.3f * (float)rnd.NextDouble()) / islands * MathF.Tau;
            float dist = r + 150f + (float)rnd.NextDouble() * 220f;
            var at = c + new Vector3(MathF.Cos(a) * dist, 0f, MathF.Sin(a) * dist);
            float size = 50f + (float)rnd.NextDouble() * 50f;
            Piece(world, parent, "island", Cyl, new Vector3(at.X, WaterY + 1f, at.Z), new Vector3(size * 2f, 6f, size * 2f), d.colorIsland, true);
            Piece(world, parent, "island_Top", Ball, new Vector3(at.X, WaterY + 4f, at.Z), new Vector3(size * 1.6f, 12f, size * 1.6f), Shade(d.colorPlant, 1.1f), true);
            int palms = 1 + rnd.Next(3);
            for (int p = 0; p < palms; p++)
            {
                float pa = (float)rnd.NextDouble() * MathF.Tau, pd = (float)rnd.NextDouble() * size * 0.5f;
                var pp = at + new Vector3(MathF.Cos(pa) * pd, 0f, MathF.Sin(pa) * pd);
                float h = 30f + (float)rnd.NextDouble() * 25f;
                Piece(world, parent, "palm_Trunk", Cyl, new Vector3(pp.X, WaterY + 8f + h / 2f, pp.Z), new Vector3(3.5f, h, 3.5f), Color.FromHex("#A86B3C"), true,
                    MathUtil.Euler(0f, 0f, (float)rnd.NextDouble() * 16f - 8f));
                for (int l = 0; l < 4; l++)
                    Piece(world, parent, "palm_Leaf", Ball, new Vector3(pp.X + MathF.Cos(l * 1.57f) * 8f, WaterY + 8f + h, pp.Z + MathF.Sin(l * 1.57f) * 8f),
                        new Vector3(20f, 5f, 9f), d.colorPlant, true, MathUtil.Euler(0f, l * 90f, 0f));
            }
            Piece(world, parent, "rock", Ball, new Vector3(at.X + size * 0.6f, WaterY + 4f, at.Z - size * 0.3f), new Vector3(16f, 12f, 14f), Color.FromHex("#9AA5B8"), true);
        }

        // Floats and buoys bobbing near the floor.
        for (int i = 0; i < 14; i++)
        {
            float a = (i + 0.5f * (float)rnd.NextDouble()) / 14f * MathF.Tau;
            float dist = r * 0.6f + (float)rnd.NextDouble() * 70f;
            var at = c + new Vector3(MathF.Cos(a) * dist, WaterY + 0.5f, MathF.Sin(a) * dist);
            // Pushed out until clear of the floor, so every float is seen.
            for (int step = 0; step < 40 && OverFloor(d, at, 14f); step++) at += new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 8f;
            if (i % 2 == 0)
                Piece(world, parent, "float_Ring", Ring, at, new Vector3(14f, 14f, 14f), i % 4 == 0 ? d.colorAccent : Color.White, true);
            else
            {
                Piece(world, parent, "buoy", Ball, at + new Vector3(0f, 2f, 0f), new Vector3(7f, 7f, 7f), d.colorAccent, true);
                Piece(world, parent, "buoy_Band", Cyl, at + new Vector3(0f, 2.5f, 0f), new Vector3(7.4f, 1.6f, 7.4f), Color.White, true);
            }
        }

        // Hills on the horizon, pale in the haze.
        for (int i = 0; i < 14; i++)
        {
            float a = (i + 0.4f * (float)rnd.NextDouble()) / 14f * MathF.Tau;
            float dist = r + 900f + (float)rnd.NextDouble() * 300f;
            var at = c + new Vector3(MathF.Cos(a) * dist, 0f, MathF.Sin(a) * dist);
            float h = 120f + (float)rnd.NextDouble() * 160f;
            float w = 220f + (float)rnd.NextDouble() * 200f;
            Piece(world, parent, "hill", Cone, new Vector3(at.X, WaterY + h / 2f, at.Z), new Vector3(w, h, w), Shade(d.colorPlant, 0.75f), true, rim: 0.2f);
        }
    }
}
