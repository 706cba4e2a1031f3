/*
 * Builds in one order because later steps need earlier objects: the manager and map come first,
 * since blocks, traps and trap groups all take a reference to the map. Drawing is split in two:
 * pieces that stay put go under obj_Static, even those made by the grid and trap steps, while
 * parts that move or switch on and off hang from their own blocks or traps. Once the callback has
 * filled obj_Static, its pieces are merged, so nothing static may be added after that. Collision
 * is built apart from the visuals, and both derive their places from the same BlockX and BlockZ
 * lookups, with the walking surface at Y 0.
 */
using static PocketParty.Game.MapKit;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Turns skewer-gauntlet map data into a scene. The root carries the <see cref="SkewerScurry_Manager"/> and the
/// <see cref="SkewerScurry_map"/>; under it the static arena (a raised deck with the tile bed, obstacle crates,
/// trap pads and scenery; merged into a few meshes), the solid floor, obstacles and edge walls, the blocks with
/// their two tinted faces (a checker: one face shows per block), the traps and their groups.
/// </summary>
public static class SkewerScurryMapBuilder
{
    /// <summary>Height of the skewer's hub above the floor.</summary>
    public const float HubHeight = 6.5f;
    /// <summary>Length of the skewer as a share of the block length along its line.</summary>
    public const float SkewerShare = 0.8f;
    /// <summary>Width of the kill volume across the line, as a share of the block width across it.</summary>
    public const float KillAcrossShare = 0.55f;
    /// <summary>Height of an obstacle crate.</summary>
    public const float ObstacleHeight = 13f;
    /// <summary>Blocks of deck around the grid.</summary>
    public const float DeckMargin = 1.75f;
    /// <summary>Height of the start nodes above the floor.</summary>
    public const float NodeHeight = 1.6f;

    /// <summary>
    /// Shared by every build and made on first use. Each mesh is one unit across, so the size given
    /// to a piece reads directly as its dimensions: a cylinder sized (2.2, 5, 2.2) is 2.2 thick and
    /// 5 tall. Changing a mesh's base size would rescale everything drawn with it.
    /// </summary>
    private static Mesh? _box, _cyl, _rounded, _sphere, _cone, _tile;
    private static Mesh Box => _box ??= Primitives.Box(1f);
    private static Mesh Cyl => _cyl ??= Primitives.Cylinder(0.5f, 1f, 16);
    private static Mesh Rounded => _rounded ??= Primitives.RoundedBox(Vector3.One, 0.18f, 2);
    private static Mesh Ball => _sphere ??= Primitives.Sphere(0.5f, 16, 10);
    private static Mesh Cone => _cone ??= Primitives.Cone(0.5f, 1f, 14);
    private static Mesh Tile => _tile ??= Primitives.RoundedBox(new Vector3(1f, 1f, 1f), 0.08f, 2);

