/*
 * Builds the whole cutting-board scene in code from one map data object. Build creates the manager
 * on the root, then the static kitchen and board, then tiles and lanes, and the giant last because
 * it takes the filled map and the list of sweeps. Positions share one frame: the board is centred
 * on the origin with its top face at y = 0, the giant stands past the +Z edge and the handle is on
 * the -Z edge. Scenery under obj_Static is combined for drawing afterwards, while tiles and lanes
 * stay separate because their warnings and kill volumes are switched on and off.
 */
using static PocketParty.Game.MapKit;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.IK;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Turns cutting-board map data into a scene: the root carries the <see cref="OnTheCuttingBoard_Manager"/>; under it
/// the kitchen (counter, tiled wall, props; merged into a few meshes), the board with its invisible rim, the tiles
/// (warning, dust, touch point, kill volume), the sweep lanes (warning strip, travelling kill volume) and the giant
/// at the far edge with its sweep target and bend goal.
/// </summary>
public static class OnTheCuttingBoardMapBuilder
{
    /// <summary>Where the giant's feet stand behind the far edge, and how far below the board.</summary>
    public const float BossBehind = 30f, BossFeetY = -46f;

    /// <summary>
    /// Each mesh is made on first use and then shared by every later piece and map, so editing one
    /// in place would change them all. The box, rounded box, cylinder, ball and cone are one unit
    /// across, which makes the size given to Piece the finished size: a cylinder with size (14, 20,
    /// 14) is 14 wide and 20 high.
    /// </summary>
    private static Mesh? _box, _cyl, _rounded, _sphere, _capsule, _torus, _cone;
    private static Mesh Box => _box ??= Primitives.Box(1f);
    private static Mesh Cyl => _cyl ??= Primitives.Cylinder(0.5f, 1f, 24);
    private static Mesh Rounded => _rounded ??= Primitives.RoundedBox(Vector3.One, 0.15f, 2);
    private static Mesh Ball => _sphere ??= Primitives.Sphere(0.5f, 18, 12);
    private static Mesh Capsule => _capsule ??= Primitives.Capsule(0.5f, 2f, 14, 6);
    private static Mesh Torus => _torus ??= Primitives.Torus(0.5f, 0.12f, 28, 10);
    private static Mesh Cone => _cone ??= Primitives.Cone(0.5f, 1f, 18);

