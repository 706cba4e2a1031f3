using static PocketParty.Game.MapKit;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Navigation;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Turns moving-block course data into a scene: the root carries the <see cref="SnakeBlock_Manager"/>; under it
/// the static course (islands, water, track marks, start and finish, scenery; merged into a few meshes), the
/// volumes (checkpoints, finish, the water that drowns) and the snakes on their grid with the obstacle cells.
/// </summary>
public static class SnakeBlockMapBuilder
{
    /// <summary>Height of the water surface, and of the drowning volume's top (just under the blocks).</summary>
    public const float WaterY = -26f, KillTopY = -23f;
    /// <summary>Block thickness in cells (the top is the floor, y = 0).</summary>
    public const float BlockHeight = 0.4f;
    /// <summary>Island thickness down into the water.</summary>
    public const float IslandDepth = 40f;

    private static Mesh? _box, _cyl, _rounded, _sphere, _cone, _block;
    private static Mesh Box => _box ??= Primitives.Box(1f);
    private static Mesh Cyl => _cyl ??= Primitives.Cylinder(0.5f, 1f, 20);
    private static Mesh Rounded => _rounded ??= Primitives.RoundedBox(Vector3.One, 0.12f, 2);
    private static Mesh Ball => _sphere ??= Primitives.Sphere(0.5f, 16, 10);
    private static Mesh Cone => _cone ??= Primitives.Cone(0.5f, 1f, 16);
    private static Mesh BlockMesh => _block ??= Primitives.RoundedBox(new Vector3(0.96f, BlockHeight, 0.96f), 0.08f, 2);

    /// <summary>Builds the map; the data must have passed <see cref="SnakeBlock_Definition.Validate"/>.</summary>
    public static SnakeBlock_Manager Build(World world, SnakeBlockMapData d, Transform? parent = null)
    {
        SnakeBlock_Manager mm = null!;
        world.Build(() =>
        {
            mm = Controller(world, parent, d.id, new SnakeBlock_Manager
            {
                idMap = d.id,
                mapData = d,
                colorFog = d.colorFog,
                gravity = d.gravity,
                amountAIReviveFree = d.amountAIReviveFree,
                isPlayerReviveFree = d.isPlayerReviveFree,
                pos_CameraIntro = d.camera.pos_CameraIntro,
                cameraPoses = d.camera,
                originGrid = d.CellWorld(0f, 0f),
            }, botsWithAgent: true);
            var root = mm.GameObject;
            foreach (var n in StartNodes(d)) mm.nodes_Start.Add(n);

            var scenery = Child(world, root.Transform, "obj_Static");
            BuildIslands(world, d, scenery.Transform);
            BuildWater(world, d, scenery.Transform);
            BuildStartAndFinish(world, d, scenery.Transform);
            BuildScenery(world, d, scenery.Transform);

            var volumes = Child(world, root.Transform, "obj_Volumes");
            BuildVolumes(world, d, mm, volumes.Transform);

            BuildSnakes(world, d, mm, root.Transform);
            CollectNavSurface(d, mm);
        });
        ApplySky(Renderer.Of(world).Settings, d.colorSkyTop, d.colorSkyBottom, d.fogStart, d.fogEnd);
        StaticBatcher.CombineForDrawing(mm.Transform.Find("obj_Static")!.GameObject);
        return mm;
    }