    /// <summary>Builds the map; the data must have passed <see cref="SkewerScurry_Definition.Validate"/>.</summary>
    public static SkewerScurry_Manager Build(World world, SkewerScurryMapData d, Transform? parent = null)
    {
        // Filled inside the callback and read after it, so the code relies on the callback having
        // run by the time world.Build returns.
        SkewerScurry_Manager mm = null!;
        world.Build(() =>
        {
            mm = Controller(world, parent, d.id, new SkewerScurry_Manager
            {
                idMap = d.id,
                colorFog = d.colorFog,
                amountAIReviveFree = d.amountAIReviveFree,
                isPlayerReviveFree = d.isPlayerReviveFree,
                pos_CameraWin = d.camera.pos_CameraWin,
                angle_CameraWin = d.camera.angle_CameraWin,
                TimeScale = d.TimeScale,
                cameraPoses = d.camera,
            }, botsWithAgent: true);
            var root = mm.GameObject;
            // The map sits on the manager's own object, and the two hold each other: the manager
            // is passed in here and the map is stored back just below.
            var map = root.AddComponent(new SkewerScurry_map
            {
                spdMove_Trap = d.spdMove_Trap,
                widthBlock = d.widthBlock,
                heightBlock = d.heightBlock,
                manager = mm,
            });
            mm.mapManager = map;
            // Each entry is a row, column pair, so the second number picks X and the first picks
            // Z: {2, 5} starts a character at column 5, row 2. Swapping them would mirror the
            // starts across the grid's diagonal.
            foreach (var s in d.startBlocks)
                mm.nodes_Start.Add(new Vector3(d.BlockX(s[1]), NodeHeight, d.BlockZ(s[0])));

            // The grid and trap steps below are handed this transform too, for tile bodies and
            // pads, so it must exist before them.
            var scenery = Child(world, root.Transform, "obj_Static");
            BuildArena(world, d, scenery.Transform);
            BuildScenery(world, d, scenery.Transform);
            var solid = Child(world, root.Transform, "obj_Solid");
            BuildSolid(world, d, solid.Transform);
            BuildGrid(world, d, map, root.Transform, scenery.Transform);
            BuildTraps(world, d, map, root.Transform, scenery.Transform);
        });
        ApplySky(Renderer.Of(world).Settings, d.colorSkyTop, d.colorSkyBottom, d.fogStart, d.fogEnd);
        // Runs last because merging takes in what stands under obj_Static at that moment. The
        // child is found by name, so the text must match the one used when it was created, or the
        // lookup yields null and the build fails here.
        StaticBatcher.CombineForDrawing(mm.Transform.Find("obj_Static")!.GameObject);
        return mm;
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static Material Mat(string name, Color c, float emission = 0f, float rim = 0.6f)
    {
        // Emission is the base colour scaled by the given strength with alpha held at 1; at zero
        // the material keeps its default emission.
        var m = new Material(name, c) { Rim = rim };
        if (emission > 0f) m.Emission = new Color(c.R * emission, c.G * emission, c.B * emission, 1f);
        return m;
    }

    /// <summary>
    /// Columns run along X and rows along Z, so heightBlock is a depth on the ground and not a
    /// vertical size.
    /// </summary>
    private static float GridWidth(SkewerScurryMapData d) => d.ColumnCount * d.widthBlock;
    private static float GridDepth(SkewerScurryMapData d) => d.RowCount * d.heightBlock;

    // ---- arena --------------------------------------------------------------------------------

    private static void BuildArena(World world, SkewerScurryMapData d, Transform parent)
    {
        float gw = GridWidth(d), gd = GridDepth(d);
        // The margin is added on both sides, so each axis grows by 3.5 blocks: 10 columns 12 wide
        // give 120 + 42 = 162. The scenery and the solid floor repeat this formula and must change
        // with it.
        float dw = gw + 2f * DeckMargin * d.widthBlock, dd = gd + 2f * DeckMargin * d.heightBlock;
        var frame = Mat("deck", d.colorFrame);
        var frameSide = Mat("deck_Side", Shade(d.colorFrame, 0.72f));
        var frameTrim = Mat("deck_Trim", Shade(d.colorFrame, 1.25f));
        // The deck: a plateau whose top sits a little under the tiles.
        Piece(world, parent, "deck", Box, new Vector3(0f, -1.2f, 0f), new Vector3(dw, 1.6f, dd), frame, true);
        // The layers stack without gaps: this body spans Y -32 to -2, the deck slab above it -2 to
        // -0.4, and the ground's top face lies at -32. Moving one means moving its neighbours.
        Piece(world, parent, "deck_Body", Box, new Vector3(0f, -17f, 0f), new Vector3(dw - 2f, 30f, dd - 2f), frameSide, true);
        // Planks across the deck, a shade lighter every other one.
        var plank = Mat("deck_Plank", Shade(d.colorFrame, 1.12f));
        // A strip 4 deep every 8 units leaves equal bare stripes between. Its top at -0.33 stands
        // just proud of the deck's -0.4, so the two surfaces don't flicker against each other.
        for (float z = -dd / 2f + 3f; z < dd / 2f - 3f; z += 8f)
            Piece(world, parent, "deck_Plank", Box, new Vector3(0f, -0.38f, z + 2f), new Vector3(dw - 4f, 0.1f, 4f), plank, true);
        // A bright trim along the deck's outer edge.
        for (int s = -1; s <= 1; s += 2)
        {
            // Centred 1 inside the edge and 2 wide, so the outer face is flush with the deck's
            // side.
            Piece(world, parent, "deck_TrimX", Rounded, new Vector3(0f, -0.1f, s * (dd / 2f - 1f)), new Vector3(dw, 1.4f, 2f), frameTrim, true);
            Piece(world, parent, "deck_TrimZ", Rounded, new Vector3(s * (dw / 2f - 1f), -0.1f, 0f), new Vector3(2f, 1.4f, dd), frameTrim, true);
        }
        // The tile bed: dark grout between the tiles and a rim round the grid.
        Piece(world, parent, "tile_Bed", Box, new Vector3(0f, -1.1f, 0f), new Vector3(gw + 1.6f, 1.8f, gd + 1.6f), Mat("grout", Shade(d.colorBlockDark, 0.45f)), true);
        var rim = Mat("grid_Rim", Shade(d.colorObstacle, 1.1f));
        for (int s = -1; s <= 1; s += 2)
        {
            // The bar covers 0.4 to 1.8 beyond the grid's edge. The extra 3.6 in length is twice
            // that 1.8, which makes the bars along X and Z meet at the corners.
            Piece(world, parent, "grid_RimX", Rounded, new Vector3(0f, -0.35f, s * (gd / 2f + 1.1f)), new Vector3(gw + 3.6f, 1f, 1.4f), rim, true);
            Piece(world, parent, "grid_RimZ", Rounded, new Vector3(s * (gw / 2f + 1.1f), -0.35f, 0f), new Vector3(1.4f, 1f, gd + 3.6f), rim, true);
        }
        // Corner posts with a ball, for a finished edge.
        var post = Mat("post", d.colorTrap, 0.08f);
        var ball = Mat("post_Ball", d.colorTrapAccent);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                // The corner where the rim bars' centre lines cross, so post and rim join.
                var at = new Vector3(sx * (gw / 2f + 1.1f), 0f, sz * (gd / 2f + 1.1f));
                Piece(world, parent, "post", Cyl, at + new Vector3(0f, 2f, 0f), new Vector3(2.2f, 5f, 2.2f), post, true);
                // The ball's underside at 3.9 sinks into the post, whose top is at 4.5, so no gap
                // shows between them.
                Piece(world, parent, "post_Ball", Ball, at + new Vector3(0f, 5.2f, 0f), new Vector3(2.6f, 2.6f, 2.6f), ball, true);
            }
        // Obstacle crates.
        var crate = Mat("obstacle", d.colorObstacle, 0.05f);
        var crateTop = Mat("obstacle_Top", d.colorObstacleTop);
        var crateBand = Mat("obstacle_Band", Shade(d.colorObstacle, 0.7f));
        // Obstacles are row, column pairs like the start blocks. This loop only draws the crates;
        // BuildSolid gives the same cells their colliders.
        foreach (var o in d.obstacles)
        {
            var at = new Vector3(d.BlockX(o[1]), 0f, d.BlockZ(o[0]));
            // The drawn crate is 0.6 short of the block's edge on each side, while its collider
            // fills the whole block.
            float w = d.widthBlock - 1.2f, h = d.heightBlock - 1.2f;
            Piece(world, parent, "crate", Rounded, at + new Vector3(0f, ObstacleHeight / 2f - 0.5f, 0f), new Vector3(w, ObstacleHeight, h), crate, true);
            // Slightly wider than the crate, so the band stands out 0.15 on each side instead of
            // sharing a face with it.
            Piece(world, parent, "crate_Band", Box, at + new Vector3(0f, ObstacleHeight * 0.35f, 0f), new Vector3(w + 0.3f, 1.2f, h + 0.3f), crateBand, true);
            Piece(world, parent, "crate_Top", Rounded, at + new Vector3(0f, ObstacleHeight - 0.2f, 0f), new Vector3(w - 2f, 1.2f, h - 2f), crateTop, true);
        }
    }