    /// <summary>Builds the map; the data must have passed <see cref="OnTheCuttingBoard_Definition.Validate"/>.</summary>
    public static OnTheCuttingBoard_Manager Build(World world, OnTheCuttingBoardMapData d, Transform? parent = null)
    {
        // Assigned inside the callback and dereferenced after world.Build, so the callback has to
        // have run by the time Build returns.
        OnTheCuttingBoard_Manager mm = null!;
        world.Build(() =>
        {
            // The manager receives its settings before anything else exists, and its GameObject
            // becomes the root that all later objects hang from. The fog colour travels through
            // the manager, while sky colours and fog distances go to the renderer settings further
            // down.
            mm = Controller(world, parent, d.id, new OnTheCuttingBoard_Manager
            {
                idMap = d.id,
                colorFog = d.colorFog,
                speedChar = d.speedChar,
                speedDamagedChar = d.speedDamagedChar,
                amountAIReviveFree = d.amountAIReviveFree,
                isPlayerReviveFree = d.isPlayerReviveFree,
                cameraPoses = d.camera,
                pos_CameraWin = d.camera.posWin,
                angle_CameraWin = d.camera.angleWin,
            });
            var root = mm.GameObject;
            for (int i = 0; i < d.nodes_Start.Length; i++) mm.nodes_Start.Add(d.nodes_Start[i]);

            var scenery = Child(world, root.Transform, "obj_Static");
            BuildKitchen(world, d, scenery.Transform);
            BuildBoard(world, d, scenery.Transform);

            // The map has to exist before the tile loop, which fills its two attack lists, and
            // before BuildBoss, which keeps a reference to it.
            var map = root.AddComponent(new OnTheCuttingBoard_Map());
            mm.mapManager = map;
            // This object gives the map the board's place and size through its transform; the
            // shape and collider come from BuildBoard. Lowering it by half the thickness puts the
            // top at y = 0: a board 4 thick is centred at -2 and spans -4 to 0.
            var board = Child(world, root.Transform, "Board", new Vector3(0f, -d.boardSize.Y / 2f, 0f));
            board.Transform.LocalScale = d.boardSize;
            map.Board = board.Transform;

            var tiles = Child(world, root.Transform, "obj_Tiles");
            for (int i = 0; i < d.tiles.Length; i++)
            {
                // Each area goes into exactly one list, chosen by the isLeft flag in the data and
                // not by its x position. Within a list the areas keep the order of the data.
                var area = BuildTile(world, d, d.tiles[i], i, tiles.Transform);
                (area.isLeft ? map.areasAttackLeft : map.areasAttackRight).Add(area);
            }

            var lanes = Child(world, root.Transform, "obj_Lanes");
            var scans = new List<Game9_BossController.PatternAttackScan>();
            // One scan per lane, in data order. The list is only collected here; BuildBoss copies
            // it into the boss.
            for (int i = 0; i < d.lanes.Length; i++) scans.Add(BuildLane(world, d, d.lanes[i], i, lanes.Transform));

            mm.bossController = BuildBoss(world, d, root.Transform, map, scans);
        });
        ApplySky(Renderer.Of(world).Settings, d.colorSkyTop, d.colorSkyBottom, d.fogStart, d.fogEnd);
        // Runs after the scenery is complete, since pieces added later would miss the combining.
        // The lookup is by name, so the string must match the one given to Child above. Anything
        // that has to move or be toggled must stay out of this subtree.
        StaticBatcher.CombineForDrawing(mm.Transform.Find("obj_Static")!.GameObject);
        return mm;
    }

    /// <summary>The world position of the giant's feet.</summary>
    public static Vector3 BossFeet(OnTheCuttingBoardMapData d) => new(0f, BossFeetY, d.boardSize.Z / 2f + BossBehind);

    // ---- helpers ------------------------------------------------------------------------------

    private static MeshRenderer Piece(World world, Transform parent, string name, Mesh mesh, Vector3 local, Vector3 size,
        Color color, bool isStatic, Quaternion? rotation = null, float emission = 0f, bool transparent = false, bool unlit = false)
    {
        // The transparency and lighting flags are set on the material before the piece receives
        // it. The call below needs its MapKit qualifier, because a plain Piece would bind to this
        // method, which hides the one imported by using static.
        var mat = Paint(name, color, 0.5f, emission);
        mat.Transparent = transparent;
        mat.Unlit = unlit;
        return MapKit.Piece(world, parent, name, mesh, local, size, mat, isStatic, rotation);
    }

    /// <summary>
    /// Replaces the alpha and keeps the colour, so any alpha already in the map's colour is
    /// dropped.
    /// </summary>
    private static Color Alpha(Color c, float a) => new(c.R, c.G, c.B, a);

    // ---- the kitchen --------------------------------------------------------------------------