    /// <summary>Ten start nodes in two rows at the front of the first island; node 0 (the player's) in the middle of the front row.</summary>
    public static List<Vector3> StartNodes(SnakeBlockMapData d)
    {
        var isl = d.islands[0];
        float cx = (d.CellWorld(isl.x0, 0f).X + d.CellWorld(isl.x1, 0f).X) / 2f;
        // Far enough from the edges that a revive near a start node (within 20) still lands on the island.
        float front = (isl.z1 + 0.5f) * SnakeBlockMapData.CellSize - 26f;
        float span = MathF.Min((isl.x1 - isl.x0 + 1) * SnakeBlockMapData.CellSize - 20f, 110f);
        float step = span / 4f;
        var nodes = new List<Vector3> { new(cx, CharacterFactory.PivotHeight + 0.1f, front) };
        float[] frontRow = { -2f, -1f, 1f, 2f };
        foreach (var k in frontRow) nodes.Add(new Vector3(cx + k * step, CharacterFactory.PivotHeight + 0.1f, front));
        for (int i = 0; i < 5; i++) nodes.Add(new Vector3(cx + (i - 2f) * step, CharacterFactory.PivotHeight + 0.1f, front - 20f));
        return nodes;
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static Material Mat(string name, Color color, float emission = 0f, float rim = 0.6f)
    {
        var mat = new Material(name, color) { Rim = rim };
        if (emission > 0f) mat.Emission = new Color(color.R * emission, color.G * emission, color.B * emission, 1f);
        return mat;
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    /// <summary>World rectangle (x0, z0, x1, z1) of an island's cells.</summary>
    private static (float x0, float z0, float x1, float z1) Rect(SnakeBlockMapData d, SnakeBlockIslandData isl)
    {
        const float h = SnakeBlockMapData.CellSize / 2f;
        var a = d.CellWorld(isl.x0, isl.z0);
        var b = d.CellWorld(isl.x1, isl.z1);
        return (a.X - h, a.Z - h, b.X + h, b.Z + h);
    }

    // ---- islands and water --------------------------------------------------------------------

    private static void BuildIslands(World world, SnakeBlockMapData d, Transform parent)
    {
        var grass = Mat("island_Top", d.colorIsland, rim: 0.5f);
        var grassEdge = Mat("island_Edge", Shade(d.colorIsland, 0.82f), rim: 0.5f);
        var side = Mat("island_Side", d.colorIslandSide, rim: 0.4f);
        var sideDark = Mat("island_SideDark", Shade(d.colorIslandSide, 0.8f), rim: 0.4f);
        for (int i = 0; i < d.islands.Length; i++)
        {
            var (x0, z0, x1, z1) = Rect(d, d.islands[i]);
            float w = x1 - x0, l = z1 - z0;
            var c = new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f);
            var isl = Child(world, parent, "Island_" + i, c);
            var col = Child(world, isl.Transform, "collider", new Vector3(0f, -IslandDepth / 2f, 0f));
            col.AddComponent(new BoxCollider { Size = new Vector3(w, IslandDepth, l) });
            Piece(world, isl.Transform, "top", Box, new Vector3(0f, -2f, 0f), new Vector3(w, 4f, l), grass, true);
            Piece(world, isl.Transform, "top_Rim", Box, new Vector3(0f, -4.5f, 0f), new Vector3(w + 1.5f, 3f, l + 1.5f), grassEdge, true);
            Piece(world, isl.Transform, "side", Box, new Vector3(0f, -IslandDepth / 2f - 4f, 0f), new Vector3(w - 1f, IslandDepth - 6f, l - 1f), side, true);
            Piece(world, isl.Transform, "side_Foot", Box, new Vector3(0f, WaterY - 1f, 0f), new Vector3(w + 5f, 6f, l + 5f), sideDark, true);
            // A checker of lighter grass so speed and distance read on the ground.
            var light = Mat("island_Tile", Mix(d.colorIsland, Color.White, 0.16f), rim: 0.5f);
            var isd = d.islands[i];
            for (int x = isd.x0; x <= isd.x1; x++)
                for (int z = isd.z0; z <= isd.z1; z++)
                {
                    if (((x + z) & 1) != 0) continue;
                    var p = d.CellWorld(x, z) - c;
                    Piece(world, isl.Transform, "tile", Box, new Vector3(p.X, 0.05f, p.Z), new Vector3(SnakeBlockMapData.CellSize - 2f, 0.1f, SnakeBlockMapData.CellSize - 2f), light, true);
                }
        }
    }

    private static void BuildWater(World world, SnakeBlockMapData d, Transform parent)
    {
        float w = d.boardWidth * SnakeBlockMapData.CellSize;
        float len = d.boardLength * SnakeBlockMapData.CellSize;
        float zc = len / 2f - SnakeBlockMapData.CellSize / 2f;
        var water = Mat("water", d.colorWater, rim: 0.9f);
        var deep = Mat("water_Deep", d.colorWaterDeep, rim: 0.5f);
        Piece(world, parent, "water", Box, new Vector3(0f, WaterY - 1f, zc), new Vector3(w + 1600f, 2f, len + 2400f), water, true);
        // Darker deep water beside the course frames the play area.
        for (int s = -1; s <= 1; s += 2)
            Piece(world, parent, "water_Deep", Box, new Vector3(s * (w / 2f + 460f), WaterY - 0.8f, zc), new Vector3(600f, 2f, len + 2400f), deep, true);
        // Where the snakes crawl: a pale ribbon on the water traces each loop, with a dot at every cell.
        var mark = new Material("track", new Color(d.colorPath.R, d.colorPath.G, d.colorPath.B, 0.7f)) { Transparent = true, Rim = 0f };
        const float cs = SnakeBlockMapData.CellSize;
        foreach (var s in d.snakes)
        {
            var cells = s.LoopCells();
            for (int i = 0; i < cells.Count; i++)
            {
                var a = d.CellWorld(cells[i].x, cells[i].z);
                var b = d.CellWorld(cells[(i + 1) % cells.Count].x, cells[(i + 1) % cells.Count].z);
                var mid = (a + b) / 2f;
                bool alongX = MathF.Abs(b.X - a.X) > 1f;
                Piece(world, parent, "track", Box, new Vector3(mid.X, WaterY + 0.5f, mid.Z),
                    alongX ? new Vector3(cs + 5f, 0.4f, 5f) : new Vector3(5f, 0.4f, cs + 5f), mark, true);
                Piece(world, parent, "track_Dot", Cyl, new Vector3(a.X, WaterY + 0.6f, a.Z), new Vector3(12f, 0.4f, 12f), mark, true);
            }
        }
    }

    private static void BuildStartAndFinish(World world, SnakeBlockMapData d, Transform parent)
    {
        var white = Mat("white", Color.White, rim: 0.4f);
        var ink = Mat("ink", Color.FromHex("#1D1D2C"), rim: 0.4f);
        var start = d.islands[0];
        var (sx0, _, sx1, sz1) = Rect(d, start);
        Piece(world, parent, "line_Start", Box, new Vector3((sx0 + sx1) / 2f, 0.2f, sz1 - 4f), new Vector3(sx1 - sx0 - 6f, 0.3f, 2.4f), white, true);

        var last = d.islands[^1];
        var (fx0, _, fx1, _) = Rect(d, last);
        float fz = d.finishZ * SnakeBlockMapData.CellSize;
        float fw = fx1 - fx0;
        int squares = Math.Max(8, (int)(fw / 8f));
        for (int i = 0; i < squares; i++)
            for (int row = 0; row < 2; row++)
                Piece(world, parent, "line_Finish", Box, new Vector3(fx0 + fw / squares * (i + 0.5f), 0.2f, fz + (row - 0.5f) * 4f),
                    new Vector3(fw / squares, 0.3f, 4f), (i + row) % 2 == 0 ? white : ink, true);
        // The finish arch: two striped posts and a checkered banner.
        var red = Mat("arch_Red", Color.FromHex("#FF3B5C"), 0.12f);
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s < 0 ? fx0 + 4f : fx1 - 4f;
            Piece(world, parent, "arch_Post", Cyl, new Vector3(x, 24f, fz), new Vector3(5f, 48f, 5f), white, true);
            for (int k = 0; k < 4; k++)
                Piece(world, parent, "arch_Stripe", Cyl, new Vector3(x, 6f + k * 12f, fz), new Vector3(5.4f, 4f, 5.4f), red, true);
            Piece(world, parent, "arch_Ball", Ball, new Vector3(x, 50f, fz), new Vector3(8f, 8f, 8f), Mat("arch_Gold", Color.FromHex("#FFD23F"), 0.2f), true);
        }
        int banner = Math.Max(10, (int)(fw / 10f));
        for (int i = 0; i < banner; i++)
            for (int row = 0; row < 2; row++)
                Piece(world, parent, "arch_Banner", Box, new Vector3(fx0 + 4f + (fw - 8f) / banner * (i + 0.5f), 42f + row * 4.5f, fz),
                    new Vector3((fw - 8f) / banner, 4.5f, 1.6f), (i + row) % 2 == 0 ? white : ink, true);
    }

