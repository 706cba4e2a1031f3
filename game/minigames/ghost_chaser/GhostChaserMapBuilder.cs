/*
 * Builds a chase arena from map data in code. Build creates the root's components first, then
 * passes the data to one helper per section; the arena is centred on the origin, with floor level
 * at y = 0 and the gate toward +Z. Geometry is split in two: Solid puts unseen box colliders under
 * obj_Static, while MeshKit shapes go under obj_Decor, so a wall's size has to be changed in both.
 * Once the tree stands, the decor is combined for drawing and the colliders are baked into the
 * walkable grid. Gate, barrier and bosses hang outside those two trees, which keeps them out of
 * both steps.
 */
using static PocketParty.Game.MapKit;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Navigation;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Turns a monster-chase map into a scene: the root carries the <see cref="_GhostChaser_Manager"/> and the
/// <see cref="_GhostChaser_Map"/>; under it the walled arena with its patterned floor, the gate room and its gate,
/// the barrier, the things to hide behind, the scenery outside, the bosses in the gate room and the shared effect
/// pool. The walkable grid is baked from the arena's solid colliders.
/// </summary>
public static class GhostChaserMapBuilder
{
    /// <summary>Extra width of the gate room on each side of the gate.</summary>
    public const float RoomSideMargin = 14f;
    /// <summary>
    /// Walls grow outward from the play area: the inner face lies on HalfX or HalfZ and the centre
    /// half a thickness beyond. With HalfX at 100 the side walls are centred at 103 and end at 106.
    /// </summary>
    public const float WallThickness = 6f;
    /// <summary>Height of the gate room's walls and of the arch.</summary>
    public const float RoomHeight = 40f, ArchHeight = 62f;
    /// <summary>The floor tiles' size.</summary>
    public const float Tile = 20f;

    /// <summary>
    /// Show falls back to this when a call passes no material. It stays white because colours are
    /// given to the MeshKit shapes one by one, so a single mesh and material can carry many of
    /// them.
    /// </summary>
    private static readonly Material PartMaterial = new("gc_part", Color.White) { Rim = 0.55f };

    /// <summary>
    /// Builds the map; the data must have passed <see cref="GhostChaser_Definition.Validate"/>. With
    /// <paramref name="bakeNavigation"/> off (pictures) the world's walkable grid is left alone.
    /// </summary>
    public static _GhostChaser_Manager Build(World world, GhostChaserMapData d, Transform? parent = null, bool bakeNavigation = true)
    {
        // Both variables are assigned inside the lambda and read after world.Build returns, so the
        // lambda must have run by then.
        _GhostChaser_Manager mm = null!;
        GameObject staticRoot = null!;
        world.Build(() =>
        {
            var root = new GameObject(world, "Map_" + d.id);
            if (parent != null) root.Transform.SetParent(parent, false);
            // The map component comes before the manager because the manager's initializer takes
            // it. Its door and barrier references are still unset here; BuildGate fills them in.
            var map = root.AddComponent(new _GhostChaser_Map
            {
                isDoor_reskin = d.gate.isDoor_reskin,
                PosOpen = d.gate.PosOpen,
                PosClose = d.gate.PosClose,
                timeOpenClose = d.gate.timeOpenClose,
                AngleOpen = d.gate.AngleOpen,
                timeOpen = d.gate.timeOpen,
                timeClose = d.gate.timeClose,
                openType = d.gate.openType,
            });
            // The node arrays are cloned, and Vector3 is a struct, so the manager holds its own
            // values and changing them leaves the map data as it was. The boss array is filled
            // last, since the bosses need this manager to point back to.
            mm = root.AddComponent(new _GhostChaser_Manager
            {
                idMap = d.id,
                colorFog = d.colorFog,
                speedChar = d.speedChar,
                maxCharacter = d.maxCharacter,
                amountAIReviveFree = d.amountAIReviveFree,
                isPlayerReviveFree = d.isPlayerReviveFree,
                prefab_AIBot = CharacterFactory.BotTemplate(world, withAgent: true),
                prefab_EffectDamaged = CharacterFactory.EffectDamagedTemplate(world),
                map = map,
                nodeStartOneBoss = d.nodeStartOneBoss,
                nodeStartBoss = (Vector3[])d.nodeStartBoss.Clone(),
                nodeGoto2Side = (Vector3[])d.nodeGoto2Side.Clone(),
                cameraPoses = d.camera,
                pos_CameraWin = d.camera.pos_CameraWin,
                angle_CameraWin = d.camera.angle_CameraWin,
            });
            for (int i = 0; i < d.nodes_Start.Length; i++) mm.nodes_Start.Add(d.nodes_Start[i]);

            // Colliders and visuals get separate parents because the steps after the build take a
            // whole tree at a time: the bake receives obj_Static and the batcher obj_Decor.
            // Anything that has to move belongs under neither.
            staticRoot = Child(world, root.Transform, "obj_Static");
            var decor = Child(world, root.Transform, "obj_Decor");
            BuildFloor(world, d, staticRoot.Transform, decor.Transform);
            BuildWalls(world, d, staticRoot.Transform, decor.Transform);
            BuildGateRoom(world, d, staticRoot.Transform, decor.Transform);
            for (int i = 0; i < d.obstacles.Length; i++) BuildObstacle(world, d, d.obstacles[i], i, staticRoot.Transform, decor.Transform);
            BuildOutside(world, d, decor.Transform);
            BuildGate(world, d, root.Transform, map);

            // The zone is handed over as a plain transform: its position is the centre, and its X
            // and Z scale carry the zone's size, with Y held at 1.
            var zone = Child(world, root.Transform, "zoneNavMesh", d.zoneCenter);
            zone.Transform.LocalScale = new Vector3(d.zoneSize.X, 1f, d.zoneSize.Z);
            map.zoneNavMesh = zone.Transform;

            var pooler = Child(world, root.Transform, "ObjectPooler").AddComponent<ObjectPooler>();
            // The tag comes from the boss manager's own constant, so the pool and the code that
            // asks for smoke can't drift apart in spelling.
            pooler.pools.Add(new ObjectPooler.Pool { tag = GhostChaser_BossManager.SmokeTag, prefab = SmokeTemplate(world), size = 4 });

            var bosses = Child(world, root.Transform, "obj_Bosses");
            // Slots follow the order of d.bosses, and the index also goes into the boss object's
            // name. With no bosses in the data the manager gets an empty array, not null.
            mm.boss = new GhostChaser_BossManager[d.bosses.Length];
            for (int i = 0; i < d.bosses.Length; i++) mm.boss[i] = BuildBoss(world, d, d.bosses[i], i, bosses.Transform, mm);
        });
        ApplySky(Renderer.Of(world).Settings, d.colorSkyTop, d.colorSkyBottom, d.fogStart, d.fogEnd);
        // Runs after the lambda so that walls, props and scenery are already in the tree. The
        // object is looked up by name, so this string must match the one given to Child above.
        StaticBatcher.CombineForDrawing(mm.Transform.Find("obj_Decor")!.GameObject);
        if (bakeNavigation) Bake(world, d, staticRoot);
        return mm;
    }