    private static void BuildKitchen(World world, OnTheCuttingBoardMapData d, Transform parent)
    {
        // Only the sizes that follow the board are derived from it; wall heights, prop sizes and
        // the floor's z range are fixed numbers.
        float w = d.boardSize.X, depth = d.boardSize.Z, t = d.boardSize.Y;
        float farZ = depth / 2f;
        // The counter the board lies on: it runs from behind the camera to just past the board's far edge, where the
        // giant stands; its cabinets face the player's side.
        float counterW = w + 260f;
        // With a board depth of 100 the counter runs from z = -210 to 64, so it is 274 long and
        // centred at -73. The 14 units past the far edge must stay below BossBehind (30), or the
        // counter would reach the giant's feet.
        float counterNear = -depth / 2f - 160f, counterFar = farZ + 14f;
        float counterD = counterFar - counterNear, counterZ = (counterFar + counterNear) / 2f;
        // Six units high and centred 3 below the board's underside, so its top lies at y = -t,
        // exactly where the board rests.
        Piece(world, parent, "counter", Box, new Vector3(0f, -t - 3f, counterZ), new Vector3(counterW, 6f, counterD), d.colorCounter, true);
        Piece(world, parent, "counter_Edge", Box, new Vector3(0f, -t - 6.5f, counterZ), new Vector3(counterW + 2f, 1.5f, counterD + 2f),
            Shade(d.colorCounterSide, 1.1f), true);
        // Spans from 7 to 73 below the board's underside. That carries it through the floor, whose
        // top is at y = -47, so no gap opens at the bottom when the board thickness changes.
        Piece(world, parent, "cabinets", Box, new Vector3(0f, -t - 40f, counterZ), new Vector3(counterW - 6f, 66f, counterD - 6f), d.colorCounterSide, true);
        // The floor far below and the tiled wall behind the giant.
        Piece(world, parent, "floor", Box, new Vector3(0f, BossFeetY - 2f, 120f), new Vector3(counterW + 600f, 2f, 700f), Color.FromHex("#E3C9A6"), true);
        // The wall's front face is exactly at wallZ, because the box is 4 thick and centred 2
        // behind it. Everything mounted on the wall is placed by subtracting from wallZ, which
        // moves it towards the board.
        float wallZ = farZ + 110f;
        Piece(world, parent, "wall", Box, new Vector3(0f, 80f, wallZ + 2f), new Vector3(counterW + 400f, 300f, 4f), d.colorWall, true);
        const float tile = 22f;
        for (int row = 0; row < 9; row++)
        {
            for (int col = -10; col <= 10; col++)
            {
                // Leaves a checkerboard. Comparing with 0 matters because col can be negative and
                // C# keeps the sign of the remainder: row 0, col -3 gives -1, which a test for 1
                // would miss.
                if ((row + col) % 2 != 0) continue;
                // The pitch is 22 but each tile is 20.5 wide, leaving 1.5 of wall visible as a
                // joint. Tiles are sunk 0.1 into the wall and stand 0.9 out, which keeps their
                // faces from coinciding with the wall's.
                Piece(world, parent, "wall_Tile", Box, new Vector3(col * tile, 6f + row * tile, wallZ - 0.4f), new Vector3(tile - 1.5f, tile - 1.5f, 1f),
                    d.colorWallTile, true);
            }
        }
        // A shelf with jars and a window above the giant's shoulders.
        Piece(world, parent, "window", Rounded, new Vector3(-120f, 150f, wallZ - 1f), new Vector3(80f, 60f, 2f), Color.FromHex("#BDE7FF"), true, emission: 0.35f);
        // The two bars cross at the window's centre and reach one unit further forward than the
        // pane, so they are not hidden by it.
        Piece(world, parent, "window_Frame", Box, new Vector3(-120f, 150f, wallZ - 2f), new Vector3(4f, 60f, 2f), Color.White, true);
        Piece(world, parent, "window_Frame", Box, new Vector3(-120f, 150f, wallZ - 2f), new Vector3(80f, 4f, 2f), Color.White, true);
        Piece(world, parent, "shelf", Box, new Vector3(130f, 120f, wallZ - 8f), new Vector3(90f, 4f, 14f), Color.FromHex("#B9783E"), true);
        string[] jars = { "#FF6B6B", "#FFD166", "#06D6A0", "#4CC9F0" };
        for (int i = 0; i < jars.Length; i++)
        {
            // The shelf's top is at y = 122, and a jar 20 high centred at 132 stands on it. Moving
            // the shelf means moving jars and lids by the same amount.
            Piece(world, parent, "jar", Cyl, new Vector3(98f + i * 21f, 132f, wallZ - 8f), new Vector3(14f, 20f, 14f), Color.FromHex(jars[i]), true);
            Piece(world, parent, "jar_Lid", Cyl, new Vector3(98f + i * 21f, 143f, wallZ - 8f), new Vector3(15f, 3f, 15f), Color.White, true);
        }
        // Ingredients on the counter beside the board.
        float side = w / 2f + 30f, top = -t;
        Piece(world, parent, "tomato", Ball, new Vector3(-side, top + 9f, -10f), new Vector3(18f, 16f, 18f), Color.FromHex("#FF4D4D"), true);
        Piece(world, parent, "tomato_Leaf", Cone, new Vector3(-side, top + 17.5f, -10f), new Vector3(6f, 3f, 6f), Color.FromHex("#2FBF71"), true);
        Piece(world, parent, "tomato", Ball, new Vector3(-side - 16f, top + 7f, 14f), new Vector3(14f, 13f, 14f), Color.FromHex("#FF6B3D"), true);
        // The 90 degree tilt lays the capsule's long Y axis flat on the counter; the second angle
        // only turns it in plan. The carrot below uses the same trick.
        Piece(world, parent, "cucumber", Capsule, new Vector3(side + 6f, top + 6f, -24f), new Vector3(10f, 22f, 10f), Color.FromHex("#3DBE6B"), true,
            MathUtil.Euler(90f, 20f, 0f));
        Piece(world, parent, "cheese", Box, new Vector3(side + 10f, top + 7f, 22f), new Vector3(24f, 14f, 16f), Color.FromHex("#FFD23F"), true,
            MathUtil.Euler(0f, -18f, 0f));
        for (int i = 0; i < 3; i++)
            Piece(world, parent, "cheese_Hole", Ball, new Vector3(side + 2f + i * 7f, top + 9f + (i % 2) * 3f, 13.5f), new Vector3(4f, 4f, 2f), Color.FromHex("#E8B923"), true);
        Piece(world, parent, "carrot", Cone, new Vector3(-side + 6f, top + 4f, 34f), new Vector3(7f, 30f, 7f), Color.FromHex("#FF8C1A"), true,
            MathUtil.Euler(90f, -60f, 0f));
        Piece(world, parent, "shaker", Cyl, new Vector3(side + 28f, top + 10f, 44f), new Vector3(9f, 20f, 9f), Color.White, true);
        Piece(world, parent, "shaker_Cap", Ball, new Vector3(side + 28f, top + 21f, 44f), new Vector3(9f, 5f, 9f), Color.FromHex("#EF476F"), true);
        Piece(world, parent, "plate", Cyl, new Vector3(-side - 10f, top + 1f, -48f), new Vector3(30f, 2f, 30f), Color.FromHex("#4CC9F0"), true);
        // Raised 0.6 above the wider disc, so that one shows as a coloured rim and the two top
        // faces do not coincide.
        Piece(world, parent, "plate_Top", Cyl, new Vector3(-side - 10f, top + 1.6f, -48f), new Vector3(24f, 2f, 24f), Color.White, true);
    }

