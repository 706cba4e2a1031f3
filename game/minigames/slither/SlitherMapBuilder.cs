/*
 * Derives a whole snake arena from one convex outline polygon. Build computes that outline once,
 * passes it to the floor, fence and scenery steps and stores it in the Slither_Map. The polygon
 * runs counter-clockwise, and both the floor's skirt and the fence rely on that order to find
 * which way is outward. Objects are created inside the world.Build callback; the sky settings and
 * the merging of the static meshes follow, once the tree is complete. Scenery uses arithmetic on
 * the loop index instead of random numbers, and unit-sized meshes are shared and scaled per piece.
 */
using static PocketParty.Game.MapKit;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Turns snake-arena map data into a scene: the root carries the <see cref="Slither_Manager"/>; under it the arena
/// (<see cref="Slither_Map"/>) with its ringed floor, the fence along its outline and the scenery around it (merged
/// into a few meshes), the food pieces (those lying out at the start, and spare copies for the spawning) and the
/// batch that draws them.
/// </summary>
public static class SlitherMapBuilder
{
    /// <summary>Height and thickness of the fence.</summary>
    public const float WallHeight = 5f, WallThickness = 5f;
    /// <summary>Sides of the outline of round shapes.</summary>
    public const int RoundSides = 40;

    /// <summary>
    /// Built on first use and then kept for later maps. Each shape is about one unit across, so the
    /// size given to a piece is also its size in world units.
    /// </summary>
    private static Mesh? _box, _cyl, _rounded, _sphere, _cone, _torus;
    private static Mesh Box => _box ??= Primitives.Box(1f);
    private static Mesh Cyl => _cyl ??= Primitives.Cylinder(0.5f, 1f, 16);
    private static Mesh Rounded => _rounded ??= Primitives.RoundedBox(Vector3.One, 0.2f, 2);
    private static Mesh Ball => _sphere ??= Primitives.Sphere(0.5f, 14, 9);
    private static Mesh Cone => _cone ??= Primitives.Cone(0.5f, 1f, 12);
    private static Mesh Ring => _torus ??= Primitives.Torus(0.5f, 0.14f, 24, 8);

    /// <summary>The arena's outline, counter-clockwise seen from above (x right, z up the page).</summary>
    public static Vector2[] Outline(SlitherMapData d)
    {
        // Only Oval and RoundedBox read radiusZ; for the other shapes rz equals rx, which is what
        // makes the default branch draw a true circle.
        float rx = d.radiusX, rz = d.shape is Slither_ArenaShape.Oval or Slither_ArenaShape.RoundedBox ? d.radiusZ : d.radiusX;
        var pts = new List<Vector2>();
        switch (d.shape)
        {
            case Slither_ArenaShape.Hexagon:
                // Corners start on the x axis (0°, 60°, 120°...), which leaves flat sides facing
                // +z and -z.
                for (int i = 0; i < 6; i++) pts.Add(Polar(rx, rx, i * 60f));
                break;
            case Slither_ArenaShape.Octagon:
                // The 22.5° offset is half a step of 45°, so flat sides rather than corners face
                // along x and z.
                for (int i = 0; i < 8; i++) pts.Add(Polar(rx, rx, 22.5f + i * 45f));
                break;
            case Slither_ArenaShape.RoundedBox:
            {
                // The corner radius comes from the shorter half-size, so the arcs fit on both
                // axes. With half-sizes 260 and 200, c is 64 and the first centre lies at (196,
                // 136).
                float c = MathF.Min(rx, rz) * 0.32f;
                var centres = new[] { new Vector2(rx - c, rz - c), new Vector2(-rx + c, rz - c), new Vector2(-rx + c, -rz + c), new Vector2(rx - c, -rz + c) };
                // Each corner adds seven points, 15° apart, over its quarter turn, 28 in all. One
                // arc ends at the angle where the next begins but around another centre, and the
                // edge joining those two points is the straight side.
                for (int k = 0; k < 4; k++)
                    for (int s = 0; s <= 6; s++)
                        pts.Add(centres[k] + Polar(c, c, k * 90f + s * 15f));
                break;
            }
            default:
                // Circle and Oval share this branch, with one point every 9° when RoundSides is
                // 40.
                for (int i = 0; i < RoundSides; i++) pts.Add(Polar(rx, rz, i * 360f / RoundSides));
                break;
        }
        return pts.ToArray();
    }