    private static void BuildScenery(World world, SnakeBlockMapData d, Transform parent)
    {
        float w = d.boardWidth * SnakeBlockMapData.CellSize;
        float len = d.boardLength * SnakeBlockMapData.CellSize;
        var trunk = Mat("palm_Trunk", Color.FromHex("#B07A4A"), rim: 0.4f);
        var leaf = Mat("palm_Leaf", Color.FromHex("#3DBB5E"), rim: 0.5f);
        var sand = Mat("sand", Color.FromHex("#F6D98B"), rim: 0.4f);
        var rock = Mat("rock", Color.FromHex("#A9B4C2"), rim: 0.5f);
        var flower = Mat("flower", d.colorDecor, 0.1f);
        var buoyA = Mat("buoy_A", Color.FromHex("#FF4D6D"), 0.1f);
        var buoyB = Mat("buoy_B", Color.White, rim: 0.4f);
        // Little sand islands with palms on both sides of the course, spaced by a fixed pattern.
        int count = (int)(len / 160f) + 3;
        for (int i = 0; i < count; i++)
        {
            float z = -150f + i * 160f;
            for (int s = -1; s <= 1; s += 2)
            {
                float x = s * (w / 2f + 110f + ((i * 37) % 4) * 30f);
                float r = 26f + ((i * 13) % 3) * 8f;
                Piece(world, parent, "isle_Sand", Cyl, new Vector3(x, WaterY + 1.5f, z), new Vector3(r * 2f, 5f, r * 2f), sand, true);
                float h = 34f + ((i * 7) % 3) * 8f;
                var lean = MathUtil.Euler(0f, 0f, s * 8f);
                Piece(world, parent, "palm_Trunk", Cyl, new Vector3(x, WaterY + 4f + h / 2f, z), new Vector3(3.4f, h, 3.4f), trunk, true, lean);
                var top = new Vector3(x + s * h * 0.14f, WaterY + 4f + h, z);
                for (int k = 0; k < 5; k++)
                {
                    float a = k * 72f + i * 17f;
                    var dir = new Vector3(MathF.Cos(a * MathUtil.Deg2Rad), 0f, MathF.Sin(a * MathUtil.Deg2Rad));
                    Piece(world, parent, "palm_Leaf", Ball, top + dir * 9f + new Vector3(0f, -1.5f, 0f), new Vector3(20f, 3f, 8f), leaf, true,
                        MathUtil.Euler(0f, -a, 12f));
                }
                if (i % 2 == 0)
                    Piece(world, parent, "rock", Ball, new Vector3(x - s * r * 0.6f, WaterY + 3f, z + r * 0.5f), new Vector3(14f, 9f, 12f), rock, true);
            }
        }
        // Buoys along the course edges mark the lanes of water.
        for (float z = 0f; z < len; z += 100f)
            for (int s = -1; s <= 1; s += 2)
            {
                var p = new Vector3(s * (w / 2f + 26f), WaterY + 2f, z + 50f);
                Piece(world, parent, "buoy", Ball, p, new Vector3(9f, 9f, 9f), ((int)(z / 100f) & 1) == 0 ? buoyA : buoyB, true);
                Piece(world, parent, "buoy_Top", Cone, p + new Vector3(0f, 6f, 0f), new Vector3(4f, 6f, 4f), buoyB, true);
            }
        // Flowers in the island corners, away from the paths.
        foreach (var isl in d.islands)
        {
            var (x0, z0, x1, z1) = Rect(d, isl);
            for (int k = 0; k < 4; k++)
            {
                float x = (k & 1) == 0 ? x0 + 5f : x1 - 5f;
                float z = (k & 2) == 0 ? z0 + 5f : z1 - 5f;
                Piece(world, parent, "flower", Ball, new Vector3(x, 1.6f, z), new Vector3(4f, 3f, 4f), flower, true);
            }
        }
    }