    private static void BuildBoard(World world, OnTheCuttingBoardMapData d, Transform parent)
    {
        float w = d.boardSize.X, t = d.boardSize.Y, depth = d.boardSize.Z;
        var slab = Child(world, parent, "board_Slab", new Vector3(0f, -t / 2f, 0f));
        // This box is the full board size with its top at y = 0, so the walking surface follows
        // boardSize and not the slightly larger visible shape.
        slab.AddComponent(new BoxCollider { Size = d.boardSize });
        // Fills the board from its underside up to 0.6 below the surface. The top layer is 0.7
        // thick and ends at y = 0, so the two overlap by 0.1 and no seam shows.
        Piece(world, parent, "board", Rounded, new Vector3(0f, -t / 2f - 0.3f, 0f), new Vector3(w + 4f, t - 0.6f, depth + 4f), d.colorBoardEdge, true);
        Piece(world, parent, "board_Top", Box, new Vector3(0f, -0.35f, 0f), new Vector3(w, 0.7f, depth), d.colorBoard, true);
        // Wood grain: long faint streaks along the board.
        for (int i = 0; i < 14; i++)
        {
            // Divides the width into 14 equal slots and shifts each streak by -3 to 3 with a fixed
            // integer pattern, so the grain looks uneven yet is identical on every build. For w =
            // 140 and i = 1 the slot centre is -55, the shift is 37 % 7 - 3 = -1, and x is -56.
            float x = -w / 2f + w * (i + 0.5f) / 14f + ((i * 37) % 7 - 3);
            Piece(world, parent, "board_Grain", Box, new Vector3(x, 0.02f, ((i * 13) % 9 - 4) * 3f), new Vector3(1.2f, 0.1f, depth * (0.5f + (i % 3) * 0.15f)),
                Shade(d.colorBoard, 0.9f), true);
        }
        // Knife scores along the tile edges.
        float ts = d.tileSize;
        foreach (var tile in d.tiles)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                // One pass of s draws an edge across x and an edge across z, so two passes outline
                // the tile. The scores sit 0.02 higher than the grain, which keeps them visible
                // where they cross a streak.
                Piece(world, parent, "board_Score", Box, new Vector3(tile.x + s * ts / 2f, 0.04f, tile.z), new Vector3(0.8f, 0.1f, ts - 2f), Shade(d.colorBoard, 0.72f), true);
                Piece(world, parent, "board_Score", Box, new Vector3(tile.x, 0.04f, tile.z + s * ts / 2f), new Vector3(ts - 2f, 0.1f, 0.8f), Shade(d.colorBoard, 0.72f), true);
            }
        }
        // The handle at the near edge, with its hole.
        Piece(world, parent, "board_Handle", Rounded, new Vector3(0f, -t / 2f - 0.3f, -depth / 2f - 6f), new Vector3(26f, t - 0.6f, 10f), d.colorBoardEdge, true);
        // An invisible rim keeps everyone on the board.
        const float rim = 6f, rimH = 30f;
        var walls = Child(world, parent, "board_Rim");
        for (int s = -1; s <= 1; s += 2)
        {
            // The centre is half a rim width outside the board, so the inner face is flush with
            // its edge: for w = 100 the centre is at 53 and the face at 50. The boxes rise from y
            // = 0 to 30.
            var wx = Child(world, walls.Transform, "rim_X", new Vector3(s * (w / 2f + rim / 2f), rimH / 2f, 0f));
            // Lengthened by one rim width at both ends, as the other pair is, so the corners are
            // closed.
            wx.AddComponent(new BoxCollider { Size = new Vector3(rim, rimH, depth + 2f * rim) });
            var wz = Child(world, walls.Transform, "rim_Z", new Vector3(0f, rimH / 2f, s * (depth / 2f + rim / 2f)));
            wz.AddComponent(new BoxCollider { Size = new Vector3(w + 2f * rim, rimH, rim) });
        }
    }

    // ---- tiles --------------------------------------------------------------------------------

    private static OnTheCuttingBoard_AttackArea BuildTile(World world, OnTheCuttingBoardMapData d, OnTheCuttingBoardTileData t, int index, Transform parent)
    {
        var go = Child(world, parent, $"Tile_{index}{(t.isLeft ? "_L" : "_R")}", new Vector3(t.x, 0f, t.z));
        float s = d.tileSize;

        // Lifted above the grain and scores, whose tops end below y = 0.1. Inside the alert the
        // fill, frame and mark end at rising heights, so the frame and mark are not buried in the
        // fill.
        var alert = Child(world, go.Transform, "DangerAlert", new Vector3(0f, 0.25f, 0f));
        var fill = Piece(world, alert.Transform, "danger_Fill", Box, Vector3.Zero, new Vector3(s - 2f, 0.2f, s - 2f), Alpha(d.colorDanger, 0.5f), false,
            transparent: true, unlit: true);
        for (int k = -1; k <= 1; k += 2)
        {
            Piece(world, alert.Transform, "danger_Frame", Box, new Vector3(k * (s / 2f - 1.6f), 0.15f, 0f), new Vector3(2.2f, 0.3f, s - 1f), d.colorDanger, false, unlit: true);
            Piece(world, alert.Transform, "danger_Frame", Box, new Vector3(0f, 0.15f, k * (s / 2f - 1.6f)), new Vector3(s - 1f, 0.3f, 2.2f), d.colorDanger, false, unlit: true);
        }
        // A bold "!" in the middle.
        Piece(world, alert.Transform, "danger_Mark", Box, new Vector3(0f, 0.2f, 1.6f), new Vector3(2.4f, 0.3f, 7f), Color.White, false, unlit: true);
        // The dot of the exclamation mark lies on the -Z side of its bar, so the sign reads
        // upright when seen from the near edge looking towards the giant.
        Piece(world, alert.Transform, "danger_Mark", Box, new Vector3(0f, 0.2f, -4.2f), new Vector3(2.4f, 0.3f, 2.4f), Color.White, false, unlit: true);
        // The pulse is given only the fill, with two alphas on either side of its starting 0.5;
        // the frame and mark are not passed to it.
        alert.AddComponent(new OnTheCuttingBoard_WarningPulse
        {
            fill = fill, colorA = Alpha(d.colorDanger, 0.32f), colorB = Alpha(Shade(d.colorDanger, 1.1f), 0.68f), rate = 4f,
        });
        // Hidden until needed; the attack area below holds the reference through which it can be
        // shown.
        alert.SetActive(false);

        var dustGo = Child(world, go.Transform, "smokeGroundImpact", new Vector3(0f, 1f, 0f));
        dustGo.Transform.LocalScale = new Vector3(s * 0.9f);
        var dust = ParticlePresets.Smoke();
        // Without this the dust would puff as soon as the object is enabled. As set, it has to be
        // played explicitly, through the reference kept in the attack area.
        dust.PlayOnEnable = false;
        dust.MaxParticles = 40;
        dust.Bursts = new[] { new ParticleBurst(0f, 18, 24) };
        dust.Shape = ParticleShape.Sphere(0.35f);
        dust.StartSpeed = new(0.5f, 1.1f);
        dust.StartColor = new Color(0.96f, 0.9f, 0.8f, 0.9f);
        var smoke = dustGo.AddComponent(dust);

        var io = Child(world, go.Transform, "interactObj", new Vector3(0f, 0f, 0f));
        var interact = io.AddComponent(new InteractionObject());
        // The pause at time 1 is there to hold the interaction at that point, so the hand stays
        // down until the interaction is resumed.
        interact.Events.Add(new InteractionEvent { Time = 1f, Pause = true });
        // Both targets use the LongArms hand poses whatever d.skin says. The poses of each skin
        // reach the boss separately, in BuildBoss.
        var left = HandTarget(world, io.Transform, "interactTarget_Left", IKEffectorKind.LeftHand, Pose(d, Game9_BossController.BossSkin.LongArms, true));
        var right = HandTarget(world, io.Transform, "interactTarget_Right", IKEffectorKind.RightHand, Pose(d, Game9_BossController.BossSkin.LongArms, false));

        var kill = Child(world, go.Transform, "colliderTriggerKill", new Vector3(0f, 6f, 0f));
        // The volume stands on the tile from y = 0 to 12 and is half a unit smaller on every side,
        // so a tile of 20 gets a box of 19 that stays off a directly adjoining tile.
        var box = kill.AddComponent(new BoxCollider { Size = new Vector3(s - 1f, 12f, s - 1f), IsTrigger = true });
        kill.AddComponent(new Collider_KillChar { colliderKillChar = ColliderKillChar.Smash, collider = box });
        // Here the whole object starts inactive, unlike a lane's hit box, where only the collider
        // is disabled. Code that arms a tile must activate the object.
        kill.SetActive(false);

        return go.AddComponent(new OnTheCuttingBoard_AttackArea
        {
            DangerAlert = alert,
            smokeGroundImpact = smoke,
            interactObj = interact,
            interactTarget_Left = left,
            interactTarget_Right = right,
            colliderTriggerKill = kill,
            isLeft = t.isLeft,
        });
    }

    private static OnTheCuttingBoardHandPoseData Pose(OnTheCuttingBoardMapData d, Game9_BossController.BossSkin skin, bool left)
    {
        // Takes the first entry of this skin that has the wanted hand; null entries, and entries
        // lacking that hand, are passed over and the search goes on. With no match, the default
        // below puts the hand 5 above the tile's centre, turned 90 degrees about X.
        foreach (var e in d.bossSkinDatas)
            if (e != null && e.skinId == skin && (left ? e.leftHand : e.rightHand) is { } p) return p;
        return new OnTheCuttingBoardHandPoseData { pos = new Vector3(0f, 5f, 0f), euler = new Vector3(90f, 0f, 0f) };
    }

    private static Transform HandTarget(World world, Transform parent, string name, IKEffectorKind kind, OnTheCuttingBoardHandPoseData pose)
    {
        // The parent sits at the tile's centre without turn or offset of its own, so pose.pos is
        // an offset from that centre and one pose serves every tile.
        var go = Child(world, parent, name, pose.pos);
        go.Transform.LocalRotation = MathUtil.Euler(pose.euler);
        go.AddComponent(new InteractionTarget { Effector = kind });
        return go.Transform;
    }

    // ---- lanes --------------------------------------------------------------------------------

    private static Game9_BossController.PatternAttackScan BuildLane(World world, OnTheCuttingBoardMapData d, OnTheCuttingBoardLaneData lane, int index, Transform parent)
    {
        float w = d.boardSize.X;
        // The zone is centred across the board and moved only in z, so its children can be laid
        // out around zero.
        var go = Child(world, parent, "ScanZone_" + lane.id, new Vector3(0f, 0f, lane.z));
        var noti = Child(world, go.Transform, "noti", new Vector3(0f, 0.3f, 0f));
        Piece(world, noti.Transform, "lane_Fill", Box, Vector3.Zero, new Vector3(w - 1f, 0.2f, lane.width), Alpha(d.colorLane, 0.42f), false, transparent: true, unlit: true);
        for (int k = -1; k <= 1; k += 2)
            Piece(world, noti.Transform, "lane_Edge", Box, new Vector3(0f, 0.1f, k * (lane.width / 2f - 0.8f)), new Vector3(w - 1f, 0.3f, 1.6f), d.colorLane, false, unlit: true);
        // Chevrons pointing the way the hand sweeps (toward −x).
        int chevrons = Math.Max(3, (int)(w / 20f));
        for (int i = 0; i < chevrons; i++)
        {
            // Centres each chevron in its own equal slot: 6 of them on a width of 120 stand at
            // -50, -30, -10, 10, 30 and 50.
            float x = -w / 2f + w * (i + 0.5f) / chevrons;
            for (int k = -1; k <= 1; k += 2)
                Piece(world, noti.Transform, "lane_Chevron", Box, new Vector3(x + 1.5f, 0.2f, k * lane.width * 0.16f), new Vector3(lane.width * 0.42f, 0.3f, 2f),
                    Color.White, false, MathUtil.Euler(0f, k * 48f, 0f), unlit: true);
        }
        noti.SetActive(false);

        var hit = Child(world, go.Transform, "hitBox");
        // Covers the lane's full width in z but only 16 in x, so it has to travel along x to sweep
        // the lane. It reaches from y = 0 to 14 and starts disabled, so it triggers nothing until
        // the collider is enabled.
        var box = hit.AddComponent(new BoxCollider { Size = new Vector3(16f, 14f, lane.width), Center = new Vector3(0f, 7f, 0f), IsTrigger = true, Enabled = false });
        hit.AddComponent(new Collider_KillChar { colliderKillChar = ColliderKillChar.HorizontalSlice, collider = box });

        // The zone gets the collider itself and not its object, so enabling or disabling it leaves
        // the object active.
        var zone = go.AddComponent(new OnTheCuttingBoard_ScanZone { noti = noti, hitBox = box });
        var scan = new Game9_BossController.PatternAttackScan { id = lane.id, zone = zone };
        var path = new Vector3[lane.points.Length];
        for (int i = 0; i < lane.points.Length; i++)
        {
            var p = lane.points[i];
            // The points and the path are filled together, so index i means the same stop in both,
            // with the rotation stored only here. Positions are copied as given, without adding
            // lane.z.
            scan.pointMoveIKs.Add(new Game9_BossController.PointMoveIK { pos = p.pos, quater = MathUtil.Euler(p.euler) });
            path[i] = p.pos;
        }
        scan.path = path;
        _ = index;
        return scan;
    }

    // ---- the giant ----------------------------------------------------------------------------

    private static Game9_BossController BuildBoss(World world, OnTheCuttingBoardMapData d, Transform parent, OnTheCuttingBoard_Map map,
        List<Game9_BossController.PatternAttackScan> scans)
    {
        // The skin model sits at a fixed offset and turn under the boss: place the boss so the model stands at the
        // far edge facing the player.
        var modelYaw = 180f;
        // The skin adds its own yaw below the boss, so that yaw is taken off first and the two sum
        // to 180 degrees, which faces the model towards -Z.
        var bossRot = MathUtil.Euler(0f, modelYaw - Game9_BossController.SkinLocalEulerFirst.Y, 0f);
        // For a board depth of 100 this is (0, -46, 80). It is used as a local position under the
        // root, so it matches a world position as long as the root is not moved, turned or scaled.
        var feet = BossFeet(d);
        // Solves feet = bossPos + rotated offset for bossPos. With a turn of 180 degrees and an
        // offset of (0, 0, 5), the offset becomes (0, 0, -5), so the boss goes 5 further back and
        // the model lands on the feet point.
        var bossPos = feet - MathUtil.Rotate(bossRot, Game9_BossController.SkinLocalPosition);

        var ik = Child(world, parent, "leftHandIK");
        // Placed 80 outside the +X edge, 70 up and 10 past the far edge, so the bend goal keeps
        // its distance from the board at any board size.
        var bend = Child(world, parent, "leftHandBend", new Vector3(d.boardSize.X / 2f + 80f, 70f, d.boardSize.Z / 2f + 10f));
        var go = new GameObject(world, "Boss");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = bossPos;
        go.Transform.LocalRotation = bossRot;
        // Every skin in the data gets its template and hand poses, not just the one selected by
        // d.skin.
        var skins = new List<Game9_BossController.SkinBoss>();
        foreach (var e in d.bossSkinDatas)
            skins.Add(new Game9_BossController.SkinBoss
            {
                skinId = e.skinId,
                refBoss = OnTheCuttingBoardBossSkins.Template(world, e.skinId),
                leftHand = e.leftHand,
                rightHand = e.rightHand,
            });
        var boss = new Game9_BossController
        {
            skin = d.skin,
            bossSkinDatas = skins.ToArray(),
            map = map,
            leftHandIK = ik.Transform,
            leftHandBend = bend.Transform,
            tile_Hit = d.tile_Hit,
            ChanceTargetPlayer = d.ChanceTargetPlayer,
            spdSmash = d.spdSmash,
            TIME_HOLD_UP = d.TIME_HOLD_UP,
            TIME_HOLD_DOWN = d.TIME_HOLD_DOWN,
            TIME_OFF_TRIGGER = d.TIME_OFF_TRIGGER,
            TIME_WAIT = d.TIME_WAIT,
            spdScan = d.spdScan,
            spdBackHand = d.spdBackHand,
            strengShake = d.strengShake,
            TIME_HIDE = d.TIME_HIDE,
            speedAnim = d.speedAnim,
        };
        // The sweeps and all settings are in place before AddComponent, so code that runs when the
        // component is added already finds them.
        boss.patternAttackScans.AddRange(scans);
        return go.AddComponent(boss);
    }
}