    /// <summary>
    /// Gives a point on an axis-aligned ellipse, with 0° on +x and 90° on +z (the vector's Y holds
    /// world z). When rx and rz differ, deg is the ellipse's parameter and not the direction seen
    /// from the centre.
    /// </summary>
    private static Vector2 Polar(float rx, float rz, float deg)
    {
        float a = deg * MathUtil.Deg2Rad;
        return new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * rz);
    }

    /// <summary>How many spare pieces of each template the map makes, so spawning never builds objects mid-match.</summary>
    public static int SparesPerTemplate(SlitherMapData d)
    {
        // The floor of 0.2 keeps the division below finite and matches the shortest period that
        // Validate accepts.
        float period = MathF.Max(0.2f, d.periodSpawn);
        int spawns = (int)MathF.Ceiling(Form_Gameplay.MatchLength(Minigame.Slither) / period) + 2;
        int templates = Math.Max(1, d.foodTemplates.Length);
        // Integer division rounded up, plus one extra each. A 120 s match with a 2 s period gives
        // 60 + 2 = 62 spawns; three templates then need (62 + 2) / 3 = 21, so 22 spares each.
        return (spawns + templates - 1) / templates + 1;
    }

    /// <summary>Builds the map; the data must have passed <see cref="Slither_Definition.Validate"/>.</summary>
    public static Slither_Manager Build(World world, SlitherMapData d, Transform? parent = null)
    {
        // Assigned inside the callback and read after it, so world.Build has to run the callback
        // before it returns.
        Slither_Manager mm = null!;
        var outline = Outline(d);
        world.Build(() =>
        {
            mm = Controller(world, parent, d.id, new Slither_Manager
            {
                idMap = d.id,
                colorFog = d.colorFog,
                gravity = d.gravity,
                maxCharacter = d.maxCharacter,
                amountAIReviveFree = d.amountAIReviveFree,
                isPlayerReviveFree = d.isPlayerReviveFree,
                cameraPoses = d.camera,
            });
            var root = mm.GameObject;
            for (int i = 0; i < d.nodes_Start.Length; i++) mm.nodes_Start.Add(d.nodes_Start[i]);

            // What hangs under this node is merged for drawing at the end, so anything that moves
            // or changes colour during play must stay out of it. The food goes under the separate
            // Slither_Map node.
            var scenery = Child(world, root.Transform, "obj_Static");
            BuildFloor(world, d, outline, scenery.Transform);
            BuildFence(world, d, outline, scenery.Transform);
            BuildScenery(world, d, outline, scenery.Transform);

            var arena = Child(world, root.Transform, "Slither_Map");
            var map = arena.AddComponent(new Slither_Map
            {
                MaxX_SpawnFood = d.MaxX_SpawnFood,
                MaxZ_SpawnFood = d.MaxZ_SpawnFood,
                periodSpawn = d.periodSpawn,
                distanceSmoothMove = d.distanceSmoothMove,
                distanceFoodsTail_ByAmountSmoothMove = d.distanceFoodsTail_ByAmountSmoothMove,
                maxFoodsInMap = d.maxFoodsInMap,
                colorFoodBase = d.colorFoodBase,
                manager = mm,
                outline = outline,
            });
            mm.slither_Map = map;
            var foods = Child(world, arena.Transform, "parentFoodsNotUsed");
            // Has to be set before PlaceStartFoods, which parents its pieces to this transform.
            map.parentFoodsNotUsed = foods.Transform;
            foreach (var shape in d.foodTemplates)
            {
                var s = shape;
                // The template holds a factory, so a copy made through it gets the same shape, map
                // and base colour as the pieces built here, but neither a parent nor an inactive
                // state.
                map.listFoodTemplates.Add(new Template("Food_" + s, () => MakeFood(world, s, map).GameObject));
            }
            PlaceStartFoods(world, d, map);
            int spares = SparesPerTemplate(d);
            for (int t = 0; t < map.listFoodTemplates.Count; t++)
            {
                // The lists in reserve follow the order of listFoodTemplates, so index t means the
                // same shape in both. Spares are inactive and get no id and no entry in
                // listFoodsAll or listFood_NotUsed here.
                var list = new List<Slither_Food>(spares);
                for (int k = 0; k < spares; k++)
                {
                    var f = MakeFood(world, d.foodTemplates[t], map);
                    f.Transform.SetParent(foods.Transform, false);
                    f.GameObject.SetActive(false);
                    list.Add(f);
                }
                map.reserve.Add(list);
            }
            var batch = Child(world, arena.Transform, "obj_FoodBatch");
            batch.AddComponent(new Slither_FoodBatch { map = map });
        });
        ApplySky(Renderer.Of(world).Settings, d.colorSkyTop, d.colorSkyBottom, d.fogStart, d.fogEnd);
        // Runs after the callback because merging needs the finished pieces. The name must match
        // the child created above, or Find has nothing to return.
        StaticBatcher.CombineForDrawing(mm.Transform.Find("obj_Static")!.GameObject);
        return mm;
    }

    /// <summary>
    /// Creates one piece without a parent, id or place in a list; callers add those. The colour is
    /// written through f.mesh, so that mesh has to exist as soon as AddComponent returns.
    /// </summary>
    private static Slither_Food MakeFood(World world, Slither_FoodShape shape, Slither_Map map)
    {
        var go = new GameObject(world, "Food");
        var f = go.AddComponent(new Slither_Food { shape = shape, map = map });
        f.mesh.Color = map.colorFoodBase;
        return f;
    }

    /// <summary>The pieces lying out when the match opens: a sunflower spiral over the spawn square.</summary>
    private static void PlaceStartFoods(World world, SlitherMapData d, Slither_Map map)
    {
        // With n at zero the loop is skipped, which also avoids the division by n, and the
        // template turn stays at 0.
        int n = d.amountFoodsStart;
        float rmin = MathF.Min(d.MaxX_SpawnFood, d.MaxZ_SpawnFood);
        for (int i = 0; i < n; i++)
        {
            int t = i % Math.Max(1, d.foodTemplates.Length);
            var f = MakeFood(world, d.foodTemplates.Length > 0 ? d.foodTemplates[t] : Slither_FoodShape.Orb, map);
            // The square root spreads pieces evenly over the area instead of crowding the middle.
            // With n = 30 and rmin = 200, the first lies 24.8 from the centre and the last 190.4;
            // the factor 0.96 keeps them off the edge.
            float r = MathF.Sqrt((i + 0.5f) / n) * rmin * 0.96f;
            float a = i * 137.508f * MathUtil.Deg2Rad;
            // Dividing by rmin and multiplying by each half-size stretches the disc into an
            // ellipse when the two spawn limits differ, so pieces stay within both.
            var p = new Vector3(MathF.Cos(a) * r * d.MaxX_SpawnFood / rmin, 0f, MathF.Sin(a) * r * d.MaxZ_SpawnFood / rmin);
            f.Transform.SetParent(map.parentFoodsNotUsed, false);
            // The yaw varies by index and stays between -180 and 179: piece 0 gets -180, piece 5
            // gets 365 % 360 - 180 = -175.
            f.Transform.SetPositionAndRotation(p, MathUtil.Euler(0f, (i * 73) % 360 - 180, 0f));
            // The id counts from 0 while the name is built from i + 1; keep the two apart when
            // looking a piece up.
            f.id = i;
            f.GameObject.Name = Slither_Map.FoodName(i + 1);
            map.listFoodsAll.Add(f);
            map.listFood_NotUsed.Add(f);
        }
        // Continues the turn where the loop stopped. After 31 pieces from three templates the last
        // used index 0, and 31 % 3 = 1 comes next.
        map.idFoodTemplate = n % Math.Max(1, d.foodTemplates.Length);
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static MeshRenderer Piece(World world, Transform parent, string name, Mesh mesh, Vector3 local, Vector3 size,
        Color color, Quaternion? rotation = null, float emission = 0f)
        => MapKit.Piece(world, parent, name, mesh, local, size, Paint(name, color, 0.6f, emission), true, rotation);

    // ---- arena --------------------------------------------------------------------------------

    /// <summary>A floor in concentric bands of the outline's shape over a solid slab; the ground around it.</summary>
    private static void BuildFloor(World world, SlitherMapData d, Vector2[] outline, Transform parent)
    {
        float rx = 0f, rz = 0f;
        // The outline is centred on the origin, so the largest absolute coordinates are its half
        // extents; slab, ground and sea are sized from them.
        foreach (var p in outline) { rx = MathF.Max(rx, MathF.Abs(p.X)); rz = MathF.Max(rz, MathF.Abs(p.Y)); }
        var slab = Child(world, parent, "floor", new Vector3(0f, -5f, 0f));
        // Ten units thick and centred at -5, so its top is exactly y = 0. It reaches 40 units past
        // the outline on every side.
        slab.AddComponent(new BoxCollider { Size = new Vector3(rx * 2f + 80f, 10f, rz * 2f + 80f) });

        // With an odd count the outermost and the innermost band both take colorFloorA. The last
        // band shrinks to scale 0, so its quads close to triangles at the centre.
        const int bands = 7;
        var b = new MeshBuilder();
        int n = outline.Length;
        for (int k = 0; k < bands; k++)
        {
            float s0 = 1f - k / (float)bands, s1 = 1f - (k + 1) / (float)bands;
            var c = k % 2 == 0 ? d.colorFloorA : d.colorFloorB;
            // A tile spans n / 8 sides: five for a 40-point circle, which makes eight tiles round
            // a band. A hexagon gives 6 / 8 = 0, so the Max keeps the divisor at 1 and each side
            // is its own tile.
            for (int i = 0; i < n; i++)
            {
                var a = outline[i];
                var e = outline[(i + 1) % n];
                // Alternate tiles round each band: a soft checker that shows speed and heading.
                var tile = (i / Math.Max(1, n / 8)) % 2 == 0 ? c : Shade(c, 0.9f);
                // Every quad gets its own four vertices, because sharing them would blend the
                // colours of neighbouring tiles.
                int v0 = b.AddVertex(new Vector3(a.X * s0, 0f, a.Y * s0), Vector3.UnitY, Vector2.Zero, tile);
                int v1 = b.AddVertex(new Vector3(e.X * s0, 0f, e.Y * s0), Vector3.UnitY, Vector2.Zero, tile);
                int v2 = b.AddVertex(new Vector3(e.X * s1, 0f, e.Y * s1), Vector3.UnitY, Vector2.Zero, tile);
                int v3 = b.AddVertex(new Vector3(a.X * s1, 0f, a.Y * s1), Vector3.UnitY, Vector2.Zero, tile);
                b.AddQuad(v0, v1, v2, v3);
            }
        }
        // The skirt under the rim, seen where the fence leaves gaps at corners.
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var e = outline[(i + 1) % n];
            // The edge turned a quarter clockwise, which points outward on a counter-clockwise
            // outline: an edge running towards +z on the right-hand side gives +x.
            var nrm = Vector3.Normalize(new Vector3(e.Y - a.Y, 0f, -(e.X - a.X)));
            var c = Shade(d.colorFloorB, 0.7f);
            int v0 = b.AddVertex(new Vector3(a.X, 0f, a.Y), nrm, Vector2.Zero, c);
            int v1 = b.AddVertex(new Vector3(e.X, 0f, e.Y), nrm, Vector2.Zero, c);
            // The depth of -6 meets the top of the ground box below, so no gap shows between arena
            // and ground.
            int v2 = b.AddVertex(new Vector3(e.X, -6f, e.Y), nrm, Vector2.Zero, c);
            int v3 = b.AddVertex(new Vector3(a.X, -6f, a.Y), nrm, Vector2.Zero, c);
            b.AddQuad(v0, v1, v2, v3);
        }
        var floorGo = Child(world, parent, "floor_Top");
        floorGo.AddComponent(new MeshRenderer(b.Build("SlitherFloor"), new Material("floor", Color.White) { Rim = 0.2f }) { Static = true });

        // A start spot under every node.
        for (int i = 0; i < d.nodes_Start.Length; i++)
        {
            var node = d.nodes_Start[i];
            // The disc is centred at 0.06 and 0.12 thick, so it rests on the floor. The node's own
            // height is ignored.
            Piece(world, parent, "spot_Start", Cyl, new Vector3(node.X, 0.06f, node.Z), new Vector3(11f, 0.12f, 11f), Shade(d.colorFloorA, 1.12f));
        }

        // A beach uses a fixed sand colour here, so the map's colorGround has no effect on that
        // scenery.
        var ground = d.scenery == Slither_Scenery.Beach ? Color.FromHex("#F4DFA3") : d.colorGround;
        // Two units thick around -7, which puts its top at -6, the height the scenery stands on.
        Piece(world, parent, "ground", Box, new Vector3(0f, -7f, 0f), new Vector3(rx * 2f + 1400f, 2f, rz * 2f + 1400f), ground);
        // The sea's top is at -5.9, just above the sand, so the two surfaces don't coincide. It
        // runs from rz + 170 to rz + 670, on the far side of the arena only.
        if (d.scenery == Slither_Scenery.Beach)
            Piece(world, parent, "sea", Box, new Vector3(0f, -6.4f, rz + 420f), new Vector3(rx * 2f + 1400f, 1f, 500f), Color.FromHex("#3FB7F0"));
    }

    /// <summary>A low striped fence along every side, solid so nobody leaves the arena, with a ball on each corner.</summary>
    private static void BuildFence(World world, SlitherMapData d, Vector2[] outline, Transform parent)
    {
        var fence = Child(world, parent, "obj_Fence");
        int n = outline.Length;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var e = outline[(i + 1) % n];
            var mid = (a + e) / 2f;
            var dir = e - a;
            float len = dir.Length();
            // A side of almost no length has no usable direction, and dividing by len below would
            // spoil the positions.
            if (len < 1e-3f) continue;
            var outward = new Vector2(dir.Y, -dir.X) / len;
            // Shifted out by half the thickness, so the inner face lies on the outline and the
            // playable area keeps its full size.
            var centre = mid + outward * (WallThickness / 2f);
            // Turns the segment's local z axis along the side. The arguments are x then z because
            // yaw is measured from +z: a side running along +x gets 90°.
            float yaw = MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
            var seg = Child(world, fence.Transform, "wall", new Vector3(centre.X, WallHeight / 2f, centre.Y));
            seg.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
            // Taller than the visible fence: from a centre at 2.5 + 4 with a height of 13 it spans
            // y = 0 to 13. The 2 extra units of length carry it one unit past each corner, so
            // neighbouring colliders overlap.
            seg.AddComponent(new BoxCollider { Size = new Vector3(WallThickness, WallHeight + 8f, len + 2f), Center = new Vector3(0f, 4f, 0f) });
            // Candy stripes: short blocks in two colours along the side.
            int blocks = Math.Max(1, (int)MathF.Round(len / 14f));
            for (int k = 0; k < blocks; k++)
            {
                float z0 = -len / 2f + len * (k + 0.5f) / blocks;
                // Adding i swaps the starting colour from side to side, so with three blocks a
                // side the stripes keep alternating across the corner.
                var c = (k + i) % 2 == 0 ? d.colorWall : d.colorWallAccent;
                Piece(world, seg.Transform, "wall_Block", Rounded, new Vector3(0f, 0f, z0), new Vector3(WallThickness, WallHeight, len / blocks + 0.3f), c);
            }
            // Placed at the side's first corner only, since the next side brings the ball for the
            // other end. It hangs on the fence node, not the turned segment, so its position is in
            // arena coordinates.
            Piece(world, fence.Transform, "wall_Post", Ball, new Vector3(a.X + outward.X * WallThickness / 2f, WallHeight + 0.8f, a.Y + outward.Y * WallThickness / 2f),
                new Vector3(6.5f), d.colorWall, emission: 0.08f);
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="deg"/> leaves the outline, plus <paramref name="beyond"/>.</summary>
    private static Vector2 OutsideAt(Vector2[] outline, float deg, float beyond)
    {
        var dir = Polar(1f, 1f, deg);
        // Halves the range between a point inside and one far outside. This works because the
        // outline is convex and contains the centre, so a ray crosses it once; thirty steps leave
        // far less than a thousandth of a unit.
        float lo = 0f, hi = 4000f;
        for (int i = 0; i < 30; i++)
        {
            float mid = (lo + hi) / 2f;
            var p = dir * mid;
            // EdgeDistance is positive inside the outline, so lo stays inside and hi stays on or
            // past the edge.
            if (Slither_Map.EdgeDistance(outline, p.X, p.Y) > 0f) lo = mid; else hi = mid;
        }
        return dir * (hi + beyond);
    }

    /// <summary>Decoration on a ring outside the fence, placed by a fixed pattern so every build looks the same.</summary>
    private static void BuildScenery(World world, SlitherMapData d, Vector2[] outline, Transform parent)
    {
        var root = Child(world, parent, "obj_Scenery");
        int count = 46;
        for (int i = 0; i < count; i++)
        {
            // Pieces are 360 / 46 = 7.8° apart, shifted by -4.5° to 4.5°. Piece 1 has 53 % 7 = 4,
            // so it moves by 1.5° to about 9.3°.
            float deg = i * 360f / count + ((i * 53) % 7 - 3) * 1.5f;
            // Ranges from 26 to 142 past the edge, with every third piece pushed 60 further back
            // for depth. Piece 1 gets 26 + 2 * 14 = 54.
            float beyond = 26f + ((i * 37) % 5) * 14f + (i % 3 == 0 ? 60f : 0f);
            var p2 = OutsideAt(outline, deg, beyond);
            var p = new Vector3(p2.X, -6f, p2.Y);
            // Repeats 0, 3, 2, 1 as i grows, so each value takes about a quarter of the ring. The
            // methods below use it to choose between their kinds of decoration.
            int v = (i * 7) % 4;
            switch (d.scenery)
            {
                case Slither_Scenery.Candy: Candy(world, root.Transform, p, i, v); break;
                case Slither_Scenery.Garden: Garden(world, root.Transform, p, i, v, d.colorGround); break;
                case Slither_Scenery.Beach: Beach(world, root.Transform, p, i, v); break;
                default: Night(world, root.Transform, p, i, v); break;
            }
        }
    }

    private static readonly Color[] Sweets =
    {
        Color.FromHex("#FF5C8A"), Color.FromHex("#FFC145"), Color.FromHex("#5CC9F5"), Color.FromHex("#B28DFF"), Color.FromHex("#4CD59B"),
    };

    /// <summary>
    /// Draws a lollipop for v 0 and 1, otherwise a gumdrop. Since v follows from i, lollipops come
    /// in two heights only: v = 0 means i % 4 = 0 and 22 units, v = 1 means i % 4 = 3 and 40.
    /// </summary>
    private static void Candy(World world, Transform parent, Vector3 p, int i, int v)
    {
        var c = Sweets[i % Sweets.Length];
        if (v < 2)
        {
            float h = 22f + (i % 4) * 6f;
            Piece(world, parent, "lolly_Stick", Cyl, p + new Vector3(0f, h / 2f, 0f), new Vector3(1.6f, h, 1.6f), Color.FromHex("#FFF7EC"));
            // Tips the flat cylinder and the ring upright, so their faces look along z, towards
            // the play camera on the -z side. The swirl sits at -1.3 because the disc's own face
            // is at -1.2.
            var face = MathUtil.Euler(90f, 0f, 0f);
            Piece(world, parent, "lolly_Disc", Cyl, p + new Vector3(0f, h + 7f, 0f), new Vector3(16f, 2.4f, 16f), c, face, 0.06f);
            Piece(world, parent, "lolly_Swirl", Ring, p + new Vector3(0f, h + 7f, -1.3f), new Vector3(10f, 10f, 10f), Color.White, face);
        }
        else
        {
            float s = 14f + (i % 3) * 6f;
            // Centred at a quarter of its size with a half height of 0.45 s, so the lowest fifth
            // of s is sunk in the ground and it reads as a dome.
            Piece(world, parent, "gumdrop", Ball, p + new Vector3(0f, s * 0.25f, 0f), new Vector3(s, s * 0.9f, s), c, emission: 0.05f);
            Piece(world, parent, "gumdrop_Top", Ball, p + new Vector3(s * 0.15f, s * 0.58f, -s * 0.1f), new Vector3(s * 0.22f), Color.White);
        }
    }

    /// <summary>
    /// Three pieces in four are trees, the rest bushes with flowers. Leaves and bushes are shades
    /// of the map's ground colour, so they follow its palette.
    /// </summary>
    private static void Garden(World world, Transform parent, Vector3 p, int i, int v, Color ground)
    {
        if (v < 3)
        {
            float h = 16f + (i % 4) * 5f;
            Piece(world, parent, "tree_Trunk", Cyl, p + new Vector3(0f, h / 2f, 0f), new Vector3(3f, h, 3f), Color.FromHex("#8D5A3B"));
            // The crown's underside lies 1.5 below the trunk's top, which hides the joint.
            Piece(world, parent, "tree_Top", Ball, p + new Vector3(0f, h + 6f, 0f), new Vector3(17f, 15f, 17f), Shade(ground, 0.78f + (i % 3) * 0.08f));
        }
        else
        {
            Piece(world, parent, "bush", Ball, p + new Vector3(0f, 3f, 0f), new Vector3(13f, 9f, 13f), Shade(ground, 1.08f));
            for (int k = 0; k < 3; k++)
                Piece(world, parent, "flower", Ball, p + new Vector3(-4f + k * 4f, 7.5f, -3f), new Vector3(2.4f), Sweets[(i + k) % Sweets.Length]);
        }
    }

    /// <summary>
    /// Half the pieces are palms; the others split between beach balls (v = 2) and parasols (v =
    /// 3).
    /// </summary>
    private static void Beach(World world, Transform parent, Vector3 p, int i, int v)
    {
        if (v < 2)
        {
            float h = 24f + (i % 3) * 6f;
            Piece(world, parent, "palm_Trunk", Cyl, p + new Vector3(0f, h / 2f, 0f), new Vector3(2.6f, h, 2.6f), Color.FromHex("#B07B4A"));
            for (int k = 0; k < 5; k++)
            {
                // Five leaves 72° apart; the i term turns each palm differently. Every leaf is
                // moved 6 units out along its own heading and tipped 70° from upright, so position
                // and rotation must use the same a.
                float a = k * 72f + i * 11f;
                var leaf = MathUtil.Euler(70f, a, 0f);
                Piece(world, parent, "palm_Leaf", Cone, p + new Vector3(0f, h + 1f, 0f) + MathUtil.Rotate(MathUtil.Euler(0f, a, 0f), new Vector3(0f, 0f, 6f)),
                    new Vector3(6f, 14f, 2f), Color.FromHex("#3CB371"), leaf);
            }
        }
        else if (v == 2)
        {
            Piece(world, parent, "beach_Ball", Ball, p + new Vector3(0f, 3.5f, 0f), new Vector3(8f), Sweets[i % Sweets.Length], emission: 0.05f);
            Piece(world, parent, "beach_Ball_Band", Ring, p + new Vector3(0f, 3.5f, 0f), new Vector3(8.2f, 8.2f, 8.2f), Color.White);
        }
        else
        {
            Piece(world, parent, "parasol_Pole", Cyl, p + new Vector3(0f, 8f, 0f), new Vector3(1f, 16f, 1f), Color.White);
            Piece(world, parent, "parasol", Cone, p + new Vector3(0f, 17f, 0f), new Vector3(20f, 6f, 20f), Sweets[(i + 2) % Sweets.Length]);
        }
    }

    /// <summary>
    /// Three pieces in four are mushrooms, the rest crystals. Emission makes them stand out against
    /// a dark sky, with the cap brighter than its stem.
    /// </summary>
    private static void Night(World world, Transform parent, Vector3 p, int i, int v)
    {
        var glow = Sweets[(i + 3) % Sweets.Length];
        if (v < 3)
        {
            float h = 8f + (i % 4) * 4f;
            Piece(world, parent, "shroom_Stem", Cyl, p + new Vector3(0f, h / 2f, 0f), new Vector3(3.2f, h, 3.2f), Color.FromHex("#F2E9FF"), emission: 0.2f);
            Piece(world, parent, "shroom_Cap", Ball, p + new Vector3(0f, h + 1.5f, 0f), new Vector3(13f, 7f, 13f), glow, emission: 0.55f);
        }
        else
        {
            Piece(world, parent, "crystal", Cone, p + new Vector3(0f, 8f, 0f), new Vector3(7f, 18f, 7f), Color.FromHex("#7DF9FF"), emission: 0.45f);
        }
    }
}