    // ---- volumes ------------------------------------------------------------------------------

    private static T Volume<T>(World world, Transform parent, string name, Vector3 pos, Vector3 size, T behaviour) where T : Component
    {
        var go = Child(world, parent, name, pos);
        go.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return go.AddComponent(behaviour);
    }

    private static void BuildVolumes(World world, SnakeBlockMapData d, SnakeBlock_Manager mm, Transform parent)
    {
        float cs = SnakeBlockMapData.CellSize;
        var flagMat = Mat("flag_Checkpoint", Color.FromHex("#06D6A0"), 0.15f);
        var pole = Mat("pole", Color.White, rim: 0.4f);
        for (int i = 0; i < d.checkpoints.Length; i++)
        {
            var c = d.checkpoints[i];
            var pos = d.CellWorld(c[0], c[1]);
            var isl = IslandAt(d, (int)MathF.Round(c[0]), (int)MathF.Round(c[1]))!;
            var (x0, z0, x1, z1) = Rect(d, isl);
            // The whole island counts (the last one only behind the finish line), so a bot retargets as it lands.
            float from = i == d.checkpoints.Length - 1 ? d.finishZ * cs + 4f : z0;
            var centre = new Vector3((x0 + x1) / 2f, CharacterFactory.PivotHeight + 6f, (from + z1) / 2f);
            var cp = Volume(world, parent, "Checkpoint_" + i, centre, new Vector3(x1 - x0, 16f, z1 - from), new Collider_Checkpoint());
            // The volume sits over the island; its centre is what bots head for and where the fallen come back.
            cp.Transform.Position = new Vector3(pos.X, centre.Y, pos.Z);
            cp.GetComponent<BoxCollider>()!.Center = centre - cp.Transform.Position;
            mm.listCheckpoint.Add(cp);
            if (i == d.checkpoints.Length - 1) continue;
            for (int s = -1; s <= 1; s += 2)
            {
                float x = s < 0 ? x0 + 3f : x1 - 3f;
                var flag = Child(world, parent, "flag_Checkpoint", new Vector3(x, 0f, z0 + 4f));
                Piece(world, flag.Transform, "pole", Cyl, new Vector3(0f, 10f, 0f), new Vector3(1.2f, 20f, 1.2f), pole, true);
                Piece(world, flag.Transform, "flag", Cone, new Vector3(-s * 3.4f, 17f, 0f), new Vector3(4f, 7f, 0.8f), flagMat, true,
                    MathUtil.Euler(0f, 0f, s * 90f));
            }
        }
        var last = Rect(d, d.islands[^1]);
        float fz = d.finishZ * cs;
        Volume(world, parent, "FinishLine", new Vector3((last.x0 + last.x1) / 2f, 8f, fz), new Vector3(last.x1 - last.x0, 24f, 3f), new Collider_FinishChar());

        // The water drowns whoever falls in, just under the blocks.
        float w = d.boardWidth * cs + 400f, len = d.boardLength * cs + 600f;
        var water = Child(world, parent, "collider_Water", new Vector3(0f, KillTopY - 10f, len / 2f - 300f));
        var box = water.AddComponent(new BoxCollider { Size = new Vector3(w, 20f, len), IsTrigger = true });
        water.AddComponent(new Collider_KillChar { colliderKillChar = ColliderKillChar.Water, collider = box });
        var bed = Child(world, parent, "water_Bed", new Vector3(0f, WaterY - 40f, len / 2f - 300f));
        bed.AddComponent(new BoxCollider { Size = new Vector3(w, 4f, len) });
    }

