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
    /// <summary>Thickness of a tile's top slab and of its side under it.</summary>
    public const float TopThickness = 4f, SideThickness = 9f;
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
            var root = new GameObject(world, "Map_" + d.id);
            if (parent != null) root.Transform.SetParent(parent, false);
            mm = root.AddComponent(new PlatformPush_Manager
            {
                idMap = d.id,
                colorFog = d.colorFog,
                gravity = d.gravity,
                amountAIReviveFree = d.amountAIReviveFree,
                isPlayerReviveFree = d.isPlayerReviveFree,
                cameraPoses = d.camera,
                prefab_AIBot = CharacterFactory.BotTemplate(world),
                prefab_EffectDamaged = CharacterFactory.EffectDamagedTemplate(world),
            });
            for (int i = 0; i < d.nodes_Start.Length; i++) mm.nodes_Start.Add(d.nodes_Start[i]);

            var floor = Child(world, root.Transform, "obj_Floor");
            var map = floor.AddComponent(new PlatformPush_Map
            {
                widthBlock = d.widthBlock,
                durationFlickerBlock = d.durationFlickerBlock,
                durationFallBlock = d.durationFallBlock,
                colorFallBlock = d.colorFallBlock,
                manager = mm,
            });
            mm.platformPush_Map = map;
            for (int i = 0; i < d.tiles.Length; i++) map.list_BlocksAll.Add(BuildBlock(world, d, floor.Transform, i));
            map.CreateListPosBlock();

            var scenery = Child(world, root.Transform, "obj_Static");
            BuildWater(world, d, root.Transform, scenery.Transform);
            BuildLagoon(world, d, scenery.Transform);
        });
        ApplySky(world, d);
        StaticBatcher.Combine(mm.Transform.Find("obj_Static")!.GameObject);
        return mm;
    }

    /// <summary>Sky and fog of the map on the live world.</summary>
    public static void ApplySky(World world, PlatformPushMapData d) => ApplySky(Renderer.Of(world).Settings, d);

    /// <summary>Sky and fog of the map on the given settings.</summary>
    public static void ApplySky(RenderSettings rs, PlatformPushMapData d)
    {
        rs.SkyGradient = true;
        rs.SkyTopColor = d.colorSkyTop;
        rs.SkyBottomColor = d.colorSkyBottom;
        rs.BackgroundColor = d.colorSkyBottom;
        rs.FogStart = d.fogStart;
        rs.FogEnd = d.fogEnd;
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static GameObject Child(World world, Transform parent, string name, Vector3 local = default)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    private static MeshRenderer Piece(World world, Transform parent, string name, Mesh mesh, Vector3 local, Vector3 size,
        Color color, bool isStatic, Quaternion? rotation = null, float rim = 0.6f)
    {
        var go = Child(world, parent, name, local);
        go.Transform.LocalScale = size;
        if (rotation is { } r) go.Transform.LocalRotation = r;
        return go.AddComponent(new MeshRenderer(mesh, new Material(name, color) { Rim = rim }) { Static = isStatic });
    }

    private static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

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
        Piece(world, mesh.Transform, "tile_Side", Box, new Vector3(0f, -TopThickness - SideThickness / 2f + 0.4f, 0f),
            new Vector3(w - Gap - 3f, SideThickness, w - Gap - 3f), d.colorTileSide, false, rim: 0.3f);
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
        // A pale ring of shallows right under the floor's edge, so the floor's outline reads from above.
        Piece(world, scenery, "shallows", Box, new Vector3(c.X, WaterY - 9f, c.Z), new Vector3(half.X * 2f + 40f, 1f, half.Y * 2f + 40f),
            Shade(d.colorWater, 1.18f), true, rim: 0f);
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
        for (int i = 0; i < 10; i++)
        {
            float a = (i + 0.5f * (float)rnd.NextDouble()) / 10f * MathF.Tau;
            float dist = r + 40f + (float)rnd.NextDouble() * 70f;
            var at = c + new Vector3(MathF.Cos(a) * dist, WaterY + 0.5f, MathF.Sin(a) * dist);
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