    private static void BuildScenery(World world, SkewerScurryMapData d, Transform parent)
    {
        float gw = GridWidth(d), gd = GridDepth(d);
        float dw = gw + 2f * DeckMargin * d.widthBlock, dd = gd + 2f * DeckMargin * d.heightBlock;
        // Its top face is at -32, the height the trees are planted at and the deck body ends at.
        Piece(world, parent, "ground", Box, new Vector3(0f, -33f, 0f), new Vector3(dw * 9f, 2f, dd * 9f), Mat("ground", d.colorGround), true);
        var trunk = Mat("tree_Trunk", Color.FromHex("#8D5A3B"));
        var leaves = Mat("tree_Top", Shade(d.colorGround, 0.78f));
        var bush = Mat("bush", Shade(d.colorGround, 1.12f));
        // Trees in a loose ring round the plateau, placed by a fixed pattern so every build looks the same.
        int count = 28;
        for (int i = 0; i < count; i++)
        {
            // Spreads the trees evenly round a full turn, then shifts each by 0, 0.07 or 0.14
            // radians so the spacing looks uneven.
            float a = i / (float)count * MathF.Tau + (i % 3) * 0.07f;
            // The remainders stand in for random numbers and give the same result each time. For
            // tree 1, 37 % 5 = 2 adds 18 to rx and 23 % 4 = 3 adds 30 to rz, on top of the base 30
            // beyond the deck's half size.
            float rx = dw / 2f + 30f + (i * 37 % 5) * 9f, rz = dd / 2f + 30f + (i * 23 % 4) * 10f;
            var at = new Vector3(MathF.Cos(a) * rx, -32f, MathF.Sin(a) * rz);
            float hgt = 20f + (i * 13 % 4) * 6f;
            // Pieces are placed by their centre, so half the height is added to stand the trunk's
            // foot on the ground.
            Piece(world, parent, "tree_Trunk", Cyl, at + new Vector3(0f, hgt / 2f, 0f), new Vector3(3.4f, hgt, 3.4f), trunk, true);
            Piece(world, parent, "tree_Top", Ball, at + new Vector3(0f, hgt + 6f, 0f), new Vector3(18f, 15f, 18f), leaves, true);
            if (i % 2 == 0)
                Piece(world, parent, "bush", Ball, at + new Vector3(12f, 3f, 6f), new Vector3(11f, 8f, 11f), bush, true);
        }
    }