    /// <summary>The island holding a cell, or null over water.</summary>
    public static SnakeBlockIslandData? IslandAt(SnakeBlockMapData d, int x, int z)
    {
        foreach (var isl in d.islands) if (isl.Contains(x, z)) return isl;
        return null;
    }

    // ---- snakes -------------------------------------------------------------------------------

    private static void BuildSnakes(World world, SnakeBlockMapData d, SnakeBlock_Manager mm, Transform root)
    {
        var holder = Child(world, root, "obj_Snakes");
        var grid = Child(world, holder.Transform, "tranParentSnakesBlock", mm.originGrid);
        grid.Transform.LocalScale = new Vector3(SnakeBlockMapData.CellSize);
        var snakes = new SnakeBlock[d.snakes.Length];
        for (int i = 0; i < d.snakes.Length; i++) snakes[i] = BuildSnake(world, d, d.snakes[i], i, holder.Transform, grid.Transform);
        // On its own object after the snakes, so each physics step it switches the cells after they have crawled.
        var array = Child(world, holder.Transform, "ArraySnakesBlock").AddComponent(new ArraySnakesBlock
        {
            tranParentSnakesBlock = grid.Transform,
            arraySnakesBlock = snakes,
            prefab_NavObstacle = new Template("NavObstacle", () =>
            {
                var go = new GameObject(world, "NavObstacle");
                go.AddComponent(new NavObstacle { Size = Vector3.One });
                return go;
            }),
        });
        mm.arraySnakesBlock = array;
        // The obstacle cells are laid out from the waypoints as the map is made.
        array.isValidateCreatePath = true;
        array.CreatePath();
        array.isValidateCreatePath = false;
    }