    /// <summary>Bakes the arena's walkable grid for characters and bosses.</summary>
    private static void Bake(World world, GhostChaserMapData d, GameObject staticRoot)
    {
        // The box reaches 4 units past the arena and the room, ending inside the 6-unit walls. For
        // HalfX 100, HalfZ 80 and a room 60 deep it runs from -104 to 104 in X and from -84 to 144
        // in Z. The areas beside the room fall inside it too, but no floor collider lies there.
        float hx = d.HalfX + 4f, z0 = -d.HalfZ - 4f, z1 = d.HalfZ + d.gate.roomDepth + 4f;
        NavigationSystem.Of(world).Bake(staticRoot, new NavMeshBakeSettings
        {
            AgentRadius = 4f,
            AgentHeight = 8f,
            StepHeight = 1.5f,
            MaxSlope = 30f,
            CellSize = 2f,
            Bounds = new NavBounds(new Vector3(-hx, -3f, z0), new Vector3(hx, 6f, z1)),
        });
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static MeshRenderer Show(World world, Transform parent, string name, Mesh mesh, Material? mat = null, Vector3 local = default)
    {
        // Renderers made here start out static. Callers whose mesh has to move, such as the doors,
        // clear the flag on the returned renderer, and the prop shadow uses the return value to
        // set its scale.
        var go = Child(world, parent, name, local);
        return go.AddComponent(new MeshRenderer(mesh, mat ?? PartMaterial) { Static = true });
    }

    /// <summary>
    /// Adds a collider without a renderer, so players see the obstruction only through a matching
    /// MeshKit shape. Size is the full extent around the centre: a box 4 high centred at y = -2 has
    /// its top at 0. Yaw is in degrees.
    /// </summary>
    private static void Solid(World world, Transform parent, string name, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var go = Child(world, parent, name, centre);
        go.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        go.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>
    /// The colour is scaled by k for the emission, so a k below 1 dims the glow and keeps the hue,
    /// while alpha stays at 1. Colour (1, 0.5, 0) with k = 0.5 emits (0.5, 0.25, 0).
    /// </summary>
    private static Material Glow(string name, Color c, float k = 0.9f) =>
        new(name, Color.White) { Emission = new Color(c.R * k, c.G * k, c.B * k, 1f), Rim = 0.3f };

    // ---- floor --------------------------------------------------------------------------------

    private static void BuildFloor(World world, GhostChaserMapData d, Transform solids, Transform decor)
    {
        float w = d.arenaSize.X, dz = d.arenaSize.Z;
        // One slab carries the whole arena and reaches under the walls. The tiles drawn below have
        // no colliders, so the gaps between them don't affect the walkable grid.
        Solid(world, solids, "floor", new Vector3(0f, -2f, 0f), new Vector3(w + 2f * WallThickness, 4f, dz + 2f * WallThickness));

        // A checker of soft tiles with a darker border and a star in the middle.
        var k = new MeshKit();
        // Rounding the count up and dividing the side by it keeps tiles at or below Tile and
        // leaves no cut tile at the edge: a side of 190 gives 10 tiles of 19. Both sides must be
        // above zero, or the count is 0 and the division gives no usable size.
        int nx = (int)MathF.Ceiling(w / Tile), nz = (int)MathF.Ceiling(dz / Tile);
        float tx = w / nx, tz = dz / nz;
        for (int ix = 0; ix < nx; ix++)
            for (int iz = 0; iz < nz; iz++)
            {
                var c = (ix + iz) % 2 == 0 ? d.colorFloorA : d.colorFloorB;
                // A tile is half a unit smaller than its cell and its top lies at y = 0. Through
                // the gaps the darker slab drawn next, with its top at -0.3, shows as joints.
                k.Box(new Vector3(-w / 2f + tx * (ix + 0.5f), -0.25f, -dz / 2f + tz * (iz + 0.5f)), new Vector3(tx - 0.5f, 0.5f, tz - 0.5f), c);
            }
        k.Box(new Vector3(0f, -0.6f, 0f), new Vector3(w, 0.6f, dz), Shade(d.colorFloorB, 0.6f));
        var ring = Shade(d.colorFloorA, 1.12f);
        k.Torus(new Vector3(0f, 0.05f, 0f), 34f, 2f, ring, new Vector3(0f, 0f, 0f));
        for (int i = 0; i < 5; i++)
        {
            // Five bars stand 72 degrees apart with their centres 20 from the middle. Turning a
            // bar by the angle that places it points its 18-unit length outward, so it runs from
            // 11 to 29 and stays inside the ring at 34.
            float a = i * 72f * MathUtil.Deg2Rad;
            k.Box(new Vector3(MathF.Sin(a) * 20f, 0.06f, MathF.Cos(a) * 20f), new Vector3(5f, 0.3f, 18f), ring, new Vector3(0f, i * 72f, 0f));
        }
        Show(world, decor, "floor_Tiles", k.Build("gc_floor_" + d.id));
    }

    // ---- walls --------------------------------------------------------------------------------

    private static void BuildWalls(World world, GhostChaserMapData d, Transform solids, Transform decor)
    {
        float hx = d.HalfX, hz = d.HalfZ, h = d.wallHeight, t = WallThickness;
        // Half the opening in the far wall, measured to the gate room's inner walls and not to the
        // gate itself. BuildGateRoom computes the same value as half and fills the difference with
        // stubs, so the two formulas must stay equal or the wall and the stubs no longer meet.
        float gap = d.gate.width / 2f + RoomSideMargin;
        // Colliders: sides, back, and the far wall either side of the gate room.
        Solid(world, solids, "wall_W", new Vector3(-hx - t / 2f, h / 2f, 0f), new Vector3(t, h, 2f * hz + 2f * t));
        Solid(world, solids, "wall_E", new Vector3(hx + t / 2f, h / 2f, 0f), new Vector3(t, h, 2f * hz + 2f * t));
        Solid(world, solids, "wall_S", new Vector3(0f, h / 2f, -hz - t / 2f), new Vector3(2f * hx + 2f * t, h, t));
        // A segment runs from the opening to the outer face of the side wall, which closes the
        // corner. With HalfX 100 and gap 34 it is 72 long, centred at 70, and covers 34 to 106.
        // The gap must be smaller than HalfX plus the thickness, or the length is not positive.
        float seg = hx + t - gap;
        Solid(world, solids, "wall_N_L", new Vector3(-gap - seg / 2f, h / 2f, hz + t / 2f), new Vector3(seg, h, t));
        Solid(world, solids, "wall_N_R", new Vector3(gap + seg / 2f, h / 2f, hz + t / 2f), new Vector3(seg, h, t));

        var k = new MeshKit();
        // Draws a wall from the same centre and size as its collider: the five calls below repeat
        // the five Solid calls above and must change with them. Bands and cap are a little larger
        // in X and Z, so their faces don't share a plane with the wall.
        void Wall(Vector3 c, Vector3 size)
        {
            k.Box(c, size, d.colorWall);
            // Brick bands.
            k.Box(c + new Vector3(0f, -size.Y * 0.18f, 0f), new Vector3(size.X + 0.3f, 0.8f, size.Z + 0.3f), Shade(d.colorWall, 0.8f));
            k.Box(c + new Vector3(0f, size.Y * 0.18f, 0f), new Vector3(size.X + 0.3f, 0.8f, size.Z + 0.3f), Shade(d.colorWall, 0.8f));
            k.Rounded(c + new Vector3(0f, size.Y / 2f + 0.8f, 0f), new Vector3(size.X + 1.6f, 1.8f, size.Z + 1.6f), d.colorWallTop, 0.3f);
        }
        Wall(new Vector3(-hx - t / 2f, h / 2f, 0f), new Vector3(t, h, 2f * hz + 2f * t));
        Wall(new Vector3(hx + t / 2f, h / 2f, 0f), new Vector3(t, h, 2f * hz + 2f * t));
        Wall(new Vector3(0f, h / 2f, -hz - t / 2f), new Vector3(2f * hx + 2f * t, h, t));
        Wall(new Vector3(-gap - seg / 2f, h / 2f, hz + t / 2f), new Vector3(seg, h, t));
        Wall(new Vector3(gap + seg / 2f, h / 2f, hz + t / 2f), new Vector3(seg, h, t));

        // Posts with little pumpkin lanterns along the walls.
        var lanterns = new MeshKit();
        // Takes a point at ground level. The post joins the wall mesh, but the lantern goes into a
        // kit of its own because a mesh is shown with one material and the lanterns need the
        // glowing one.
        void Post(Vector3 at)
        {
            k.Rounded(at + new Vector3(0f, h / 2f + 1f, 0f), new Vector3(t + 3f, h + 4f, t + 3f), Shade(d.colorWall, 1.15f), 0.25f);
            lanterns.Ellipsoid(at + new Vector3(0f, h + 5.2f, 0f), new Vector3(3.2f, 2.6f, 3.2f), d.colorProp);
            lanterns.Cylinder(at + new Vector3(0f, h + 8f, 0f), 0.5f, 1.6f, Color.FromHex("#3F7D3A"));
        }
        // The extra 0.1 keeps rounding from dropping the last post when the width divides evenly:
        // HalfX 100 gives posts at -100, -50, 0, 50 and 100. On the far side, posts at or near the
        // opening are left out, since a post is 9 wide and would crowd the gate.
        for (float x = -hx; x <= hx + 0.1f; x += 50f)
        {
            Post(new Vector3(x, 0f, -hz - t / 2f));
            if (MathF.Abs(x) > gap + 4f) Post(new Vector3(x, 0f, hz + t / 2f));
        }
        // Starts one step in and stops 10 short of the far end, because the corner posts belong to
        // the loop above.
        for (float z = -hz + 50f; z < hz - 10f; z += 50f)
        {
            Post(new Vector3(-hx - t / 2f, 0f, z));
            Post(new Vector3(hx + t / 2f, 0f, z));
        }
        Show(world, decor, "walls", k.Build("gc_walls_" + d.id));
        Show(world, decor, "lanterns", lanterns.Build("gc_lanterns_" + d.id), Glow("gc_lantern", d.colorProp, 0.55f));
    }

    // ---- gate room and arch -------------------------------------------------------------------

    private static void BuildGateRoom(World world, GhostChaserMapData d, Transform solids, Transform decor)
    {
        float hz = d.HalfZ, t = WallThickness, depth = d.gate.roomDepth;
        // Half the room's inner width. For a gate 40 wide it is 20 + 14 = 34: the gate takes the
        // middle 40 and a stub fills 14 on either side.
        float half = d.gate.width / 2f + RoomSideMargin;
        float zc = hz + depth / 2f;
        // The slab extends one wall thickness past both ends of the room, so it overlaps the arena
        // floor, and both tops lie at y = 0. Walkers can pass the gate line without a step or a
        // gap.
        Solid(world, solids, "room_Floor", new Vector3(0f, -2f, zc), new Vector3(2f * half + 2f * t, 4f, depth + 2f * t));
        // The extra thickness at both ends makes the side walls overlap the arena's far wall and
        // room_N, which closes the corners. Their near ends also stand 6 units into the arena
        // beside the opening.
        Solid(world, solids, "room_W", new Vector3(-half - t / 2f, RoomHeight / 2f, zc), new Vector3(t, RoomHeight, depth + 2f * t));
        Solid(world, solids, "room_E", new Vector3(half + t / 2f, RoomHeight / 2f, zc), new Vector3(t, RoomHeight, depth + 2f * t));
        Solid(world, solids, "room_N", new Vector3(0f, RoomHeight / 2f, hz + depth + t / 2f), new Vector3(2f * half + 2f * t, RoomHeight, t));
        // The stubs either side of the gate between the room's walls and the gap.
        float stub = RoomSideMargin;
        // The stubs continue the arena's far wall, so they take its height and not the room's.
        // Between them the opening is exactly as wide as the gate.
        Solid(world, solids, "gate_Stub_L", new Vector3(-d.gate.width / 2f - stub / 2f, d.wallHeight / 2f, hz + t / 2f), new Vector3(stub, d.wallHeight, t));
        Solid(world, solids, "gate_Stub_R", new Vector3(d.gate.width / 2f + stub / 2f, d.wallHeight / 2f, hz + t / 2f), new Vector3(stub, d.wallHeight, t));

        var k = new MeshKit();
        var dark = Shade(d.colorWall, 0.55f);
        // The stripes that follow sit at fixed distances of 10, 26, 42 and 58 from the gate line
        // and don't scale with roomDepth. A room has to be 60 deep to hold all four.
        k.Box(new Vector3(0f, -0.3f, zc), new Vector3(2f * half, 0.6f, depth), Shade(d.colorFloorB, 0.5f));
        // Stripes on the room floor lead out of the gate.
        for (int i = 0; i < 4; i++)
            k.Box(new Vector3(0f, 0.05f, hz + 10f + i * 16f), new Vector3(d.gate.width * 0.6f, 0.2f, 4f), Shade(d.colorGate, 0.8f));
        // These three boxes repeat the room's wall colliders number for number, so resize both
        // together.
        k.Box(new Vector3(-half - t / 2f, RoomHeight / 2f, zc), new Vector3(t, RoomHeight, depth + 2f * t), dark);
        k.Box(new Vector3(half + t / 2f, RoomHeight / 2f, zc), new Vector3(t, RoomHeight, depth + 2f * t), dark);
        k.Box(new Vector3(0f, RoomHeight / 2f, hz + depth + t / 2f), new Vector3(2f * half + 2f * t, RoomHeight, t), dark);
        // Battlements on the room.
        for (float x = -half; x <= half + 0.1f; x += 12f)
            k.Box(new Vector3(x, RoomHeight + 2f, hz + depth + t / 2f), new Vector3(6f, 4f, t + 1f), d.colorWallTop);
        for (float z = hz + 6f; z <= hz + depth; z += 12f)
        {
            k.Box(new Vector3(-half - t / 2f, RoomHeight + 2f, z), new Vector3(t + 1f, 4f, 6f), d.colorWallTop);
            k.Box(new Vector3(half + t / 2f, RoomHeight + 2f, z), new Vector3(t + 1f, 4f, 6f), d.colorWallTop);
        }
        k.Box(new Vector3(-d.gate.width / 2f - stub / 2f, d.wallHeight / 2f, hz + t / 2f), new Vector3(stub, d.wallHeight, t), d.colorWall);
        k.Box(new Vector3(d.gate.width / 2f + stub / 2f, d.wallHeight / 2f, hz + t / 2f), new Vector3(stub, d.wallHeight, t), d.colorWall);

        // The arch: two fat striped towers and a lintel with a big sleepy-eyed face.
        float px = d.gate.width / 2f + 4f;
        // Runs for s = -1 and s = 1 to mirror the tower across the gate. A tower stands 4 beyond
        // the gate's edge with a radius of 6, so it covers the edge by 2 units. It has no
        // collider; the stubs do the blocking there.
        for (int s = -1; s <= 1; s += 2)
        {
            k.Cylinder(new Vector3(s * px, ArchHeight / 2f, hz + 1f), 6f, ArchHeight, d.colorGate);
            for (int i = 1; i < 6; i++)
                k.Cylinder(new Vector3(s * px, i * ArchHeight / 6f, hz + 1f), 6.3f, 1.6f, d.colorWallTop);
            k.Cone(new Vector3(s * px, ArchHeight + 6f, hz + 1f), 8f, 12f, Shade(d.colorGate, 0.7f));
            k.Sphere(new Vector3(s * px, ArchHeight + 13f, hz + 1f), 1.6f, d.colorWallTop);
        }
        k.Rounded(new Vector3(0f, ArchHeight - 5f, hz + 1f), new Vector3(2f * px + 8f, 10f, 8f), d.colorGate, 0.25f);
        k.Rounded(new Vector3(0f, ArchHeight + 1f, hz + 1f), new Vector3(2f * px + 12f, 2.5f, 10f), d.colorWallTop, 0.3f);
        Show(world, decor, "gate_Room", k.Build("gc_room_" + d.id));

        // The face on the lintel glows.
        var face = new MeshKit();
        // The lintel's front lies at hz - 3, so the eyes and mouth are centred slightly before it,
        // on the side that looks into the arena.
        face.Ellipsoid(new Vector3(-9f, ArchHeight - 4f, hz - 3.2f), new Vector3(3.6f, 2.4f, 0.8f), d.colorBorder);
        face.Ellipsoid(new Vector3(9f, ArchHeight - 4f, hz - 3.2f), new Vector3(3.6f, 2.4f, 0.8f), d.colorBorder);
        face.Tube(MeshKit.Arc(new Vector3(0f, ArchHeight - 6f, hz - 3.3f), 5f, 200f, 340f, 8), 0.8f, d.colorBorder);
        Show(world, decor, "gate_Face", face.Build("gc_face_" + d.id), Glow("gc_face", d.colorBorder, 0.8f));
    }

    private static void BuildGate(World world, GhostChaserMapData d, Transform root, _GhostChaser_Map map)
    {
        // With RoomHeight at 40 both terms give 32; the first takes over once RoomHeight drops
        // below 40. Both gate styles use this height, and neither gets a collider here: the
        // barrier further down blocks the way.
        float hz = d.HalfZ, half = d.gate.width / 2f, hgt = MathF.Min(RoomHeight - 8f, 32f);
        var gates = Child(world, root, "obj_Gate");
        if (d.gate.isDoor_reskin)
        {
            // A portcullis of round bars that sinks into the floor.
            var door = Child(world, gates.Transform, "door", new Vector3(0f, d.gate.PosClose, hz + 1f));
            var k = new MeshKit();
            // Bars stand 6 apart, and testing against 2.9 instead of 3 lets the last one survive
            // rounding. A gate 48 wide gets eight bars from -21 to 21; a width that is no multiple
            // of 6 leaves a wider space on the right.
            for (float x = -half + 3f; x <= half - 2.9f; x += 6f)
            {
                k.Cylinder(new Vector3(x, hgt / 2f, 0f), 1.1f, hgt, d.colorGate);
                k.Cone(new Vector3(x, hgt + 1.8f, 0f), 1.6f, 3.6f, d.colorWallTop);
            }
            for (int i = 1; i <= 3; i++)
                k.Box(new Vector3(0f, i * hgt / 4f, 0f), new Vector3(2f * half - 2f, 1.6f, 1.6f), Shade(d.colorGate, 0.7f));
            // The static flag is cleared because the map component receives this door's transform
            // to move it. The bars start at local y = 0, so the door's y is the height of their
            // feet.
            Show(world, door.Transform, "mesh_Door", k.Build("gc_portcullis_" + d.id)).Static = false;
            map.door = door.Transform;
        }
        else
        {
            for (int s = -1; s <= 1; s += 2)
            {
                // The leaf's origin is its hinge at the edge of the gap, so turning the transform
                // swings the door about that edge.
                var leaf = Child(world, gates.Transform, s < 0 ? "door_L" : "door_R", new Vector3(s * half, 0f, hz + 1f));
                // For half = 20 the left leaf hangs at x = -20 and its main panel covers local x
                // from -19.7 to -0.3. The half turn brings it to -19.7 to -0.3 across the gate,
                // which leaves 0.6 between the two panels. Both signs give the same closed facing.
                leaf.Transform.Rotation = MathUtil.Euler(0f, s < 0 ? 180f : -180f, 0f);
                // The leaf's geometry runs along local −X for the left leaf and +X for the right: turned half round
                // when closed, both meet in the middle.
                float dir = s < 0 ? -1f : 1f;
                var k = new MeshKit();
                k.Box(new Vector3(dir * half / 2f, hgt / 2f, 0f), new Vector3(half - 0.6f, hgt, 2.4f), d.colorGate);
                for (int i = 1; i <= 3; i++)
                    k.Box(new Vector3(dir * half / 2f, i * hgt / 4f, 0f), new Vector3(half - 0.2f, 1.8f, 3f), Shade(d.colorWallTop, 0.9f));
                for (int i = 0; i < 4; i++)
                    k.Box(new Vector3(dir * (i + 0.5f) * half / 4f, hgt / 2f, 0f), new Vector3(0.4f, hgt - 1f, 2.8f), Shade(d.colorGate, 0.7f));
                // The half turn flips Z as well, so this knob is on the room side while the gate
                // is closed, 4 units from the leaf's free edge.
                k.Sphere(new Vector3(dir * (half - 4f), hgt / 2f, -1.6f), 1.3f, d.colorWallTop);
                Show(world, leaf.Transform, "mesh_Leaf", k.Build("gc_leaf_" + (s < 0 ? "L_" : "R_") + d.id)).Static = false;
                // This branch sets door_L and door_R and the other sets door, so code that drives
                // the gate has to follow isDoor_reskin before using them.
                if (s < 0) map.door_L = leaf.Transform; else map.door_R = leaf.Transform;
            }
        }

        // The barrier: glowing posts and ribbons across the gate mouth that nobody walks through.
        var border = Child(world, gates.Transform, "borderUp", new Vector3(0f, 0f, hz - 4f));
        // Including both margins makes the barrier span the stubs too, so there is no way round
        // its ends.
        var box = new Vector3(d.gate.width + 2f * RoomSideMargin, 20f, 4f);
        border.AddComponent(new BoxCollider { Size = box, Center = new Vector3(0f, 10f, 0f) });
        // The barrier isn't under obj_Static, so the bake leaves the gateway open and this
        // obstacle is what shuts it for agents. It is deeper than the collider: hz - 8 to hz + 2,
        // against hz - 6 to hz - 2.
        border.AddComponent(new NavObstacle { Shape = NavObstacleShape.Box, Size = new Vector3(box.X, 20f, 10f), Center = new Vector3(0f, 10f, 1f) });
        var glow = new MeshKit();
        float bw = d.gate.width / 2f;
        // The step is a sixth of the gate's width, which gives seven posts with one on either
        // edge; the 0.1 absorbs rounding. The width must be above zero, or x would not advance.
        for (float x = -bw; x <= bw + 0.1f; x += bw / 3f)
        {
            glow.Cylinder(new Vector3(x, 3.5f, 0f), 0.7f, 7f, d.colorBorder);
            glow.Sphere(new Vector3(x, 7.6f, 0f), 1.4f, d.colorBorder);
        }
        glow.Box(new Vector3(0f, 3f, 0f), new Vector3(2f * bw, 0.7f, 0.7f), d.colorBorder);
        glow.Box(new Vector3(0f, 6f, 0f), new Vector3(2f * bw, 0.7f, 0.7f), d.colorBorder);
        Show(world, border.Transform, "mesh_Border", glow.Build("gc_border_" + d.id), Glow("gc_border", d.colorBorder, 0.75f)).Static = false;
        map.borderUp = border;
    }

    // ---- obstacles ----------------------------------------------------------------------------

    private static void BuildObstacle(World world, GhostChaserMapData d, GhostChaserObstacleData o, int index, Transform solids, Transform decor)
    {
        var size = o.size;
        // The data's position is a point on the ground, so the box is raised by half its height.
        // Whatever the kind, the collider is this plain box; the shapes below only dress it and
        // may stick out a little.
        Solid(world, solids, $"obstacle_{index}_{o.kind}", o.position + new Vector3(0f, size.Y / 2f, 0f), size, o.yaw);
        // The holder repeats the collider's position and yaw, so the shapes below can be laid out
        // in local space, with the ground at y = 0 and their faces toward -Z.
        var holder = Child(world, decor, $"prop_{index}_{o.kind}", o.position);
        holder.Transform.LocalRotation = MathUtil.Euler(0f, o.yaw, 0f);
        var k = new MeshKit();
        // Stays null unless the kind has glowing parts, which need a second mesh with an emissive
        // material. Pillar and Pumpkin create it.
        MeshKit? lit = null;
        float sx = size.X, sy = size.Y, sz = size.Z;
        switch (o.kind)
        {
            case GhostChaserObstacleKind.Crate:
            {
                var c1 = d.colorProp; var c2 = d.colorPropAccent;
                // The lower box takes 60 percent of the height and the upper one 40, so the stack
                // ends exactly at sy: at a height of 10 they meet at 6.
                k.Rounded(new Vector3(0f, sy * 0.3f, 0f), new Vector3(sx, sy * 0.6f, sz), c1, 0.12f);
                k.Rounded(new Vector3(sx * 0.08f, sy * 0.8f, -sz * 0.05f), new Vector3(sx * 0.62f, sy * 0.4f, sz * 0.62f), c2, 0.12f, new Vector3(0f, 14f, 0f));
                for (int s = -1; s <= 1; s += 2)
                {
                    k.Box(new Vector3(0f, sy * 0.3f, s * sz * 0.5f), new Vector3(sx * 0.9f, sy * 0.12f, 0.5f), Color.White);
                    k.Box(new Vector3(s * sx * 0.5f, sy * 0.3f, 0f), new Vector3(0.5f, sy * 0.12f, sz * 0.9f), Color.White);
                }
                break;
            }
            case GhostChaserObstacleKind.Tomb:
            {
                var stone = Color.FromHex("#A7A9C9");
                k.Box(new Vector3(0f, 0.8f, 0f), new Vector3(sx * 1.1f, 1.6f, sz * 1.2f), Shade(stone, 0.75f));
                // The slab ends where the lying cylinder has its centre, so the cylinder's upper
                // half forms the round top. The full height therefore depends on the width too: sx
                // = 8 and sy = 12 put the centre at 9.58 and the top at 13.58.
                k.Box(new Vector3(0f, sy * 0.42f, 0f), new Vector3(sx, sy * 0.84f - 1f, sz * 0.8f), stone);
                k.Cylinder(new Vector3(0f, sy * 0.84f - 0.5f, 0f), sx / 2f, sz * 0.8f, stone, new Vector3(90f, 0f, 0f));
                // A sleepy face.
                k.Tube(MeshKit.Arc(new Vector3(-sx * 0.18f, sy * 0.62f, -sz * 0.42f), 1.2f, 200f, 340f, 5), 0.35f, Color.FromHex("#4A4468"));
                k.Tube(MeshKit.Arc(new Vector3(sx * 0.18f, sy * 0.62f, -sz * 0.42f), 1.2f, 200f, 340f, 5), 0.35f, Color.FromHex("#4A4468"));
                k.Sphere(new Vector3(0f, sy * 0.45f, -sz * 0.42f), 0.9f, Color.FromHex("#4A4468"));
                k.Ellipsoid(new Vector3(sx * 0.3f, 1.8f, -sz * 0.45f), new Vector3(1.6f, 1.2f, 1f), Color.FromHex("#7ED957"));
                break;
            }
            case GhostChaserObstacleKind.Pillar:
            {
                // The narrower side sets the radius, so the shaft fits the collider's footprint.
                // The glowing ball is centred above the collider's top and blocks nothing.
                float r = MathF.Min(sx, sz) / 2f;
                k.Cylinder(new Vector3(0f, 1f, 0f), r * 1.15f, 2f, Shade(d.colorWall, 0.9f));
                k.Cylinder(new Vector3(0f, sy / 2f, 0f), r, sy, Shade(d.colorWall, 1.25f));
                for (int i = 1; i < 4; i++) k.Cylinder(new Vector3(0f, sy * i / 4f, 0f), r * 1.04f, 0.8f, d.colorWallTop);
                k.Cylinder(new Vector3(0f, sy + 0.6f, 0f), r * 1.2f, 1.2f, Shade(d.colorWall, 0.9f));
                lit = new MeshKit();
                lit.Sphere(new Vector3(0f, sy + 3.6f, 0f), r * 0.7f, d.colorPropAccent);
                break;
            }
            case GhostChaserObstacleKind.Pumpkin:
            {
                float r = MathF.Min(sx, sz) / 2f;
                for (int i = 0; i < 6; i++)
                {
                    // Six lobes stand 60 degrees apart, 0.35 r from the middle and 0.72 r wide to
                    // a side, so they overlap and bulge to 1.07 r. Alternating shades make the
                    // ribs visible.
                    float a = i * 60f * MathUtil.Deg2Rad;
                    k.Ellipsoid(new Vector3(MathF.Sin(a) * r * 0.35f, sy * 0.45f, MathF.Cos(a) * r * 0.35f), new Vector3(r * 0.72f, sy * 0.45f, r * 0.72f), i % 2 == 0 ? d.colorProp : Shade(d.colorProp, 0.88f));
                }
                k.Cylinder(new Vector3(0f, sy * 0.95f, 0f), 1.2f, 3f, Color.FromHex("#4E8B3A"), new Vector3(0f, 0f, 12f));
                k.Ellipsoid(new Vector3(2.4f, sy * 0.92f, 0.5f), new Vector3(2.5f, 0.6f, 1.4f), Color.FromHex("#6CC24A"), new Vector3(0f, 0f, -20f));
                lit = new MeshKit();
                float fz = -r * 0.98f;
                lit.Cone(new Vector3(-r * 0.32f, sy * 0.55f, fz), 1.6f, 2.6f, Color.FromHex("#FFE066"), new Vector3(-90f, 0f, 0f));
                lit.Cone(new Vector3(r * 0.32f, sy * 0.55f, fz), 1.6f, 2.6f, Color.FromHex("#FFE066"), new Vector3(-90f, 0f, 0f));
                lit.Tube(MeshKit.Arc(new Vector3(0f, sy * 0.4f, fz - 0.2f), r * 0.4f, 200f, 340f, 8), 0.8f, Color.FromHex("#FFE066"));
                break;
            }
            case GhostChaserObstacleKind.Wall:
                k.Box(new Vector3(0f, sy / 2f, 0f), new Vector3(sx, sy, sz), d.colorWall);
                k.Box(new Vector3(0f, sy * 0.3f, 0f), new Vector3(sx + 0.3f, 0.7f, sz + 0.3f), Shade(d.colorWall, 0.8f));
                k.Rounded(new Vector3(0f, sy + 0.7f, 0f), new Vector3(sx + 1.2f, 1.6f, sz + 1.2f), d.colorWallTop, 0.3f);
                break;
            default:
            {
                // Kinds without a case of their own land here, so a new enum value appears as this
                // green block until it gets one.
                var green = Color.FromHex("#4FB06D");
                k.Rounded(new Vector3(0f, sy / 2f, 0f), new Vector3(sx, sy, sz), green, 0.3f);
                k.Rounded(new Vector3(0f, sy + 0.4f, 0f), new Vector3(sx * 0.9f, 1.6f, sz * 0.9f), Shade(green, 1.15f), 0.4f);
                // Flowers run from -0.4 to 0.4 of the width, alternating between 35 and 65 percent
                // of the height, centred just outside the front face.
                for (int i = 0; i < 5; i++)
                    k.Sphere(new Vector3(-sx * 0.4f + i * sx * 0.2f, sy * (0.35f + (i % 2) * 0.3f), -sz * 0.52f), 1f, i % 2 == 0 ? Color.FromHex("#FF8FC7") : Color.White);
                break;
            }
        }
        Show(world, holder.Transform, "mesh", k.Build($"gc_prop_{o.kind}_{d.id}_{index}"));
        if (lit != null) Show(world, holder.Transform, "glow", lit.Build($"gc_glow_{d.id}_{index}"), Glow("gc_glow_" + o.kind, o.kind == GhostChaserObstacleKind.Pillar ? d.colorPropAccent : Color.FromHex("#FFD23F"), 0.85f));
        // Soft shadow blob under the prop.
        Show(world, holder.Transform, "shadow", MeshKit.UnitCylinder, new Material("gc_shadow", new Color(0.12f, 0.08f, 0.25f, 0.28f)) { Transparent = true, Unlit = true },
            new Vector3(0f, 0.08f, 0f)).Transform.LocalScale = new Vector3(sx * 1.25f, 0.05f, sz * 1.25f);
    }

    // ---- scenery outside ----------------------------------------------------------------------

    private static void BuildOutside(World world, GhostChaserMapData d, Transform decor)
    {
        float hx = d.HalfX, hz = d.HalfZ;
        var k = new MeshKit();
        // The ground's top is at -0.7, below the tops of the arena and room floors, so it doesn't
        // cover them.
        k.Box(new Vector3(0f, -1.2f, 0f), new Vector3(2400f, 1f, 2400f), d.colorGround);
        var trunk = Color.FromHex("#5A3F66");
        var leafA = Color.FromHex("#7A4FD1");
        var leafB = Color.FromHex("#3FBFA0");
        var stone = Color.FromHex("#8E90B5");
        // Spooky-cute trees, tombstones and mushrooms in a ring round the walls, in a fixed pattern.
        for (int i = 0; i < 44; i++)
        {
            float a = i / 44f * MathF.Tau + 0.13f;
            // The remainders stand in for random numbers and give the same layout on each build.
            // They add 0 to 48 units in steps of 12: i = 1 gives 37 % 5 = 2, so 24 in X, and 53 %
            // 5 = 3, so 36 in Z.
            float rx = hx + 46f + (i * 37 % 5) * 12f, rz = hz + 46f + (i * 53 % 5) * 12f;
            var at = new Vector3(MathF.Cos(a) * rx, 0f, MathF.Sin(a) * rz);
            // Keeps the space behind the gate free: the room stands there, and a margin of 30 on
            // both sides leaves room for the tree crowns.
            if (at.Z > hz && MathF.Abs(at.X) < d.gate.width / 2f + RoomSideMargin + 30f) continue;
            int kind = i % 4;
            // The camera looks in from the near side: only a few low stones there, so nothing hides the arena.
            if (at.Z < -hz * 0.3f)
            {
                // Two of three candidates are dropped on the near side, and the rest become
                // tombstones whatever i % 4 said.
                if (i % 3 != 0) continue;
                kind = 2;
            }
            if (kind <= 1)
            {
                // 13 leaves a remainder of 1 when divided by 4, so for trees this term equals
                // kind: leafA trees get an 18-unit trunk and leafB trees 24.
                float th = 18f + (i * 13 % 4) * 6f;
                k.Cylinder(at + new Vector3(0f, th / 2f, 0f), 2.2f, th, trunk);
                k.Tube(new[] { at + new Vector3(0f, th * 0.6f, 0f), at + new Vector3(6f, th * 0.75f, 0f), at + new Vector3(8f, th * 0.95f, 0f) }, 1f, trunk);
                var leaf = kind == 0 ? leafA : leafB;
                k.Sphere(at + new Vector3(0f, th + 6f, 0f), 10f, leaf);
                k.Sphere(at + new Vector3(5f, th + 2f, 3f), 6.5f, Shade(leaf, 1.12f));
            }
            else if (kind == 2)
            {
                k.Box(at + new Vector3(0f, 5f, 0f), new Vector3(8f, 10f, 2.4f), stone, new Vector3(0f, i * 17f, (i % 3 - 1) * 8f));
                k.Cylinder(at + new Vector3(0f, 10f, 0f), 4f, 2.4f, stone, new Vector3(90f, i * 17f, 0f));
            }
            else
            {
                k.Cylinder(at + new Vector3(0f, 3f, 0f), 1.6f, 6f, Color.FromHex("#F4EBD0"));
                k.Ellipsoid(at + new Vector3(0f, 7f, 0f), new Vector3(6f, 3.5f, 6f), Color.FromHex("#FF5E7E"));
                k.Sphere(at + new Vector3(2.5f, 8.8f, -2f), 1f, Color.White);
                k.Sphere(at + new Vector3(-2.2f, 8.6f, 1.5f), 0.8f, Color.White);
            }
        }
        Show(world, decor, "scenery", k.Build("gc_scenery_" + d.id));

        // A big friendly moon behind the gate.
        var moon = new MeshKit();
        // The two smaller spheres are centred 65 and 67 units from the moon's centre. With radii
        // of 12 and 8 they break through its surface at 70 and show as spots on the side facing
        // the arena.
        moon.Sphere(new Vector3(-150f, 330f, hz + 700f), 70f, Color.FromHex("#FFF4C2"));
        moon.Sphere(new Vector3(-170f, 345f, hz + 640f), 12f, Color.FromHex("#F1DE9A"));
        moon.Sphere(new Vector3(-125f, 315f, hz + 640f), 8f, Color.FromHex("#F1DE9A"));
        // Fog is switched off for this material because the moon is some 700 units behind the
        // gate, where distance fog could swallow it.
        var moonMat = new Material("gc_moon", Color.White) { Emission = Color.FromHex("#E8DDA8"), Fogged = false, Rim = 0f };
        Show(world, decor, "moon", moon.Build("gc_moon_" + d.id), moonMat);
    }

    // ---- bosses -------------------------------------------------------------------------------

    private static GhostChaser_BossManager BuildBoss(World world, GhostChaserMapData d, GhostChaserBossData b, int index, Transform parent, _GhostChaser_Manager mm)
    {
        var go = Child(world, parent, "Boss_" + index + "_" + b.bossSkin, b.position);
        // The half turn makes the boss face -Z, out of the gate room and into the arena.
        go.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        var agent = go.AddComponent(new NavAgent
        {
            Speed = b.speed,
            Acceleration = 160f,
            AngularSpeed = 300f,
            // Wide enough that two monsters walk side by side rather than through each other.
            Radius = 7f,
            AutoBraking = true,
        });
        // Kinematic without gravity, so physics forces don't push the boss about while the agent
        // steers it.
        go.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic, UseGravity = false });
        // The centre is half the height, which puts the capsule's foot at the object's origin on
        // the floor.
        go.AddComponent(new CapsuleCollider { Radius = 8f, Height = 34f, Center = new Vector3(0f, 17f, 0f) });
        var effect = Child(world, go.Transform, "effectPos", new Vector3(6f, 1f, 22f));
        GhostChaserBossSkins.TryParse(b.bossSkin, out var skin);
        var boss = go.AddComponent(new GhostChaser_BossManager
        {
            bossSkin = skin,
            RefBossSkins = GhostChaserBossSkins.AllInfos(world),
            effectPos = effect.Transform,
            agent = agent,
            rangeAttack = b.rangeAttack,
            spdAttack = b.spdAttack,
            rangeDetectAI = b.rangeDetectAI,
            timeLookAtTarget = b.timeLookAtTarget,
            targetIntro2 = b.targetIntro2,
            manager = mm,
        });
        // A dark blob under the monster.
        var shadow = Child(world, go.Transform, "shadow", new Vector3(0f, 0.1f, 0f));
        // This renderer is added directly and not through Show, which would mark it static, since
        // the shadow travels with the boss.
        shadow.Transform.LocalScale = new Vector3(30f, 0.05f, 26f);
        shadow.AddComponent(new MeshRenderer(MeshKit.UnitCylinder, new Material("gc_boss_shadow", new Color(0.1f, 0.05f, 0.2f, 0.35f)) { Transparent = true, Unlit = true }));
        return boss;
    }

    /// <summary>The smoke puff of a hand strike: a ring of dust that rolls out and fades, then switches itself off.</summary>
    public static Template SmokeTemplate(World world) => new("SmokeEffect", () =>
    {
        var go = new GameObject(world, "SmokeEffect");
        var ps = ParticlePresets.Smoke();
        // The cap lies well above the single burst of at most 28 particles, so it doesn't cut a
        // puff short.
        ps.MaxParticles = 60;
        ps.Bursts = new[] { new ParticleBurst(0f, 22, 28) };
        ps.Shape = ParticleShape.Sphere(0.5f);
        ps.StartSpeed = new(1.4f, 2.6f);
        ps.StartSize = new(0.5f, 0.9f);
        ps.StartColor = new Color(0.93f, 0.9f, 1f, 0.9f);
        // Switching the object off when the particles end spares the caller any clean-up of a
        // finished puff.
        ps.DeactivateWhenDone = true;
        go.AddComponent(ps);
        go.AddComponent(new SmokeGroundEffect { particleSmoke = ps });
        return go;
    });
}