    // ---- solid --------------------------------------------------------------------------------

    private static void BuildSolid(World world, SkewerScurryMapData d, Transform parent)
    {
        float gw = GridWidth(d), gd = GridDepth(d);
        // Centred at -2 and 4 thick, so its top is at Y 0, level with the top of the tile faces.
        // Changing one without the other makes characters float or sink.
        var floor = Child(world, parent, "floor", new Vector3(0f, -2f, 0f));
        floor.AddComponent(new BoxCollider { Size = new Vector3(gw + 2f * DeckMargin * d.widthBlock, 4f, gd + 2f * DeckMargin * d.heightBlock) });
        // Invisible walls keep everyone on the grid.
        const float wallH = 30f, wallT = 4f;
        // Each wall's inner face lies exactly on the grid's edge, since its centre is half a
        // thickness outside. The added 2 * wallT in length makes the walls overlap at the corners
        // and leaves no slit. The floor runs on beyond them under the deck margin.
        for (int s = -1; s <= 1; s += 2)
        {
            var wx = Child(world, parent, "wall", new Vector3(0f, wallH / 2f, s * (gd / 2f + wallT / 2f)));
            wx.AddComponent(new BoxCollider { Size = new Vector3(gw + 2f * wallT, wallH, wallT) });
            var wz = Child(world, parent, "wall", new Vector3(s * (gw / 2f + wallT / 2f), wallH / 2f, 0f));
            wz.AddComponent(new BoxCollider { Size = new Vector3(wallT, wallH, gd + 2f * wallT) });
        }
        foreach (var o in d.obstacles)
        {
            var c = Child(world, parent, "obstacle", new Vector3(d.BlockX(o[1]), ObstacleHeight / 2f, d.BlockZ(o[0])));
            // Full block size, so crates in neighbouring cells form one unbroken barrier even
            // though a gap is drawn between them.
            c.AddComponent(new BoxCollider { Size = new Vector3(d.widthBlock, ObstacleHeight, d.heightBlock) });
        }
    }

    // ---- grid ---------------------------------------------------------------------------------