    private static SnakeBlock BuildSnake(World world, SnakeBlockMapData d, SnakeBlockSnakeData s, int index, Transform holder, Transform grid)
    {
        var go = Child(world, holder, "SnakeBlock_" + index);
        var snake = go.AddComponent(new SnakeBlock { speed = s.speed, distanceBlocks = s.distanceBlocks });
        var points = new Transform[s.waypoints.Length];
        for (int j = 0; j < points.Length; j++)
        {
            var p = Child(world, grid, $"Point_{index}_{j}", new Vector3(s.waypoints[j][0], 0f, s.waypoints[j][1]));
            points[j] = p.Transform;
        }
        snake.listPointsTarget = points;

        var loop = s.LoopCells();
        int n = loop.Count;
        int head = ((s.start % n) + n) % n;
        // The head heads for the end of the leg it stands on.
        snake.idPointTarget = LegEndOf(s, loop, head);

        // Each block has its own body: only the head and the tail move, and they carry whoever stands on them.
        var matA = Mat($"snake_{index}_A", s.color, 0.08f, 0.7f);
        var matB = Mat($"snake_{index}_B", s.colorB, 0.08f, 0.7f);
        var spot = Mat($"snake_{index}_Spot", Mix(s.color, Color.White, 0.45f), rim: 0.5f);
        float bob = index * 0.004f; // each snake a hair apart, so crossing snakes never fight over a face
        for (int b = 0; b < s.blocks; b++)
        {
            // As right after a jump: the head and the block behind it on the start cell, the rest trailing.
            var cell = loop[((head - Math.Max(0, b - 1)) % n + n) % n];
            var block = Child(world, grid, $"Block_{index}_{b}", new Vector3(cell.x, 0f, cell.z));
            block.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic, UseGravity = false });
            block.AddComponent(new BoxCollider { Size = new Vector3(1f, BlockHeight, 1f), Center = new Vector3(0f, -BlockHeight / 2f, 0f) });
            var look = Child(world, block.Transform, "look");
            Piece(world, look.Transform, "body", BlockMesh, new Vector3(0f, -BlockHeight / 2f - bob, 0f), Vector3.One, b % 2 == 0 ? matA : matB, false);
            Piece(world, look.Transform, "spot", Ball, new Vector3(0f, 0.005f - bob, 0f), new Vector3(0.34f, 0.02f, 0.34f), spot, false);
            snake.listBlocks.Add(block.Transform);
            snake.dicBlockLooks[block.Transform] = look.Transform;
        }
        snake.tran_Face = BuildFace(world, grid, index, s, matA);
        snake.RefreshLooks();
        snake.FollowFace();
        return snake;
    }

    /// <summary>Index of the waypoint that ends the leg holding loop cell <paramref name="at"/> (a corner counts as the end of the leg into it).</summary>
    public static int LegEndOf(SnakeBlockSnakeData s, List<(int x, int z)> loop, int at)
    {
        int cellIndex = 0;
        int n = s.waypoints.Length;
        for (int i = 0; i < n; i++)
        {
            var a = s.waypoints[i];
            var b = s.waypoints[(i + 1) % n];
            int steps = Math.Abs(b[0] - a[0]) + Math.Abs(b[1] - a[1]);
            // Cells cellIndex … cellIndex + steps − 1 start this leg; the first of them is waypoint i itself.
            if (at == cellIndex) return i;
            if (at < cellIndex + steps) return (i + 1) % n;
            cellIndex += steps;
        }
        return 0;
    }

    /// <summary>The head's face, in cell units: big eyes on top looking up, a smile on the front and a forked tongue.</summary>
    private static Transform BuildFace(World world, Transform grid, int index, SnakeBlockSnakeData s, Material body)
    {
        var face = Child(world, grid, "obj_Face_" + index);
        var white = Mat("eye_White", Color.White, 0.2f, 0.3f);
        var pupil = Mat("eye_Pupil", Color.FromHex("#1D1D2C"), rim: 0.2f);
        var cheek = Mat("cheek", Color.FromHex("#FF7B9C"), 0.15f);
        var mouth = Mat("mouth", Color.FromHex("#7A1F3D"), rim: 0.2f);
        var tongue = Mat("tongue", Color.FromHex("#FF3B5C"), 0.15f);
        for (int side = -1; side <= 1; side += 2)
        {
            Piece(world, face.Transform, "eye_Lid", Ball, new Vector3(side * 0.2f, 0.02f, 0.16f), new Vector3(0.32f, 0.2f, 0.32f), body, false);
            Piece(world, face.Transform, "eye", Ball, new Vector3(side * 0.2f, 0.09f, 0.17f), new Vector3(0.27f, 0.25f, 0.27f), white, false);
            Piece(world, face.Transform, "pupil", Ball, new Vector3(side * 0.2f, 0.2f, 0.22f), new Vector3(0.13f, 0.07f, 0.13f), pupil, false);
            Piece(world, face.Transform, "shine", Ball, new Vector3(side * 0.17f, 0.225f, 0.19f), new Vector3(0.045f, 0.03f, 0.045f), white, false);
            Piece(world, face.Transform, "cheek", Ball, new Vector3(side * 0.33f, 0.004f, 0.34f), new Vector3(0.14f, 0.02f, 0.1f), cheek, false);
        }
        Piece(world, face.Transform, "mouth", Box, new Vector3(0f, -0.16f, 0.485f), new Vector3(0.46f, 0.05f, 0.03f), mouth, false);
        Piece(world, face.Transform, "tongue", Box, new Vector3(0f, -0.17f, 0.58f), new Vector3(0.07f, 0.02f, 0.2f), tongue, false);
        for (int side = -1; side <= 1; side += 2)
            Piece(world, face.Transform, "tongue_Fork", Box, new Vector3(side * 0.035f, -0.17f, 0.7f), new Vector3(0.045f, 0.02f, 0.08f), tongue, false,
                MathUtil.Euler(0f, side * 30f, 0f));
        return face.Transform;
    }

    // ---- the bots' walkable surface ------------------------------------------------------------

    /// <summary>Tops of the islands and of every loop cell: the bots' mesh is baked from these and the obstacles close the empty cells.</summary>
    private static void CollectNavSurface(SnakeBlockMapData d, SnakeBlock_Manager mm)
    {
        var tris = mm.listNavTriangles;
        tris.Clear();
        foreach (var isl in d.islands)
        {
            var (x0, z0, x1, z1) = Rect(d, isl);
            Quad(tris, x0, z0, x1, z1);
        }
        const float h = SnakeBlockMapData.CellSize / 2f;
        var seen = new HashSet<(int, int)>();
        foreach (var s in d.snakes)
            foreach (var c in s.LoopCells())
            {
                if (!seen.Add(c)) continue;
                var p = d.CellWorld(c.x, c.z);
                Quad(tris, p.X - h, p.Z - h, p.X + h, p.Z + h);
            }
    }

    // Each quad stops a hair short of its edges: the baker counts a cell as floor as soon as a triangle touches it,
    // and a quad ending exactly on a cell line would make a strip of open cells over the water beside it.
    private const float QuadInset = 1f;

    private static void Quad(List<Vector3> tris, float x0, float z0, float x1, float z1)
    {
        x0 += QuadInset; z0 += QuadInset; x1 -= QuadInset; z1 -= QuadInset;
        Vector3 a = new(x0, 0f, z0), b = new(x1, 0f, z0), c = new(x1, 0f, z1), e = new(x0, 0f, z1);
        tris.Add(a); tris.Add(c); tris.Add(b);
        tris.Add(a); tris.Add(e); tris.Add(c);
    }
}