    private static void BuildGrid(World world, SkewerScurryMapData d, SkewerScurry_map map, Transform root, Transform scenery)
    {
        // Kept out of obj_Static because the tile faces are switched and tinted while the game
        // runs, which merged meshes would not follow.
        var grid = Child(world, root, "obj_Grid");
        var light = Mat("block_Light", d.colorBlockLight, rim: 0.45f);
        var dark = Mat("block_Dark", d.colorBlockDark, rim: 0.45f);
        var side = Mat("block_Side", Shade(d.colorBlockDark, 0.8f));
        // The 0.9 left over on each axis shows as a dark grout line from the tile bed below.
        float w = d.widthBlock - 0.9f, h = d.heightBlock - 0.9f;
        for (int r = 0; r < d.RowCount; r++)
        {
            var row = new RowBlocks();
            for (int c = 0; c < d.ColumnCount; c++)
            {
                bool obstacle = d.IsObstacle(r, c);
                var at = new Vector3(d.BlockX(c), 0f, d.BlockZ(r));
                var go = Child(world, grid.Transform, $"Block_{r}_{c}", at);
                // Obstacle cells get a block as well, without faces, so code that uses a block's
                // two faces must check isObtacle first.
                var block = go.AddComponent(new SkewerScurry_Block
                {
                    isObtacle = obstacle,
                    warnningColor = d.warnningColor,
                    map = map,
                    row = r,
                    col = c,
                });
                if (!obstacle)
                {
                    // The tile's body is static; its two faces are live so the warning can tint them.
                    Piece(world, scenery, "block_Body", Box, at + new Vector3(0f, -0.9f, 0f), new Vector3(w, 1.2f, h), side, true);
                    // Both faces fill the same space, so one must be hidden. Where row + column is
                    // even the dark one is switched off: (0, 0) shows light, (0, 1) dark. Their
                    // tops come to Y 0, the floor's level.
                    block.box_DamMau = Piece(world, go.Transform, "box_DamMau", Tile, new Vector3(0f, -0.35f, 0f), new Vector3(w, 0.7f, h), dark, false);
                    block.box_NhatMau = Piece(world, go.Transform, "box_NhatMau", Tile, new Vector3(0f, -0.35f, 0f), new Vector3(w, 0.7f, h), light, false);
                    (((r + c) & 1) == 0 ? block.box_DamMau : block.box_NhatMau).GameObject.SetActive(false);
                }
                // Added for obstacles too, which keeps map.Rows[r].Blocks[c] matching the cell's
                // own row and column.
                row.Blocks.Add(block);
            }
            map.Rows.Add(row);
        }
    }

    // ---- traps --------------------------------------------------------------------------------

    /// <summary>Home of a trap: one block outside the edge it sits on, in line with its row or column.</summary>
    public static Vector3 TrapHome(SkewerScurryMapData d, SkewerScurry_TrapPos side, int line) => side switch
    {
        SkewerScurry_TrapPos.Top => new Vector3(d.BlockX(line), 0f, d.BlockZ(0) + d.heightBlock),
        SkewerScurry_TrapPos.Down => new Vector3(d.BlockX(line), 0f, d.BlockZ(d.RowCount - 1) - d.heightBlock),
        SkewerScurry_TrapPos.Left => new Vector3(d.BlockX(0) - d.widthBlock, 0f, d.BlockZ(line)),
        _ => new Vector3(d.BlockX(d.ColumnCount - 1) + d.widthBlock, 0f, d.BlockZ(line)),
    };

    /// <summary>Yaw that turns a trap's forward into the grid.</summary>
    public static float TrapYaw(SkewerScurry_TrapPos side) => side switch
    {
        SkewerScurry_TrapPos.Top => 180f,
        SkewerScurry_TrapPos.Down => 0f,
        SkewerScurry_TrapPos.Left => 90f,
        _ => -90f,
    };

    private static void BuildTraps(World world, SkewerScurryMapData d, SkewerScurry_map map, Transform root, Transform scenery)
    {
        var trapsRoot = Child(world, root, "obj_Traps");
        var made = new Dictionary<(SkewerScurry_TrapPos, int), SkewerScurry_Trap>();
        var looks = new TrapLooks(d);
        var groups = new List<SkewerScurry_TrapManager>();
        for (int g = 0; g < d.groups.Length; g++)
        {
            var gd = d.groups[g];
            // Keeps the order of the data, one slot per entry, so an entry repeated within a group
            // fills two slots with the same trap.
            var traps = new SkewerScurry_Trap[gd.traps.Length];
            for (int i = 0; i < gd.traps.Length; i++)
            {
                var t = gd.traps[i];
                if (!made.TryGetValue((t.side, t.line), out var trap))
                {
                    trap = BuildTrap(world, d, map, trapsRoot.Transform, scenery, t.side, t.line, looks);
                    made[(t.side, t.line)] = trap;
                    map.listTraps.Add(trap);
                }
                traps[i] = trap;
            }
            var go = Child(world, root, "TrapsManager_" + g);
            groups.Add(go.AddComponent(new SkewerScurry_TrapManager
            {
                traps = traps,
                type = gd.type,
                amountRandom = gd.amountRandom,
                map = map,
            }));
        }
        // In the same order as d.groups, so an index into the data also picks the matching group
        // here.
        map.trapsManager = groups.ToArray();
    }

    private sealed class TrapLooks
    {
        /// <summary>
        /// Made once per map and shared by its traps, so changing one of these materials changes
        /// the look of every trap that uses it.
        /// </summary>
        public readonly Material body, accent, metal, spike, dark, pad, stripe;

        public TrapLooks(SkewerScurryMapData d)
        {
            body = Mat("trap", d.colorTrap, 0.25f);
            accent = Mat("trap_Accent", d.colorTrapAccent, 0.05f);
            metal = Mat("trap_Metal", Color.FromHex("#CFD8DC"), rim: 0.9f);
            spike = Mat("trap_Spike", Color.FromHex("#ECEFF1"), 0.1f, 1f);
            dark = Mat("trap_Yoke", Color.FromHex("#37474F"));
            pad = Mat("trap_Pad", Color.FromHex("#37474F"));
            stripe = Mat("trap_Stripe", Color.FromHex("#FFD600"), 0.15f);
        }
    }

    private static SkewerScurry_Trap BuildTrap(World world, SkewerScurryMapData d, SkewerScurry_map map, Transform parent, Transform scenery,
        SkewerScurry_TrapPos side, int line, TrapLooks look)
    {
        // Left and right traps travel along a row, the others along a column. The block's two
        // sizes are then named by direction of travel: with blocks 12 wide and 10 deep, a left
        // trap has along 12 and across 10, a top trap the reverse.
        bool moveX = side is SkewerScurry_TrapPos.Left or SkewerScurry_TrapPos.Right;
        float along = moveX ? d.widthBlock : d.heightBlock;
        float across = moveX ? d.heightBlock : d.widthBlock;
        var home = TrapHome(d, side, line);
        var yaw = MathUtil.Euler(0f, TrapYaw(side), 0f);

        var go = Child(world, parent, $"Trap_{side}_{line}", home);
        // From here on parts are laid out in the trap's own frame, with Z pointing into the grid
        // and X across the lane, so one set of numbers serves all four sides.
        go.Transform.LocalRotation = yaw;
        var slider = Child(world, go.Transform, "trapObjectParent");
        // The outer object stays at the home position while this child carries the moving parts.
        // Being kinematic, it goes where code puts it and is not moved by gravity or collisions.
        slider.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic, UseGravity = false });

        // The kill volume covers the disc the spinning skewer sweeps, a little narrower than a block across.
        float len = along * SkewerShare;
        var kill = Child(world, slider.Transform, "colKill", new Vector3(0f, HubHeight, 0f));
        // Sized for the whole spin and not for the upright rod: with along 20, len is 16, and the
        // box is 17 tall and 16 long around the hub. It is a trigger, so it detects characters
        // without pushing them.
        var box = kill.AddComponent(new BoxCollider { Size = new Vector3(across * KillAcrossShare, len + 1f, len), IsTrigger = true });
        kill.AddComponent(new Collider_KillChar { colliderKillChar = ColliderKillChar.HorizontalSlice, collider = box });
        // Starts switched off, so a trap waiting on its pad harms nobody until the box is enabled
        // through colKill.
        box.Enabled = false;

        // The yoke that carries the skewer's axle.
        float half = across * 0.3f;
        Piece(world, slider.Transform, "yoke_Sled", Rounded, new Vector3(0f, 0.5f, 0f), new Vector3(2f * half + 2f, 1f, 3.4f), look.dark, false);
        for (int s = -1; s <= 1; s += 2)
        {
            // The arm runs from Y 0 to 0.6 above the hub's height, so it encloses the axle's end.
            Piece(world, slider.Transform, "yoke_Arm", Rounded, new Vector3(s * half, HubHeight / 2f + 0.3f, 0f), new Vector3(1f, HubHeight + 0.6f, 1.8f), look.dark, false);
            Piece(world, slider.Transform, "yoke_Cap", Ball, new Vector3(s * half, HubHeight, 0f), new Vector3(1.8f, 1.8f, 1.8f), look.stripe, false);
        }
        // The cylinder mesh stands along Y; the quarter turn about Z lays it across the lane, from
        // one arm to the other.
        Piece(world, slider.Transform, "axle", Cyl, new Vector3(0f, HubHeight, 0f), new Vector3(0.9f, 2f * half, 0.9f), look.metal, false, MathUtil.Euler(0f, 0f, 90f));

        // The skewer: a spiked baton through the hub, standing up at rest.
        var skewer = Child(world, slider.Transform, "trapObject", new Vector3(0f, HubHeight, 0f));
        // Skewer parts are placed around the hub, the origin of trapObject, so turning that one
        // transform about X spins them all in place. The rod stops 1 short of len / 2 at each end,
        // where the tips cover it.
        Piece(world, skewer.Transform, "rod", Cyl, Vector3.Zero, new Vector3(1.5f, len - 2f, 1.5f), look.metal, false);
        Piece(world, skewer.Transform, "hub", Ball, Vector3.Zero, new Vector3(4.2f, 4.2f, 4.2f), look.body, false);
        Piece(world, skewer.Transform, "hub_Ring", Cyl, Vector3.Zero, new Vector3(4.6f, 1f, 4.6f), look.accent, false, MathUtil.Euler(0f, 0f, 90f));
        for (int s = -1; s <= 1; s += 2)
        {
            // The cone is 3.4 long, so its point ends 0.1 beyond len / 2, inside the kill box's
            // upright half height of len / 2 + 0.5.
            var tipAt = new Vector3(0f, s * (len / 2f - 1.6f), 0f);
            // The lower cone is turned half round to point down; the upper one needs no rotation.
            Piece(world, skewer.Transform, "tip", Cone, tipAt, new Vector3(2.2f, 3.4f, 2.2f), look.spike, false, s < 0 ? MathUtil.Euler(180f, 0f, 0f) : null);
            Piece(world, skewer.Transform, "band", Cyl, new Vector3(0f, s * len * 0.2f, 0f), new Vector3(2.2f, 1.1f, 2.2f), look.body, false);
            Piece(world, skewer.Transform, "band_White", Cyl, new Vector3(0f, s * len * 0.3f, 0f), new Vector3(2f, 0.8f, 2f), look.accent, false);
            // Barbs sticking out in the spin's plane.
            for (int k = -1; k <= 1; k += 2)
                Piece(world, skewer.Transform, "barb", Cone, new Vector3(0f, s * len * 0.25f, k * 1.4f), new Vector3(1.2f, 2.4f, 1.2f), look.spike, false,
                    MathUtil.Euler(k * 90f, 0f, 0f));
        }

        // The pad it waits on, with warning stripes.
        var padAt = home + new Vector3(0f, -0.2f, 0f);
        // The pad lies under the unrotated scenery root, so its size is turned into world axes
        // here. A size of (10, 0.5, 19) on a left trap becomes (19, 0.5, 10) once signs are
        // dropped. This holds for quarter turns, which are the angles TrapYaw returns; a slanted
        // yaw would give a wrong box.
        Piece(world, scenery, "trap_Pad", Rounded, padAt, Abs(Vector3.Transform(new Vector3(2f * half + 3f, 0.5f, along * 0.95f), yaw)), look.pad, true);
        for (int k = -1; k <= 1; k += 2)
        {
            // Unlike the size, the offset keeps its sign after turning, which puts one stripe near
            // each end of the pad.
            var off = Vector3.Transform(new Vector3(0f, 0.3f, k * along * 0.34f), yaw);
            Piece(world, scenery, "trap_Stripe", Box, padAt + off, Abs(Vector3.Transform(new Vector3(2f * half + 3.1f, 0.2f, 1.3f), yaw)), look.stripe, true);
        }

        return go.AddComponent(new SkewerScurry_Trap
        {
            isMoveX = moveX,
            trapPos = side,
            row = moveX ? line : -1,
            col = moveX ? -1 : line,
            trapObjectParent = slider.Transform,
            trapObject = skewer.Transform,
            colKill = box,
            map = map,
        });
    }

    /// <summary>
    /// Turning a size by a quarter turn can make a component negative, and a negative scale would
    /// turn the mesh inside out.
    /// </summary>
    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
